namespace Tavrina.Imaging;

/// <summary>The channels of a pixel in a PNG file; each value is the colour type its header names.</summary>
public enum PngColour : byte
{
    /// <summary>Red, green and blue: an opaque picture.</summary>
    Rgb = 2,

    /// <summary>Red, green, blue and alpha.</summary>
    Rgba = 6,
}
