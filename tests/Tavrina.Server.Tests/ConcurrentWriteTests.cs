/*
 * Puts one server under load from 32 writers and 4 readers at once, then compares what it kept
 * with what it acknowledged. Writers note each acknowledged order and each cancelled one in two
 * shared concurrent dictionaries, and the difference of the two is the expected list. Readers run
 * until the writers are done and are stopped through the cancellation token. The subclasses repeat
 * this for each kind of store.
 */
using System.Collections.Concurrent;

namespace Tavrina.Server.Tests;

public abstract class ConcurrentWriteTests(StoreKind store)
{
    public sealed class OnSqlite() : ConcurrentWriteTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : ConcurrentWriteTests(StoreKind.Postgres);

    private const int Writers = 32;
    private const int OrdersEach = 30;

    /// <summary>
    /// Many children at once: each signs up, adds orders and cancels some of them while others read the lists.
    /// Every write is answered as done (a refused one fails its request), and exactly what was acknowledged is kept.
    /// </summary>
    [SkippableFact]
    public async Task Writers_at_the_same_moment_are_all_answered_and_every_acknowledged_write_is_kept()
    {
        // The 32 writers add 960 orders in all, so the limit is raised well above that to keep it
        // from refusing one.
        await using var server = await TestServer.StartAsync(store, configure: options => options with { MaxOrders = 100_000, RequestLog = null });
        var acknowledged = new ConcurrentDictionary<string, bool>();
        var cancelled = new ConcurrentDictionary<string, bool>();
        using var stop = new CancellationTokenSource();

        async Task Write(int writer)
        {
            Assert.Contains("successfully", await server.SignUpAsync("Writer", $"writer{writer}@example.com", "Writer-Password-1"), StringComparison.Ordinal);
            for (var i = 0; i < OrdersEach; i++)
            {
                var reference = $"{writer}-{i}T";
                Assert.Equal("Done", await server.AddOrderAsync("10", "http://127.0.0.1/toy.png", reference, "كرة"));
                // Noted only after "Done" has come back, so the dictionary holds nothing the
                // server did not confirm.
                acknowledged[reference] = true;
                // True for i = 5, 11, 17, 23 and 29: five cancellations per writer, 160 in all,
                // which leaves 800 orders.
                if (i % 6 == 5)
                {
                    // The list holds the orders of all writers. The hyphen in the prefix keeps
                    // writer 3 from picking "31-0T", and since a writer cancels only its own
                    // orders, no two of them go for the same one.
                    var mine = WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php"))
                        .First(order => order["orderID"].StartsWith($"{writer}-", StringComparison.Ordinal) && !cancelled.ContainsKey(order["orderID"]));
                    Assert.Equal("deleted", await server.DeleteOrderAsync(mine["id"]));
                    cancelled[mine["orderID"]] = true;
                }
            }
        }

        async Task Read()
        {
            while (!stop.IsCancellationRequested)
            {
                WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/gettoys.php"));
                await server.Client.GetStringAsync("/Tavrina_app/getorders.php");
            }
        }

        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(Read)).ToList();
        await Task.WhenAll(Enumerable.Range(0, Writers).Select(writer => Task.Run(() => Write(writer))));
        await stop.CancelAsync();
        // Awaiting the readers brings out a failed request or an unreadable list from their loops.
        await Task.WhenAll(readers);

        var kept = WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php")).Select(order => order["orderID"]);
        Assert.Equal(Writers * OrdersEach, acknowledged.Count);
        // Both sides are sorted because only the set of orders matters here, not the order in
        // which the list gives them.
        Assert.Equal(acknowledged.Keys.Except(cancelled.Keys).Order(), kept.Order());
        await server.StopAsync();
        // Counts the accounts in the store itself, one for each writer's address.
        Assert.Equal(Writers, Convert.ToInt64(Assert.Single(await server.Shop.QueryAsync("SELECT COUNT(*) FROM accounts"))[0]));
    }
}
