using Raylib_cs;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>The pixels of a PNG file, row 0 at the top, as a screenshot is seen.</summary>
public sealed class Png
{
    private readonly Rgba[] pixels;

    private Png(int width, int height, Rgba[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Png Read(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var image = Raylib.LoadImage(path);
        if (image.Width == 0)
        {
            throw new InvalidDataException($"{path} could not be read as a picture.");
        }
        try
        {
            var pixels = new Rgba[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[(y * image.Width) + x] = new Rgba(c.R, c.G, c.B, c.A);
                }
            }
            return new Png(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at (x, y) from the top left.</summary>
    public Rgba this[int x, int y] => pixels[(y * Width) + x];

    public int DistinctColours => pixels.Distinct().Count();

    /// <summary>Whether any pixel in the rectangle from the top left matches.</summary>
    public bool Any(int left, int top, int width, int height, Func<Rgba, bool> match)
    {
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                if (match(this[x, y]))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
