using System.Net;
using System.Net.Sockets;
using Tavrina.Server.Logging;

namespace Tavrina.Server.Accounts;

/// <summary>
/// Slows password guessing to a crawl at no cost to the server. Each client address (an IPv6 address by its
/// /64 network, as one machine usually has a whole one) may try <see cref="AttemptsPerWindow"/> sign-ins
/// with a wrong password within <see cref="Window"/>; the next locks it out for <see cref="FirstLockout"/>,
/// and each lock-out that follows another without a quiet <see cref="Forgiveness"/> in between lasts twice as
/// long, up to <see cref="LongestLockout"/>. While an address is locked out, its sign-ins are answered
/// "wrong" at once without looking at the password. A right password does not wipe the slate: otherwise a
/// guesser who owns one account could sign in with it between guesses. This throttle counts in the process's
/// memory, which suits one server on its own file; instances sharing a store count in the store.
/// </summary>
internal sealed class SignInThrottle(TimeProvider clock, LineLog? notices) : ISignInThrottle
{
    public const int AttemptsPerWindow = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan FirstLockout = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan LongestLockout = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan Forgiveness = TimeSpan.FromMinutes(15);

    // Far more machines than a home or classroom network holds; when that many are guessing at once, an
    // address not seen before is treated as locked out rather than let through unwatched.
    private const int MaxAddresses = 10_000;

    private readonly Lock @lock = new();
    private readonly Dictionary<IPAddress, SignInRecord> records = [];

    /// <summary>
    /// Whether a sign-in from <paramref name="client"/> may check its password now. Attempts still being checked
    /// count as failures until they end, so a burst of guesses at the same moment gets no more than a slow one.
    /// Every true is to be followed by <see cref="Finish"/>.
    /// </summary>
    public bool TryStart(IPAddress? client)
    {
        var key = Key(client);
        var now = clock.GetUtcNow();
        lock (@lock)
        {
            if (!records.TryGetValue(key, out var record))
            {
                if (records.Count >= MaxAddresses && !ForgetIdle(now))
                {
                    return false;
                }
                record = new SignInRecord { WindowStart = now };
                records.Add(key, record);
            }
            return record.TryStart(now);
        }
    }

    /// <summary>Ends an attempt that <see cref="TryStart"/> let through; a wrong password counts against the address.</summary>
    public void Finish(IPAddress? client, bool accepted)
    {
        var key = Key(client);
        var now = clock.GetUtcNow();
        TimeSpan? lockedFor;
        lock (@lock)
        {
            if (!records.TryGetValue(key, out var record))
            {
                return;
            }
            lockedFor = record.Finish(now, accepted);
        }
        if (lockedFor is TimeSpan lockout)
        {
            NoticeLockout(notices, key, lockout);
        }
    }

    public Task<bool> TryStartAsync(IPAddress? client) => Task.FromResult(TryStart(client));

    public Task FinishAsync(IPAddress? client, bool accepted)
    {
        Finish(client, accepted);
        return Task.CompletedTask;
    }

    internal static void NoticeLockout(LineLog? notices, IPAddress key, TimeSpan lockout) =>
        notices?.Add($"sign-in: {AttemptsPerWindow} wrong passwords from {key} within {Minutes(Window)}; its sign-ins are refused for {Minutes(lockout)}");

    // Called with the lock held: drops the addresses that nothing is held against any more.
    private bool ForgetIdle(DateTimeOffset now)
    {
        var idle = records
            .Where(pair => pair.Value.IsIdle(now))
            .Select(pair => pair.Key)
            .ToList();
        foreach (var key in idle)
        {
            records.Remove(key);
        }
        if (idle.Count == 0)
        {
            notices?.Add($"sign-in: {MaxAddresses} addresses are being watched for wrong passwords; sign-ins from new addresses are refused until some are forgotten");
        }
        return idle.Count > 0;
    }

    private static string Minutes(TimeSpan span) => span == TimeSpan.FromMinutes(1) ? "a minute" : $"{span.TotalMinutes:0} minutes";

    /// <summary>The address a client is known by: an IPv6 one by its /64 network, a mapped IPv4 one as IPv4.</summary>
    internal static IPAddress Key(IPAddress? client)
    {
        if (client is null)
        {
            return IPAddress.None;
        }
        if (client.IsIPv4MappedToIPv6)
        {
            return client.MapToIPv4();
        }
        if (client.AddressFamily != AddressFamily.InterNetworkV6 || IPAddress.IsLoopback(client))
        {
            return client;
        }
        var bytes = client.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }
}
