using SkiaSharp;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>The printed pages' colours for the models, so a prop has the tone its picture has on paper.</summary>
internal static class ModelColours
{
    public static readonly Rgba Wood = Colours.Wood.ToRgba();
    public static readonly Rgba DarkWood = Colours.DarkWood.ToRgba();
    public static readonly Rgba Stone = Colours.Stone.ToRgba();
    public static readonly Rgba Red = Colours.Red.ToRgba();
    public static readonly Rgba Teal = Colours.Teal.ToRgba();
    public static readonly Rgba Kitten = Colours.Kitten.ToRgba();
    public static readonly Rgba Blush = Colours.Blush.ToRgba();

    /// <summary>The soft shadow a cut-out casts on the paper.</summary>
    public static readonly Rgba Shadow = new(40, 30, 60, 70);

    public static Rgba ToRgba(this SKColor colour) => new(colour.Red, colour.Green, colour.Blue, colour.Alpha);

    /// <summary>Towards white (positive) or black (negative) by <paramref name="amount"/>, as the pages lighten their colours.</summary>
    public static Rgba Lighten(this Rgba colour, float amount) => new SKColor(colour.R, colour.G, colour.B, colour.A).Lighten(amount).ToRgba();

    public static Rgba Hex(string hex) => Rgba.FromHex(hex);
}
