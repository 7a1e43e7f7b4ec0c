/*
 * Holds one colour with its alpha, read from hex text or copied from another colour with a new
 * alpha.
 */
using System.Globalization;

namespace Tavrina.Server.Pictures;

/// <summary>A colour with straight (not premultiplied) alpha.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string text)
    {
        var digits = text.TrimStart('#');
        // Two hex digits make a channel: "#FF8000" gives 255, 128, 0 and alpha 255. Fewer than six
        // digits throw.
        byte Part(int index) => byte.Parse(digits.AsSpan(index * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(Part(0), Part(1), Part(2), digits.Length >= 8 ? Part(3) : (byte)255);
    }

    public Rgba WithAlpha(byte alpha) => this with { A = alpha };
}
