/*
 * Covers the PostgreSQL store where several servers share one database and where the database
 * disappears and returns. Servers are started through TestServer, while changes behind their back
 * go through Admin or the shop's own query method. Notices and request logs are checked after
 * StopAsync, when the server has finished writing them.
 */
using System.Net;
using Npgsql;

namespace Tavrina.Server.Tests;

/// <summary>What only the PostgreSQL store meets: a shared database that instances make together, and one that goes away.</summary>
public sealed class PostgresStoreTests
{
    [SkippableFact]
    public async Task Instances_starting_at_once_make_the_tables_once_and_seed_the_catalogue_once()
    {
        // One shop is handed to all four servers. It is declared outside the try, so it is
        // disposed only after the finally block has stopped them.
        await using var shop = await TestShop.CreateAsync(StoreKind.Postgres);

        // The starts run together and not one after another, so the servers race to create the
        // tables.
        var servers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => TestServer.StartAsync(shop)));
        try
        {
            foreach (var server in servers)
            {
                Assert.Equal(8, WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/gettoys.php")).Count);
            }
            // Counted in the table itself: if each of the four had seeded its own eight toys,
            // there would be 32. COUNT(*) is a bigint, hence 8L.
            Assert.Equal(8L, Assert.Single(await shop.QueryAsync("SELECT COUNT(*) FROM toys"))[0]);
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.StopAsync();
            }
        }
        // Passes only if exactly one server reports making the tables; the other three must have
        // found them made.
        Assert.Single(servers, server => server.Notices.Contains("made the shop's tables", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task The_notices_name_the_host_and_database_but_never_the_password()
    {
        var password = new NpgsqlConnectionStringBuilder(TestShop.AdminConnection()).Password!;
        await using var server = await TestServer.StartAsync(StoreKind.Postgres);
        // Gives the server a request to serve, so the log searched below covers more than starting
        // and stopping.
        await server.SignUpAsync("Dana", "dana@example.com", "Dana-Password-5");
        await server.StopAsync();

        Assert.Contains($"the shop is kept in the PostgreSQL database {server.Shop.Postgres!.Description}", server.Notices, StringComparison.Ordinal);
        Assert.DoesNotContain(password, server.Notices + server.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The database goes away under a running server (its connections cut, its tables gone): each request answers
    /// the server's error status with a notice, and once the database is back the very next request is answered.
    /// </summary>
    [SkippableFact]
    public async Task A_database_lost_while_running_fails_its_requests_and_the_next_one_after_it_is_back_works()
    {
        await using var server = await TestServer.StartAsync(StoreKind.Postgres);
        Assert.Equal("Done", await server.AddOrderAsync("25", "http://127.0.0.1/toy.png", "6T", "كرة"));
        var schema = server.Shop.Schema!;

        // Renaming the schema hides its tables without losing their rows, so the order added above
        // can be found again later. The server's connections carry the schema name as their
        // application name, which is how the next statement picks them out.
        await Admin($"ALTER SCHEMA {schema} RENAME TO {schema}_away");
        // Only this server's connections: the other tests share the PostgreSQL server.
        await Admin($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = '{schema}'");
        foreach (var path in new[] { "/Tavrina_app/getorders.php", "/Tavrina_app/gettoys.php" })
        {
            using var failed = await server.Client.GetAsync(path);
            Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        }
        // Sign-in answers wrong to a bad password, so a lost database must show as an error status
        // here and not pass for a failed sign-in.
        using (var signIn = await server.Client.GetAsync(TestServer.Query("/tavrina_app/sign_in.php", ("email", "a@b.c"), ("password", "x"))))
        {
            Assert.Equal(HttpStatusCode.InternalServerError, signIn.StatusCode);
        }

        await Admin($"ALTER SCHEMA {schema}_away RENAME TO {schema}");
        // The server is not restarted and the request is not repeated, so this fails if a dead
        // connection is still handed out after the database is back.
        Assert.Equal("6T", Assert.Single(WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php")))["orderID"]);
        await server.StopAsync();

        Assert.Contains("GET /Tavrina_app/getorders.php 500", server.Log, StringComparison.Ordinal);
        Assert.Contains("Npgsql", server.Notices, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs one statement on a connection of its own, apart from the server's, so cutting those
    /// does not cut this one. Schema names cannot be sent as parameters, so callers build them into
    /// the text.
    /// </summary>
    private static async Task Admin(string sql)
    {
        await using var connection = new NpgsqlConnection(TestShop.AdminConnection());
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
