namespace Tavrina.App.Shop;

/// <summary>The toy list as one record: the array of the body under the member "toy", in display order.</summary>
public sealed record Toys
{
    public IReadOnlyList<Toy> toy { get; init; } = [];
}
