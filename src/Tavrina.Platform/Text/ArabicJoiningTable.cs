using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tavrina.Platform.Text;

/// <summary>
/// Joining types and presentation forms of the letters of the Arabic block (U+0600–U+06FF).
/// </summary>
/// <remarks>
/// A letter's joining type here is the one its presentation forms can show: a letter is
/// dual-joining only when it has initial and medial forms, right-joining when it has a final form,
/// and non-joining otherwise. Letters without any presentation form pass through in their nominal
/// (isolated-looking) shape, so their neighbours must not reach out to them either.
/// </remarks>
internal static class ArabicJoiningTable
{
    public const char Lam = '\u0644';
    public const char Tatweel = '\u0640';
    public const char ZeroWidthJoiner = '\u200D';
    public const char ZeroWidthNonJoiner = '\u200C';

    private const int BlockStart = 0x0600;
    private const int BlockLength = 0x100;

    // Presentation Forms-B (U+FE80–U+FEF4), then Forms-A (U+FB50–U+FBFF) for letters Forms-B lacks.
    // Left out, so that they pass through as typed and nothing joins them: alef wasla (U+0671),
    // u with hamza above (U+0677), heh with yeh above (U+06C0), heh goal (U+06C1), kirghiz oe and
    // yu (U+06C5, U+06C9) and yeh barree (U+06D2, U+06D3). The app's fonts have no glyph for any of
    // their forms, and a glyph-less form would still pull the letter before it into a join with an
    // empty box.
    private static readonly (int Letter, int Isolated, int Final, int Initial, int Medial)[] Letters =
    [
        (0x0621, 0xFE80, 0, 0, 0),                // hamza
        (0x0622, 0xFE81, 0xFE82, 0, 0),           // alef with madda above
        (0x0623, 0xFE83, 0xFE84, 0, 0),           // alef with hamza above
        (0x0624, 0xFE85, 0xFE86, 0, 0),           // waw with hamza above
        (0x0625, 0xFE87, 0xFE88, 0, 0),           // alef with hamza below
        (0x0626, 0xFE89, 0xFE8A, 0xFE8B, 0xFE8C), // yeh with hamza above
        (0x0627, 0xFE8D, 0xFE8E, 0, 0),           // alef
        (0x0628, 0xFE8F, 0xFE90, 0xFE91, 0xFE92), // beh
        (0x0629, 0xFE93, 0xFE94, 0, 0),           // teh marbuta
        (0x062A, 0xFE95, 0xFE96, 0xFE97, 0xFE98), // teh
        (0x062B, 0xFE99, 0xFE9A, 0xFE9B, 0xFE9C), // theh
        (0x062C, 0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0), // jeem
        (0x062D, 0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4), // hah
        (0x062E, 0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8), // khah
        (0x062F, 0xFEA9, 0xFEAA, 0, 0),           // dal
        (0x0630, 0xFEAB, 0xFEAC, 0, 0),           // thal
        (0x0631, 0xFEAD, 0xFEAE, 0, 0),           // reh
        (0x0632, 0xFEAF, 0xFEB0, 0, 0),           // zain
        (0x0633, 0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4), // seen
        (0x0634, 0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8), // sheen
        (0x0635, 0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC), // sad
        (0x0636, 0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0), // dad
        (0x0637, 0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4), // tah
        (0x0638, 0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8), // zah
        (0x0639, 0xFEC9, 0xFECA, 0xFECB, 0xFECC), // ain
        (0x063A, 0xFECD, 0xFECE, 0xFECF, 0xFED0), // ghain
        (0x0641, 0xFED1, 0xFED2, 0xFED3, 0xFED4), // feh
        (0x0642, 0xFED5, 0xFED6, 0xFED7, 0xFED8), // qaf
        (0x0643, 0xFED9, 0xFEDA, 0xFEDB, 0xFEDC), // kaf
        (0x0644, 0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0), // lam
        (0x0645, 0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4), // meem
        (0x0646, 0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8), // noon
        (0x0647, 0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC), // heh
        (0x0648, 0xFEED, 0xFEEE, 0, 0),           // waw
        (0x0649, 0xFEEF, 0xFEF0, 0xFBE8, 0xFBE9), // alef maksura (initial and medial only in Forms-A)
        (0x064A, 0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4), // yeh
        (0x0679, 0xFB66, 0xFB67, 0xFB68, 0xFB69), // tteh
        (0x067A, 0xFB5E, 0xFB5F, 0xFB60, 0xFB61), // tteheh
        (0x067B, 0xFB52, 0xFB53, 0xFB54, 0xFB55), // beeh
        (0x067E, 0xFB56, 0xFB57, 0xFB58, 0xFB59), // peh
        (0x067F, 0xFB62, 0xFB63, 0xFB64, 0xFB65), // teheh
        (0x0680, 0xFB5A, 0xFB5B, 0xFB5C, 0xFB5D), // beheh
        (0x0683, 0xFB76, 0xFB77, 0xFB78, 0xFB79), // nyeh
        (0x0684, 0xFB72, 0xFB73, 0xFB74, 0xFB75), // dyeh
        (0x0686, 0xFB7A, 0xFB7B, 0xFB7C, 0xFB7D), // tcheh
        (0x0687, 0xFB7E, 0xFB7F, 0xFB80, 0xFB81), // tcheheh
        (0x0688, 0xFB88, 0xFB89, 0, 0),           // ddal
        (0x068C, 0xFB84, 0xFB85, 0, 0),           // dahal
        (0x068D, 0xFB82, 0xFB83, 0, 0),           // ddahal
        (0x068E, 0xFB86, 0xFB87, 0, 0),           // dul
        (0x0691, 0xFB8C, 0xFB8D, 0, 0),           // rreh
        (0x0698, 0xFB8A, 0xFB8B, 0, 0),           // jeh
        (0x06A4, 0xFB6A, 0xFB6B, 0xFB6C, 0xFB6D), // veh
        (0x06A6, 0xFB6E, 0xFB6F, 0xFB70, 0xFB71), // peheh
        (0x06A9, 0xFB8E, 0xFB8F, 0xFB90, 0xFB91), // keheh
        (0x06AD, 0xFBD3, 0xFBD4, 0xFBD5, 0xFBD6), // ng
        (0x06AF, 0xFB92, 0xFB93, 0xFB94, 0xFB95), // gaf
        (0x06B1, 0xFB9A, 0xFB9B, 0xFB9C, 0xFB9D), // ngoeh
        (0x06B3, 0xFB96, 0xFB97, 0xFB98, 0xFB99), // gueh
        (0x06BA, 0xFB9E, 0xFB9F, 0, 0),           // noon ghunna: dual-joining, but only isolated and final forms exist
        (0x06BB, 0xFBA0, 0xFBA1, 0xFBA2, 0xFBA3), // rnoon
        (0x06BE, 0xFBAA, 0xFBAB, 0xFBAC, 0xFBAD), // heh doachashmee
        (0x06C6, 0xFBD9, 0xFBDA, 0, 0),           // oe
        (0x06C7, 0xFBD7, 0xFBD8, 0, 0),           // u
        (0x06C8, 0xFBDB, 0xFBDC, 0, 0),           // yu
        (0x06CB, 0xFBDE, 0xFBDF, 0, 0),           // ve
        (0x06CC, 0xFBFC, 0xFBFD, 0xFBFE, 0xFBFF), // farsi yeh
        (0x06D0, 0xFBE4, 0xFBE5, 0xFBE6, 0xFBE7), // e
    ];

    // Field initialisers rather than a static constructor: precompiled code then needs no check that the
    // class is set up at every lookup.
    // Four entries per letter of the block: isolated, final, initial, medial (0 = no such form).
    private static readonly char[] Forms = BuildForms();
    private static readonly ArabicJoiningType[] BlockJoiningTypes = BuildJoiningTypes();

    // The tables as spans, for a caller to fetch once per paragraph: precompiled code pays a call for every
    // read of a static field.
    public static ReadOnlySpan<ArabicJoiningType> BlockTypes => BlockJoiningTypes;

    public static ReadOnlySpan<char> FormTable => Forms;

    public static ArabicJoiningType GetJoiningType(int codePoint) => GetJoiningType(BlockJoiningTypes, codePoint);

    /// <summary>The joining type of a code point, looked up in <see cref="BlockTypes"/> when it lies in the Arabic block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ArabicJoiningType GetJoiningType(ReadOnlySpan<ArabicJoiningType> blockTypes, int codePoint)
    {
        uint offset = (uint)(codePoint - BlockStart);
        if (offset < BlockLength)
        {
            return blockTypes[(int)offset];
        }

        if (codePoint < 0x0300)
        {
            return codePoint == 0x00AD ? ArabicJoiningType.Transparent : ArabicJoiningType.NonJoining;
        }

        return GetJoiningTypeOutsideBlock(codePoint);
    }

    /// <summary>The presentation form of a letter for the sides it joins on, or the letter itself when it has none.</summary>
    public static char GetForm(char letter, bool joinsPrevious, bool joinsNext) => GetForm(Forms, letter, joinsPrevious, joinsNext);

    /// <summary>As <see cref="GetForm(char, bool, bool)"/>, with the forms looked up in <see cref="FormTable"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static char GetForm(ReadOnlySpan<char> forms, char letter, bool joinsPrevious, bool joinsNext)
    {
        uint offset = (uint)(letter - BlockStart);
        if (offset >= BlockLength)
        {
            return letter;
        }

        int row = (int)offset * 4;
        int column = (joinsPrevious, joinsNext) switch
        {
            (false, false) => 0,
            (true, false) => 1,
            (false, true) => 2,
            (true, true) => 3,
        };
        char form = forms[row + column];
        if (form == 0)
        {
            form = forms[row];
        }

        return form == 0 ? letter : form;
    }

    /// <summary>The lam-alef ligature for a lam followed by <paramref name="alef"/>, final when the lam joins the letter before it.</summary>
    public static bool TryGetLamAlef(char alef, bool lamJoinsPrevious, out char ligature)
    {
        char isolated = alef switch
        {
            '\u0622' => '\uFEF5', // alef with madda above
            '\u0623' => '\uFEF7', // alef with hamza above
            '\u0625' => '\uFEF9', // alef with hamza below
            '\u0627' => '\uFEFB', // alef
            _ => '\0',
        };
        if (isolated == '\0')
        {
            ligature = '\0';
            return false;
        }

        // Each final form directly follows its isolated form.
        ligature = lamJoinsPrevious ? (char)(isolated + 1) : isolated;
        return true;
    }

    /// <summary>Whether a character joins to a dual-joining or join-causing character before it.</summary>
    public static bool JoinsBackward(ArabicJoiningType type) =>
        type is ArabicJoiningType.DualJoining or ArabicJoiningType.RightJoining or ArabicJoiningType.JoinCausing;

    /// <summary>Whether the character after this one can join to it.</summary>
    public static bool JoinsForward(ArabicJoiningType type) =>
        type is ArabicJoiningType.DualJoining or ArabicJoiningType.JoinCausing;

    /// <summary>Arabic vowel signs, tanween, shadda, sukun and Quranic annotation marks: the marks dropped on request.</summary>
    public static bool IsArabicDiacritic(int codePoint) => codePoint switch
    {
        >= 0x0610 and <= 0x061A => true,
        >= 0x064B and <= 0x065F => true,
        0x0670 => true,
        >= 0x06D6 and <= 0x06DC => true,
        >= 0x06DF and <= 0x06E4 => true,
        0x06E7 or 0x06E8 => true,
        >= 0x06EA and <= 0x06ED => true,
        >= 0x0898 and <= 0x089F => true,
        >= 0x08CA and <= 0x08E1 => true,
        >= 0x08E3 and <= 0x08FF => true,
        _ => false,
    };

    private static ArabicJoiningType GetJoiningTypeOutsideBlock(int codePoint)
    {
        if (codePoint is 0x0890 or 0x0891 or 0x08E2)
        {
            return ArabicJoiningType.NonJoining;
        }

        return GetJoiningTypeByCategory(codePoint);
    }

    private static ArabicJoiningType GetJoiningTypeByCategory(int codePoint)
    {
        if (codePoint == ZeroWidthJoiner)
        {
            return ArabicJoiningType.JoinCausing;
        }

        if (codePoint == ZeroWidthNonJoiner)
        {
            return ArabicJoiningType.NonJoining;
        }

        return CharUnicodeInfo.GetUnicodeCategory(codePoint) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
                => ArabicJoiningType.Transparent,
            _ => ArabicJoiningType.NonJoining,
        };
    }

    private static char[] BuildForms()
    {
        var forms = new char[BlockLength * 4];
        foreach (var (letter, isolated, final, initial, medial) in Letters)
        {
            int offset = (letter - BlockStart) * 4;
            forms[offset] = (char)isolated;
            forms[offset + 1] = (char)final;
            forms[offset + 2] = (char)initial;
            forms[offset + 3] = (char)medial;
        }

        return forms;
    }

    private static ArabicJoiningType[] BuildJoiningTypes()
    {
        var types = new ArabicJoiningType[BlockLength];
        for (int offset = 0; offset < BlockLength; offset++)
        {
            types[offset] = GetJoiningTypeByCategory(BlockStart + offset);
        }

        // Prepended concatenation marks are format characters that still break joins.
        foreach (int mark in (ReadOnlySpan<int>)[0x0600, 0x0601, 0x0602, 0x0603, 0x0604, 0x0605, 0x06DD])
        {
            types[mark - BlockStart] = ArabicJoiningType.NonJoining;
        }

        types[Tatweel - BlockStart] = ArabicJoiningType.JoinCausing;

        foreach (var (letter, _, final, initial, medial) in Letters)
        {
            types[letter - BlockStart] = (initial != 0 && medial != 0) ? ArabicJoiningType.DualJoining
                : final != 0 ? ArabicJoiningType.RightJoining
                : ArabicJoiningType.NonJoining;
        }

        return types;
    }
}
