namespace Tavrina.Platform;

/// <summary>
/// A picture, row 0 at the bottom, that can be filled, read back and uploaded. One made with a way to read its pixels
/// again (<see cref="KeptElsewhere"/>) holds them only while they are used: <see cref="ReleasePixels"/> lets them
/// go, and the next read brings them back, so a picture that is only drawn is not held both here and by the GPU.
/// Writing to such a picture makes it an ordinary one again, which keeps its pixels.
/// </summary>
public sealed class Texture2D : ITexture
{
    private Rgba[]? pixels;
    private Func<Rgba[]>? readAgain;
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

    /// <summary>
    /// A picture whose pixels <paramref name="read"/> gives, exactly <paramref name="width"/> × <paramref name="height"/>
    /// of them, every time it is called; they are read when first needed and again after each <see cref="ReleasePixels"/>.
    /// </summary>
    public static Texture2D KeptElsewhere(int width, int height, string name, Func<Rgba[]> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        ThrowIfNotPositive(width, height);
        var texture = new Texture2D(width, height, name, held: null) { readAgain = read };
        texture.Apply();
        return texture;
    }

    private Texture2D(int width, int height, string name, Rgba[]? held)
    {
        Width = width;
        Height = height;
        Name = name;
        pixels = held;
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

    /// <summary>
    /// Set by a maker that writes only opaque pixels (a camera's colour frames), so the window need not look at every
    /// pixel of a picture that changes every frame to know it; left false, the pixels are looked at.
    /// </summary>
    public bool KnownOpaque { get; set; }

    /// <summary>Where the picture came from, when it was read from a file; shown in scene dumps.</summary>
    public string? SourcePath { get; set; }

    /// <summary>Whether the pixels are held here now, rather than only where they can be read again.</summary>
    public bool HoldsPixels => pixels is not null;

    public Rgba GetPixel(int x, int y) => Held()[IndexOf(x, y)];

    public void SetPixel(int x, int y, Rgba colour) => Writable()[IndexOf(x, y)] = colour;

    public ReadOnlySpan<Rgba> GetPixels() => Held();

    /// <summary>The pixels themselves, row 0 at the bottom, to be written in place; <see cref="Apply"/> shows what was written.</summary>
    public Span<Rgba> GetPixelData() => Writable();

    public void SetPixels(ReadOnlySpan<Rgba> source)
    {
        if (source.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} pixels, got {source.Length}.", nameof(source));
        }
        source.CopyTo(Writable());
    }

    public void Fill(Rgba colour) => Array.Fill(Writable(), colour);

    /// <summary>
    /// Lets the pixels go when they can be read again, and says whether they were let go. A reader still holding
    /// the pixels it was given keeps them whole.
    /// </summary>
    public bool ReleasePixels()
    {
        if (readAgain is null)
        {
            return false;
        }
        pixels = null;
        return true;
    }

    /// <summary>Changes the size; the content is cleared.</summary>
    public void Resize(int width, int height)
    {
        ThrowIfNotPositive(width, height);
        Width = width;
        Height = height;
        pixels = new Rgba[width * height];
        readAgain = null;
        KnownOpaque = false;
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
    /// <param name="opaque">Whether every pixel of the replacement is opaque (see <see cref="KnownOpaque"/>).</param>
    public (Rgba[] Pixels, Rgba[][]? MipLevels) ExchangePixels(Rgba[] replacement, int width, int height, Rgba[][]? mipLevels = null, bool opaque = false)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        ThrowIfNotPositive(width, height);
        if (replacement.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} pixels, got {replacement.Length}.", nameof(replacement));
        }
        var replaced = (Held(), this.mipLevels);
        pixels = replacement;
        readAgain = null;
        KnownOpaque = opaque;
        Width = width;
        Height = height;
        this.mipLevels = mipLevels;
        Apply();
        mipLevelsVersion = Version;
        return replaced;
    }

    /// <summary>Marks the changes made since the last call as ready to show.</summary>
    public void Apply() => Version++;

    private Rgba[] Held()
    {
        if (pixels is { } held)
        {
            return held;
        }
        var read = readAgain?.Invoke() ?? throw new InvalidOperationException($"The pixels of {Name} are gone.");
        if (read.Length != Width * Height)
        {
            throw new InvalidOperationException($"{read.Length} pixels were read again for the {Width}×{Height} texture {Name}.");
        }
        // Two threads reading at once both read; the first to finish is kept, so both see the same pixels.
        return Interlocked.CompareExchange(ref pixels, read, null) ?? read;
    }

    // Once written, the pixels are the only copy of what was written, so they are never let go again.
    private Rgba[] Writable()
    {
        var held = Held();
        readAgain = null;
        return held;
    }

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
