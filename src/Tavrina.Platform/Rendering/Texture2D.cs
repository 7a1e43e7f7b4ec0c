namespace Tavrina.Platform;

/// <summary>A picture in memory, row 0 at the bottom, that can be filled, read back and uploaded.</summary>
public sealed class Texture2D : ITexture
{
    private Rgba[] pixels;

    public Texture2D(int width, int height, string name = "")
    {
        ThrowIfNotPositive(width, height);
        Width = width;
        Height = height;
        Name = name;
        pixels = new Rgba[width * height];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public string Name { get; set; }

    public int Version { get; private set; }

    /// <summary>
    /// Whether the picture is drawn with mipmaps, which keep it smooth when shown much smaller than it is. A picture
    /// that changes every frame and is drawn at about its own size, such as a camera's, goes without: making them
    /// again for every frame would cost more than drawing it.
    /// </summary>
    public bool MipChain { get; init; } = true;

    /// <summary>Where the picture came from, when it was read from a file; shown in scene dumps.</summary>
    public string? SourcePath { get; set; }

    public Rgba GetPixel(int x, int y) => pixels[IndexOf(x, y)];

    public void SetPixel(int x, int y, Rgba colour) => pixels[IndexOf(x, y)] = colour;

    public ReadOnlySpan<Rgba> GetPixels() => pixels;

    /// <summary>The pixels themselves, row 0 at the bottom, to be written in place; <see cref="Apply"/> shows what was written.</summary>
    public Span<Rgba> GetPixelData() => pixels;

    public void SetPixels(ReadOnlySpan<Rgba> source)
    {
        if (source.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels, got {source.Length}.", nameof(source));
        }
        source.CopyTo(pixels);
    }

    public void Fill(Rgba colour) => Array.Fill(pixels, colour);

    /// <summary>Changes the size; the content is cleared.</summary>
    public void Resize(int width, int height)
    {
        ThrowIfNotPositive(width, height);
        Width = width;
        Height = height;
        pixels = new Rgba[width * height];
    }

    /// <summary>Marks the changes made since the last call as ready to show.</summary>
    public void Apply() => Version++;

    private static void ThrowIfNotPositive(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        }
    }

    // A column past the edge would otherwise land silently on the next row.
    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} texture.");
        }
        return (y * Width) + x;
    }
}
