using System.Globalization;
using Microsoft.Data.Sqlite;
using Tavrina.Server.Accounts;
using Tavrina.Server.Catalogue;
using Tavrina.Server.Orders;

namespace Tavrina.Server.Storage;

/// <summary>
/// The shop's SQLite file: accounts, toys, clothes and orders. Every statement takes its values as parameters.
/// One connection per call; the driver pools them.
/// </summary>
internal sealed class ShopDatabase
{
    private const int SchemaVersion = 1;
    private const int UniqueConstraintFailed = 2067;

    private readonly string _connectionString;

    private ShopDatabase(string connectionString) => _connectionString = connectionString;

    /// <summary>Opens the file, creating it and its tables when missing; a new file gets the catalogue when <paramref name="seed"/> is set.</summary>
    public static ShopDatabase Open(string path, bool seed)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        var database = new ShopDatabase(connectionString);
        database.CreateSchema(seed);
        return database;
    }

    /// <summary>Lets go of the pooled connections, so that the file can be moved or deleted.</summary>
    public void Close()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public StoredAccount? FindAccount(string emailKey)
    {
        using var connection = OpenConnection();
        using var command = Command(connection,
            "SELECT name, password_salt, password_hash, password_iterations FROM accounts WHERE email_key = $email_key",
            ("$email_key", emailKey));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new StoredAccount(
            reader.GetString(0),
            new PasswordHash((byte[])reader.GetValue(1), (byte[])reader.GetValue(2), reader.GetInt32(3)));
    }

    /// <summary>Adds an account; false when the address (in any letter case) already has one.</summary>
    public bool TryAddAccount(string name, string email, string emailKey, bool newsUpdates, PasswordHash password)
    {
        using var connection = OpenConnection();
        using var command = Command(connection,
            """
            INSERT INTO accounts (name, email, email_key, news_updates, password_salt, password_hash, password_iterations, created_at)
            VALUES ($name, $email, $email_key, $news_updates, $salt, $hash, $iterations, $created_at)
            """,
            ("$name", name), ("$email", email), ("$email_key", emailKey), ("$news_updates", newsUpdates ? 1 : 0),
            ("$salt", password.Salt), ("$hash", password.Hash), ("$iterations", password.Iterations),
            ("$created_at", Now()));
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e) when (e.SqliteExtendedErrorCode == UniqueConstraintFailed)
        {
            return false;
        }
    }

    public List<Toy> ListToys()
    {
        using var connection = OpenConnection();
        using var command = Command(connection, "SELECT id, code, price, description, picture FROM toys ORDER BY id");
        using var reader = command.ExecuteReader();
        var toys = new List<Toy>();
        while (reader.Read())
            toys.Add(new Toy(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4)));
        return toys;
    }

    public List<Garment> ListClothes()
    {
        using var connection = OpenConnection();
        using var command = Command(connection, "SELECT id, code, price, description, size, picture FROM clothes ORDER BY id");
        using var reader = command.ExecuteReader();
        var clothes = new List<Garment>();
        while (reader.Read())
        {
            clothes.Add(new Garment(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3),
                reader.GetString(4), reader.GetString(5)));
        }
        return clothes;
    }

    public List<Order> ListOrders()
    {
        using var connection = OpenConnection();
        using var command = Command(connection, "SELECT id, price, image, order_ref, description FROM orders ORDER BY id");
        using var reader = command.ExecuteReader();
        var orders = new List<Order>();
        while (reader.Read())
            orders.Add(new Order(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        return orders;
    }

    public long AddOrder(string price, string image, string orderReference, string description)
    {
        using var connection = OpenConnection();
        using var command = Command(connection,
            """
            INSERT INTO orders (price, image, order_ref, description, created_at)
            VALUES ($price, $image, $order_ref, $description, $created_at)
            RETURNING id
            """,
            ("$price", price), ("$image", image), ("$order_ref", orderReference), ("$description", description),
            ("$created_at", Now()));
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>Removes an order; false when there was none with that number.</summary>
    public bool DeleteOrder(long id)
    {
        using var connection = OpenConnection();
        using var command = Command(connection, "DELETE FROM orders WHERE id = $id", ("$id", id));
        return command.ExecuteNonQuery() > 0;
    }

    private void CreateSchema(bool seed)
    {
        using var connection = OpenConnection();
        using var transaction = connection.BeginTransaction();

        using (var version = Command(connection, "PRAGMA user_version"))
        {
            version.Transaction = transaction;
            var current = Convert.ToInt32(version.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (current == SchemaVersion)
                return;
            if (current != 0)
                throw new InvalidOperationException($"the database has table layout {current}; this server knows {SchemaVersion}");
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
        Execute(connection, transaction, $"PRAGMA user_version = {SchemaVersion}");
        transaction.Commit();
    }

    private SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static string Now() => DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture);
}
