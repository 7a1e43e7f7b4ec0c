using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>
/// The app's colours, the one list of them: bright, warm and easy to tell apart for young children, and the few
/// extra tones the book's pictures and the pop-up props need. Everything the art paints and every screen takes
/// its colours from here.
/// </summary>
public static class Palette
{
    public static readonly Rgba Ink = Rgba.FromHex("#3B2A4F");
    public static readonly Rgba Cream = Rgba.FromHex("#FFF8EC");
    public static readonly Rgba Pink = Rgba.FromHex("#FF6FA8");
    public static readonly Rgba Magenta = Rgba.FromHex("#C74494");
    public static readonly Rgba Sky = Rgba.FromHex("#5BC0F8");
    public static readonly Rgba Sea = Rgba.FromHex("#2E86DE");
    public static readonly Rgba Sun = Rgba.FromHex("#FFC93C");
    public static readonly Rgba Orange = Rgba.FromHex("#FF8C42");
    public static readonly Rgba Leaf = Rgba.FromHex("#6BCB77");
    public static readonly Rgba Grass = Rgba.FromHex("#3FA34D");
    public static readonly Rgba Grape = Rgba.FromHex("#8E6CEF");
    public static readonly Rgba Lilac = Rgba.FromHex("#C9B6FF");
    public static readonly Rgba Coral = Rgba.FromHex("#FF6B6B");
    public static readonly Rgba Skin = Rgba.FromHex("#F6C9A8");
    public static readonly Rgba Hair = Rgba.FromHex("#5A3825");
    public static readonly Rgba Shade = new(0, 0, 0, 60);

    public static readonly Rgba Wood = Rgba.FromHex("#B9793F");
    public static readonly Rgba DarkWood = Rgba.FromHex("#8A5530");
    public static readonly Rgba Stone = Rgba.FromHex("#A7A3B5");
    public static readonly Rgba Night = Rgba.FromHex("#1E2A5A");
    public static readonly Rgba Rain = Rgba.FromHex("#7D8FB3");
    public static readonly Rgba Red = Rgba.FromHex("#E63946");
    public static readonly Rgba Teal = Rgba.FromHex("#2BB3A3");
    public static readonly Rgba Kitten = Rgba.FromHex("#FFA94D");
    public static readonly Rgba Blush = Rgba.FromHex("#FF9FB8");

    /// <summary>The soft shadow a pop-up cut-out casts on the paper.</summary>
    public static readonly Rgba PaperShadow = new(40, 30, 60, 70);

    /// <summary>Bright colours for flowers and small things, so no two neighbours are likely to match.</summary>
    public static readonly IReadOnlyList<Rgba> Bright = new[]
    {
        Pink, Magenta, Sky, Sun, Orange, Grape, Lilac, Coral, Red, Rgba.White, Teal, Blush,
    };

    /// <summary>Moves a colour towards white (positive) or black (negative) by <paramref name="amount"/> (0 to 1).</summary>
    public static Rgba Lighten(this Rgba colour, float amount)
    {
        byte Mix(byte c) => amount >= 0
            ? (byte)(c + ((255 - c) * amount))
            : (byte)(c * (1 + amount));
        return new Rgba(Mix(colour.R), Mix(colour.G), Mix(colour.B), colour.A);
    }
}
