/*
 * Checks what a database holds after its first start and after a restart, once on SQLite and once
 * on PostgreSQL. The tests sit in an abstract class, which xUnit does not run itself; the two
 * nested classes inherit them and pass in the store.
 */
namespace Tavrina.Server.Tests;

public abstract class DatabaseLifecycleTests(StoreKind store)
{
    public sealed class OnSqlite() : DatabaseLifecycleTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : DatabaseLifecycleTests(StoreKind.Postgres);

    [SkippableFact]
    public async Task Without_the_seed_a_new_database_has_empty_lists()
    {
        await using var server = await TestServer.StartAsync(store, seed: false);

        Assert.Equal("[]", await server.Client.GetStringAsync("/Tavrina_app/gettoys.php"));
        Assert.Equal("[]", await server.Client.GetStringAsync("/Tavrina_app/getcloth.php"));
    }

    [SkippableFact]
    public async Task A_restart_keeps_accounts_and_orders_and_does_not_seed_again()
    {
        // Owns the storage apart from the servers, so it outlives the first one and is released
        // after the second.
        await using var shop = await TestShop.CreateAsync(store);
        var first = await TestServer.StartAsync(shop);
        var toys = await first.Client.GetStringAsync("/Tavrina_app/gettoys.php");
        await first.SignUpAsync("Salma", "salma@example.com", "KeepMe-2024");
        await first.AddOrderAsync("25", "http://127.0.0.1/TavrinaAssets/products/toy-6.png", "6T", "كرة");
        await first.StopAsync();

        await using var second = await TestServer.StartAsync(shop);

        // Seeding again would add toys or change their ids, so the same ids in the same order show
        // that it did not happen.
        Assert.Equal(
            WireJson.StringRecords(toys).Select(toy => toy["id"]),
            WireJson.StringRecords(await second.Client.GetStringAsync("/Tavrina_app/gettoys.php")).Select(toy => toy["id"]));
        Assert.Equal("Salma", await second.SignInAsync("salma@example.com", "KeepMe-2024"));
        Assert.Equal("6T", Assert.Single(WireJson.StringRecords(await second.Client.GetStringAsync("/Tavrina_app/getorders.php")))["orderID"]);
    }
}
