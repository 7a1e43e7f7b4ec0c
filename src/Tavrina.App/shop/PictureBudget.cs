using System.Globalization;
using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>
/// The pixels the pictures of one list may take together. The cards keep their pictures for as long as the
/// list is shown, so a long list of large pictures would otherwise hold the memory; a picture past the
/// budget is shown as a broken one, as a picture that did not arrive is, and the log says why.
/// </summary>
public sealed class PictureBudget
{
    /// <summary>
    /// 16 megapixels (64 MB of pixels): four pictures of the largest size one may have, or 256 of the
    /// local server's 256 × 256 product pictures.
    /// </summary>
    public const long ListPixels = 16L * 1024 * 1024;

    public PictureBudget(long pixels = ListPixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pixels);
        Remaining = pixels;
    }

    /// <summary>The pixels the list's later pictures may still take.</summary>
    public long Remaining { get; private set; }

    /// <summary>
    /// The picture decoded and its pixels taken from the budget; null, with the reason in the log, when the
    /// bytes are no picture, the picture is larger than one may be, or larger than what is left.
    /// </summary>
    public Texture2D? Decode(byte[] bytes, string address, Log log)
    {
        // A picture too large for any card is left to the decoder, which says so; one that would fit a card but
        // not what is left of the list is refused here, before it is decoded.
        if (ImageDecoder.ReadSize(bytes) is { } size && (long)size.Width * size.Height is var pixels
            && pixels <= ImageDecoder.MaxPixels && pixels > Remaining)
        {
            log.Warning($"The picture {address} is shown as broken: its {size.Width}×{size.Height} pixels are more than the "
                + $"{Remaining.ToString(CultureInfo.InvariantCulture)} the list's pictures may still take.");
            return null;
        }
        var picture = ImageDecoder.Decode(bytes, address, Math.Min(ImageDecoder.MaxPixels, Remaining), out var problem);
        if (picture is null)
        {
            log.Warning($"The picture {address} is shown as broken: {problem}.");
            return null;
        }
        Remaining -= (long)picture.Width * picture.Height;
        return picture;
    }
}
