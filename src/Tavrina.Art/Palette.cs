using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>The app's colours: bright, warm and easy to tell apart for young children.</summary>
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
}
