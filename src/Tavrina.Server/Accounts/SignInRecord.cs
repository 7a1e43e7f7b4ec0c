namespace Tavrina.Server.Accounts;

/// <summary>
/// What is held against one client address, and the throttle's rules over it, the same wherever the record is
/// kept. The limits are those of <see cref="SignInThrottle"/>.
/// </summary>
internal sealed class SignInRecord
{
    public DateTimeOffset WindowStart { get; set; }
    public int Failures { get; set; }
    public int Checking { get; set; }
    public int Lockouts { get; set; }
    public DateTimeOffset LockedUntil { get; set; }
    public DateTimeOffset LastFailure { get; set; }

    /// <summary>Attempts still being checked count as failures until they end, so a burst gets no more than a slow run.</summary>
    public bool TryStart(DateTimeOffset now)
    {
        if (now < LockedUntil)
        {
            return false;
        }
        if (now - WindowStart >= SignInThrottle.Window)
        {
            WindowStart = now;
            Failures = 0;
        }
        if (Failures + Checking >= SignInThrottle.AttemptsPerWindow)
        {
            return false;
        }
        Checking++;
        return true;
    }

    /// <summary>Ends an attempt; the length of the lock-out it started, if it did.</summary>
    public TimeSpan? Finish(DateTimeOffset now, bool accepted)
    {
        Checking = Math.Max(0, Checking - 1);
        if (accepted)
        {
            return null;
        }
        if (LockedUntil != default && now - LockedUntil >= SignInThrottle.Forgiveness)
        {
            Lockouts = 0;
        }
        Failures++;
        LastFailure = now;
        if (Failures < SignInThrottle.AttemptsPerWindow)
        {
            return null;
        }
        Lockouts++;
        var length = TimeSpan.FromTicks(Math.Min(SignInThrottle.LongestLockout.Ticks,
            SignInThrottle.FirstLockout.Ticks << Math.Min(Lockouts - 1, 16)));
        LockedUntil = now + length;
        WindowStart = LockedUntil;
        Failures = 0;
        return length;
    }

    /// <summary>Whether nothing is held against the address any more, so the record may be forgotten.</summary>
    public bool IsIdle(DateTimeOffset now) =>
        Checking == 0 && now >= LockedUntil + SignInThrottle.Forgiveness && now - LastFailure >= SignInThrottle.Window;
}
