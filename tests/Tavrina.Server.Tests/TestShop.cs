using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tavrina.Server.Tests;

/// <summary>
/// Where one test's shop is kept: a SQLite file in a temporary folder, or a schema of its own in the PostgreSQL
/// server that <see cref="Variable"/> names (scripts/test.sh starts a throwaway one), so tests stay apart and
/// run side by side. Without the variable, the PostgreSQL tests are skipped with that reason.
/// </summary>
public sealed class TestShop : IAsyncDisposable
{
    public const string Variable = "TAVRINA_TEST_POSTGRES";

    private readonly string? adminConnection;

    private TestShop(StoreKind kind, string folder, string? adminConnection, string? schema)
    {
        Kind = kind;
        Folder = folder;
        this.adminConnection = adminConnection;
        Schema = schema;
        DatabasePath = Path.Combine(folder, "shop", "tavrina.db");
        if (adminConnection is not null)
        {
            Postgres = PostgresTarget.Parse(new NpgsqlConnectionStringBuilder(adminConnection) { Pooling = true, SearchPath = schema, ApplicationName = schema }.ConnectionString);
        }
    }

    public StoreKind Kind { get; }
    public string Folder { get; }
    public string DatabasePath { get; }
    public PostgresTarget? Postgres { get; }

    /// <summary>The PostgreSQL schema the shop is kept in, also the application name of the server's connections.</summary>
    public string? Schema { get; }

    public static async Task<TestShop> CreateAsync(StoreKind kind, string? folder = null)
    {
        folder ??= TestServer.NewFolder();
        if (kind == StoreKind.Sqlite)
        {
            return new TestShop(kind, folder, null, null);
        }
        var adminConnection = AdminConnection();
        var schema = "test_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(adminConnection);
        await connection.OpenAsync();
        // A name made here of letters and digits; a schema's name cannot be a parameter.
        await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await command.ExecuteNonQueryAsync();
        return new TestShop(kind, folder, adminConnection, schema);
    }

    /// <summary>The PostgreSQL server's connection string; skips the test when there is none.</summary>
    public static string AdminConnection()
    {
        var connection = Environment.GetEnvironmentVariable(Variable);
        Skip.If(string.IsNullOrEmpty(connection),
            $"{Variable} names no PostgreSQL server: scripts/test.sh starts a throwaway one and runs these tests against it");
        return new NpgsqlConnectionStringBuilder(connection) { Pooling = false }.ConnectionString;
    }

    public ServerOptions Apply(ServerOptions options) => options with { DatabasePath = DatabasePath, Postgres = Postgres };

    /// <summary>The rows a query gives, read straight from the store, with the server stopped or running.</summary>
    public async Task<List<object[]>> QueryAsync(string sql)
    {
        if (Kind == StoreKind.Sqlite)
        {
            using var file = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = DatabasePath,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            file.Open();
            using var command = file.CreateCommand();
            command.CommandText = sql;
            return Rows(command.ExecuteReader());
        }
        await using var connection = new NpgsqlConnection(Postgres!.ConnectionString);
        await connection.OpenAsync();
        await using var query = new NpgsqlCommand(sql, connection);
        return Rows(await query.ExecuteReaderAsync());
    }

    private static List<object[]> Rows(System.Data.Common.DbDataReader reader)
    {
        using (reader)
        {
            var rows = new List<object[]>();
            while (reader.Read())
            {
                var row = new object[reader.FieldCount];
                reader.GetValues(row);
                rows.Add(row);
            }
            return rows;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (adminConnection is not null)
        {
            await using var connection = new NpgsqlConnection(adminConnection);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP SCHEMA {Schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
