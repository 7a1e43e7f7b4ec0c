namespace Tavrina.App.Shop;

/// <summary>The clothes list as one record: the array of the body under the member "clothe", in display order.</summary>
public sealed record Clothes
{
    public IReadOnlyList<Clothe> clothe { get; init; } = [];
}
