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
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>The pixel size the glyph images are rendered at.</summary>
    public const int AtlasSize = 96;

    /// <summary>The space kept around each glyph in the atlas, as the window library keeps it for the fonts it loads itself.</summary>
    private const int GlyphPadding = 4;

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

    private readonly Dictionary<string, Font> fonts = new(StringComparer.Ordinal);
    private readonly List<Task<RenderedGlyphs>> pending = [];

    /// <param name="ahead">The fonts whose glyphs are rendered now, on other threads; each is asked for there, so loading its metrics waits for nobody either.</param>
    public FontCache(IEnumerable<Func<FontFace>> ahead)
    {
        // The library's notes (such as glyphs taller than the font size) are not the user's concern; the glyphs
        // may be rendered before the window that also says so opens.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        foreach (var face in ahead)
        {
            pending.Add(Task.Run(() => Render(face())));
        }
    }

    public Font Get(FontFace face)
    {
        if (fonts.TryGetValue(face.Path, out var font))
        {
            return font;
        }
        if (Rendered(face.Path) is { } glyphs)
        {
            font = Upload(glyphs);
        }
        else
        {
            var codePoints = CodePoints(face);
            font = Raylib.LoadFontEx(face.Path, AtlasSize, codePoints, codePoints.Length);
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        fonts[face.Path] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var font in fonts.Values)
        {
            Raylib.UnloadFont(font);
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
    private static RenderedGlyphs? Finished(Task<RenderedGlyphs> task)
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

    /// <summary>The glyph images and their atlas, as the window library's own font loading makes them, without touching the graphics context.</summary>
    private static RenderedGlyphs Render(FontFace face)
    {
        var codePoints = CodePoints(face);
        var file = File.ReadAllBytes(face.Path);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codePoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, points, codePoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            throw new InvalidDataException($"The glyphs of {face.Path} could not be rendered.");
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, AtlasSize, GlyphPadding, 0);
        // Each glyph's own image becomes its piece of the atlas, as the library leaves it for drawing text into pictures.
        for (var i = 0; i < codePoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new RenderedGlyphs(face.Path, glyphs, recs, codePoints.Length, atlas);
    }

    private static Font Upload(RenderedGlyphs rendered)
    {
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = rendered.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(rendered.Atlas),
            Recs = rendered.Recs,
            Glyphs = rendered.Glyphs,
        };
        Raylib.UnloadImage(rendered.Atlas);
        return font;
    }

    /// <summary>Frees glyphs rendered ahead that no label asked for.</summary>
    private static void Release(RenderedGlyphs rendered)
    {
        Raylib.UnloadFontData(rendered.Glyphs, rendered.Count);
        Raylib.MemFree(rendered.Recs);
        Raylib.UnloadImage(rendered.Atlas);
    }

    private sealed class RenderedGlyphs(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public string Path { get; } = path;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;
    }
}
