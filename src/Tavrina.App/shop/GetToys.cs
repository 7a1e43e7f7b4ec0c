using System.Collections;

namespace Tavrina.App.Shop;

/// <summary>
/// The toy catalogue on its grid container, built as <see cref="ProductGrid"/> says. The first build runs
/// when the screen starts; <see cref="ProductGrid.reload"/> builds again.
/// </summary>
/// <remarks>
/// Text slots of the card: 0 "code no." caption, 1 code, 2 "price" caption, 3 price with " nis",
/// 4 shaped description; then what the add-to-cart button sends: 5 the order reference, 6 the picture
/// address, 7 the description as listed, 8 the price. Image slot 3 is the picture's placeholder.
/// </remarks>
public sealed class GetToys : ProductGrid
{
    public const int PlaceholderSlot = 3;

    // 50, 80 and 110 for the first three cards, then 30 more for each later one.
    private static readonly ProductCardLayout CardLayout = new()
    {
        FirstCardOffsets = [50, 80, 110],
        LaterCardStep = 30,
        HeightGrowthPerCard = 10,
        Captions = [],
        PlaceholderSlot = PlaceholderSlot,
    };

    public List<string> toysCodes = [];
    public List<string> toysPrices = [];
    public List<string> toysDesc = [];
    public List<string> toysImages = [];
    public List<string> toysIds = [];

    public Toys? theToy;

    /// <summary>The vertical offset of the fourth and later cards.</summary>
    public int toysAlignmentNotHd;

    /// <summary>The correction added to the container's height.</summary>
    public int toysScrollHeightAlignmentNotHd;

    private protected override ProductCardLayout Layout => CardLayout;

    private protected override int LaterCardOffset { get => toysAlignmentNotHd; set => toysAlignmentNotHd = value; }

    private protected override int HeightCorrection { get => toysScrollHeightAlignmentNotHd; set => toysScrollHeightAlignmentNotHd = value; }

    private protected override string ListUrl => BackendProtocol.ToyListUrl(Engine.Settings);

    /// <summary>The grid build.</summary>
    public IEnumerator getToys() => Build();

    protected override void OnStart()
    {
        base.OnStart();
        reload();
    }

    private protected override IReadOnlyList<ProductCard> ReadList(string body)
    {
        theToy = BackendProtocol.ParseToys(body, Engine.Log);
        foreach (var toy in theToy.toy)
        {
            toysCodes.Add(toy.code);
            toysPrices.Add(toy.price);
            toysDesc.Add(toy.description);
            toysImages.Add(toy.image);
            toysIds.Add(toy.id);
        }
        return [.. theToy.toy.Select(toy => new ProductCard(toy.code, toy.price, toy.description, toy.image, BackendProtocol.OrderReference(toy.id, isToy: true)))];
    }

    private protected override void ClearRecords()
    {
        toysCodes.Clear();
        toysPrices.Clear();
        toysDesc.Clear();
        toysImages.Clear();
        toysIds.Clear();
    }
}
