/*
 * Turns the app's Rgba colours into the SKColor values that Skia draws with, and keeps them as
 * ready-made constants. The named fields are filled once, when the class is first used, and Bright
 * is a list built from them. ToSk converts a single colour and Lighten derives a shade from an
 * SKColor; neither changes its input.
 */
using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>The app's palette as drawing colours, plus the few extra tones the book pictures need.</summary>
internal static class Colours
{
    /// <summary>
    /// These fields must stay above Bright. Static initialisers run in the order they are written,
    /// so a colour moved below the list would go into it as the default SKColor, which is fully
    /// transparent.
    /// </summary>
    public static readonly SKColor Ink = Palette.Ink.ToSk();
    public static readonly SKColor Cream = Palette.Cream.ToSk();
    public static readonly SKColor Pink = Palette.Pink.ToSk();
    public static readonly SKColor Magenta = Palette.Magenta.ToSk();
    public static readonly SKColor Sky = Palette.Sky.ToSk();
    public static readonly SKColor Sea = Palette.Sea.ToSk();
    public static readonly SKColor Sun = Palette.Sun.ToSk();
    public static readonly SKColor Orange = Palette.Orange.ToSk();
    public static readonly SKColor Leaf = Palette.Leaf.ToSk();
    public static readonly SKColor Grass = Palette.Grass.ToSk();
    public static readonly SKColor Grape = Palette.Grape.ToSk();
    public static readonly SKColor Lilac = Palette.Lilac.ToSk();
    public static readonly SKColor Coral = Palette.Coral.ToSk();
    public static readonly SKColor Skin = Palette.Skin.ToSk();
    public static readonly SKColor Hair = Palette.Hair.ToSk();
    public static readonly SKColor White = SKColors.White;
    /// <summary>
    /// Six hex digits give an opaque colour. Parse throws on malformed text, and here that would
    /// surface as a type initialisation failure at the first use of the class.
    /// </summary>
    public static readonly SKColor Wood = SKColor.Parse("#B9793F");
    public static readonly SKColor DarkWood = SKColor.Parse("#8A5530");
    public static readonly SKColor Stone = SKColor.Parse("#A7A3B5");
    public static readonly SKColor Night = SKColor.Parse("#1E2A5A");
    public static readonly SKColor Rain = SKColor.Parse("#7D8FB3");
    public static readonly SKColor Red = SKColor.Parse("#E63946");
    public static readonly SKColor Teal = SKColor.Parse("#2BB3A3");
    public static readonly SKColor Kitten = SKColor.Parse("#FFA94D");
    public static readonly SKColor Blush = SKColor.Parse("#FF9FB8");

    /// <summary>Bright colours for flowers and small things, so no two neighbours are likely to match.</summary>
    public static readonly IReadOnlyList<SKColor> Bright = new[]
    {
        Pink, Magenta, Sky, Sun, Orange, Grape, Lilac, Coral, Red, White, Teal, Blush,
    };

    public static SKColor ToSk(this Rgba colour) => new(colour.R, colour.G, colour.B, colour.A);

    /// <summary>Moves a colour towards white (positive) or black (negative) by <paramref name="amount"/> (0 to 1).</summary>
    public static SKColor Lighten(this SKColor colour, float amount)
    {
        // Covers part of the way to 255 or to 0, dropping the fraction: 100 becomes 177 at 0.5 and
        // 50 at -0.5. Beyond -1 to 1 the result no longer fits a byte.
        byte Mix(byte c) => amount >= 0
            ? (byte)(c + ((255 - c) * amount))
            : (byte)(c * (1 + amount));
        // Alpha is carried over, so a see-through colour stays equally see-through.
        return new SKColor(Mix(colour.Red), Mix(colour.Green), Mix(colour.Blue), colour.Alpha);
    }
}
