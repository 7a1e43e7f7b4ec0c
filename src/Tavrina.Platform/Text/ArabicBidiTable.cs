using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tavrina.Platform.Text;

/// <summary>
/// Bidirectional character types, mirrored glyphs and paired brackets.
/// </summary>
/// <remarks>
/// Types are tabulated for the ranges where they differ from what the general category suggests
/// (ASCII, Latin-1, the right-to-left scripts, general punctuation, number forms, compatibility
/// forms); everything else is derived from the general category. The first 0x900 code points are
/// cached because they carry nearly all of the app's text.
/// </remarks>
internal static class ArabicBidiTable
{
    private const int CachedLength = 0x0900;

    /// <summary>What <see cref="ClosingBracketOf"/> holds for a character that opens no bracket pair.</summary>
    private const char NoBracket = '\0';

    private static readonly ArabicBidiClass[] Cached = BuildCache();

    // Bidi_Paired_Bracket: opening bracket and its closing partner.
    private static readonly (char Open, char Close)[] BracketPairs =
    [
        ('(', ')'), ('[', ']'), ('{', '}'),
        ('\u0F3A', '\u0F3B'), ('\u0F3C', '\u0F3D'), ('\u169B', '\u169C'),
        ('\u2045', '\u2046'), ('\u207D', '\u207E'), ('\u208D', '\u208E'),
        ('\u2308', '\u2309'), ('\u230A', '\u230B'), ('\u2329', '\u232A'),
        ('\u2768', '\u2769'), ('\u276A', '\u276B'), ('\u276C', '\u276D'), ('\u276E', '\u276F'),
        ('\u2770', '\u2771'), ('\u2772', '\u2773'), ('\u2774', '\u2775'),
        ('\u27C5', '\u27C6'),
        ('\u27E6', '\u27E7'), ('\u27E8', '\u27E9'), ('\u27EA', '\u27EB'), ('\u27EC', '\u27ED'), ('\u27EE', '\u27EF'),
        ('\u2983', '\u2984'), ('\u2985', '\u2986'), ('\u2987', '\u2988'), ('\u2989', '\u298A'),
        ('\u298B', '\u298C'), ('\u298D', '\u2990'), ('\u298F', '\u298E'), ('\u2991', '\u2992'),
        ('\u2993', '\u2994'), ('\u2995', '\u2996'), ('\u2997', '\u2998'),
        ('\u29D8', '\u29D9'), ('\u29DA', '\u29DB'), ('\u29FC', '\u29FD'),
        ('\u2E22', '\u2E23'), ('\u2E24', '\u2E25'), ('\u2E26', '\u2E27'), ('\u2E28', '\u2E29'),
        ('\u2E55', '\u2E56'), ('\u2E57', '\u2E58'), ('\u2E59', '\u2E5A'), ('\u2E5B', '\u2E5C'),
        ('\u3008', '\u3009'), ('\u300A', '\u300B'), ('\u300C', '\u300D'), ('\u300E', '\u300F'), ('\u3010', '\u3011'),
        ('\u3014', '\u3015'), ('\u3016', '\u3017'), ('\u3018', '\u3019'), ('\u301A', '\u301B'),
        ('\uFE59', '\uFE5A'), ('\uFE5B', '\uFE5C'), ('\uFE5D', '\uFE5E'),
        ('\uFF08', '\uFF09'), ('\uFF3B', '\uFF3D'), ('\uFF5B', '\uFF5D'), ('\uFF5F', '\uFF60'), ('\uFF62', '\uFF63'),
    ];

    // Bidi_Mirroring_Glyph pairs besides the brackets above: quotation angles, comparison and set signs.
    private static readonly (char, char)[] OtherMirroredPairs =
    [
        ('<', '>'), ('\u00AB', '\u00BB'), ('\u2039', '\u203A'),
        ('\u2208', '\u220B'), ('\u2209', '\u220C'), ('\u220A', '\u220D'), ('\u2215', '\u29F5'),
        ('\u223C', '\u223D'), ('\u2243', '\u22CD'), ('\u2252', '\u2253'), ('\u2254', '\u2255'),
        ('\u2264', '\u2265'), ('\u2266', '\u2267'), ('\u2268', '\u2269'), ('\u226A', '\u226B'),
        ('\u226E', '\u226F'), ('\u2270', '\u2271'), ('\u2272', '\u2273'), ('\u2274', '\u2275'),
        ('\u2276', '\u2277'), ('\u2278', '\u2279'), ('\u227A', '\u227B'), ('\u227C', '\u227D'),
        ('\u227E', '\u227F'), ('\u2280', '\u2281'), ('\u2282', '\u2283'), ('\u2284', '\u2285'),
        ('\u2286', '\u2287'), ('\u2288', '\u2289'), ('\u228A', '\u228B'), ('\u228F', '\u2290'),
        ('\u2291', '\u2292'), ('\u22B0', '\u22B1'), ('\u22B2', '\u22B3'), ('\u22B4', '\u22B5'),
        ('\u22B6', '\u22B7'), ('\u22C9', '\u22CA'), ('\u22CB', '\u22CC'), ('\u22D0', '\u22D1'),
        ('\u22D6', '\u22D7'), ('\u22D8', '\u22D9'), ('\u22DA', '\u22DB'), ('\u22DC', '\u22DD'),
        ('\u22DE', '\u22DF'), ('\u22E0', '\u22E1'), ('\u22E2', '\u22E3'), ('\u22E4', '\u22E5'),
        ('\u22E6', '\u22E7'), ('\u22E8', '\u22E9'), ('\u22EA', '\u22EB'), ('\u22EC', '\u22ED'),
        ('\u22F0', '\u22F1'), ('\u27C3', '\u27C4'), ('\u27C8', '\u27C9'), ('\u27D5', '\u27D6'),
        ('\u27DD', '\u27DE'), ('\u27E2', '\u27E3'), ('\u27E4', '\u27E5'), ('\u29C0', '\u29C1'),
        ('\u29C4', '\u29C5'), ('\u29CF', '\u29D0'), ('\u29D1', '\u29D2'), ('\u29D4', '\u29D5'),
        ('\u29F8', '\u29F9'), ('\u2E02', '\u2E03'), ('\u2E04', '\u2E05'), ('\u2E09', '\u2E0A'),
        ('\u2E0C', '\u2E0D'), ('\u2E1C', '\u2E1D'), ('\u2E20', '\u2E21'),
        ('\uFE64', '\uFE65'), ('\uFF1C', '\uFF1E'),
    ];

    // Tables over every UTF-16 unit rather than hashed sets: plain arrays need no generic code compiled at the
    // first call, which a short run of the shape verb would otherwise spend most of its start on.
    private static readonly char[] Mirrors = BuildMirrors();
    private static readonly char[] ClosingBracketOf = BuildClosingBrackets();
    private static readonly bool[] ClosingBrackets = BuildClosingBracketSet();

    /// <summary>The cached types as a span, for a caller to fetch once per paragraph (see <see cref="GetClass(ReadOnlySpan{ArabicBidiClass}, int)"/>).</summary>
    public static ReadOnlySpan<ArabicBidiClass> CachedClasses => Cached;

    public static ArabicBidiClass GetClass(int codePoint) => GetClass(Cached, codePoint);

    /// <summary>The type of a code point, looked up in <see cref="CachedClasses"/> when it is cached.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ArabicBidiClass GetClass(ReadOnlySpan<ArabicBidiClass> cached, int codePoint) =>
        (uint)codePoint < CachedLength ? cached[codePoint] : Classify(codePoint);

    /// <summary>The mirrored glyph of a character drawn right to left, or the character itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static char GetMirror(char c)
    {
        // Arabic letters and their presentation forms never mirror; skip the lookup for them.
        if (c is (>= '\u0590' and < '\u0F3A') or (>= '\uFB50' and < '\uFE59') or (>= '\uFE70' and < '\uFF00'))
        {
            return c;
        }

        return GetMirrorByTable(c);
    }

    private static char GetMirrorByTable(char c)
    {
        if (c < 0x80)
        {
            return c switch
            {
                '(' => ')',
                ')' => '(',
                '[' => ']',
                ']' => '[',
                '{' => '}',
                '}' => '{',
                '<' => '>',
                '>' => '<',
                _ => c,
            };
        }

        return Mirrors[c];
    }

    /// <summary>The closing partner of an opening bracket, brought to one form for brackets with a canonical twin.</summary>
    public static bool TryGetClosingBracket(char c, out char closing)
    {
        closing = ClosingBracketOf[c];
        if (closing == NoBracket)
        {
            return false;
        }

        closing = CanonicalBracket(closing);
        return true;
    }

    public static bool IsClosingBracket(char c) => ClosingBrackets[c];

    /// <summary>U+2329/U+232A are canonically equivalent to U+3008/U+3009 and pair with them.</summary>
    public static char CanonicalBracket(char c) => c switch
    {
        '\u2329' => '\u3008',
        '\u232A' => '\u3009',
        _ => c,
    };

    private static ArabicBidiClass[] BuildCache()
    {
        var cache = new ArabicBidiClass[CachedLength];
        for (int codePoint = 0; codePoint < CachedLength; codePoint++)
        {
            cache[codePoint] = Classify(codePoint);
        }

        return cache;
    }

    private static char[] BuildMirrors()
    {
        var mirrors = new char[char.MaxValue + 1];
        for (var c = 0; c < mirrors.Length; c++)
        {
            mirrors[c] = (char)c;
        }

        foreach (var (open, close) in BracketPairs)
        {
            mirrors[open] = close;
            mirrors[close] = open;
        }

        foreach (var (a, b) in OtherMirroredPairs)
        {
            mirrors[a] = b;
            mirrors[b] = a;
        }

        // The app's fonts draw the division slash but not its mirror image (U+29F5): it stays as typed.
        mirrors['\u2215'] = '\u2215';

        return mirrors;
    }

    private static char[] BuildClosingBrackets()
    {
        var closing = new char[char.MaxValue + 1];
        foreach (var (open, close) in BracketPairs)
        {
            closing[open] = close;
        }

        return closing;
    }

    private static bool[] BuildClosingBracketSet()
    {
        var closing = new bool[char.MaxValue + 1];
        foreach (var (_, close) in BracketPairs)
        {
            closing[close] = true;
        }

        return closing;
    }

    private static ArabicBidiClass Classify(int codePoint)
    {
        ArabicBidiClass? tabulated = codePoint switch
        {
            < 0x0080 => ClassifyAscii(codePoint),
            < 0x0100 => ClassifyLatin1(codePoint),
            >= 0x0590 and < 0x0900 => ClassifyRightToLeftBlocks(codePoint),
            >= 0x2000 and < 0x20D0 => ClassifyPunctuationAndNumberForms(codePoint),
            0x2212 => ArabicBidiClass.EuropeanSeparator, // minus sign
            0x2213 or 0x212E => ArabicBidiClass.EuropeanTerminator, // minus-or-plus, estimated
            >= 0x2488 and <= 0x249B => ArabicBidiClass.EuropeanNumber, // digit full stop
            >= 0x249C and <= 0x24E9 => ArabicBidiClass.LeftToRight, // parenthesized and circled Latin letters
            >= 0xFB1D and < 0xFB50 => codePoint switch
            {
                0xFB1E => ArabicBidiClass.NonSpacingMark,
                0xFB29 => ArabicBidiClass.EuropeanSeparator,
                _ => ArabicBidiClass.RightToLeft,
            },
            >= 0xFB50 and < 0xFE00 => codePoint is (>= 0xFD3E and <= 0xFD4F) or 0xFDCF or (>= 0xFDFD and <= 0xFDFF)
                ? ArabicBidiClass.OtherNeutral
                : ArabicBidiClass.ArabicLetter,
            0xFE50 or 0xFE52 or 0xFE55 => ArabicBidiClass.CommonSeparator,
            0xFE5F or 0xFE69 or 0xFE6A => ArabicBidiClass.EuropeanTerminator,
            0xFE62 or 0xFE63 => ArabicBidiClass.EuropeanSeparator,
            >= 0xFE70 and < 0xFEFF => ArabicBidiClass.ArabicLetter,
            0xFEFF => ArabicBidiClass.BoundaryNeutral,
            >= 0xFF03 and <= 0xFF05 => ArabicBidiClass.EuropeanTerminator,
            0xFF0B or 0xFF0D => ArabicBidiClass.EuropeanSeparator,
            0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A => ArabicBidiClass.CommonSeparator,
            >= 0xFF10 and <= 0xFF19 => ArabicBidiClass.EuropeanNumber,
            0xFFE0 or 0xFFE1 or 0xFFE5 or 0xFFE6 => ArabicBidiClass.EuropeanTerminator,
            >= 0x10800 and < 0x11000 => ClassifySupplementaryRightToLeft(codePoint),
            (>= 0x02B9 and <= 0x02BA) or (>= 0x02C6 and <= 0x02CF) or 0x02EC or 0x0374 or 0x2E2F or 0xA67F
                or (>= 0xA717 and <= 0xA71F) or 0xA788 or (>= 0x10140 and <= 0x10174)
                => ArabicBidiClass.OtherNeutral, // modifier letters and numerals that are neutral
            0x0CBF or 0x0CC6 => ArabicBidiClass.LeftToRight, // Kannada vowel signs that stay left to right
            0xA839 => ArabicBidiClass.EuropeanTerminator, // North Indic quantity mark
            >= 0xFFF9 and <= 0xFFFB => ArabicBidiClass.OtherNeutral, // interlinear annotation
            >= 0x102E1 and <= 0x102FB => ArabicBidiClass.EuropeanNumber, // Coptic epact numbers
            0x110BD or 0x110CD or (>= 0x13430 and <= 0x13438) => ArabicBidiClass.LeftToRight, // number signs, hieroglyph controls
            >= 0x1D7CE and <= 0x1D7FF => ArabicBidiClass.EuropeanNumber, // mathematical digits
            >= 0x1E800 and < 0x1F000 => ClassifySupplementaryArabicRange(codePoint),
            >= 0x1F100 and <= 0x1F10A => ArabicBidiClass.EuropeanNumber, // digit full stop and comma
            >= 0x1FBF0 and <= 0x1FBF9 => ArabicBidiClass.EuropeanNumber, // segmented digits
            _ => null,
        };

        return tabulated ?? ClassifyByCategory(codePoint);
    }

    private static ArabicBidiClass ClassifyAscii(int c) => c switch
    {
        0x09 or 0x0B or 0x1F => ArabicBidiClass.SegmentSeparator,
        0x0A or 0x0D or (>= 0x1C and <= 0x1E) => ArabicBidiClass.ParagraphSeparator,
        0x0C or 0x20 => ArabicBidiClass.Whitespace,
        < 0x20 or 0x7F => ArabicBidiClass.BoundaryNeutral,
        '#' or '$' or '%' => ArabicBidiClass.EuropeanTerminator,
        '+' or '-' => ArabicBidiClass.EuropeanSeparator,
        ',' or '.' or '/' or ':' => ArabicBidiClass.CommonSeparator,
        >= '0' and <= '9' => ArabicBidiClass.EuropeanNumber,
        (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') => ArabicBidiClass.LeftToRight,
        _ => ArabicBidiClass.OtherNeutral,
    };

    private static ArabicBidiClass? ClassifyLatin1(int c) => c switch
    {
        0x85 => ArabicBidiClass.ParagraphSeparator,
        < 0xA0 => ArabicBidiClass.BoundaryNeutral,
        0xA0 => ArabicBidiClass.CommonSeparator, // no-break space
        >= 0xA2 and <= 0xA5 => ArabicBidiClass.EuropeanTerminator,
        0xB0 or 0xB1 => ArabicBidiClass.EuropeanTerminator,
        0xB2 or 0xB3 or 0xB9 => ArabicBidiClass.EuropeanNumber,
        _ => null,
    };

    private static ArabicBidiClass ClassifyRightToLeftBlocks(int c)
    {
        if (IsMark(c))
        {
            return ArabicBidiClass.NonSpacingMark;
        }

        return c switch
        {
            < 0x0600 => ArabicBidiClass.RightToLeft, // Hebrew
            <= 0x0605 => ArabicBidiClass.ArabicNumber, // number signs
            0x0606 or 0x0607 or 0x060E or 0x060F or 0x06DE or 0x06E9 => ArabicBidiClass.OtherNeutral,
            0x0609 or 0x060A or 0x066A => ArabicBidiClass.EuropeanTerminator, // per mille, per ten thousand, percent
            0x060C => ArabicBidiClass.CommonSeparator, // Arabic comma
            >= 0x0660 and <= 0x0669 => ArabicBidiClass.ArabicNumber,
            0x066B or 0x066C => ArabicBidiClass.ArabicNumber, // decimal and thousands separators
            0x06DD => ArabicBidiClass.ArabicNumber, // end of ayah
            >= 0x06F0 and <= 0x06F9 => ArabicBidiClass.EuropeanNumber, // extended Arabic-Indic digits
            < 0x07C0 => ArabicBidiClass.ArabicLetter, // Arabic, Syriac, Arabic Supplement, Thaana
            0x07F6 or 0x07F7 or 0x07F8 or 0x07F9 => ArabicBidiClass.OtherNeutral,
            < 0x0860 => ArabicBidiClass.RightToLeft, // NKo, Samaritan, Mandaic
            0x0890 or 0x0891 or 0x08E2 => ArabicBidiClass.ArabicNumber,
            _ => ArabicBidiClass.ArabicLetter, // Syriac Supplement, Arabic Extended-B and -A
        };
    }

    private static ArabicBidiClass? ClassifyPunctuationAndNumberForms(int c) => c switch
    {
        <= 0x200A or 0x2028 or 0x205F => ArabicBidiClass.Whitespace,
        >= 0x200B and <= 0x200D => ArabicBidiClass.BoundaryNeutral,
        0x200E => ArabicBidiClass.LeftToRight, // left-to-right mark
        0x200F => ArabicBidiClass.RightToLeft, // right-to-left mark
        0x2029 => ArabicBidiClass.ParagraphSeparator,
        >= 0x202A and <= 0x202E => ArabicBidiClass.BoundaryNeutral, // embeddings and overrides are not laid out
        0x202F or 0x2044 => ArabicBidiClass.CommonSeparator,
        >= 0x2030 and <= 0x2034 => ArabicBidiClass.EuropeanTerminator,
        >= 0x2060 and <= 0x206F => ArabicBidiClass.BoundaryNeutral, // invisible operators, isolates, deprecated controls
        0x2070 or (>= 0x2074 and <= 0x2079) or (>= 0x2080 and <= 0x2089) => ArabicBidiClass.EuropeanNumber,
        0x207A or 0x207B or 0x208A or 0x208B => ArabicBidiClass.EuropeanSeparator,
        >= 0x20A0 and < 0x20D0 => ArabicBidiClass.EuropeanTerminator, // currency signs
        _ => null,
    };

    private static ArabicBidiClass ClassifySupplementaryRightToLeft(int c)
    {
        if (IsMark(c))
        {
            return ArabicBidiClass.NonSpacingMark;
        }

        return c switch
        {
            0x1091F or (>= 0x10B39 and <= 0x10B3F) => ArabicBidiClass.OtherNeutral, // word separator, Avestan punctuation
            >= 0x10D30 and <= 0x10D39 => ArabicBidiClass.ArabicNumber, // Hanifi Rohingya digits
            >= 0x10D00 and < 0x10D40 => ArabicBidiClass.ArabicLetter,
            >= 0x10E60 and <= 0x10E7E => ArabicBidiClass.ArabicNumber, // Rumi numerals
            >= 0x10EC0 and < 0x10F00 => ArabicBidiClass.ArabicLetter, // Arabic Extended-C
            >= 0x10F30 and < 0x10F70 => ArabicBidiClass.ArabicLetter, // Sogdian
            _ => ArabicBidiClass.RightToLeft,
        };
    }

    private static ArabicBidiClass ClassifySupplementaryArabicRange(int c)
    {
        if (IsMark(c))
        {
            return ArabicBidiClass.NonSpacingMark;
        }

        return c switch
        {
            >= 0x1EC70 and < 0x1ECC0 => ArabicBidiClass.ArabicLetter, // Indic Siyaq numbers
            >= 0x1ED00 and < 0x1ED50 => ArabicBidiClass.ArabicLetter, // Ottoman Siyaq numbers
            0x1EEF0 or 0x1EEF1 => ArabicBidiClass.OtherNeutral,
            >= 0x1EE00 and < 0x1EF00 => ArabicBidiClass.ArabicLetter, // Arabic mathematical letters
            _ => ArabicBidiClass.RightToLeft,
        };
    }

    private static bool IsMark(int codePoint) =>
        CharUnicodeInfo.GetUnicodeCategory(codePoint) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    private static ArabicBidiClass ClassifyByCategory(int codePoint) => CharUnicodeInfo.GetUnicodeCategory(codePoint) switch
    {
        UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => ArabicBidiClass.NonSpacingMark,
        UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator => ArabicBidiClass.Whitespace,
        UnicodeCategory.ParagraphSeparator => ArabicBidiClass.ParagraphSeparator,
        UnicodeCategory.Control or UnicodeCategory.Format => ArabicBidiClass.BoundaryNeutral,
        UnicodeCategory.CurrencySymbol => ArabicBidiClass.EuropeanTerminator,
        UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
            or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
            or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation
            or UnicodeCategory.MathSymbol or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol
            or UnicodeCategory.OtherNumber => IsInSharedSymbolBlock(codePoint) ? ArabicBidiClass.OtherNeutral : ArabicBidiClass.LeftToRight,
        _ => ArabicBidiClass.LeftToRight, // letters, spacing marks, digits of left-to-right scripts, unassigned
    };

    // Punctuation and symbols shared by all scripts are neutral; those of a left-to-right script's own block
    // (danda, Tibetan marks, Braille, musical notation...) are left to right.
    private static bool IsInSharedSymbolBlock(int codePoint)
    {
        if (codePoint is (>= 0x2336 and <= 0x237A) or 0x2395 or 0x26AC or 0x214F or (>= 0x2800 and <= 0x28FF))
        {
            return false; // APL symbols, Braille and a few others inside shared blocks
        }

        int low = 0;
        int high = (SharedSymbolRanges.Length / 2) - 1;
        while (low <= high)
        {
            int middle = (low + high) / 2;
            if (codePoint < SharedSymbolRanges[middle * 2])
            {
                high = middle - 1;
            }
            else if (codePoint > SharedSymbolRanges[(middle * 2) + 1])
            {
                low = middle + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    // First and last code point of each stretch whose punctuation and symbols are neutral.
    private static ReadOnlySpan<int> SharedSymbolRanges =>
    [
        0x0000, 0x03FF, 0x058A, 0x058E, 0x0600, 0x08FF, 0x0BF3, 0x0BF8, 0x0BFA, 0x0BFA, 0x0C78, 0x0C7E,
        0x0F3A, 0x0F3D, 0x1390, 0x1400, 0x169B, 0x169C, 0x17F0, 0x1945, 0x19DE, 0x19FF, 0x1FBD, 0x2CFF,
        0x2E00, 0x30FB, 0x31C0, 0x31E3, 0x321D, 0x321E, 0x3250, 0x325F, 0x327C, 0x327E, 0x32B1, 0x32BF,
        0x32CC, 0x32CF, 0x3377, 0x337A, 0x33DE, 0x33DF, 0x33FF, 0xA4C6, 0xA60D, 0xA67E, 0xA700, 0xA721,
        0xA788, 0xA788, 0xA828, 0xA82B, 0xA874, 0xA877, 0xAB6A, 0xAB6B, 0xFB1D, 0xFFFD,
        0x10101, 0x10101, 0x10175, 0x1018C, 0x10190, 0x101A0, 0x11052, 0x11065, 0x11660, 0x1166C,
        0x11FD5, 0x11FDC, 0x11FE1, 0x11FF1, 0x16FE2, 0x16FE2, 0x1D1E9, 0x1D245, 0x1D300, 0x1D356,
        0x1D6DB, 0x1D6DB, 0x1D715, 0x1D715, 0x1D74F, 0x1D74F, 0x1D789, 0x1D789, 0x1D7C3, 0x1D7C3,
        0x1EEF0, 0x1F0F5, 0x1F10B, 0x1F10F, 0x1F12F, 0x1F12F, 0x1F16A, 0x1F16F, 0x1F1AD, 0x1F1AD,
        0x1F260, 0x1FBFF,
    ];
}
