using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tavrina.Platform.Text;

/// <summary>
/// The metrics of one TrueType font, read straight from the file so that text can be measured and
/// laid out without a window or a drawing library.
/// </summary>
/// <remarks>
/// A size is the distance in pixels from the font's ascender to its descender (hhea values), not its
/// em height: that is how the window's font loader scales glyph images, so glyphs loaded at a size fit
/// these metrics. Advances are not rounded to whole pixels: the window places every glyph at the
/// position this class gives, rather than at the loader's whole-pixel advances, so what layout
/// measures is exactly what is drawn and widths scale in proportion to size.
/// </remarks>
public sealed class FontFace
{
    private const uint TrueTypeSignature = 0x00010000;
    private const uint AppleTrueTypeSignature = 0x74727565; // "true"
    private const uint OpenTypeSignature = 0x4F54544F; // "OTTO"
    private const uint CollectionSignature = 0x74746366; // "ttcf"
    private const uint HeadMagicNumber = 0x5F0F3CF5;
    private const int MaxCodePoint = 0x10FFFF;

    private readonly ushort[] advanceWidths;
    private readonly Dictionary<int, int> glyphByCodePoint;
    private readonly Dictionary<uint, short> kerningByGlyphPair;

    private FontFace(
        string path,
        int unitsPerEm,
        int ascender,
        int descender,
        int lineGap,
        ushort[] advanceWidths,
        Dictionary<int, int> glyphByCodePoint,
        Dictionary<uint, short> kerningByGlyphPair)
    {
        Path = path;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.advanceWidths = advanceWidths;
        this.glyphByCodePoint = glyphByCodePoint;
        this.kerningByGlyphPair = kerningByGlyphPair;

        int[] codePoints = [.. glyphByCodePoint.Keys];
        Array.Sort(codePoints);
        CodePointsWithGlyphs = Array.AsReadOnly(codePoints);
    }

    /// <summary>The file the font was read from.</summary>
    public string Path { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    /// <summary>Extra space between lines, in font units.</summary>
    public int LineGap { get; }

    public int GlyphCount => advanceWidths.Length;

    /// <summary>Every code point the font maps to a real glyph, in ascending order.</summary>
    public IReadOnlyList<int> CodePointsWithGlyphs { get; }

    /// <exception cref="InvalidDataException">The file is not a usable TrueType font.</exception>
    public static FontFace Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Parse(File.ReadAllBytes(path), path);
    }

    /// <summary>Reads a font from bytes already in memory; <paramref name="path"/> only names it.</summary>
    internal static FontFace Parse(ReadOnlySpan<byte> file, string path)
    {
        try
        {
            var tables = ReadTableDirectory(file);

            var head = RequiredTable(file, tables, "head");
            if (U32(head, 12, "head") != HeadMagicNumber)
            {
                throw new InvalidDataException("the head table has a wrong magic number");
            }

            int unitsPerEm = U16(head, 18, "head");
            if (unitsPerEm is < 16 or > 16384)
            {
                throw new InvalidDataException($"unitsPerEm {unitsPerEm} is out of range");
            }

            int glyphCount = U16(RequiredTable(file, tables, "maxp"), 4, "maxp");
            if (glyphCount == 0)
            {
                throw new InvalidDataException("the font has no glyphs");
            }

            var hhea = RequiredTable(file, tables, "hhea");
            int ascender = I16(hhea, 4, "hhea");
            int descender = I16(hhea, 6, "hhea");
            int lineGap = I16(hhea, 8, "hhea");
            int horizontalMetricCount = U16(hhea, 34, "hhea");
            if (ascender - descender <= 0)
            {
                throw new InvalidDataException($"ascender {ascender} and descender {descender} leave no line height");
            }

            if (horizontalMetricCount == 0 || horizontalMetricCount > glyphCount)
            {
                throw new InvalidDataException(
                    $"numberOfHMetrics {horizontalMetricCount} does not fit {glyphCount} glyphs");
            }

            var advanceWidths = ReadAdvanceWidths(
                RequiredTable(file, tables, "hmtx"), horizontalMetricCount, glyphCount);
            var glyphByCodePoint = ReadCharacterMap(RequiredTable(file, tables, "cmap"), glyphCount);
            var kerning = tables.ContainsKey("kern")
                ? ReadKerning(RequiredTable(file, tables, "kern"))
                : [];

            return new FontFace(
                path, unitsPerEm, ascender, descender, lineGap, advanceWidths, glyphByCodePoint, kerning);
        }
        catch (InvalidDataException problem)
        {
            throw new InvalidDataException($"'{path}' is not a usable TrueType font: {problem.Message}.", problem);
        }
    }

    /// <summary>
    /// The code point at <paramref name="index"/>: a surrogate pair counts as one code point of two
    /// chars; a lone surrogate is taken as it stands, one char.
    /// </summary>
    public static int ReadCodePoint(ReadOnlySpan<char> text, int index, out int charCount)
    {
        char first = text[index];
        if (char.IsHighSurrogate(first) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            charCount = 2;
            return char.ConvertToUtf32(first, text[index + 1]);
        }

        charCount = 1;
        return first;
    }

    public bool HasGlyph(int codePoint) => glyphByCodePoint.ContainsKey(codePoint);

    /// <summary>The glyph drawn for <paramref name="codePoint"/>; 0, the missing-glyph box, when there is none.</summary>
    public int GlyphIndex(int codePoint) => glyphByCodePoint.GetValueOrDefault(codePoint);

    /// <summary>Pixels per font unit at <paramref name="size"/> (ascender-to-descender height in pixels).</summary>
    public float Scale(float size)
    {
        ThrowIfNotUsableSize(size);
        return size / (Ascender - Descender);
    }

    /// <summary>How far the pen moves after drawing <paramref name="codePoint"/>, in pixels.</summary>
    public float Advance(int codePoint, float pixelSize) => advanceWidths[GlyphIndex(codePoint)] * Scale(pixelSize);

    /// <summary>Distance between the baselines of consecutive lines, in pixels.</summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * Scale(size);

    /// <summary>
    /// Pair kerning from the font's kern table, in pixels (negative moves the right glyph closer).
    /// Layout does not apply it, because the window places glyphs by advance alone.
    /// </summary>
    public float Kerning(int leftCodePoint, int rightCodePoint, float size)
    {
        uint pair = ((uint)GlyphIndex(leftCodePoint) << 16) | (uint)GlyphIndex(rightCodePoint);
        return kerningByGlyphPair.GetValueOrDefault(pair) * Scale(size);
    }

    /// <summary>The sum of the advances of the text's code points, added up in order.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        ThrowIfNotUsableSize(size);
        float width = 0;
        for (int index = 0; index < text.Length;)
        {
            int codePoint = ReadCodePoint(text, index, out int charCount);
            width += Advance(codePoint, size);
            index += charCount;
        }

        return width;
    }

    internal static void ThrowIfNotUsableSize(float size, [CallerArgumentExpression(nameof(size))] string? name = null)
    {
        if (!(size > 0) || float.IsInfinity(size))
        {
            throw new ArgumentOutOfRangeException(name, size, "A font size must be a positive, finite number of pixels.");
        }
    }

    private static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(ReadOnlySpan<byte> file)
    {
        uint signature = U32(file, 0, "file header");
        if (signature == CollectionSignature)
        {
            throw new InvalidDataException("font collections are not supported");
        }

        if (signature is not (TrueTypeSignature or AppleTrueTypeSignature or OpenTypeSignature))
        {
            throw new InvalidDataException($"unknown file signature 0x{signature:X8}");
        }

        int tableCount = U16(file, 4, "file header");
        var tables = new Dictionary<string, (int Offset, int Length)>(tableCount, StringComparer.Ordinal);
        for (int i = 0; i < tableCount; i++)
        {
            var record = Slice(file, 12 + (16L * i), 16, "table directory");
            string tag = Encoding.ASCII.GetString(record[..4]);
            uint offset = U32(record, 8, "table directory");
            uint length = U32(record, 12, "table directory");
            Slice(file, offset, length, $"table '{tag}'");
            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        return tables;
    }

    private static ReadOnlySpan<byte> RequiredTable(
        ReadOnlySpan<byte> file, Dictionary<string, (int Offset, int Length)> tables, string tag)
    {
        if (!tables.TryGetValue(tag, out var location))
        {
            throw new InvalidDataException($"the '{tag}' table is missing");
        }

        return file.Slice(location.Offset, location.Length);
    }

    private static ushort[] ReadAdvanceWidths(ReadOnlySpan<byte> hmtx, int horizontalMetricCount, int glyphCount)
    {
        var metrics = Slice(hmtx, 0, 4L * horizontalMetricCount, "hmtx");
        var advances = new ushort[glyphCount];
        for (int glyph = 0; glyph < horizontalMetricCount; glyph++)
        {
            advances[glyph] = BinaryPrimitives.ReadUInt16BigEndian(metrics[(4 * glyph)..]);
        }

        // Glyphs past the last full metric share its advance (monospaced tails).
        Array.Fill(advances, advances[horizontalMetricCount - 1], horizontalMetricCount, glyphCount - horizontalMetricCount);
        return advances;
    }

    private static Dictionary<int, int> ReadCharacterMap(ReadOnlySpan<byte> cmap, int glyphCount)
    {
        int subtableCount = U16(cmap, 2, "cmap");
        int bestRank = 0;
        int bestOffset = 0;
        for (int i = 0; i < subtableCount; i++)
        {
            var record = Slice(cmap, 4 + (8L * i), 8, "cmap");
            int platform = U16(record, 0, "cmap");
            int encoding = U16(record, 2, "cmap");
            uint offset = U32(record, 4, "cmap");
            int format = U16(cmap, offset, "cmap subtable");
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) => 4,
                (12, 0, _) => 3,
                (4, 3, 1) => 2,
                (4, 0, _) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                bestOffset = (int)offset;
            }
        }

        if (bestRank == 0)
        {
            throw new InvalidDataException("there is no Unicode character map of format 4 or 12");
        }

        var subtable = cmap[bestOffset..];
        var map = new Dictionary<int, int>();
        if (bestRank >= 3)
        {
            ReadSegmentedCoverage(subtable, glyphCount, map);
        }
        else
        {
            ReadSegmentMapping(subtable, glyphCount, map);
        }

        return map;
    }

    // Format 4: 16-bit code points in segments. The subtable's own length field is not trusted because
    // large fonts are known to overflow it; reads are bounded by the cmap table instead.
    private static void ReadSegmentMapping(ReadOnlySpan<byte> subtable, int glyphCount, Dictionary<int, int> map)
    {
        int segmentCountTimesTwo = U16(subtable, 6, "cmap format 4");
        if (segmentCountTimesTwo % 2 != 0)
        {
            throw new InvalidDataException("cmap format 4 has an odd segment count field");
        }

        int endCodes = 14;
        int startCodes = endCodes + segmentCountTimesTwo + 2;
        int deltas = startCodes + segmentCountTimesTwo;
        int rangeOffsets = deltas + segmentCountTimesTwo;
        for (int segment = 0; segment < segmentCountTimesTwo / 2; segment++)
        {
            int end = U16(subtable, endCodes + (2 * segment), "cmap format 4");
            int start = U16(subtable, startCodes + (2 * segment), "cmap format 4");
            int delta = U16(subtable, deltas + (2 * segment), "cmap format 4");
            int rangeOffsetPosition = rangeOffsets + (2 * segment);
            int rangeOffset = U16(subtable, rangeOffsetPosition, "cmap format 4");
            if (start > end)
            {
                throw new InvalidDataException($"cmap format 4 segment {segment} ends before it starts");
            }

            for (int codePoint = start; codePoint <= end && codePoint != 0xFFFF; codePoint++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (codePoint + delta) & 0xFFFF;
                }
                else
                {
                    long position = rangeOffsetPosition + rangeOffset + (2L * (codePoint - start));
                    glyph = U16(subtable, position, "cmap format 4 glyph array");
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                AddMapping(map, codePoint, glyph, glyphCount);
            }
        }
    }

    // Format 12: groups of consecutive code points mapped to consecutive glyphs.
    private static void ReadSegmentedCoverage(ReadOnlySpan<byte> subtable, int glyphCount, Dictionary<int, int> map)
    {
        uint groupCount = U32(subtable, 12, "cmap format 12");
        var groups = Slice(subtable, 16, 12L * groupCount, "cmap format 12");
        long previousEnd = -1;
        for (int group = 0; group < groupCount; group++)
        {
            uint start = U32(groups, 12L * group, "cmap format 12");
            uint end = U32(groups, (12L * group) + 4, "cmap format 12");
            uint startGlyph = U32(groups, (12L * group) + 8, "cmap format 12");

            // Sorted, disjoint groups bound the work by the size of Unicode whatever the file claims.
            if (start > end || end > MaxCodePoint || start <= previousEnd)
            {
                throw new InvalidDataException($"cmap format 12 group {group} is out of order or out of range");
            }

            previousEnd = end;
            for (long codePoint = start; codePoint <= end; codePoint++)
            {
                long glyph = startGlyph + (codePoint - start);
                if (glyph >= glyphCount)
                {
                    break;
                }

                AddMapping(map, (int)codePoint, (int)glyph, glyphCount);
            }
        }
    }

    private static void AddMapping(Dictionary<int, int> map, int codePoint, int glyph, int glyphCount)
    {
        // Glyph 0 is the missing-glyph box, and surrogates are not characters; neither counts as coverage.
        if (glyph != 0 && glyph < glyphCount && !(codePoint is >= 0xD800 and <= 0xDFFF))
        {
            map.TryAdd(codePoint, glyph);
        }
    }

    private static Dictionary<uint, short> ReadKerning(ReadOnlySpan<byte> kern)
    {
        var pairs = new Dictionary<uint, short>();
        if (U16(kern, 0, "kern") != 0)
        {
            // Only the common version 0 layout is read; kerning is optional.
            return pairs;
        }

        int subtableCount = U16(kern, 2, "kern");
        long offset = 4;
        for (int i = 0; i < subtableCount; i++)
        {
            int length = U16(kern, offset + 2, "kern");
            int coverage = U16(kern, offset + 4, "kern");
            int format = coverage >> 8;
            bool horizontal = (coverage & 0x1) != 0;
            bool minimumOrCrossStream = (coverage & 0x6) != 0;
            bool replaces = (coverage & 0x8) != 0;
            if (format != 0)
            {
                if (length < 6)
                {
                    throw new InvalidDataException($"kern subtable {i} has a length of {length}");
                }

                offset += length;
                continue;
            }

            int pairCount = U16(kern, offset + 6, "kern");
            var records = Slice(kern, offset + 14, 6L * pairCount, "kern pairs");
            if (horizontal && !minimumOrCrossStream)
            {
                for (int pair = 0; pair < pairCount; pair++)
                {
                    var record = records.Slice(6 * pair, 6);
                    uint key = BinaryPrimitives.ReadUInt32BigEndian(record);
                    short value = BinaryPrimitives.ReadInt16BigEndian(record[4..]);
                    pairs[key] = replaces ? value : (short)(pairs.GetValueOrDefault(key) + value);
                }
            }

            // Format 0's 16-bit length overflows in large tables; its pair count gives the true size.
            offset += 14 + (6L * pairCount);
        }

        return pairs;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long offset, long length, string what)
    {
        if (offset < 0 || length < 0 || offset > data.Length - length)
        {
            throw new InvalidDataException($"{what} runs past the end of its data");
        }

        return data.Slice((int)offset, (int)length);
    }

    private static ushort U16(ReadOnlySpan<byte> data, long offset, string what) =>
        BinaryPrimitives.ReadUInt16BigEndian(Slice(data, offset, 2, what));

    private static short I16(ReadOnlySpan<byte> data, long offset, string what) =>
        BinaryPrimitives.ReadInt16BigEndian(Slice(data, offset, 2, what));

    private static uint U32(ReadOnlySpan<byte> data, long offset, string what) =>
        BinaryPrimitives.ReadUInt32BigEndian(Slice(data, offset, 4, what));
}
