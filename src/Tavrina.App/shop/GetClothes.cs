using System.Collections;

namespace Tavrina.App.Shop;

/// <summary>
/// The clothes catalogue on its grid container, built as <see cref="ProductGrid"/> says but only on
/// <see cref="ProductGrid.reload"/>: the cards also show the garment's size, by growing the matching size marker.
/// </summary>
/// <remarks>
/// Text slots of the card: 0 "code no." caption, 1 code, 2 "price" caption, 3 price with " nis",
/// 4 "size" caption, 5 "product description" caption, 6 shaped description; then what the add-to-cart
/// button sends: 7 the order reference, 8 the picture address, 9 the description as listed, 10 the price.
/// Image slots 2 to 5 are the size markers for S, M, L and XL; image slot 7 is the picture's placeholder.
/// </remarks>
public sealed class GetClothes : ProductGrid
{
    public const int PlaceholderSlot = 7;

    /// <summary>The image slot of the marker for "S"; the markers of the next sizes follow it.</summary>
    public const int FirstSizeMarkerSlot = 2;

    // 40, 30 and 20 for the first three cards, then 10 less for each later one.
    private static readonly ProductCardLayout CardLayout = new()
    {
        FirstCardOffsets = [40, 30, 20],
        LaterCardStep = -10,
        HeightGrowthPerCard = 25,
        Captions = [CatalogueGrid.SizeCaption, CatalogueGrid.DescriptionCaption],
        PlaceholderSlot = PlaceholderSlot,
        MarkedSizes = ["S", "M", "L", "XL"],
        FirstSizeMarkerSlot = FirstSizeMarkerSlot,
    };

    public List<string> clothesPrices = [];
    public List<string> clothesDescs = [];
    public List<string> clothesImage = [];
    public List<string> clothesCodes = [];
    public List<string> clothesSizes = [];
    public List<string> clothesIds = [];

    public Clothes? theClothes;

    /// <summary>The vertical offset of the fourth and later cards.</summary>
    public int clothesAlignmentNotHd;

    /// <summary>The correction added to the container's height.</summary>
    public int clothesScrollHeightAlignmentNotHd;

    private protected override ProductCardLayout Layout => CardLayout;

    private protected override int LaterCardOffset { get => clothesAlignmentNotHd; set => clothesAlignmentNotHd = value; }

    private protected override int HeightCorrection { get => clothesScrollHeightAlignmentNotHd; set => clothesScrollHeightAlignmentNotHd = value; }

    private protected override string ListUrl => BackendProtocol.ClothesListUrl(Engine.Settings);

    /// <summary>The grid build.</summary>
    public IEnumerator getClothes() => Build();

    private protected override IReadOnlyList<ProductCard> ReadList(string body)
    {
        theClothes = BackendProtocol.ParseClothes(body, Engine.Log);
        foreach (var garment in theClothes.clothe)
        {
            clothesPrices.Add(garment.price);
            clothesDescs.Add(garment.description);
            clothesImage.Add(garment.image);
            clothesCodes.Add(garment.code);
            clothesSizes.Add(garment.size);
            clothesIds.Add(garment.id);
        }
        return [.. theClothes.clothe.Select(garment => new ProductCard(
            garment.code, garment.price, garment.description, garment.image, BackendProtocol.OrderReference(garment.id, isToy: false), garment.size))];
    }

    private protected override void ClearRecords()
    {
        clothesPrices.Clear();
        clothesDescs.Clear();
        clothesImage.Clear();
        clothesCodes.Clear();
        clothesSizes.Clear();
        clothesIds.Clear();
    }
}
