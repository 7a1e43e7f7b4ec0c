using Raylib_cs;
using Tavrina.Platform;

namespace Tavrina.Desktop;

/// <summary>The engine's colours in the window library's terms.</summary>
internal static class Colours
{
    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A tint for a picture whose colours are multiplied by their alpha.</summary>
    public static Color Premultiply(Color c) => new(c.R * c.A / 255, c.G * c.A / 255, c.B * c.A / 255, c.A);
}
