namespace Tavrina.App.Shop;

/// <summary>The order list as one record: the array of the body under the member "order", in display order.</summary>
public sealed record Orders
{
    public IReadOnlyList<Order> order { get; init; } = [];
}
