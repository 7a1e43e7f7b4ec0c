using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrina.Art;
using Tavrina.Platform;
using Tavrina.Platform.Text;

namespace Tavrina.App.Shop;

/// <summary>
/// What the toy grid, the clothes grid and the order list build alike: the card size measured from the
/// container and the template, the container's extra height, the cards made top down and placed, the
/// shop's shaped captions and a price read for the total.
/// </summary>
internal static class CatalogueGrid
{
    public const string PriceSuffix = " nis";

    /// <summary>Added to the container's width per column to give a card's width.</summary>
    public const float CardWidthMargin = 30;

    /// <summary>Taken off the height a card would have at the template's proportions.</summary>
    public const float CardHeightTrim = 100;

    /// <summary>Every card sits this far left of its column.</summary>
    public const float CardShiftLeft = 38;

    public const float CardScale = 0.9f;

    public const float ButtonScale = 0.1f;

    public static readonly string CodeCaption = ArabicShaper.Fix("كود رقم:");
    public static readonly string PriceCaption = ArabicShaper.Fix("السعر:");
    public static readonly string SizeCaption = ArabicShaper.Fix("القياس:");
    public static readonly string DescriptionCaption = ArabicShaper.Fix("وصف المنتج:");
    public static readonly string AddToCartCaption = ArabicShaper.Fix("أضف إلى السلة");
    public static readonly string CancelCaption = ArabicShaper.Fix("إلغاء");

    /// <summary>Stops the grid's build that is still running, so it never writes into the new build's cards, and starts <paramref name="body"/>.</summary>
    public static Routine Restart(Component grid, Routine? running, IEnumerator body)
    {
        if (running is { IsDone: false })
        {
            grid.StopRoutine(running);
        }
        return grid.StartRoutine(body);
    }

    /// <summary>Destroys the cards of the last build and forgets them.</summary>
    public static void DestroyCards(List<SceneObject> ready)
    {
        foreach (var card in ready)
        {
            card.Destroy();
        }
        ready.Clear();
    }

    /// <summary>
    /// The card size: width W / columns + 30, where W is the container's width, and height the template's
    /// height at that width less 100. False, with the reason in the log, when the scene data cannot give one.
    /// </summary>
    public static bool TryMeasure(SceneObject container, SceneObject? template, int columnCount, Log log, out Vector2 cardSize)
    {
        cardSize = default;
        var templateSize = template?.GetComponent<UiRect>()?.SizeDelta ?? Vector2.Zero;
        if (template is null || templateSize.X <= 0)
        {
            log.Error($"'{container.Name}' has no item template with a rectangle of some width, so it shows no cards.");
            return false;
        }
        if (container.GetComponent<UiRect>() is null || columnCount < 1)
        {
            log.Error($"'{container.Name}' needs a layout rectangle and at least one column to show its cards.");
            return false;
        }
        var width = ContainerWidth(container) / columnCount + CardWidthMargin;
        var height = templateSize.Y * (width / templateSize.X) - CardHeightTrim;
        cardSize = new Vector2(width, height);
        return true;
    }

    /// <summary>Makes the container <paramref name="extraHeight"/> taller than its parent's share, half above and half below; its sides stay.</summary>
    public static void SetExtraHeight(SceneObject container, float extraHeight)
    {
        var rect = container.GetComponent<UiRect>()!;
        rect.OffsetMin = new Vector2(rect.OffsetMin.X, -extraHeight / 2);
        rect.OffsetMax = new Vector2(rect.OffsetMax.X, extraHeight / 2);
    }

    /// <summary>
    /// Makes the <paramref name="count"/> cards from the top one down, the cards kept on
    /// <paramref name="shelf"/> first, names and places each one, and appends it to <paramref name="ready"/>;
    /// the kept cards left over go. <paramref name="verticalOffset"/> gives the offset a of
    /// card k (from 1); it is asked once per card, in order.
    /// </summary>
    public static void MakeCards(
        Component grid,
        SceneObject template,
        CardShelf shelf,
        ScrollView? scroll,
        int count,
        int columnCount,
        Vector2 cardSize,
        Func<int, float> verticalOffset,
        List<SceneObject> ready,
        Action<SceneObject> made)
    {
        var container = grid.Owner;
        if (count < 1)
        {
            shelf.DropRest();
            return;
        }
        // The cards do not change the container's size, so the list opens at its top once, for all of them.
        if (scroll is not null)
        {
            scroll.NormalizedPosition = new Vector2(0, 1);
        }
        var containerSize = UiLayout.BoxOf(container).Size;
        for (var k = 1; k <= count; k++)
        {
            var i = count - k + 1;
            var j = k;
            var card = shelf.Take(grid.Engine, template, container.Transform);
            card.Name = container.Name + " item at (" + i.ToString(CultureInfo.InvariantCulture) + "," + j.ToString(CultureInfo.InvariantCulture) + ")";
            made(card);

            var x = cardSize.X * (i % columnCount) - containerSize.X / 2;
            var y = containerSize.Y / 2 - cardSize.Y * j + verticalOffset(k);
            if (card.GetComponent<UiRect>() is { } rect)
            {
                rect.OffsetMin = new Vector2(x - CardShiftLeft, y);
                rect.OffsetMax = rect.OffsetMin + cardSize;
            }
            card.Transform.LocalScale = new Vector3(CardScale);
            ready.Add(card);
        }
        shelf.DropRest();
    }

    /// <summary>A listed price for the total: decimal digits only, else nothing (0).</summary>
    public static int PriceForTotal(string price) =>
        int.TryParse(price, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>Adds without wrapping round, so a huge listed price cannot make the total negative.</summary>
    public static int AddToTotal(int total, int price) => (int)Math.Min(int.MaxValue, (long)total + price);

    private static float ContainerWidth(SceneObject container) => UiLayout.BoxOf(container).Size.X;
}
