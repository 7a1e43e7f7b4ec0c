using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>The palette's colours as the drawing library takes them, at the moment a paint is made.</summary>
internal static class SkiaColours
{
    public static SKColor ToSk(this Rgba colour) => new(colour.R, colour.G, colour.B, colour.A);

    /// <summary>The stops of a gradient.</summary>
    public static SKColor[] ToSk(this Rgba[] colours) => Array.ConvertAll(colours, ToSk);
}
