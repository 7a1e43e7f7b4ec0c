namespace Tavrina.App.Shop;

/// <summary>
/// A toy of the catalogue as the toy list sends it. The member names and their order are the wire's;
/// a member the server leaves out, or sends as null, reads as the empty text.
/// </summary>
public sealed record Toy
{
    /// <summary>The product code shown on the card.</summary>
    public string code { get; init; } = "";

    /// <summary>Whole shekels in decimal digits.</summary>
    public string price { get; init; } = "";

    /// <summary>Arabic text, as the server sends it (not shaped).</summary>
    public string description { get; init; } = "";

    /// <summary>The complete address of the picture.</summary>
    public string image { get; init; } = "";

    /// <summary>The product's number in the catalogue; the order reference is made from it.</summary>
    public string id { get; init; } = "";
}
