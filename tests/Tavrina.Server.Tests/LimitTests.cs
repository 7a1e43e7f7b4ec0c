/*
 * Fills values and the order list exactly to their limits and then one step beyond, checking the
 * answer and what was stored. The tests run once per store through the two nested classes, each
 * case on a new server whose order list is capped at MaxOrders.
 */
namespace Tavrina.Server.Tests;

/// <summary>How much one request and the order list may hold, so that nobody fills the database through the app's requests.</summary>
public abstract class LimitTests(StoreKind store) : IAsyncLifetime
{
    public sealed class OnSqlite() : LimitTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : LimitTests(StoreKind.Postgres);

    /// <summary>
    /// Small, so that a few requests fill the list. The expected references 1T to 3T and the notice
    /// "holds 3 orders" are written out below and must change with it.
    /// </summary>
    private const int MaxOrders = 3;
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(store, configure: options => options with { MaxOrders = MaxOrders });

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>Each order value at its cap, and one character more.</summary>
    [SkippableTheory]
    [InlineData("price", 16)]
    [InlineData("image", 512)]
    [InlineData("orderID", 32)]
    [InlineData("description", 500)]
    public async Task An_order_value_longer_than_its_cap_is_refused_and_not_stored(string key, int cap)
    {
        // An Arabic letter takes two bytes in UTF-8, so 512 of them are 1024 bytes: the caps count
        // characters, not bytes.
        var atCap = OrderWith(key, new string('ب', cap));
        var overCap = OrderWith(key, new string('ب', cap + 1));

        Assert.Equal("Done", await server.GetTextAsync("/Tavrina_app/insertOrder.php", atCap));
        Assert.Equal("Value too long: " + key, await server.GetTextAsync("/Tavrina_app/insertOrder.php", overCap));

        // Exactly one order: the value at its cap was stored, the longer one was not, not even
        // shortened.
        var stored = Assert.Single(WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php")));
        Assert.Equal(cap, stored[key].Length);
    }

    /// <summary>Name, e-mail address and password at their caps, and one character more; none of the refusals says "successfully".</summary>
    [SkippableTheory]
    [InlineData(100, 254, 128, true)]
    [InlineData(101, 254, 128, false)]
    [InlineData(100, 255, 128, false)]
    [InlineData(100, 254, 129, false)]
    public async Task A_sign_up_value_longer_than_its_cap_makes_no_account(int nameLength, int emailLength, int passwordLength, bool created)
    {
        var name = new string('س', nameLength);
        // The suffix has 12 characters, so a length of 254 gives 242 letters before it.
        var email = new string('a', emailLength - "@example.com".Length) + "@example.com";
        var password = new string('p', passwordLength);

        var answer = await server.SignUpAsync(name, email, password);

        Assert.Equal(created, answer.Contains("successfully", StringComparison.Ordinal));
        // The sign-in confirms the answer: it returns the name only if the account exists.
        Assert.Equal(created ? name : "wrong", await server.SignInAsync(email, password));
    }

    [SkippableFact]
    public async Task A_full_order_list_refuses_new_orders_keeps_every_old_one_and_takes_new_ones_after_a_cancel()
    {
        for (var i = 1; i <= MaxOrders; i++)
        {
            Assert.Equal("Done", await server.AddOrderAsync("10", "http://127.0.0.1/toy.png", i + "T", "order " + i));
        }

        // Refused twice on purpose, because the notice about the full list must still appear only
        // once.
        Assert.Equal("The order list is full", await server.AddOrderAsync("10", "http://127.0.0.1/toy.png", "4T", "one too many"));
        Assert.Equal("The order list is full", await server.AddOrderAsync("10", "http://127.0.0.1/toy.png", "5T", "one more too many"));
        var orders = WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php"));
        Assert.Equal(["1T", "2T", "3T"], orders.Select(order => order["orderID"]));

        // Cancels the oldest order by its row id, which frees one place; the new order then comes
        // last.
        Assert.Equal("deleted", await server.DeleteOrderAsync(orders[0]["id"]));
        Assert.Equal("Done", await server.AddOrderAsync("10", "http://127.0.0.1/toy.png", "6T", "after a cancel"));
        Assert.Equal(["2T", "3T", "6T"], WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php")).Select(order => order["orderID"]));

        await server.StopAsync();
        Assert.Single(server.Notices.Split('\n'), line => line.Contains("the order list holds 3 orders", StringComparison.Ordinal));
    }

    /// <summary>
    /// Replaces one value of a short, valid order, so a refusal can only come from that value. A
    /// key that matches no field would leave the order unchanged.
    /// </summary>
    private static (string, string)[] OrderWith(string key, string value)
    {
        (string Key, string Value)[] order = [("price", "10"), ("image", "http://127.0.0.1/toy.png"), ("orderID", "1T"), ("description", "كرة")];
        return [.. order.Select(field => field.Key == key ? (field.Key, value) : (field.Key, field.Value))];
    }
}
