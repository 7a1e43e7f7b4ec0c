/*
 * Serves the shop's store calls from PostgreSQL through one pooled data source. OpenAsync builds
 * the pool, checks or makes the tables, and only then hands out an instance; Close disposes the
 * pool, so it must come last. The store's reads and writes run a private step through GuardAsync,
 * which empties the pool on a database error and rethrows. A lone statement uses the Command
 * overload on the data source, while steps that must commit together open a connection, begin a
 * transaction and use the overload that takes that connection. The sign-in throttle borrows the
 * pool, GuardAsync and the latter overload for its own transactions.
 */
using System.Data;
using Npgsql;
using Tavrina.Server.Accounts;
using Tavrina.Server.Catalogue;
using Tavrina.Server.Logging;
using Tavrina.Server.Orders;

namespace Tavrina.Server.Storage;

/// <summary>
/// The shop in a PostgreSQL database, which any number of server instances may share: accounts, toys, clothes,
/// orders and the sign-in throttle's counts, with the meaning the SQLite file gives them. Every statement takes
/// its values as parameters. The order list's length is kept in a one-row tally that each insert and cancel
/// updates in its own transaction, so two instances adding at the same moment cannot pass the limit together,
/// and the limit costs the same however long the list is. Text the app sends is kept through <see cref="PostgresText"/>.
/// </summary>
internal sealed class PostgresShopDatabase : IShopStore
{
    /// <summary>
    /// Written to tavrina_schema when the tables are made and compared at each later start. Nothing
    /// here converts one layout into another, so a different number stops the server from opening;
    /// raise it whenever the CREATE TABLE text changes, or an older layout would be accepted.
    /// </summary>
    private const int SchemaVersion = 1;

    // Any fixed number, the same in every instance: whoever holds it makes the tables while the others wait.
    private const long SchemaLockKey = 0x5441_5652_494E_41;

    /// <summary>
    /// Owned by this instance and disposed in Close; it hands out the connections for all the
    /// statements here.
    /// </summary>
    private readonly NpgsqlDataSource dataSource;

    private PostgresShopDatabase(NpgsqlDataSource dataSource)
    {
        this.dataSource = dataSource;
    }

    /// <summary>
    /// Lent to the throttle for transactions of its own. A borrower disposes the connections it
    /// opens, but not the data source.
    /// </summary>
    internal NpgsqlDataSource DataSource => dataSource;

    /// <summary>Connects, making the tables (and, when <paramref name="seed"/> is set, the catalogue) if the database has none yet.</summary>
    /// <exception cref="NpgsqlException">The database cannot be reached or refuses the user.</exception>
    public static async Task<PostgresShopDatabase> OpenAsync(PostgresTarget target, bool seed, LineLog? notices, CancellationToken cancellationToken)
    {
        // Creating the data source does not connect. The first connection is opened in
        // CreateSchemaAsync, so a wrong address or a refused user shows up there, inside the try.
        var dataSource = NpgsqlDataSource.Create(target.ConnectionString);
        try
        {
            var database = new PostgresShopDatabase(dataSource);
            await database.CreateSchemaAsync(seed, notices, cancellationToken).ConfigureAwait(false);
            notices?.Add($"the shop is kept in the PostgreSQL database {target.Description}");
            return database;
        }
        catch
        {
            // No instance reaches the caller on this path, so nobody else could dispose the pool.
            // The bare catch also covers cancellation and a table layout that does not match.
            await dataSource.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public void Close() => dataSource.Dispose();

    /// <summary>
    /// Runs one of the store's steps; when it fails, as when the database went away under it, the idle pooled
    /// connections (dead as well, most likely) are let go, so that the next request connects afresh instead of failing on one of them.
    /// </summary>
    internal async Task<T> GuardAsync<T>(Func<Task<T>> step)
    {
        try
        {
            return await step().ConfigureAwait(false);
        }
        catch (NpgsqlException)
        {
            // A statement the server rejects lands here too, because PostgresException derives
            // from NpgsqlException. The step is not run again: the caller gets the error, and only
            // later calls profit from the emptied pool.
            dataSource.Clear();
            throw;
        }
    }

    public Task<StoredAccount?> FindAccountAsync(string emailKey) => GuardAsync(() => FindAccountOnceAsync(emailKey));

    private async Task<StoredAccount?> FindAccountOnceAsync(string emailKey)
    {
        // The key goes through the same Store as at insertion; otherwise a key holding U+0000 or
        // U+FFFF would not match its own row. email_key is unique, so there is one row at most.
        await using var command = Command(
            "SELECT name, password_salt, password_hash, password_iterations FROM accounts WHERE email_key = @email_key",
            ("email_key", PostgresText.Store(emailKey)));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false))
        {
            return null;
        }
        // Columns are read by position, so this order must follow the SELECT list. Only the name
        // is decoded, since salt and hash are bytea and are kept as they are.
        return new StoredAccount(
            PostgresText.Read(reader.GetString(0)),
            new PasswordHash(reader.GetFieldValue<byte[]>(1), reader.GetFieldValue<byte[]>(2), reader.GetInt32(3)));
    }

    public Task<bool> TryAddAccountAsync(string name, string email, string emailKey, bool newsUpdates, PasswordHash password) =>
        GuardAsync(() => TryAddAccountOnceAsync(name, email, emailKey, newsUpdates, password));

    private async Task<bool> TryAddAccountOnceAsync(string name, string email, string emailKey, bool newsUpdates, PasswordHash password)
    {
        // The unique email_key decides, not a lookup beforehand, so two simultaneous sign-ups with
        // one address cannot both succeed. DO NOTHING turns a duplicate into zero rows instead of
        // an error, which GuardAsync would answer by emptying the pool.
        await using var command = Command(
            """
            INSERT INTO accounts (name, email, email_key, news_updates, password_salt, password_hash, password_iterations, created_at)
            VALUES (@name, @email, @email_key, @news_updates, @salt, @hash, @iterations, now())
            ON CONFLICT (email_key) DO NOTHING
            """,
            ("name", PostgresText.Store(name)), ("email", PostgresText.Store(email)), ("email_key", PostgresText.Store(emailKey)),
            ("news_updates", newsUpdates),
            ("salt", password.Salt), ("hash", password.Hash), ("iterations", password.Iterations));
        // One row means the account was added; zero means the key was already taken.
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Catalogue text is read without PostgresText.Read because the seeding writes it without
    /// Store. The two sides must change together.
    /// </summary>
    public Task<List<Toy>> ListToysAsync() => ListAsync("SELECT id, code, price, description, picture FROM toys ORDER BY id",
        reader => new Toy(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4)));

    public Task<List<Garment>> ListClothesAsync() => ListAsync("SELECT id, code, price, description, size, picture FROM clothes ORDER BY id",
        reader => new Garment(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4), reader.GetString(5)));

    /// <summary>
    /// All four text columns were written through Store, so each is decoded here; ordering by the
    /// identity column lists orders by ascending number.
    /// </summary>
    public Task<List<Order>> ListOrdersAsync() => ListAsync("SELECT id, price, image, order_ref, description FROM orders ORDER BY id",
        reader => new Order(reader.GetInt64(0), PostgresText.Read(reader.GetString(1)), PostgresText.Read(reader.GetString(2)),
            PostgresText.Read(reader.GetString(3)), PostgresText.Read(reader.GetString(4))));

    public Task<long?> TryAddOrderAsync(string price, string image, string orderReference, string description, int maxOrders) =>
        GuardAsync(() => TryAddOrderOnceAsync(price, image, orderReference, description, maxOrders));

    /// <summary>
    /// Claims a place in the tally first and inserts second, in one transaction, so that the tally
    /// and the rows in orders move together or not at all.
    /// </summary>
    private async Task<long?> TryAddOrderOnceAsync(string price, string image, string orderReference, string description, int maxOrders)
    {
        await using var connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        // The tally's row stays locked until the commit, so the count and the insert are one step for other writers.
        await using (var tally = Command(connection, "UPDATE order_tally SET orders = orders + 1 WHERE orders < @max_orders",
            ("max_orders", (long)maxOrders)))
        {
            // With maxOrders 100 and a tally of 99 the WHERE matches and the tally becomes 100.
            // The next call finds 100 < 100 false, updates no row and gets null. A limit of zero
            // refuses every order.
            if (await tally.ExecuteNonQueryAsync().ConfigureAwait(false) == 0)
            {
                // Leaving without a commit rolls the transaction back on disposal; nothing had
                // been changed.
                return null;
            }
        }
        long id;
        // If this insert throws, the commit is never reached and the tally's increment is undone
        // with it. The identity value is not given back, so order numbers can have gaps.
        await using (var insert = Command(connection,
            """
            INSERT INTO orders (price, image, order_ref, description, created_at)
            VALUES (@price, @image, @order_ref, @description, now())
            RETURNING id
            """,
            ("price", PostgresText.Store(price)), ("image", PostgresText.Store(image)), ("order_ref", PostgresText.Store(orderReference)),
            ("description", PostgresText.Store(description))))
        {
            // RETURNING hands back the bigint id as a boxed long, which the cast unboxes; it would
            // fail if the column became an integer.
            id = (long)(await insert.ExecuteScalarAsync().ConfigureAwait(false))!;
        }
        await transaction.CommitAsync().ConfigureAwait(false);
        return id;
    }

    public Task<bool> DeleteOrderAsync(long id) => GuardAsync(() => DeleteOrderOnceAsync(id));

    private async Task<bool> DeleteOrderOnceAsync(long id)
    {
        // A single statement is its own transaction, so the delete and the tally's decrement
        // cannot come apart. For an existing id, gone holds one row, the tally drops by one and 1
        // is returned; for an unknown id zero is subtracted and 0 is returned.
        await using var command = Command(
            """
            WITH gone AS (DELETE FROM orders WHERE id = @id RETURNING id)
            UPDATE order_tally SET orders = orders - (SELECT count(*) FROM gone)
            RETURNING (SELECT count(*) FROM gone)
            """,
            ("id", id));
        // The tally's one row is updated even when nothing was deleted, so there is a result row
        // to read in either case; count(*) is a bigint, hence the cast to long.
        return (long)(await command.ExecuteScalarAsync().ConfigureAwait(false))! > 0;
    }

    private Task<List<T>> ListAsync<T>(string sql, Func<NpgsqlDataReader, T> read) => GuardAsync(() => ListOnceAsync(sql, read));

    /// <summary>
    /// Reads the whole result into memory before returning, so the connection is back in the pool
    /// when the caller gets the list. An empty table gives an empty list, not null. The read
    /// function must follow the column order of its SELECT.
    /// </summary>
    private async Task<List<T>> ListOnceAsync<T>(string sql, Func<NpgsqlDataReader, T> read)
    {
        await using var command = Command(sql);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var items = new List<T>();
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            items.Add(read(reader));
        }
        return items;
    }

    /// <summary>
    /// Makes the tables in one transaction under an advisory lock, so that instances starting together make
    /// them once and seed the catalogue once; the others find them made.
    /// </summary>
    private async Task CreateSchemaAsync(bool seed, LineLog? notices, CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // Read committed gives each statement a fresh view. An instance that waited for the lock
        // therefore sees the tables the previous holder committed; under a stricter level its view
        // could date from before the wait, and it would try to make them again.
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellationToken).ConfigureAwait(false);
        // The lock belongs to the transaction and is released by its commit or rollback, so no
        // path has to unlock it.
        await using (var turn = Command(connection, "SELECT pg_advisory_xact_lock(@key)", ("key", SchemaLockKey)))
        {
            await turn.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        // to_regclass gives NULL for a missing table, where selecting from it would raise an error
        // and abort the transaction.
        await using (var existing = Command(connection, "SELECT to_regclass('tavrina_schema') IS NOT NULL"))
        {
            if ((bool)(await existing.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!)
            {
                await using var version = Command(connection, "SELECT version FROM tavrina_schema");
                // An empty version table yields null, which converts to 0 and is refused below
                // like any other unknown layout.
                var current = Convert.ToInt32(await version.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
                if (current != SchemaVersion)
                {
                    throw new InvalidOperationException($"the database has table layout {current}; this server knows {SchemaVersion}");
                }
                // Only the lock was taken, so the rollback on disposal loses nothing. The seed
                // flag is not looked at here: a database first made without the catalogue does not
                // gain it at a later start.
                return;
            }
        }

        // PostgreSQL makes tables transactionally, so a failure part of the way leaves none
        // behind. In order_tally the key must be true, which rules out a second row. Its starting
        // row of 0 matches the empty orders table; without that row, TryAddOrderOnceAsync would
        // update nothing and report the list as full.
        await using (var create = Command(connection,
            """
            CREATE TABLE accounts (
                id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                name text NOT NULL,
                email text NOT NULL,
                email_key text NOT NULL UNIQUE,
                news_updates boolean NOT NULL,
                password_salt bytea NOT NULL,
                password_hash bytea NOT NULL,
                password_iterations integer NOT NULL,
                created_at timestamptz NOT NULL
            );
            CREATE TABLE toys (
                id integer PRIMARY KEY,
                code text NOT NULL,
                price integer NOT NULL,
                description text NOT NULL,
                picture text NOT NULL
            );
            CREATE TABLE clothes (
                id integer PRIMARY KEY,
                code text NOT NULL,
                price integer NOT NULL,
                description text NOT NULL,
                size text NOT NULL,
                picture text NOT NULL
            );
            CREATE TABLE orders (
                id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                price text NOT NULL,
                image text NOT NULL,
                order_ref text NOT NULL,
                description text NOT NULL,
                created_at timestamptz NOT NULL
            );
            CREATE TABLE order_tally (
                only_row boolean PRIMARY KEY DEFAULT true CHECK (only_row),
                orders bigint NOT NULL
            );
            INSERT INTO order_tally (orders) VALUES (0);
            CREATE TABLE sign_in_records (
                client text PRIMARY KEY,
                window_start timestamptz NOT NULL,
                failures integer NOT NULL,
                checking integer NOT NULL,
                lockouts integer NOT NULL,
                locked_until timestamptz NOT NULL,
                last_failure timestamptz NOT NULL
            );
            CREATE TABLE tavrina_schema (version integer NOT NULL);
            """))
        {
            await create.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await using (var version = Command(connection, "INSERT INTO tavrina_schema (version) VALUES (@version)", ("version", SchemaVersion)))
        {
            await version.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        // Ids come from the catalogue itself, as toys and clothes have plain integer keys. A
        // duplicate id would fail the insert and undo the tables too.
        if (seed)
        {
            foreach (var toy in CatalogueSeed.Toys)
            {
                await using var insert = Command(connection,
                    "INSERT INTO toys (id, code, price, description, picture) VALUES (@id, @code, @price, @description, @picture)",
                    ("id", toy.Id), ("code", toy.Code), ("price", toy.Price), ("description", toy.Description), ("picture", toy.PictureName));
                await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
            foreach (var garment in CatalogueSeed.Clothes)
            {
                await using var insert = Command(connection,
                    "INSERT INTO clothes (id, code, price, description, size, picture) VALUES (@id, @code, @price, @description, @size, @picture)",
                    ("id", garment.Id), ("code", garment.Code), ("price", garment.Price), ("description", garment.Description),
                    ("size", garment.Size), ("picture", garment.PictureName));
                await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
        }
        // Tables, version and catalogue become visible to other instances at once, and the
        // advisory lock is freed. The notice comes after, so it is not written for work that was
        // rolled back.
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        notices?.Add(seed ? "made the shop's tables and put the catalogue in" : "made the shop's tables");
    }

    /// <summary>
    /// Each execution borrows a pooled connection and commits on its own, so this overload must not
    /// be used for a step that belongs to an open transaction.
    /// </summary>
    private NpgsqlCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = dataSource.CreateCommand(sql);
        AddParameters(command, parameters);
        return command;
    }

    /// <summary>
    /// Npgsql runs a command in whatever transaction is open on its connection, so the transaction
    /// need not be passed.
    /// </summary>
    internal static NpgsqlCommand Command(NpgsqlConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection);
        AddParameters(command, parameters);
        return command;
    }

    private static void AddParameters(NpgsqlCommand command, (string Name, object Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            // The database type is inferred from the value's .NET type: a string goes as text, a
            // byte array as bytea, a long as bigint.
            command.Parameters.AddWithValue(name, value);
        }
    }
}
