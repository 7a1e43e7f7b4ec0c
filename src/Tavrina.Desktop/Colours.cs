using Raylib_cs;
using Tavrina.Platform;

namespace Tavrina.Desktop;

/// <summary>The engine's colours in the window library's terms.</summary>
internal static class Colours
{
    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A tint for a picture whose colours are multiplied by their alpha, rounded to the nearest as the blend rounds its own product.</summary>
    public static Color Premultiply(Color c) => new(Scale(c.R, c.A), Scale(c.G, c.A), Scale(c.B, c.A), c.A);

    private static int Scale(byte channel, byte alpha) => ((channel * alpha) + 127) / 255;
}
