using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Text;

namespace Tavrina.App.Shop;

/// <summary>
/// The clothes catalogue on its grid container, built like the toy grid but only on <see cref="reload"/>:
/// the cards also show the garment's size, by growing the matching size marker.
/// </summary>
/// <remarks>
/// Text slots of the card: 0 "code no." caption, 1 code, 2 "price" caption, 3 price with " nis",
/// 4 "size" caption, 5 "product description" caption, 6 shaped description; then what the add-to-cart
/// button sends: 7 the order reference, 8 the picture address, 9 the description as listed, 10 the price.
/// Image slots 2 to 5 are the size markers for S, M, L and XL; image slot 7 is the picture's placeholder.
/// </remarks>
public sealed class GetClothes : Component
{
    public const int PlaceholderSlot = 7;

    /// <summary>The image slot of the marker for "S"; the markers of the next sizes follow it.</summary>
    public const int FirstSizeMarkerSlot = 2;

    private const int StartVerticalOffset = 20;
    private const int StartHeightCorrection = -280;
    private const int HeightGrowthPerCard = 25;
    private const int VerticalOffsetStep = -10;

    /// <summary>The sizes that have a marker, in the order of their image slots; compared case by case.</summary>
    private static readonly string[] MarkedSizes = ["S", "M", "L", "XL"];

    public SceneObject? itemTemplate;
    public ScrollView? scroll;

    public List<string> clothesPrices = [];
    public List<string> clothesDescs = [];
    public List<string> clothesImage = [];
    public List<string> clothesCodes = [];
    public List<string> clothesSizes = [];
    public List<string> clothesIds = [];

    public Clothes? theClothes;
    public SceneObject? newItem;
    public List<SceneObject> Ready = [];
    public int itemCount = 1;
    public int columnCount = 1;

    /// <summary>The vertical offset of the fourth and later cards.</summary>
    public int clothesAlignmentNotHd;

    /// <summary>The correction added to the container's height.</summary>
    public int clothesScrollHeightAlignmentNotHd;

    private Routine? build;

    /// <summary>Builds the grid; the build still running stops first.</summary>
    public void reload() => build = CatalogueGrid.Restart(this, build, getClothes());

    /// <summary>Destroys the cards of the last build and empties the lists.</summary>
    public void clear()
    {
        CatalogueGrid.DestroyCards(Ready);
        clothesPrices.Clear();
        clothesDescs.Clear();
        clothesImage.Clear();
        clothesCodes.Clear();
        clothesSizes.Clear();
        clothesIds.Clear();
    }

    /// <summary>The grid build.</summary>
    public IEnumerator getClothes()
    {
        clothesAlignmentNotHd = StartVerticalOffset;
        clothesScrollHeightAlignmentNotHd = StartHeightCorrection;
        clear();

        var request = Engine.Http.Get(BackendProtocol.ClothesListUrl(Engine.Settings), BodyLimit.List);
        yield return request;
        if (request.Error == "")
        {
            theClothes = BackendProtocol.ParseClothes(request.Text, Engine.Log);
            foreach (var garment in theClothes.clothe)
            {
                clothesPrices.Add(garment.price);
                clothesDescs.Add(garment.description);
                clothesImage.Add(garment.image);
                clothesCodes.Add(garment.code);
                clothesSizes.Add(garment.size);
                clothesIds.Add(garment.id);
            }
        }

        itemCount = clothesPrices.Count;
        Engine.Log.Info(itemCount.ToString(CultureInfo.InvariantCulture));
        if (itemCount == 0 || !CatalogueGrid.TryMeasure(Owner, itemTemplate, columnCount, Engine.Log, out var cardSize))
        {
            yield break;
        }

        var n = itemCount;
        float extraHeight = 0;
        if (n > 2)
        {
            clothesScrollHeightAlignmentNotHd += HeightGrowthPerCard * (n - 2);
            extraHeight = cardSize.Y * n + clothesScrollHeightAlignmentNotHd;
        }
        CatalogueGrid.SetExtraHeight(Owner, extraHeight);
        CatalogueGrid.MakeCards(this, itemTemplate!, scroll, n, columnCount, cardSize, VerticalOffset, Ready, card => newItem = card);

        var pictures = new PictureBudget();
        for (var t = 0; t < Ready.Count; t++)
        {
            var slots = CardSlots.Of(Ready[t], Engine.Log);
            slots.SetUpButton(CatalogueGrid.ButtonScale, CatalogueGrid.AddToCartCaption);
            slots.Write(0, CatalogueGrid.CodeCaption);
            slots.Write(1, clothesCodes[t]);
            slots.Write(2, CatalogueGrid.PriceCaption);
            slots.Write(3, clothesPrices[t] + CatalogueGrid.PriceSuffix);
            slots.Write(4, CatalogueGrid.SizeCaption);
            slots.Write(5, CatalogueGrid.DescriptionCaption);
            slots.Write(6, ArabicShaper.Fix(clothesDescs[t]));
            slots.Write(7, BackendProtocol.OrderReference(clothesIds[t], isToy: false));
            slots.Write(8, clothesImage[t]);
            slots.Write(9, clothesDescs[t]);
            slots.Write(10, clothesPrices[t]);

            var marker = Array.IndexOf(MarkedSizes, clothesSizes[t]);
            if (marker >= 0 && slots.Image(FirstSizeMarkerSlot + marker) is { } sizeMarker)
            {
                sizeMarker.Transform.LocalScale = Vector3.One;
            }
            yield return CatalogueGrid.LoadPicture(Engine, slots, clothesImage[t], PlaceholderSlot, pictures);
        }
    }

    protected override void OnStart()
    {
        clothesAlignmentNotHd = StartVerticalOffset;
        clothesScrollHeightAlignmentNotHd = StartHeightCorrection;
    }

    // 40, 30 and 20 for the first three cards, then 10 less for each later one.
    private float VerticalOffset(int k) => k switch
    {
        1 => 40,
        2 => 30,
        3 => 20,
        _ => clothesAlignmentNotHd += VerticalOffsetStep,
    };
}
