/*
 * Checks FontFace against the two shipped fonts: their metrics, character maps, advances, kerning
 * and the refusal of damaged files. Expected numbers come from the font files themselves, so
 * replacing a font means updating them. Tests that only read share TestFonts.Regular, while those
 * needing an altered font patch bytes from RegularBytes and parse the result. UnitSize makes the
 * scale 1, which lets scaled results be compared with whole font units.
 */
using Tavrina.Platform.Text;

namespace Tavrina.Platform.Tests.Text;

public class FontFaceTests
{
    // At this size one font unit is one pixel, so advances read back as the file's own numbers.
    private static readonly float UnitSize = TestFonts.Regular.Ascender - TestFonts.Regular.Descender;

    /// <summary>
    /// Ascender less descender is 1901 + 483 = 2384, the height that sizes are measured against and
    /// the value of UnitSize.
    /// </summary>
    [Theory]
    [InlineData(TestFonts.RegularFileName, 6253, 5918)]
    [InlineData(TestFonts.BoldFileName, 6196, 5898)]
    public void Load_ReadsTheMetricsOfEachShippedFont(string fileName, int glyphCount, int mappedCodePoints)
    {
        string path = TestFonts.PathOf(fileName);

        var font = FontFace.Load(path);

        Assert.Equal(path, font.Path);
        Assert.Equal(2048, font.UnitsPerEm);
        Assert.Equal(1901, font.Ascender);
        Assert.Equal(-483, font.Descender);
        Assert.Equal(0, font.LineGap);
        Assert.Equal(glyphCount, font.GlyphCount);
        Assert.Equal(mappedCodePoints, font.CodePointsWithGlyphs.Count);
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData(' ', true)]
    [InlineData(0x0628, true)] // beh
    [InlineData(0xFE8F, true)] // beh, isolated form
    [InlineData(0xFEFB, true)] // lam-alef ligature, isolated form
    [InlineData(0x10300, true)] // outside the 16-bit range: only the format 12 map has it
    [InlineData(0x0378, false)] // unassigned
    [InlineData(0xFE75, false)] // unassigned, amid the presentation forms
    [InlineData(0x10FFFF, false)]
    [InlineData('\n', false)]
    [InlineData(-1, false)]
    public void HasGlyph_FollowsTheCharacterMap(int codePoint, bool expected)
    {
        var font = TestFonts.Regular;

        Assert.Equal(expected, font.HasGlyph(codePoint));
        // Glyph 0 is the missing-glyph box, so an index of 0 and "has no glyph" must always agree,
        // even for -1.
        Assert.Equal(expected, font.GlyphIndex(codePoint) != 0);
    }

    [Theory]
    [InlineData('A', 36)]
    [InlineData(0x0628, 1366)]
    [InlineData(0xFE8F, 5257)]
    [InlineData(0xFEFB, 5365)]
    [InlineData(0x0378, 0)]
    public void GlyphIndex_MatchesTheGlyphOrderOfTheFile(int codePoint, int glyph)
    {
        Assert.Equal(glyph, TestFonts.Regular.GlyphIndex(codePoint));
    }

    [Fact]
    public void SegmentMapping_AgreesWithSegmentedCoverageOnEveryBasicPlaneCodePoint()
    {
        var file = TestFonts.RegularBytes();
        // With the format 12 map hidden, the parser has to fall back on format 4, which the other
        // tests on this font do not reach.
        TestFonts.HideCharacterMaps(file, format: 12);

        var font16 = FontFace.Parse(file, "format 4 only");
        var font32 = TestFonts.Regular;

        // Format 4 holds 16-bit code points only, so the comparison stops at U+FFFF, and U+10300
        // must be gone from the fallback font.
        int[] basicPlane = [.. font32.CodePointsWithGlyphs.Where(codePoint => codePoint <= 0xFFFF)];
        Assert.Equal(basicPlane, font16.CodePointsWithGlyphs);
        Assert.All(basicPlane, codePoint => Assert.Equal(font32.GlyphIndex(codePoint), font16.GlyphIndex(codePoint)));
        Assert.False(font16.HasGlyph(0x10300));
    }

    [Fact]
    public void CodePointsWithGlyphs_IsAscendingAndHoldsOnlyMappedCodePoints()
    {
        var font = TestFonts.Regular;
        var codePoints = font.CodePointsWithGlyphs;

        // Comparing neighbours with a strict "less than" rules out duplicates as well as disorder.
        Assert.All(codePoints.Zip(codePoints.Skip(1)), pair => Assert.True(pair.First < pair.Second));
        Assert.All(codePoints, codePoint => Assert.True(font.HasGlyph(codePoint)));
        // Surrogates are halves of a UTF-16 pair, not characters, so none may be listed as mapped.
        Assert.DoesNotContain(codePoints, codePoint => codePoint is >= 0xD800 and <= 0xDFFF);
    }

    public static TheoryData<string, int, int> ArabicRanges => new()
    {
        { "letters hamza to ghain", 0x0621, 0x063A },
        { "tatweel to sukun", 0x0640, 0x0652 },
        { "Arabic-Indic digits", 0x0660, 0x0669 },
        { "presentation forms B, before the unassigned U+FE75", 0xFE70, 0xFE74 },
        { "presentation forms B, after the unassigned U+FE75", 0xFE76, 0xFEFC },
    };

    [Theory]
    [MemberData(nameof(ArabicRanges))]
    public void CodePointsWithGlyphs_CoversWhatShapedArabicTextUses(string range, int first, int last)
    {
        // Both ends of the range count, hence the + 1: U+0660 to U+0669 gives ten digits.
        var missing = Enumerable.Range(first, last - first + 1)
            .Where(codePoint => !TestFonts.Regular.CodePointsWithGlyphs.Contains(codePoint))
            .Select(codePoint => $"U+{codePoint:X4}");

        Assert.True(!missing.Any(), $"{range} lacks {string.Join(", ", missing)}");
    }

    /// <summary>
    /// An advance is font units × size / 2384. 'A' gives 1401 at UnitSize and about 7.05 at size
    /// 12.
    /// </summary>
    [Theory]
    [InlineData('A', 1401)]
    [InlineData('a', 1255)]
    [InlineData(' ', 651)]
    [InlineData(0x0378, 1229)] // no glyph: the missing-glyph box's advance
    [InlineData('\n', 1229)]
    public void Advance_ScalesByTheAscenderToDescenderHeight(int codePoint, int advanceInFontUnits)
    {
        Assert.Equal(advanceInFontUnits, TestFonts.Regular.Advance(codePoint, UnitSize));
    }

    [Theory]
    [InlineData('A')]
    [InlineData(0x0628)]
    [InlineData(0xFE8F)]
    [InlineData(0xFEFB)]
    public void Advance_IsPositiveAndProportionalToSize(int codePoint)
    {
        var font = TestFonts.Regular;
        float atTwelve = font.Advance(codePoint, 12);

        Assert.True(atTwelve > 0);
        Assert.Equal(atTwelve * 2, font.Advance(codePoint, 24), 4);
        Assert.Equal(atTwelve * 3.5f, font.Advance(codePoint, 42), 4);
    }

    [Fact]
    public void Advance_GlyphsPastTheLastFullMetricShareItsAdvance()
    {
        var file = TestFonts.RegularBytes();
        int glyphOfA = TestFonts.Regular.GlyphIndex('A');
        // Offset 34 in "hhea" holds the number of full horizontal metrics. 'A' is glyph 36, so a
        // count of 37 makes it the last glyph with its own advance. 'a' then takes 1401 instead of
        // its usual 1255, while glyph 0 keeps 1229.
        TestFonts.WriteUInt16(file, TestFonts.TableOffset(file, "hhea") + 34, glyphOfA + 1);

        var font = FontFace.Parse(file, "short horizontal metrics");

        Assert.Equal(1401, font.Advance('A', UnitSize));
        Assert.Equal(1401, font.Advance('a', UnitSize)); // glyph 68, past the last full metric
        Assert.Equal(1229, font.Advance(0x0378, UnitSize));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(37.5f)]
    public void LineHeight_IsTheSizeWhenTheFontHasNoLineGap(float size)
    {
        Assert.Equal(size, TestFonts.Regular.LineHeight(size), 4);
    }

    [Theory]
    [InlineData("\U00010300", new[] { 0x10300 })]
    [InlineData("A\U00010300b", new[] { 'A', 0x10300, 'b' })]
    [InlineData("AV", new[] { (int)'A', 'V' })] // kerning is not applied
    [InlineData("", new int[0])]
    public void MeasureWidth_AddsTheAdvanceOfEachCodePoint(string text, int[] codePoints)
    {
        var font = TestFonts.Regular;
        // The sum is built in text order because the comparison allows no rounding difference.
        float expected = 0;
        foreach (int codePoint in codePoints)
        {
            expected += font.Advance(codePoint, 18);
        }

        Assert.Equal(expected, font.MeasureWidth(text, 18));
    }

    [Theory]
    [InlineData(0xD800)]
    [InlineData(0xDBFF)]
    [InlineData(0xDC00)]
    public void MeasureWidth_LoneSurrogateIsMeasuredAsAMissingGlyph(int surrogate)
    {
        var font = TestFonts.Regular;
        // Puts the lone half both before a letter and at the end of the text. The 'A' must still
        // be measured, not swallowed as the second half of a pair.
        string text = $"{(char)surrogate}A{(char)surrogate}";

        float expected = font.Advance(0x0378, 18) + font.Advance('A', 18) + font.Advance(0x0378, 18);
        Assert.Equal(expected, font.MeasureWidth(text, 18));
    }

    /// <summary>
    /// Negative values pull a pair together and positive ones push it apart. A pair without an
    /// entry, or with an unmapped character, gives 0.
    /// </summary>
    [Theory]
    [InlineData('A', 'V', -131)]
    [InlineData('T', 'o', -348)]
    [InlineData('A', 'A', 57)]
    [InlineData('o', 'o', 0)]
    [InlineData(0x0378, 'A', 0)]
    public void Kerning_ReadsPairsFromTheKernTable(int left, int right, int kerningInFontUnits)
    {
        Assert.Equal(kerningInFontUnits, TestFonts.Regular.Kerning(left, right, UnitSize));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-12f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Sizes_MustBePositiveAndFinite(float size)
    {
        var font = TestFonts.Regular;

        Assert.Throws<ArgumentOutOfRangeException>(() => font.Advance('A', size));
        // Even an empty text, which needs no advance, must have its size checked.
        Assert.Throws<ArgumentOutOfRangeException>(() => font.MeasureWidth("", size));
        Assert.Throws<ArgumentOutOfRangeException>(() => font.LineHeight(size));
    }

    /// <summary>
    /// Cuts test the length checks: 12 bytes leave only the header, and 200 end partway through a
    /// 16-byte table record. The overwrites keep the length and spoil one field, such as a metric
    /// count of 65535 against 6253 glyphs.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty file", _ => [] },
        { "cut inside the header", file => file[..3] },
        { "header without its table directory", file => file[..12] },
        { "cut inside the table directory", file => file[..200] },
        { "cut in half", file => file[..(file.Length / 2)] },
        { "last byte missing", file => file[..^1] },
        { "not a font", file => Overwrite(file, 0, "PK\u0003\u0004"u8.ToArray()) },
        { "font collection", file => Overwrite(file, 0, "ttcf"u8.ToArray()) },
        { "wrong head magic number", file => Overwrite(file, TestFonts.TableOffset(file, "head") + 12, [0, 0, 0, 0]) },
        { "no horizontal metrics", file => Overwrite(file, TestFonts.TableOffset(file, "hhea") + 34, [0, 0]) },
        { "more horizontal metrics than glyphs", file => Overwrite(file, TestFonts.TableOffset(file, "hhea") + 34, [0xFF, 0xFF]) },
        { "no Unicode character map", file => HideAllCharacterMaps(file) },
        { "kern pairs past the table's end", file => Overwrite(file, TestFonts.TableOffset(file, "kern") + 10, [0xFF, 0xFF]) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Parse_DamagedFileThrowsInvalidData(string damage, Func<byte[], byte[]> spoil)
    {
        var file = spoil(TestFonts.RegularBytes());

        var error = Assert.Throws<InvalidDataException>(() => FontFace.Parse(file, damage));

        // The label is passed to Parse as the font's name, so this also checks that errors say
        // which font failed.
        Assert.Contains(damage, error.Message);
    }

    [Fact]
    public void Load_TruncatedFileThrowsInvalidDataNamingTheFile()
    {
        // The GUID keeps test runs that overlap from using the same file.
        string path = Path.Combine(Path.GetTempPath(), $"truncated-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, TestFonts.RegularBytes()[..5000]);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => FontFace.Load(path));

            Assert.Contains(path, error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Changes the given array and returns it, so that a table row can be a single expression. The
    /// bytes must fit, as the file does not grow.
    /// </summary>
    private static byte[] Overwrite(byte[] file, int offset, byte[] bytes)
    {
        bytes.CopyTo(file, offset);
        return file;
    }

    /// <summary>
    /// Both formats have to go, since the parser can work from either one alone.
    /// </summary>
    private static byte[] HideAllCharacterMaps(byte[] file)
    {
        TestFonts.HideCharacterMaps(file, format: 4);
        TestFonts.HideCharacterMaps(file, format: 12);
        return file;
    }
}
