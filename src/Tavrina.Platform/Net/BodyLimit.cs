namespace Tavrina.Platform.Net;

/// <summary>
/// The most bytes the body of an answer may have, by the kind of answer the caller expects. A client refuses
/// a body that announces more at once and stops reading one that runs past it, so a wrong or hostile server
/// cannot fill the memory; either way the request ends with a transport error.
/// </summary>
public sealed record BodyLimit
{
    /// <param name="what">The kind of answer with its article, as the error text names it: "a list".</param>
    public BodyLimit(string what, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(what);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength);
        What = what;
        MaxBytes = maxBytes;
    }

    /// <summary>A word or a line: signing in or up, adding or cancelling an order, a store link.</summary>
    public static BodyLimit ShortText { get; } = new("a short answer", 64 * 1024);

    /// <summary>
    /// The toys, the clothes or the orders. A record takes a few hundred bytes, and one with the longest
    /// description an order may have about 1.2 KB, so this holds a list of ten thousand of the longest.
    /// </summary>
    public static BodyLimit List { get; } = new("a list", 16 * 1024 * 1024);

    /// <summary>
    /// A product picture. A picture within the decoder's pixel budget needs no more bytes than its raw pixels
    /// (four bytes each), however it is encoded.
    /// </summary>
    public static BodyLimit Picture { get; } = new("a picture", (int)(ImageDecoder.MaxPixels * 4));

    /// <summary>A content bundle, as <see cref="BundleLimits.MaxDownloadBytes"/> bounds it.</summary>
    public static BodyLimit Bundle { get; } = new("a content bundle", BundleLimits.MaxDownloadBytes);

    public string What { get; }

    public int MaxBytes { get; }
}
