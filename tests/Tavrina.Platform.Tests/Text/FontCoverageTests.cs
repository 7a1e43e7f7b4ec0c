using System.Globalization;
using Tavrina.Platform.Text;

namespace Tavrina.Platform.Tests.Text;

/// <summary>
/// What the shaper writes has to be drawn by the fonts the app ships: a code point without a glyph shows
/// as an empty box. The characters are taken from the shaper's own tables, so a row added there is
/// checked here too.
/// </summary>
public class FontCoverageTests
{
    private const char ArabicBlockFirst = '\u0600';
    private const char ArabicBlockLast = '\u06FF';

    // Quranic annotation marks and rare vowel signs the shipped fonts have no glyph for. The shaper
    // passes them through as typed, and only when asked to keep diacritics, which the app's own texts
    // never ask; an author who keeps them sees empty boxes.
    private static readonly int[] KeptMarksWithoutGlyphs =
    [
        0x0610, 0x0611, 0x0612, 0x0613, 0x0614, 0x0616, 0x0617, 0x0618, 0x0619, 0x061A,
        0x0656, 0x0658, 0x0659, 0x065B, 0x065C, 0x065D, 0x065E, 0x065F,
        0x06D6, 0x06D7, 0x06D8, 0x06D9, 0x06DA, 0x06DB, 0x06DC,
        0x06DF, 0x06E0, 0x06E1, 0x06E2, 0x06E3, 0x06E4, 0x06E7, 0x06E8,
        0x06EA, 0x06EB, 0x06EC, 0x06ED,
    ];

    private static readonly (bool JoinsPrevious, bool JoinsNext)[] Sides =
        [(false, false), (true, false), (false, true), (true, true)];

    public static TheoryData<string> ShippedFonts => new() { TestFonts.RegularFileName, TestFonts.BoldFileName };

    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void Every_joined_form_and_lam_alef_ligature_the_shaper_writes_has_a_glyph(string fileName)
    {
        var font = FontFace.Load(TestFonts.PathOf(fileName));

        var missing = LetterForms().Where(form => !font.HasGlyph(form.Written)).ToList();

        Assert.True(missing.Count == 0, $"{fileName} has no glyph for {Describe(missing)}");
    }

    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void The_eastern_digits_the_shaper_writes_have_glyphs(string fileName)
    {
        var font = FontFace.Load(TestFonts.PathOf(fileName));
        string digits = ArabicShaper.Fix("0123456789", keepDiacritics: false, easternDigits: true);

        var missing = digits.Where(digit => !font.HasGlyph(digit)).Select(digit => Hex(digit)).ToList();

        Assert.Empty(missing);
    }

    /// <summary>
    /// The mirroring table also pairs CJK, fullwidth and rare mathematical brackets that the fonts lack on
    /// both sides; those are undrawable before the shaper touches them. What the shaper must never do is
    /// turn a character the font draws into one it cannot.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void Mirroring_never_turns_a_character_the_font_draws_into_one_it_cannot(string fileName)
    {
        var font = FontFace.Load(TestFonts.PathOf(fileName));

        var lost = Mirrors()
            .Where(pair => font.HasGlyph(pair.Typed) && !font.HasGlyph(pair.Written))
            .ToList();

        Assert.True(lost.Count == 0, $"{fileName} has no glyph for {Describe(lost)}");
    }

    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void The_tatweel_and_the_marks_kept_on_request_have_glyphs_but_for_the_listed_quranic_marks(string fileName)
    {
        var font = FontFace.Load(TestFonts.PathOf(fileName));
        var passedThrough = Enumerable.Range(ArabicBlockFirst, ArabicBlockLast - ArabicBlockFirst + 1)
            .Where(ArabicJoiningTable.IsArabicDiacritic)
            .Append(ArabicJoiningTable.Tatweel);

        var missing = passedThrough.Where(codePoint => !font.HasGlyph(codePoint)).Order();

        Assert.Equal(KeptMarksWithoutGlyphs, missing);
    }

    [Theory]
    // beh + heh goal: heh goal as typed, beh isolated rather than reaching out to it
    [InlineData("\u0628\u06C1", "\u06C1\uFE8F")]
    // beh + yeh barree
    [InlineData("\u0628\u06D2", "\u06D2\uFE8F")]
    // alef wasla + lam + lam + heh: heh final, lam medial, lam initial, alef wasla as typed
    [InlineData("\u0671\u0644\u0644\u0647", "\uFEEA\uFEE0\uFEDF\u0671")]
    public void A_letter_the_fonts_draw_in_no_form_is_left_as_typed_and_its_neighbours_do_not_join_it(string text, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Fix(text, keepDiacritics: false, easternDigits: false));
    }

    // Every form the joining table can give a letter of the block, and every lam-alef ligature.
    private static IEnumerable<(int Typed, int Written)> LetterForms()
    {
        for (char letter = ArabicBlockFirst; letter <= ArabicBlockLast; letter++)
        {
            foreach (var (joinsPrevious, joinsNext) in Sides)
            {
                char form = ArabicJoiningTable.GetForm(letter, joinsPrevious, joinsNext);
                if (form != letter)
                {
                    yield return (letter, form);
                }

                if (ArabicJoiningTable.TryGetLamAlef(letter, joinsPrevious, out char ligature))
                {
                    yield return (letter, ligature);
                }
            }
        }
    }

    private static IEnumerable<(int Typed, int Written)> Mirrors()
    {
        for (int c = char.MinValue; c <= char.MaxValue; c++)
        {
            char mirror = ArabicBidiTable.GetMirror((char)c);
            if (mirror != c)
            {
                yield return (c, mirror);
            }
        }
    }

    private static string Describe(IEnumerable<(int Typed, int Written)> pairs) =>
        string.Join(", ", pairs.Distinct().Select(pair => $"{Hex(pair.Written)} (written for {Hex(pair.Typed)})"));

    private static string Hex(int codePoint) => "U+" + codePoint.ToString("X4", CultureInfo.InvariantCulture);
}
