/*
 * Drives SignInThrottle directly, with a ManualClock and no server or store. An attempt is a pair
 * of calls: TryStart asks for leave and, when it returns true, Finish reports the result. One
 * helper uses up the allowed attempts, and the other steps the clock until the client is let in
 * again.
 */
using System.Net;
using Tavrina.Server.Accounts;

namespace Tavrina.Server.Tests;

/// <summary>The throttle's rules over one address, the same wherever its counts are kept.</summary>
public sealed class SignInThrottleRuleTests
{
    /// <summary>Each lock-out that follows another lasts twice as long, up to fifteen minutes; a quiet quarter of an hour forgives.</summary>
    [Fact]
    public void Lockouts_in_a_row_grow_and_a_quiet_spell_forgives_them()
    {
        var clock = new ManualClock();
        var throttle = new SignInThrottle(clock, notices: null);
        var client = IPAddress.Parse("192.168.1.20");

        var lengths = new List<int>();
        for (var lockout = 0; lockout < 6; lockout++)
        {
            FailFiveTimes(throttle, client);
            lengths.Add(MinutesLockedOut(throttle, clock, client));
        }
        clock.Advance(SignInThrottle.Forgiveness);
        FailFiveTimes(throttle, client);
        lengths.Add(MinutesLockedOut(throttle, clock, client));

        // Doubling gives 1, 2, 4 and 8; the next would be 16 and is held at 15. After the quiet
        // spell the count starts again at 1.
        Assert.Equal([1, 2, 4, 8, 15, 15, 1], lengths);
    }

    /// <summary>
    /// The first two IPv6 addresses share their first 64 bits, 2001:db8:1:2, and so share one
    /// count.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:1:2::10", "2001:db8:1:2:ffff::1", true)]
    [InlineData("2001:db8:1:2::10", "2001:db8:1:3::10", false)]
    [InlineData("::ffff:192.168.1.20", "192.168.1.20", true)]
    [InlineData("192.168.1.20", "192.168.1.21", false)]
    public void An_ipv6_client_is_known_by_its_network_and_a_mapped_ipv4_one_by_its_address(string guesser, string other, bool shared)
    {
        var throttle = new SignInThrottle(new ManualClock(), notices: null);
        FailFiveTimes(throttle, IPAddress.Parse(guesser));

        var allowed = throttle.TryStart(IPAddress.Parse(other));

        Assert.Equal(!shared, allowed);
    }

    /// <summary>
    /// The client must not be locked out when this is called, or the first assertion fails.
    /// </summary>
    private static void FailFiveTimes(SignInThrottle throttle, IPAddress client)
    {
        for (var i = 0; i < SignInThrottle.AttemptsPerWindow; i++)
        {
            Assert.True(throttle.TryStart(client));
            throttle.Finish(client, accepted: false);
        }
    }

    private static int MinutesLockedOut(SignInThrottle throttle, ManualClock clock, IPAddress client)
    {
        var minutes = 0;
        while (!throttle.TryStart(client))
        {
            clock.Advance(TimeSpan.FromMinutes(1));
            minutes++;
        }
        // The TryStart that ended the loop opened an attempt, which is closed here as accepted.
        // Lock-outs still grow afterwards, so a good sign-in does not reset their length.
        throttle.Finish(client, accepted: true);
        return minutes;
    }
}
