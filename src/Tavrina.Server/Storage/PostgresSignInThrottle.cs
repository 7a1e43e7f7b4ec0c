/*
 * Keeps the sign-in counts of each client address as a row in sign_in_records, which
 * PostgresShopDatabase makes when it opens. TryStartAsync asks whether an attempt may begin and
 * FinishAsync reports how it ended. Both pass a rule of SignInRecord to UpdateAsync, which locks
 * the row, loads it, runs the rule, writes the row back and commits. No counts are held in memory
 * between calls; the row lock alone keeps instances from overwriting one another.
 */
using System.Net;
using Npgsql;
using Tavrina.Server.Accounts;
using Tavrina.Server.Logging;

namespace Tavrina.Server.Storage;

/// <summary>
/// The sign-in throttle of <see cref="SignInThrottle"/>, its counts kept in the shared database, so that a
/// guesser gets no more tries by spreading them over instances. Each step reads an address's row locked for
/// update, applies the same rules and writes it back in one transaction.
/// </summary>
internal sealed class PostgresSignInThrottle(PostgresShopDatabase database, TimeProvider clock, LineLog? notices) : ISignInThrottle
{
    public async Task<bool> TryStartAsync(IPAddress? client)
    {
        var key = SignInThrottle.Key(client);
        var now = clock.GetUtcNow();
        // A missing row is created first, because FOR UPDATE can lock only a row that exists. The
        // answer is whatever the record's TryStart returns.
        return await database.GuardAsync(() => UpdateAsync(key, now, createMissing: true, record => record.TryStart(now))).ConfigureAwait(false);
    }

    public async Task FinishAsync(IPAddress? client, bool accepted)
    {
        var key = SignInThrottle.Key(client);
        var now = clock.GetUtcNow();
        TimeSpan? lockedFor = null;
        // The lockout leaves the step through the captured variable, since UpdateAsync passes on
        // only a bool, which is ignored here. An address without a row is left without one, and
        // lockedFor stays null.
        await database.GuardAsync(() => UpdateAsync(key, now, createMissing: false, record =>
        {
            lockedFor = record.Finish(now, accepted);
            return true;
        })).ConfigureAwait(false);
        // Reached only after the commit, so a transaction that failed announces no lockout.
        if (lockedFor is TimeSpan lockout)
        {
            SignInThrottle.NoticeLockout(notices, key, lockout);
        }
    }

    private async Task<bool> UpdateAsync(IPAddress key, DateTimeOffset now, bool createMissing, Func<SignInRecord, bool> step)
    {
        var client = key.ToString();
        await using var connection = await database.DataSource.OpenConnectionAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        if (createMissing)
        {
            // When two instances meet a new address together, the second waits for the first to
            // commit, inserts nothing and goes on to lock the row already there.
            await using var insert = PostgresShopDatabase.Command(connection,
                """
                INSERT INTO sign_in_records (client, window_start, failures, checking, lockouts, locked_until, last_failure)
                VALUES (@client, @now, 0, 0, 0, '-infinity', '-infinity')
                ON CONFLICT (client) DO NOTHING
                """,
                ("client", client), ("now", now));
            if (await insert.ExecuteNonQueryAsync().ConfigureAwait(false) == 1)
            {
                await ForgetIdleAsync(connection, client, now).ConfigureAwait(false);
            }
        }

        SignInRecord record;
        // Another step for the same address waits here until this transaction ends and then reads
        // the updated counts. The reader is closed at the end of this block because the connection
        // cannot run the UPDATE while it is open.
        await using (var select = PostgresShopDatabase.Command(connection,
            """
            SELECT window_start, failures, checking, lockouts, locked_until, last_failure
            FROM sign_in_records WHERE client = @client FOR UPDATE
            """,
            ("client", client)))
        await using (var reader = await select.ExecuteReaderAsync().ConfigureAwait(false))
        {
            if (!await reader.ReadAsync().ConfigureAwait(false))
            {
                // Without a row the step is not run, and disposal rolls the transaction back.
                return false;
            }
            record = new SignInRecord
            {
                WindowStart = Time(reader, 0),
                Failures = reader.GetInt32(1),
                Checking = reader.GetInt32(2),
                Lockouts = reader.GetInt32(3),
                LockedUntil = Time(reader, 4),
                LastFailure = Time(reader, 5),
            };
        }

        // The step changes the record in place. Its fields are written back even when it returns
        // false, so a refusal can also alter the counts.
        var result = step(record);
        await using (var update = PostgresShopDatabase.Command(connection,
            """
            UPDATE sign_in_records SET window_start = @window_start, failures = @failures, checking = @checking,
                lockouts = @lockouts, locked_until = @locked_until, last_failure = @last_failure
            WHERE client = @client
            """,
            ("client", client), ("window_start", record.WindowStart), ("failures", record.Failures),
            ("checking", record.Checking), ("lockouts", record.Lockouts), ("locked_until", record.LockedUntil),
            ("last_failure", record.LastFailure)))
        {
            await update.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        // Ends the row lock; a step waiting for this address goes on from the values just written.
        await transaction.CommitAsync().ConfigureAwait(false);
        return result;
    }

    // A new address is a good moment to drop the ones nothing is held against any more, so the table stays small.
    private static async Task ForgetIdleAsync(NpgsqlConnection connection, string newClient, DateTimeOffset now)
    {
        // The new address must be left out: its fresh row has checking 0 and both times at
        // -infinity, so it would match and vanish before UpdateAsync reads it. A row with a check
        // still running stays, whatever its times.
        await using var delete = PostgresShopDatabase.Command(connection,
            """
            DELETE FROM sign_in_records
            WHERE client <> @client AND checking = 0 AND locked_until <= @forgiven AND last_failure <= @quiet
            """,
            ("client", newClient), ("forgiven", now - SignInThrottle.Forgiveness), ("quiet", now - SignInThrottle.Window));
        await delete.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    // "Never" (the earliest time .NET has) is kept as -infinity and reads back as it was.
    private static DateTimeOffset Time(NpgsqlDataReader reader, int column) => reader.GetFieldValue<DateTimeOffset>(column);
}
