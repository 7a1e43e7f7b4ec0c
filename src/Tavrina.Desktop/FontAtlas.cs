using System.Numerics;
using Raylib_cs;

namespace Tavrina.Desktop;

/// <summary>
/// A loaded font with its glyphs found by code point through a table: the window library looks a glyph up by
/// walking all of a font's glyphs, some thousand here, for every character it draws. The quads are the ones
/// the library's own drawing of one code point makes, corner for corner.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>The code point whose glyph stands in for one the font lacks, as in the window library.</summary>
    private const int FallbackCodePoint = '?';

    private readonly Dictionary<int, int> indexByCodePoint = [];
    private readonly int fallbackIndex;

    /// <param name="premultiplied">Whether the atlas's colours are multiplied by their alpha.</param>
    public FontAtlas(Font font, bool premultiplied)
    {
        Font = font;
        IsPremultiplied = premultiplied;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var value = font.Glyphs[i].Value;
            // The library takes the first glyph of a code point, and the last question mark as the stand-in.
            indexByCodePoint.TryAdd(value, i);
            if (value == FallbackCodePoint)
            {
                fallbackIndex = i;
            }
        }
    }

    public Font Font { get; }

    /// <summary>Whether the glyphs are drawn in the premultiplied blend, with the colour premultiplied.</summary>
    public bool IsPremultiplied { get; }

    /// <summary>The glyph the library draws for <paramref name="codePoint"/>: its own, else the question mark's, else the first.</summary>
    public int GlyphIndex(int codePoint) => indexByCodePoint.TryGetValue(codePoint, out var index) ? index : fallbackIndex;

    /// <summary>
    /// Adds the quad of <paramref name="codePoint"/> with its line's top at <paramref name="position"/> to the batch,
    /// which must be in quads with this atlas's texture and the colour set.
    /// </summary>
    public void AddGlyph(int codePoint, Vector2 position, float fontSize)
    {
        var index = GlyphIndex(codePoint);
        var glyph = Font.Glyphs[index];
        var rec = Font.Recs[index];
        var padding = (float)Font.GlyphPadding;
        var scale = fontSize / Font.BaseSize;
        var x = position.X + (glyph.OffsetX * scale) - (padding * scale);
        var y = position.Y + (glyph.OffsetY * scale) - (padding * scale);
        var width = (rec.Width + (2.0f * padding)) * scale;
        var height = (rec.Height + (2.0f * padding)) * scale;
        var sourceX = rec.X - padding;
        var sourceY = rec.Y - padding;
        var sourceWidth = rec.Width + (2.0f * padding);
        var sourceHeight = rec.Height + (2.0f * padding);
        var textureWidth = (float)Font.Texture.Width;
        var textureHeight = (float)Font.Texture.Height;
        var u0 = sourceX / textureWidth;
        var u1 = (sourceX + sourceWidth) / textureWidth;
        var v0 = sourceY / textureHeight;
        var v1 = (sourceY + sourceHeight) / textureHeight;
        BatchVertices.MakeRoom(4);
        BatchVertices.TexCoord(u0, v0);
        BatchVertices.Vertex(x, y);
        BatchVertices.TexCoord(u0, v1);
        BatchVertices.Vertex(x, y + height);
        BatchVertices.TexCoord(u1, v1);
        BatchVertices.Vertex(x + width, y + height);
        BatchVertices.TexCoord(u1, v0);
        BatchVertices.Vertex(x + width, y);
    }
}
