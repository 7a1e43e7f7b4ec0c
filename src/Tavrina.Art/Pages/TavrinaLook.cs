using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>How Tavrina is dressed up: her hair colour, her eye colour and her dress's pattern.</summary>
/// <param name="Hair">The colour of her hair.</param>
/// <param name="Eyes">The colour of her eyes, drawn round a dark pupil; null draws the book's plain dark eyes.</param>
/// <param name="Pattern">What is printed on her dress.</param>
internal readonly record struct TavrinaLook(Rgba Hair, Rgba? Eyes = null, DressPattern Pattern = DressPattern.Dots)
{
    /// <summary>Tavrina as the book shows her: brown hair, dark eyes and a dotted dress.</summary>
    public static TavrinaLook Book => new(Palette.Hair);
}
