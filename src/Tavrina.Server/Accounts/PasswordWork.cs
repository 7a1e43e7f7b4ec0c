namespace Tavrina.Server.Accounts;

/// <summary>
/// The server's slow password hashing, a few at a time: however many sign-ins and sign-ups arrive at once,
/// hashing keeps to half of the processors, so the other requests (the lists, the pictures) stay quick.
/// Requests over that number wait for their turn without holding a thread.
/// </summary>
internal sealed class PasswordWork
{
    private readonly SemaphoreSlim turns = new(MaxAtOnce, MaxAtOnce);
    private long hashes;

    public static int MaxAtOnce { get; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>How many passwords have been hashed, for sign-in and sign-up together.</summary>
    public long Hashes => Interlocked.Read(ref hashes);

    public Task<PasswordHash> HashAsync(string password) => RunAsync(() => PasswordHasher.Hash(password));

    /// <summary>Whether <paramref name="password"/> is the one <paramref name="stored"/> was made from; with no account, as slow and always false.</summary>
    public Task<bool> VerifyAsync(string password, PasswordHash? stored) =>
        RunAsync(() => stored is null ? PasswordHasher.VerifyAgainstDecoy(password) : PasswordHasher.Verify(password, stored));

    private async Task<T> RunAsync<T>(Func<T> hash)
    {
        await turns.WaitAsync().ConfigureAwait(false);
        try
        {
            Interlocked.Increment(ref hashes);
            return hash();
        }
        finally
        {
            turns.Release();
        }
    }
}
