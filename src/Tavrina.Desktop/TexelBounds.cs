using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tavrina.Platform;

namespace Tavrina.Desktop;

/// <summary>
/// The texels of a picture that are not wholly clear: a box, rows counted from the bottom as texture v runs. A
/// clear texel is zero once multiplied by its alpha, so in the premultiplied blend it leaves the pixel under it as
/// it was, and so does every filtered sample made only of clear texels.
/// </summary>
/// <param name="X0">The first column holding a texel that is not clear.</param>
/// <param name="Y0">The first row holding one.</param>
/// <param name="X1">One past the last column holding one.</param>
/// <param name="Y1">One past the last row holding one.</param>
internal readonly record struct TexelBounds(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>The box of <paramref name="pixels"/> (<paramref name="width"/> a row, row 0 at the bottom) outside which every texel is clear.</summary>
    public static TexelBounds Of(ReadOnlySpan<Rgba> pixels, int width, int height)
    {
        var words = MemoryMarshal.Cast<Rgba, uint>(pixels[..(width * height)]);
        var y0 = 0;
        while (y0 < height && IsClear(words.Slice(y0 * width, width)))
        {
            y0++;
        }
        if (y0 == height)
        {
            return default;
        }
        var y1 = height;
        while (IsClear(words.Slice((y1 - 1) * width, width)))
        {
            y1--;
        }
        // Each row is looked at only outside the columns already known to hold a texel.
        var x0 = width;
        var x1 = 0;
        for (var y = y0; y < y1; y++)
        {
            var row = words.Slice(y * width, width);
            for (var x = 0; x < x0; x++)
            {
                if ((row[x] & AlphaMask) != 0)
                {
                    x0 = x;
                    break;
                }
            }
            for (var x = width - 1; x >= x1; x--)
            {
                if ((row[x] & AlphaMask) != 0)
                {
                    x1 = x + 1;
                    break;
                }
            }
        }
        return new TexelBounds(x0, y0, x1, y1);
    }

    private static uint AlphaMask => Unsafe.BitCast<Rgba, uint>(new Rgba(0, 0, 0, 255));

    private static bool IsClear(ReadOnlySpan<uint> row)
    {
        var alphas = new Vector<uint>(AlphaMask);
        var i = 0;
        for (; i <= row.Length - Vector<uint>.Count; i += Vector<uint>.Count)
        {
            if ((new Vector<uint>(row[i..]) & alphas) != Vector<uint>.Zero)
            {
                return false;
            }
        }
        for (; i < row.Length; i++)
        {
            if ((row[i] & AlphaMask) != 0)
            {
                return false;
            }
        }
        return true;
    }
}
