using System.Runtime.InteropServices;
using Raylib_cs;
using Tavrina.Platform.Text;

namespace Tavrina.Desktop;

/// <summary>
/// Glyph atlases of the fonts the labels use, loaded from the same files as the engine's metrics. The
/// glyphs are rendered once at a large size and drawn smaller or larger with mipmaps and filtering, so
/// text stays smooth from small print to titles. Rendering the glyphs takes the machine's processor only,
/// so the fonts named at construction are rendered on other threads while the window opens and the first
/// scene is built; only their upload waits for the first label drawn in them.
/// </summary>
/// <remarks>
/// An atlas of the window library's makes holds white in every texel with the glyphs in its alpha, two bytes a
/// texel for some thousand glyphs at <see cref="AtlasSize"/>. Only the alpha goes up here, one byte a texel,
/// read as white with that alpha premultiplied (the value in every channel), so the text is drawn the same
/// from half the memory in the premultiplied blend the pictures use; the glyphs' own pictures, which only
/// drawing text into pictures uses, are let go once the atlas is made.
/// </remarks>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>The pixel size the glyph images are rendered at.</summary>
    public const int AtlasSize = 96;

    /// <summary>The space the window library leaves around each glyph of a font it loads from a file.</summary>
    private const int GlyphPadding = 4;

    /// <summary>The atlas keeps its rows in steps of this many; halved eight times, each level's rows still line up with the full atlas's.</summary>
    private const int AtlasRowStep = 256;

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlRed = 0x1903;

    /// <summary>The code points the atlases hold: Latin, Arabic, the Arabic presentation forms, punctuation, currency signs, and the signs and brackets the shaper may mirror.</summary>
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x0020, 0x00FF),
        (0x0600, 0x06FF),
        (0x2000, 0x206F),
        (0x2070, 0x209F),
        (0x20A0, 0x20CF),
        (0x2200, 0x22FF),
        (0x25A0, 0x25FF),
        (0x2700, 0x27BF),
        (0x27C0, 0x27EF),
        (0x2980, 0x29FF),
        (0xFB50, 0xFDFF),
        (0xFE70, 0xFEFF),
    ];

    private readonly Dictionary<string, FontAtlas> fonts = new(StringComparer.Ordinal);
    private readonly List<Task<RenderedGlyphs?>> pending = [];

    /// <param name="ahead">The fonts whose glyphs are rendered now, on other threads; each is asked for there, so loading its metrics waits for nobody either.</param>
    public FontCache(IEnumerable<Func<FontFace>> ahead)
    {
        // The library's notes (such as glyphs taller than the font size) are not the user's concern; the glyphs
        // may be rendered before the window that also says so opens.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        foreach (var face in ahead)
        {
            pending.Add(Task.Run(() =>
            {
                var loaded = face();
                return Render(loaded.Path, CodePoints(loaded));
            }));
        }
    }

    public FontAtlas Get(FontFace face)
    {
        if (fonts.TryGetValue(face.Path, out var atlas))
        {
            return atlas;
        }
        var glyphs = Rendered(face.Path) ?? Render(face.Path, CodePoints(face));
        atlas = glyphs is null ? new FontAtlas(Raylib.GetFontDefault(), false) : new FontAtlas(Upload(glyphs), true);
        fonts[face.Path] = atlas;
        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in fonts.Values)
        {
            Raylib.UnloadFont(atlas.Font);
        }
        fonts.Clear();
        foreach (var task in pending)
        {
            if (Finished(task) is { } glyphs)
            {
                Release(glyphs);
            }
        }
        pending.Clear();
    }

    /// <summary>The font with its glyphs packed as the window library packs them; null when the file has none.</summary>
    internal static Font? Load(string path, int[] codePoints) => Render(path, codePoints) is { } glyphs ? Upload(glyphs) : null;

    /// <summary>The glyphs rendered ahead for the font at <paramref name="path"/>, taken out of the pending ones; null when none were.</summary>
    private RenderedGlyphs? Rendered(string path)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (Finished(pending[i]) is { } glyphs && glyphs.Path == path)
            {
                pending.RemoveAt(i);
                return glyphs;
            }
        }
        return null;
    }

    /// <summary>What a rendering ahead made once it is done; null when it failed, and the font is then loaded as it is asked for.</summary>
    private static RenderedGlyphs? Finished(Task<RenderedGlyphs?> task)
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    private static int[] CodePoints(FontFace face) => face.CodePointsWithGlyphs.Where(cp => Ranges.Any(r => cp >= r.First && cp <= r.Last)).ToArray();

    /// <summary>
    /// The glyphs and their atlas, packed as the window library's own font loading packs them, with the atlas
    /// already cut down to its alpha; nothing here touches the graphics context. Null when the file cannot be
    /// read or has none of the glyphs.
    /// </summary>
    private static RenderedGlyphs? Render(string path, int[] codePoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (codePoints.Length == 0)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codePoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, points, codePoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, AtlasSize, GlyphPadding, 0);
        for (var i = 0; i < codePoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        // The atlas's texels are (white, alpha) pairs; the alphas are moved to the front, where they become one byte a texel.
        atlas.Height = UsedHeight(recs, codePoints.Length, atlas.Height);
        var texels = (byte*)atlas.Data;
        var count = atlas.Width * atlas.Height;
        for (var i = 0; i < count; i++)
        {
            texels[i] = texels[(2 * i) + 1];
        }
        // Its smaller levels follow it, made here rather than by the driver on the window's thread.
        atlas.Data = Raylib.MemRealloc(atlas.Data, (uint)DriverMipChain.Length(atlas.Width, atlas.Height));
        DriverMipChain.Fill((byte*)atlas.Data, atlas.Width, atlas.Height);
        atlas.Mipmaps = MipChainUpload.LevelCount(atlas.Width, atlas.Height);
        return new RenderedGlyphs(path, glyphs, recs, codePoints.Length, atlas);
    }

    /// <summary>
    /// The rows of an atlas the glyphs reach, rounded up to a whole number of <see cref="AtlasRowStep"/>. The window
    /// library makes its atlases square at a power of two, often twice as tall as the glyphs fill; the clear rows
    /// below them would only cost memory and mipmap time. The rows kept are a multiple of a power of two, so every
    /// mipmap level a label can use averages the same texels as the full atlas's.
    /// </summary>
    internal static int UsedHeight(Rectangle* recs, int count, int height)
    {
        var bottom = 0f;
        for (var i = 0; i < count; i++)
        {
            bottom = Math.Max(bottom, recs[i].Y + recs[i].Height);
        }
        var rows = (int)Math.Ceiling(bottom) + GlyphPadding;
        return Math.Clamp((rows + AtlasRowStep - 1) / AtlasRowStep * AtlasRowStep, 1, height);
    }

    private static Font Upload(RenderedGlyphs rendered)
    {
        var atlas = rendered.Atlas;
        var id = Rlgl.LoadTexture(atlas.Data, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, atlas.Mipmaps);
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = rendered.Count,
            GlyphPadding = GlyphPadding,
            Texture = new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Mipmaps, Format = PixelFormat.UncompressedGrayscale },
            Recs = rendered.Recs,
            Glyphs = rendered.Glyphs,
        };
        Raylib.UnloadImage(atlas);

        // Sampled as the two-byte atlas's white with the stored value as its alpha, premultiplied.
        Span<int> swizzle = [GlRed, GlRed, GlRed, GlRed];
        Rlgl.EnableTexture(id);
        fixed (int* channels = swizzle)
        {
            GlTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, channels);
        }
        Rlgl.DisableTexture();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Frees glyphs rendered ahead that no label asked for.</summary>
    private static void Release(RenderedGlyphs rendered)
    {
        Raylib.UnloadFontData(rendered.Glyphs, rendered.Count);
        Raylib.MemFree(rendered.Recs);
        Raylib.UnloadImage(rendered.Atlas);
    }

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static extern void GlTexParameteriv(int target, int name, int* values);

    private sealed class RenderedGlyphs(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public string Path { get; } = path;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;
    }
}
