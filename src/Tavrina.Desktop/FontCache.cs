using Raylib_cs;
using Tavrina.Platform.Text;

namespace Tavrina.Desktop;

/// <summary>
/// Glyph atlases of the fonts the labels use, loaded from the same files as the engine's metrics. The
/// glyphs are rendered once at a large size and drawn smaller or larger with mipmaps and filtering, so
/// text stays smooth from small print to titles.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>The pixel size the glyph images are rendered at.</summary>
    public const int AtlasSize = 96;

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
        font = Raylib.LoadFontEx(face.Path, AtlasSize, codePoints, codePoints.Length);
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
    }
}
