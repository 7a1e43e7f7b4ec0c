namespace Tavrina.App.Shop;

/// <summary>
/// What sets one product grid's cards apart: where they sit and how much the container grows with them,
/// the captions between a card's price and its description, and the image slots of its picture's
/// placeholder and of its size markers.
/// </summary>
internal sealed record ProductCardLayout
{
    /// <summary>The vertical offsets of the first cards; each later card sits <see cref="LaterCardStep"/> on from the one before.</summary>
    public required IReadOnlyList<int> FirstCardOffsets { get; init; }

    public required int LaterCardStep { get; init; }

    /// <summary>What each card past the second adds to the container's height correction.</summary>
    public required int HeightGrowthPerCard { get; init; }

    /// <summary>The shaped captions of the text slots after the price.</summary>
    public required IReadOnlyList<string> Captions { get; init; }

    public required int PlaceholderSlot { get; init; }

    /// <summary>The sizes that have a marker, in the order of their image slots; compared case by case.</summary>
    public IReadOnlyList<string> MarkedSizes { get; init; } = [];

    /// <summary>The image slot of the first size's marker; the markers of the next sizes follow it.</summary>
    public int FirstSizeMarkerSlot { get; init; }
}
