using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Text;

namespace Tavrina.App.Shop;

/// <summary>
/// A catalogue grid on its container: fetches its product list, makes one card per product from the item
/// template, lays the cards out from the top down in one column, and fills them one after another as
/// their pictures arrive (a picture already fetched for the list at once). The toy and the clothes grids differ only in their list and their
/// <see cref="ProductCardLayout"/>, so a change to how the cards are built is made here once.
/// </summary>
/// <remarks>
/// Text slots of a card: 0 "code no." caption, 1 code, 2 "price" caption, 3 price with " nis", then the
/// layout's captions, then the shaped description; then what the add-to-cart button sends: the order
/// reference, the picture address, the description as listed and the price.
/// </remarks>
public abstract class ProductGrid : Component
{
    private const int StartHeightCorrection = -280;

    public SceneObject? itemTemplate;
    public ScrollView? scroll;
    public SceneObject? newItem;
    public List<SceneObject> Ready = [];
    public int itemCount = 1;
    public int columnCount = 1;

    /// <summary>What the page shows while the grid has no cards: waiting, empty or failed.</summary>
    public ListStatus? status;

    private readonly CardShelf shelf = new();
    private Routine? build;

    /// <summary>Builds the grid again; the build still running stops first.</summary>
    public void reload() => build = CatalogueGrid.Restart(this, build, Build());

    /// <summary>Destroys the cards of the last build and empties the lists.</summary>
    public void clear()
    {
        CatalogueGrid.DestroyCards(Ready);
        shelf.Clear();
        ClearRecords();
    }

    private protected abstract ProductCardLayout Layout { get; }

    /// <summary>The vertical offset of the last card placed past the first ones, kept in the grid's own field.</summary>
    private protected abstract int LaterCardOffset { get; set; }

    /// <summary>The correction added to the container's height, kept in the grid's own field.</summary>
    private protected abstract int HeightCorrection { get; set; }

    private protected abstract string ListUrl { get; }

    /// <summary>Reads a list body into the grid's own records and gives the card of each, in display order.</summary>
    private protected abstract IReadOnlyList<ProductCard> ReadList(string body);

    private protected abstract void ClearRecords();

    /// <summary>The grid build.</summary>
    private protected IEnumerator Build()
    {
        ResetPlacement();
        // The cards go out of sight until the list answers; the answer shows them again with the new records.
        shelf.Keep(Ready, itemTemplate);
        ClearRecords();

        IReadOnlyList<ProductCard> products = [];
        status?.ShowWaiting();
        var request = Engine.Http.Get(ListUrl, BodyLimit.List);
        yield return request;
        if (request.Error == "")
        {
            products = ReadList(request.Text);
        }
        ShowStatus(request, products.Count);

        itemCount = products.Count;
        Engine.Log.Info(itemCount.ToString(CultureInfo.InvariantCulture));
        if (itemCount == 0 || !CatalogueGrid.TryMeasure(Owner, itemTemplate, columnCount, Engine.Log, out var cardSize))
        {
            shelf.DropRest();
            yield break;
        }

        float extraHeight = 0;
        if (itemCount > 2)
        {
            HeightCorrection += Layout.HeightGrowthPerCard * (itemCount - 2);
            extraHeight = cardSize.Y * itemCount + HeightCorrection;
        }
        CatalogueGrid.SetExtraHeight(Owner, extraHeight);
        CatalogueGrid.MakeCards(this, itemTemplate!, shelf, scroll, itemCount, columnCount, cardSize, VerticalOffset, Ready, card => newItem = card);

        var pictures = new ListPictures();
        for (var t = 0; t < Ready.Count; t++)
        {
            var slots = CardSlots.Of(Ready[t], Engine.Log);
            FillCard(slots, products[t]);
            if (pictures.Show(Engine, slots, products[t].Image, Layout.PlaceholderSlot) is { } wait)
            {
                yield return wait;
            }
        }
    }

    protected override void OnStart() => ResetPlacement();

    private void ShowStatus(HttpRequest request, int count)
    {
        if (request.Error != "")
        {
            status?.ShowFailed(ListStatus.TroubleOf(request));
        }
        else if (count > 0)
        {
            status?.Hide();
        }
        else if (ListStatus.ReadsAsList(request.Text))
        {
            status?.ShowEmpty();
        }
        else
        {
            status?.ShowFailed(ListTrouble.BadAnswer);
        }
    }

    private void ResetPlacement()
    {
        LaterCardOffset = Layout.FirstCardOffsets[^1];
        HeightCorrection = StartHeightCorrection;
    }

    /// <summary>Writes the card's texts and size marker.</summary>
    private void FillCard(CardSlots slots, ProductCard product)
    {
        slots.SetUpButton(CatalogueGrid.ButtonScale, CatalogueGrid.AddToCartCaption);
        var slot = 0;
        slots.Write(slot++, CatalogueGrid.CodeCaption);
        slots.Write(slot++, product.Code);
        slots.Write(slot++, CatalogueGrid.PriceCaption);
        slots.Write(slot++, product.Price + CatalogueGrid.PriceSuffix);
        foreach (var caption in Layout.Captions)
        {
            slots.Write(slot++, caption);
        }
        slots.Write(slot++, ArabicShaper.Fix(product.Description));
        slots.Write(slot++, product.OrderReference);
        slots.Write(slot++, product.Image);
        slots.Write(slot++, product.Description);
        slots.Write(slot, product.Price);

        var marker = IndexOf(Layout.MarkedSizes, product.Size);
        if (marker >= 0 && slots.Image(Layout.FirstSizeMarkerSlot + marker) is { } sizeMarker)
        {
            sizeMarker.Transform.LocalScale = Vector3.One;
        }
    }

    // The first cards sit at the layout's own offsets; each later one steps on from the one before.
    private float VerticalOffset(int k) =>
        k <= Layout.FirstCardOffsets.Count ? Layout.FirstCardOffsets[k - 1] : (LaterCardOffset += Layout.LaterCardStep);

    private static int IndexOf(IReadOnlyList<string> sizes, string size)
    {
        for (var i = 0; i < sizes.Count; i++)
        {
            if (string.Equals(sizes[i], size, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
