namespace Tavrina.App.Tests.Shop;

/// <summary>The shop's three lists, for tests that hold for each of them.</summary>
public enum ShopGrid
{
    Toys,
    Clothes,
    Orders,
}
