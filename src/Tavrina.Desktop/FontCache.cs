using System.Runtime.InteropServices;
using Raylib_cs;
using Tavrina.Platform.Text;

namespace Tavrina.Desktop;

/// <summary>
/// Glyph atlases of the fonts the labels use, loaded from the same files as the engine's metrics. The
/// glyphs are rendered once at a large size and drawn smaller or larger with mipmaps and filtering, so
/// text stays smooth from small print to titles.
/// </summary>
/// <remarks>
/// An atlas of the window library's makes holds white in every texel with the glyphs in its alpha, two bytes a
/// texel for some thousand glyphs at <see cref="AtlasSize"/>. Only the alpha goes up here, one byte a texel,
/// read as white with that alpha, so the text is drawn the same from half the memory; the glyphs' own
/// pictures, which only drawing text into pictures uses, are let go once the atlas is made.
/// </remarks>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>The pixel size the glyph images are rendered at.</summary>
    public const int AtlasSize = 96;

    /// <summary>The space the window library leaves around each glyph of a font it loads from a file.</summary>
    private const int GlyphPadding = 4;

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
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

    private readonly Dictionary<string, Font> fonts = new(StringComparer.Ordinal);

    public Font Get(FontFace face)
    {
        if (fonts.TryGetValue(face.Path, out var font))
        {
            return font;
        }
        var codePoints = face.CodePointsWithGlyphs.Where(cp => Ranges.Any(r => cp >= r.First && cp <= r.Last)).ToArray();
        font = Load(face.Path, codePoints) ?? Raylib.GetFontDefault();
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
    }

    /// <summary>The font with its glyphs packed as the window library packs them; null when the file has none.</summary>
    internal static Font? Load(string path, int[] codePoints)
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
        var font = new Font { BaseSize = AtlasSize, GlyphCount = codePoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* data = file)
        fixed (int* points = codePoints)
        {
            font.Glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, points, codePoints.Length, FontType.Default);
        }
        if (font.Glyphs == null || codePoints.Length == 0)
        {
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, AtlasSize, GlyphPadding, 0);
        font.Recs = recs;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        // The atlas's texels are (white, alpha) pairs; the alphas are moved to the front, where they become one byte a texel.
        var texels = (byte*)atlas.Data;
        var count = atlas.Width * atlas.Height;
        for (var i = 0; i < count; i++)
        {
            texels[i] = texels[(2 * i) + 1];
        }
        var id = Rlgl.LoadTexture(atlas.Data, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        font.Texture = new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Raylib.UnloadImage(atlas);

        // Sampled as white with the stored value as its alpha, as the two-byte atlas was.
        Span<int> swizzle = [GlOne, GlOne, GlOne, GlRed];
        Rlgl.EnableTexture(id);
        fixed (int* channels = swizzle)
        {
            GlTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, channels);
        }
        Rlgl.DisableTexture();
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static extern void GlTexParameteriv(int target, int name, int* values);
}
