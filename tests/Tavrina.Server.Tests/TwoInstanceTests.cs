/*
 * Starts two servers on one shared PostgreSQL schema and checks over HTTP that accounts, orders
 * and failed sign-ins handled by one are seen by the other. Setup creates the shop, then the
 * servers; each test gets its own set, and teardown runs in the reverse order. The last test also
 * reads the tables directly, to compare the stored totals with what the servers acknowledged.
 */
using System.Collections.Concurrent;

namespace Tavrina.Server.Tests;

/// <summary>Two servers on one PostgreSQL database, as behind a load balancer: whichever answers, the shop is the same.</summary>
public sealed class TwoInstanceTests : IAsyncLifetime
{
    /// <summary>
    /// These three stay null when creating the shop skips the test for want of a PostgreSQL server,
    /// so teardown checks them despite the non-null types.
    /// </summary>
    private TestShop shop = null!;
    private TestServer first = null!;
    private TestServer second = null!;

    public async Task InitializeAsync()
    {
        shop = await TestShop.CreateAsync(StoreKind.Postgres);
        // Passing an existing shop leaves its ownership with this class, so disposing one server
        // does not drop the schema under the other.
        first = await TestServer.StartAsync(shop, configure: options => options with { MaxOrders = 100_000, RequestLog = null });
        second = await TestServer.StartAsync(shop, configure: options => options with { MaxOrders = 100_000, RequestLog = null });
    }

    public async Task DisposeAsync()
    {
        // A skipped start leaves nothing to stop.
        foreach (var server in new[] { first, second })
        {
            if (server is not null)
            {
                await server.DisposeAsync();
            }
        }
        if (shop is not null)
        {
            // Must come after both servers have stopped, because it drops the schema they work in.
            await shop.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task An_account_made_through_one_signs_in_through_the_other_and_a_taken_address_is_taken_on_both()
    {
        Assert.Contains("successfully", await first.SignUpAsync("نور", "noor@example.com", "Noor-Password-8"), StringComparison.Ordinal);

        Assert.Equal("نور", await second.SignInAsync("noor@example.com", "Noor-Password-8"));
        Assert.Equal("wrong", await second.SignInAsync("noor@example.com", "not it"));
        // The address differs from the registered one only in case, and must still count as taken.
        Assert.DoesNotContain("successfully", await second.SignUpAsync("Noor", "NOOR@example.com", "Other-9"), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task An_order_added_through_one_is_listed_and_cancelled_through_the_other()
    {
        Assert.Equal("Done", await first.AddOrderAsync("45", "http://127.0.0.1/toy-5.png", "5T", "لعبة تركيب"));

        var order = Assert.Single(WireJson.StringRecords(await second.Client.GetStringAsync("/Tavrina_app/getorders.php")));
        Assert.Equal("5T", order["orderID"]);
        Assert.Equal("deleted", await second.DeleteOrderAsync(order["id"]));

        Assert.Equal("""[{"result":"empty"}]""", await first.Client.GetStringAsync("/Tavrina_app/getorders.php"));
        Assert.Equal("No order with this number", await first.DeleteOrderAsync(order["id"]));
    }

    [SkippableFact]
    public async Task Wrong_passwords_spread_over_both_are_counted_together()
    {
        await first.SignUpAsync("Lina", "lina@example.com", "Rosegarden7");
        // Guesses alternate between the servers, so each one alone sees only about half of the
        // allowed attempts.
        for (var i = 0; i < Accounts.SignInThrottle.AttemptsPerWindow; i++)
        {
            Assert.Equal("wrong", await (i % 2 == 0 ? first : second).SignInAsync("lina@example.com", "guess-" + i));
        }

        // The right password is now answered like a wrong one on both servers, which shows that
        // the limit was reached by the combined count.
        Assert.Equal("wrong", await first.SignInAsync("lina@example.com", "Rosegarden7"));
        Assert.Equal("wrong", await second.SignInAsync("lina@example.com", "Rosegarden7"));
    }

    /// <summary>Writers on both at once: every write is acknowledged, and exactly what was acknowledged is kept.</summary>
    [SkippableFact]
    public async Task Many_writers_through_both_lose_nothing()
    {
        const int writers = 24;
        const int ordersEach = 25;
        var acknowledged = new ConcurrentDictionary<string, bool>();
        var cancelled = new ConcurrentDictionary<string, bool>();

        async Task Write(int writer)
        {
            var mine = writer % 2 == 0 ? first : second;
            var other = writer % 2 == 0 ? second : first;
            Assert.Contains("successfully", await mine.SignUpAsync("Writer", $"writer{writer}@example.com", "Writer-Password-1"), StringComparison.Ordinal);
            for (var i = 0; i < ordersEach; i++)
            {
                var reference = $"{writer}-{i}T";
                Assert.Equal("Done", await (i % 2 == 0 ? mine : other).AddOrderAsync("10", "http://127.0.0.1/toy.png", reference, "كرة"));
                // Recorded only after "Done", so the dictionary holds exactly the orders the shop
                // must keep or have cancelled.
                acknowledged[reference] = true;
                // True for i = 4, 9, 14, 19 and 24: five cancellations per writer, 120 in all.
                if (i % 5 == 4)
                {
                    // The dash keeps writer 1 from matching "11-0T". Writers cancel only their own
                    // orders, so no two compete for the same one.
                    var order = WireJson.StringRecords(await other.Client.GetStringAsync("/Tavrina_app/getorders.php"))
                        .First(o => o["orderID"].StartsWith($"{writer}-", StringComparison.Ordinal) && !cancelled.ContainsKey(o["orderID"]));
                    Assert.Equal("deleted", await mine.DeleteOrderAsync(order["id"]));
                    cancelled[order["orderID"]] = true;
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, writers).Select(writer => Task.Run(() => Write(writer))));

        Assert.Equal(writers * ordersEach, acknowledged.Count);
        foreach (var server in new[] { first, second })
        {
            var kept = WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php")).Select(order => order["orderID"]);
            // Both sides are sorted because listing order is not under test; a duplicated order
            // would still fail. 600 added less 120 cancelled leaves 480.
            Assert.Equal(acknowledged.Keys.Except(cancelled.Keys).Order(), kept.Order());
        }
        Assert.Equal((long)writers, Assert.Single(await shop.QueryAsync("SELECT COUNT(*) FROM accounts"))[0]);
        // The tally row must agree with the orders listed, also after concurrent adds and deletes.
        // The cast matters because the value arrives as a boxed long, which never equals a boxed
        // int.
        Assert.Equal((long)(acknowledged.Count - cancelled.Count), Assert.Single(await shop.QueryAsync("SELECT orders FROM order_tally"))[0]);
    }
}
