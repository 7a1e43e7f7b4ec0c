using System.Numerics;
using Raylib_cs;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>The window's fonts against the window library's own loading of the same glyphs, drawn side by side.</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class FontAtlasWindowTests
{
    [Fact]
    public void Text_from_the_one_byte_atlas_in_the_premultiplied_blend_is_drawn_as_from_the_librarys_own()
    {
        TestDisplay.Ensure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "fonts");
        try
        {
            var path = Fonts.PathOf("DejaVuSans-Bold.ttf");
            // Latin and the Arabic presentation forms, which the labels draw; their glyphs leave clear rows at the foot of the square atlas.
            var codePoints = Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(0xFE70, 0x8D)).ToArray();
            var library = Raylib.LoadFontEx(path, FontCache.AtlasSize, codePoints, codePoints.Length);
            Raylib.GenTextureMipmaps(ref library.Texture);
            Raylib.SetTextureFilter(library.Texture, TextureFilter.Trilinear);
            var ours = FontCache.Load(path, codePoints) ?? throw new InvalidOperationException("The font did not load.");
            try
            {
                Assert.Equal((library.GlyphCount, library.GlyphPadding), (ours.GlyphCount, ours.GlyphPadding));
                // The clear rows below the glyphs are left out; the glyphs keep their places.
                Assert.Equal(library.Texture.Width, ours.Texture.Width);
                Assert.True(ours.Texture.Height < library.Texture.Height, $"The atlas kept all its {ours.Texture.Height} rows.");
                for (var i = 0; i < ours.GlyphCount; i++)
                {
                    Assert.Equal(library.Recs[i], ours.Recs[i]);
                    Assert.Equal(library.Glyphs[i].AdvanceX, ours.Glyphs[i].AdvanceX);
                }
                // The colour premultiplied ahead and the blend's own products round apart by a step or two of 255.
                var expected = Drawn(library, premultiplied: false);
                var actual = Drawn(ours, premultiplied: true);
                var worst = 0;
                for (var i = 0; i < expected.Length; i++)
                {
                    // The window shows no alpha; the blends leave different ones behind.
                    if (i % 4 != 3)
                    {
                        worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
                    }
                }
                Assert.InRange(worst, 0, 2);
            }
            finally
            {
                Raylib.UnloadFont(library);
                Raylib.UnloadFont(ours);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Theory]
    [InlineData("with a question mark", 0x20, 0x5F)]
    [InlineData("without one", 0x40, 0x3F)]
    public void Glyphs_found_through_the_table_are_drawn_exactly_as_the_library_draws_each_code_point(string fontKind, int first, int count)
    {
        TestDisplay.Ensure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "glyphs");
        try
        {
            var path = Fonts.PathOf("DejaVuSans-Bold.ttf");
            var codePoints = Enumerable.Range(first, count).Concat(Enumerable.Range(0xFE70, 0x8D)).ToArray();
            var font = FontCache.Load(path, codePoints) ?? throw new InvalidOperationException("The font did not load.");
            try
            {
                var atlas = new FontAtlas(font, true);
                // Code points the font has, and ones it lacks, which stand in as its question mark or its first glyph.
                int[] asked = [.. codePoints, '?', 'A', 0x0628, 0x4E00, 0x1F600, 0];
                foreach (var codePoint in asked)
                {
                    Assert.True(Raylib.GetGlyphIndex(font, codePoint) == atlas.GlyphIndex(codePoint), $"{fontKind}: U+{codePoint:X4}");
                }
                var text = "Tavrina? \uFE97\uFE8E\uFED3\uFEAE\uFEF3\uFEE8\uFE8E Z\u4E00".EnumerateRunes().Select(r => r.Value).ToArray();
                // At fractions of a pixel, where the corners' arithmetic shows.
                var nudge = new Vector2(0.3f, 0.6f);
                var library = Drawn((at, size, colour) =>
                {
                    at += nudge;
                    foreach (var codePoint in text)
                    {
                        Raylib.DrawTextCodepoint(font, codePoint, at, size, colour);
                        at.X += size * 0.61f;
                    }
                });
                var ours = Drawn((at, size, colour) =>
                {
                    at += nudge;
                    Rlgl.SetTexture(font.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                    foreach (var codePoint in text)
                    {
                        atlas.AddGlyph(codePoint, at, size);
                        at.X += size * 0.61f;
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                });
                Assert.True(library.AsSpan().SequenceEqual(ours), $"{fontKind}: the glyphs were drawn elsewhere or cut otherwise.");
            }
            finally
            {
                Raylib.UnloadFont(font);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Lines of text from small print, which the mipmaps draw, to larger than the atlas, in two colours.</summary>
    private static byte[] Drawn(Font font, bool premultiplied) =>
        Drawn((at, size, colour) =>
        {
            if (premultiplied)
            {
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                colour = Colours.Premultiply(colour);
            }
            Raylib.DrawTextEx(font, "Tavrina \uFE97\uFE8E\uFED3\uFEAE\uFEF3\uFEE8\uFE8E 0-9?", at, size, 1, colour);
            Raylib.EndBlendMode();
        });

    /// <summary>What <paramref name="line"/> draws at sizes from small print to larger than the atlas, in two colours.</summary>
    private static byte[] Drawn(Action<Vector2, float, Color> line)
    {
        var target = Raylib.LoadRenderTexture(480, 400);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(30, 60, 90, 255));
        var y = 0f;
        foreach (var size in new[] { 9f, 17f, 40f, 150f })
        {
            line(new Vector2(3, y), size, size < 20 ? Color.White : new Color(250, 120, 20, 200));
            y += size;
        }
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return bytes;
    }
}
