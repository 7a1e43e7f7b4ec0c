namespace Tavrina.App.Shop;

/// <summary>
/// A stored order as the order list sends it. The member names and their order are the wire's;
/// a member the server leaves out, or sends as null, reads as the empty text.
/// </summary>
public sealed record Order
{
    /// <summary>Whole shekels in decimal digits; the list's total adds them up.</summary>
    public string price { get; init; } = "";

    /// <summary>Arabic text, as it was sent with the order.</summary>
    public string description { get; init; } = "";

    /// <summary>The complete address of the picture.</summary>
    public string image { get; init; } = "";

    /// <summary>The order reference sent when the item was ordered, such as "12T".</summary>
    public string orderID { get; init; } = "";

    /// <summary>The order's own number; cancelling sends it.</summary>
    public string id { get; init; } = "";
}
