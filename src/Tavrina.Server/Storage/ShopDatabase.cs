using System.Globalization;
using Microsoft.Data.Sqlite;
using Tavrina.Server.Accounts;
using Tavrina.Server.Catalogue;
using Tavrina.Server.Logging;
using Tavrina.Server.Orders;

namespace Tavrina.Server.Storage;

/// <summary>
/// The shop's SQLite file: accounts, toys, clothes and orders. Every statement takes its values as parameters.
/// One connection per call; the driver pools them. The file is in write-ahead-log mode, so readers never hold
/// up a writer. Writers take turns: each write is one immediate transaction, and the server's own writers
/// wait for their turn without holding a thread; another process's is waited for up to
/// <see cref="BusyTimeoutMilliseconds"/>, and should the file still be busy, the write is tried again from the
/// start, which is safe because a transaction that failed wrote nothing.
/// </summary>
internal sealed class ShopDatabase : IShopStore
{
    private const int SchemaVersion = 1;
    private const int UniqueConstraintFailed = 2067;
    private const int BusyTimeoutMilliseconds = 5_000;
    private const int MaxAttempts = 6;

    private readonly string connectionString;
    private readonly LineLog? notices;

    // This server's writers queue here in turn; SQLite's own wait, which polls, is left for other processes.
    private readonly SemaphoreSlim writeTurn = new(1, 1);

    private ShopDatabase(string connectionString, LineLog? notices)
    {
        this.connectionString = connectionString;
        this.notices = notices;
    }

    /// <summary>
    /// Opens the file, creating it (readable by its owner only) and its tables when missing; a new file gets the
    /// catalogue when <paramref name="seed"/> is set.
    /// </summary>
    public static ShopDatabase Open(string path, bool seed, LineLog? notices = null)
    {
        path = Path.GetFullPath(path);
        PrivateFiles.Prepare(path, notices);

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        var database = new ShopDatabase(connectionString, notices);
        database.UseWriteAheadLog();
        database.CreateSchema(seed);
        return database;
    }

    /// <summary>Lets go of the pooled connections, so that the file can be moved or deleted.</summary>
    public void Close()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public Task<StoredAccount?> FindAccountAsync(string emailKey) => Task.FromResult(Read<StoredAccount?>(connection =>
    {
        using var command = Command(connection,
            "SELECT name, password_salt, password_hash, password_iterations FROM accounts WHERE email_key = $email_key",
            ("$email_key", emailKey));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }
        return new StoredAccount(
            reader.GetString(0),
            new PasswordHash((byte[])reader.GetValue(1), (byte[])reader.GetValue(2), reader.GetInt32(3)));
    }));

    public async Task<bool> TryAddAccountAsync(string name, string email, string emailKey, bool newsUpdates, PasswordHash password)
    {
        try
        {
            await WriteAsync((connection, transaction) => Execute(connection, transaction,
                """
                INSERT INTO accounts (name, email, email_key, news_updates, password_salt, password_hash, password_iterations, created_at)
                VALUES ($name, $email, $email_key, $news_updates, $salt, $hash, $iterations, $created_at)
                """,
                ("$name", name), ("$email", email), ("$email_key", emailKey), ("$news_updates", newsUpdates ? 1 : 0),
                ("$salt", password.Salt), ("$hash", password.Hash), ("$iterations", password.Iterations),
                ("$created_at", Now()))).ConfigureAwait(false);
            return true;
        }
        catch (SqliteException e) when (e.SqliteExtendedErrorCode == UniqueConstraintFailed)
        {
            return false;
        }
    }

    public Task<List<Toy>> ListToysAsync() => Task.FromResult(Read(connection =>
    {
        using var command = Command(connection, "SELECT id, code, price, description, picture FROM toys ORDER BY id");
        using var reader = command.ExecuteReader();
        var toys = new List<Toy>();
        while (reader.Read())
        {
            toys.Add(new Toy(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4)));
        }
        return toys;
    }));

    public Task<List<Garment>> ListClothesAsync() => Task.FromResult(Read(connection =>
    {
        using var command = Command(connection, "SELECT id, code, price, description, size, picture FROM clothes ORDER BY id");
        using var reader = command.ExecuteReader();
        var clothes = new List<Garment>();
        while (reader.Read())
        {
            clothes.Add(new Garment(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3),
                reader.GetString(4), reader.GetString(5)));
        }
        return clothes;
    }));

    public Task<List<Order>> ListOrdersAsync() => Task.FromResult(Read(connection =>
    {
        using var command = Command(connection, "SELECT id, price, image, order_ref, description FROM orders ORDER BY id");
        using var reader = command.ExecuteReader();
        var orders = new List<Order>();
        while (reader.Read())
        {
            orders.Add(new Order(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }
        return orders;
    }));

    public Task<long?> TryAddOrderAsync(string price, string image, string orderReference, string description, int maxOrders) =>
        WriteAsync<long?>((connection, transaction) =>
        {
            // Counted inside the write transaction, so writers at the same moment cannot pass the limit together.
            using (var count = Command(connection, "SELECT COUNT(*) FROM orders"))
            {
                count.Transaction = transaction;
                if ((long)count.ExecuteScalar()! >= maxOrders)
                {
                    return null;
                }
            }
            Execute(connection, transaction,
                """
                INSERT INTO orders (price, image, order_ref, description, created_at)
                VALUES ($price, $image, $order_ref, $description, $created_at)
                """,
                ("$price", price), ("$image", image), ("$order_ref", orderReference), ("$description", description),
                ("$created_at", Now()));
            using var id = Command(connection, "SELECT last_insert_rowid()");
            id.Transaction = transaction;
            return (long)id.ExecuteScalar()!;
        });

    public Task<bool> DeleteOrderAsync(long id) =>
        WriteAsync((connection, transaction) => Execute(connection, transaction, "DELETE FROM orders WHERE id = $id", ("$id", id)) > 0);

    // The mode is kept in the file itself; a file another program holds open in another mode stays as it is.
    private void UseWriteAheadLog()
    {
        var mode = Read(connection =>
        {
            using var command = Command(connection, "PRAGMA journal_mode = WAL");
            return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        });
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            notices?.Add($"the database stays in journal mode {mode}, not WAL: writes at the same moment wait longer");
        }
    }

    private void CreateSchema(bool seed) => WithRetry(() => WriteOnce((connection, transaction) =>
    {

        using (var version = Command(connection, "PRAGMA user_version"))
        {
            version.Transaction = transaction;
            var current = Convert.ToInt32(version.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (current == SchemaVersion)
            {
                return 0;
            }
            if (current != 0)
            {
                throw new InvalidOperationException($"the database has table layout {current}; this server knows {SchemaVersion}");
            }
        }

        Execute(connection, transaction,
            """
            CREATE TABLE IF NOT EXISTS accounts (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL,
                email TEXT NOT NULL,
                email_key TEXT NOT NULL UNIQUE,
                news_updates INTEGER NOT NULL,
                password_salt BLOB NOT NULL,
                password_hash BLOB NOT NULL,
                password_iterations INTEGER NOT NULL,
                created_at TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS toys (
                id INTEGER PRIMARY KEY,
                code TEXT NOT NULL,
                price INTEGER NOT NULL,
                description TEXT NOT NULL,
                picture TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS clothes (
                id INTEGER PRIMARY KEY,
                code TEXT NOT NULL,
                price INTEGER NOT NULL,
                description TEXT NOT NULL,
                size TEXT NOT NULL,
                picture TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS orders (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                price TEXT NOT NULL,
                image TEXT NOT NULL,
                order_ref TEXT NOT NULL,
                description TEXT NOT NULL,
                created_at TEXT NOT NULL
            );
            """);

        if (seed)
        {
            foreach (var toy in CatalogueSeed.Toys)
            {
                Execute(connection, transaction,
                    "INSERT INTO toys (id, code, price, description, picture) VALUES ($id, $code, $price, $description, $picture)",
                    ("$id", toy.Id), ("$code", toy.Code), ("$price", toy.Price), ("$description", toy.Description),
                    ("$picture", toy.PictureName));
            }
            foreach (var garment in CatalogueSeed.Clothes)
            {
                Execute(connection, transaction,
                    "INSERT INTO clothes (id, code, price, description, size, picture) VALUES ($id, $code, $price, $description, $size, $picture)",
                    ("$id", garment.Id), ("$code", garment.Code), ("$price", garment.Price), ("$description", garment.Description),
                    ("$size", garment.Size), ("$picture", garment.PictureName));
            }
        }

        // A version number, not a value from outside; PRAGMA takes no parameters.
        return Execute(connection, transaction, $"PRAGMA user_version = {SchemaVersion}");
    }));

    /// <summary>
    /// Runs <paramref name="work"/> in an immediate transaction, which holds the file's write lock from its
    /// first statement, and commits it, once it is this write's turn. A busy or locked file is waited for and,
    /// after that, tried again.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        for (var attempts = 1; ; attempts++)
        {
            await writeTurn.WaitAsync().ConfigureAwait(false);
            try
            {
                return WriteOnce(work);
            }
            catch (SqliteException e) when (IsBusy(e) && attempts < MaxAttempts)
            {
                NoticeRetry(e, attempts);
            }
            finally
            {
                writeTurn.Release();
            }
            await Task.Delay(RetryDelay(attempts)).ConfigureAwait(false);
        }
    }

    private T WriteOnce<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using var connection = OpenConnection();
        using var transaction = connection.BeginTransaction(deferred: false);
        var result = work(connection, transaction);
        transaction.Commit();
        return result;
    }

    private T Read<T>(Func<SqliteConnection, T> work) => WithRetry(() =>
    {
        using var connection = OpenConnection();
        return work(connection);
    });

    private T WithRetry<T>(Func<T> attempt)
    {
        for (var attempts = 1; ; attempts++)
        {
            try
            {
                return attempt();
            }
            catch (SqliteException e) when (IsBusy(e) && attempts < MaxAttempts)
            {
                NoticeRetry(e, attempts);
                Thread.Sleep(RetryDelay(attempts));
            }
        }
    }

    private void NoticeRetry(SqliteException e, int attempts) =>
        notices?.Add($"the database was busy ({e.Message}); trying again, attempt {attempts + 1} of {MaxAttempts}");

    // 100 ms, then twice as long each time, a little apart so that waiting writers do not come back together.
    private static TimeSpan RetryDelay(int attempts) => TimeSpan.FromMilliseconds((50 << attempts) + Random.Shared.Next(50));

    // The primary code, whatever the extended one says (busy in recovery, locked by a shared cache, and so on).
    private static bool IsBusy(SqliteException e) => e.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED;

    private SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        try
        {
            // Each physical connection of the pool waits this long for the write lock before SQLite gives up.
            using var timeout = Command(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            timeout.ExecuteNonQuery();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    private static int Execute(SqliteConnection connection, SqliteTransaction transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        command.Transaction = transaction;
        return command.ExecuteNonQuery();
    }

    private static string Now() => DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture);
}
