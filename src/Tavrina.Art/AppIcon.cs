using Tavrina.Imaging;
using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>
/// The program's icon in the desktop's menus: Tavrina's face as the home screen shows it, painted afresh at each
/// size the menus ask for, so the small ones stay sharp instead of being shrunk from a large one.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop's icon theme looks for, in pixels a side.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon <paramref name="size"/> pixels a side, as an RGBA PNG file with a transparent background.</summary>
    public static byte[] Png(int size)
    {
        var texture = Paint(size);
        var pixels = texture.GetPixels();
        var rows = new byte[size * size * 4];
        var at = 0;
        // A file keeps the top row first; a texture keeps it last.
        for (var y = size - 1; y >= 0; y--)
        {
            foreach (var p in pixels.Slice(y * size, size))
            {
                rows[at++] = p.R;
                rows[at++] = p.G;
                rows[at++] = p.B;
                rows[at++] = p.A;
            }
        }
        return PngEncoder.Encode(size, size, PngColour.Rgba, rows, PngPacking.Smallest);
    }

    internal static Texture2D Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        var texture = new Texture2D(size, size, "icon:App");
        Icons.PaintTavrina(new Painter(texture, size / (float)Icons.Size));
        return texture;
    }
}
