using Tavrina.Imaging;

namespace Tavrina.Platform;

/// <summary>
/// Encodes a texture as an 8-bit RGBA PNG file, the form pictures take inside a content bundle, or as an
/// 8-bit RGB one for an opaque picture such as a photo of the screen.
/// </summary>
internal static class PngWriter
{
    /// <param name="withAlpha">False leaves the alpha channel out: every pixel is stored opaque.</param>
    public static byte[] Encode(Texture2D texture, bool withAlpha = true)
    {
        var width = texture.Width;
        var height = texture.Height;
        var pixels = texture.GetPixels();
        var channels = withAlpha ? 4 : 3;
        var rows = new byte[height * width * channels];
        var at = 0;
        // A file keeps the top row first; a texture keeps it last.
        for (var y = height - 1; y >= 0; y--)
        {
            foreach (var p in pixels.Slice(y * width, width))
            {
                rows[at++] = p.R;
                rows[at++] = p.G;
                rows[at++] = p.B;
                if (withAlpha)
                {
                    rows[at++] = p.A;
                }
            }
        }
        return PngEncoder.Encode(width, height, withAlpha ? PngColour.Rgba : PngColour.Rgb, rows, PngPacking.Fast);
    }
}
