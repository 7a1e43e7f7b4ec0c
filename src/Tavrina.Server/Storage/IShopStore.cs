using Tavrina.Server.Accounts;
using Tavrina.Server.Catalogue;
using Tavrina.Server.Orders;

namespace Tavrina.Server.Storage;

/// <summary>
/// Where the shop keeps accounts, the catalogue and orders. The endpoints see only this, so every store answers
/// alike; a store's failure is thrown, and the request it served fails with the server's error status.
/// </summary>
internal interface IShopStore
{
    Task<StoredAccount?> FindAccountAsync(string emailKey);

    /// <summary>Adds an account; false when the address (in any letter case) already has one.</summary>
    Task<bool> TryAddAccountAsync(string name, string email, string emailKey, bool newsUpdates, PasswordHash password);

    Task<List<Toy>> ListToysAsync();

    Task<List<Garment>> ListClothesAsync();

    Task<List<Order>> ListOrdersAsync();

    /// <summary>Adds an order unless the list already holds <paramref name="maxOrders"/>; its number, or null when the list is full.</summary>
    Task<long?> TryAddOrderAsync(string price, string image, string orderReference, string description, int maxOrders);

    /// <summary>Removes an order; false when there was none with that number.</summary>
    Task<bool> DeleteOrderAsync(long id);

    /// <summary>Lets go of the store's connections.</summary>
    void Close();
}
