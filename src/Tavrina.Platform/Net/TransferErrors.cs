using System.Globalization;

namespace Tavrina.Platform.Net;

/// <summary>
/// The transport errors a client gives when it ends a transfer itself: a body over its limit, a host that
/// sends nothing for the stall time. Every client words them alike, so a screen or a log reads the same.
/// </summary>
public static class TransferErrors
{
    /// <summary>The answer's length header announced more than <paramref name="limit"/> allows; nothing of the body was read.</summary>
    public static string Announced(BodyLimit limit, long announced) =>
        $"the answer announces {Number(announced)} bytes, more than the {Number(limit.MaxBytes)} bytes {limit.What} may have";

    /// <summary>The body kept coming past <paramref name="limit"/>; reading stopped there.</summary>
    public static string RanOver(BodyLimit limit) =>
        $"the answer ran past the {Number(limit.MaxBytes)} bytes {limit.What} may have";

    /// <summary>The request went out and no answer (not even its status line) came for <paramref name="stallTime"/>.</summary>
    public static string NoAnswer(string host, TimeSpan stallTime) =>
        $"no answer from {host} for {Seconds(stallTime)} s";

    /// <summary>The answer began and then nothing more of it came for <paramref name="stallTime"/>.</summary>
    public static string Stalled(string host, TimeSpan stallTime) =>
        $"the answer from {host} stopped: nothing arrived for {Seconds(stallTime)} s";

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Seconds(TimeSpan time) => time.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
}
