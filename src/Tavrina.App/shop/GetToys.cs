using System.Collections;
using System.Globalization;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Text;

namespace Tavrina.App.Shop;

/// <summary>
/// The toy catalogue on its grid container: fetches the toy list, makes one card per toy from the item
/// template, lays the cards out from the top down in one column, and fills them one after another as
/// their pictures arrive. The first build runs when the screen starts; <see cref="reload"/> builds again.
/// </summary>
/// <remarks>
/// Text slots of the card: 0 "code no." caption, 1 code, 2 "price" caption, 3 price with " nis",
/// 4 shaped description; then what the add-to-cart button sends: 5 the order reference, 6 the picture
/// address, 7 the description as listed, 8 the price. Image slot 3 is the picture's placeholder.
/// </remarks>
public sealed class GetToys : Component
{
    public const int PlaceholderSlot = 3;

    private const int StartVerticalOffset = 110;
    private const int StartHeightCorrection = -280;
    private const int HeightGrowthPerCard = 10;
    private const int VerticalOffsetStep = 30;

    public SceneObject? itemTemplate;
    public ScrollView? scroll;

    public List<string> toysCodes = [];
    public List<string> toysPrices = [];
    public List<string> toysDesc = [];
    public List<string> toysImages = [];
    public List<string> toysIds = [];

    public Toys? theToy;
    public SceneObject? newItem;
    public List<SceneObject> Ready = [];
    public int itemCount = 1;
    public int columnCount = 1;

    /// <summary>The vertical offset of the fourth and later cards.</summary>
    public int toysAlignmentNotHd;

    /// <summary>The correction added to the container's height.</summary>
    public int toysScrollHeightAlignmentNotHd;

    private Routine? build;

    /// <summary>Builds the grid again; the build still running stops first.</summary>
    public void reload() => build = CatalogueGrid.Restart(this, build, getToys());

    /// <summary>Destroys the cards of the last build and empties the lists.</summary>
    public void clear()
    {
        CatalogueGrid.DestroyCards(Ready);
        toysCodes.Clear();
        toysPrices.Clear();
        toysDesc.Clear();
        toysImages.Clear();
        toysIds.Clear();
    }

    /// <summary>The grid build.</summary>
    public IEnumerator getToys()
    {
        toysAlignmentNotHd = StartVerticalOffset;
        toysScrollHeightAlignmentNotHd = StartHeightCorrection;
        clear();

        var request = Engine.Http.Get(BackendProtocol.ToyListUrl(Engine.Settings), BodyLimit.List);
        yield return request;
        if (request.Error == "")
        {
            theToy = BackendProtocol.ParseToys(request.Text, Engine.Log);
            foreach (var toy in theToy.toy)
            {
                toysCodes.Add(toy.code);
                toysPrices.Add(toy.price);
                toysDesc.Add(toy.description);
                toysImages.Add(toy.image);
                toysIds.Add(toy.id);
            }
        }

        itemCount = toysCodes.Count;
        Engine.Log.Info(itemCount.ToString(CultureInfo.InvariantCulture));
        if (itemCount == 0 || !CatalogueGrid.TryMeasure(Owner, itemTemplate, columnCount, Engine.Log, out var cardSize))
        {
            yield break;
        }

        var n = itemCount;
        float extraHeight = 0;
        if (n > 2)
        {
            toysScrollHeightAlignmentNotHd += HeightGrowthPerCard * (n - 2);
            extraHeight = cardSize.Y * n + toysScrollHeightAlignmentNotHd;
        }
        CatalogueGrid.SetExtraHeight(Owner, extraHeight);
        CatalogueGrid.MakeCards(this, itemTemplate!, scroll, n, columnCount, cardSize, VerticalOffset, Ready, card => newItem = card);

        var pictures = new PictureBudget();
        for (var t = 0; t < Ready.Count; t++)
        {
            var slots = CardSlots.Of(Ready[t], Engine.Log);
            slots.SetUpButton(CatalogueGrid.ButtonScale, CatalogueGrid.AddToCartCaption);
            slots.Write(0, CatalogueGrid.CodeCaption);
            slots.Write(1, toysCodes[t]);
            slots.Write(2, CatalogueGrid.PriceCaption);
            slots.Write(3, toysPrices[t] + CatalogueGrid.PriceSuffix);
            slots.Write(4, ArabicShaper.Fix(toysDesc[t]));
            slots.Write(5, BackendProtocol.OrderReference(toysIds[t], isToy: true));
            slots.Write(6, toysImages[t]);
            slots.Write(7, toysDesc[t]);
            slots.Write(8, toysPrices[t]);
            yield return CatalogueGrid.LoadPicture(Engine, slots, toysImages[t], PlaceholderSlot, pictures);
        }
    }

    protected override void OnStart()
    {
        toysAlignmentNotHd = StartVerticalOffset;
        toysScrollHeightAlignmentNotHd = StartHeightCorrection;
        reload();
    }

    // 50, 80 and 110 for the first three cards, then 30 more for each later one.
    private float VerticalOffset(int k) => k switch
    {
        1 => 50,
        2 => 80,
        3 => 110,
        _ => toysAlignmentNotHd += VerticalOffsetStep,
    };
}
