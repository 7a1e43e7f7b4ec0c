namespace Tavrina.Platform;

/// <summary>A picture in memory, row 0 at the bottom, that can be filled, read back and uploaded.</summary>
public sealed class Texture2D : ITexture
{
    private Rgba[] pixels;
    private Rgba[][]? mipLevels;
    private int mipLevelsVersion = -1;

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

    /// <summary>
    /// The smaller levels of the mip chain, each half the one above, when they were given with the pixels now shown
    /// (<see cref="ExchangePixels"/>); null when the drawing side makes them.
    /// </summary>
    public IReadOnlyList<Rgba[]>? MipLevels => mipLevelsVersion == Version ? mipLevels : null;

    /// <summary>
    /// Takes <paramref name="replacement"/> (row 0 at the bottom, <paramref name="width"/> × <paramref name="height"/>)
    /// as the picture, with the smaller levels of its mip chain when they were made with it (for an opaque picture,
    /// each level the two-by-two average of the one above), and marks it changed;
    /// hands back the pixels and levels it replaces, for the caller to fill again. A picture made beside the frame
    /// loop goes up without a copy.
    /// </summary>
    public (Rgba[] Pixels, Rgba[][]? MipLevels) ExchangePixels(Rgba[] replacement, int width, int height, Rgba[][]? mipLevels = null)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        ThrowIfNotPositive(width, height);
        if (replacement.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} pixels, got {replacement.Length}.", nameof(replacement));
        }
        var replaced = (pixels, this.mipLevels);
        pixels = replacement;
        Width = width;
        Height = height;
        this.mipLevels = mipLevels;
        Apply();
        mipLevelsVersion = Version;
        return replaced;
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
