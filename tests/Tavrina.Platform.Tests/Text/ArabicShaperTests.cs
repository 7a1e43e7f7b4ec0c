using System.Text;
using System.Text.RegularExpressions;
using Tavrina.Platform.Text;

namespace Tavrina.Platform.Tests.Text;

// Expected strings are display order: the first character is drawn leftmost, so an Arabic word
// appears last letter first. Comments give the forms from left to right.
public partial class ArabicShaperTests
{
    [Theory]
    // ب alone: isolated
    [InlineData("ب", "\uFE8F")]
    // بب: final, initial
    [InlineData("بب", "\uFE90\uFE91")]
    // ببب: final, medial, initial
    [InlineData("ببب", "\uFE90\uFE92\uFE91")]
    // بيت: teh final, yeh medial, beh initial
    [InlineData("بيت", "\uFE96\uFEF4\uFE91")]
    // دار: dal, alef and reh never join forward, so all three stand isolated
    [InlineData("دار", "\uFEAD\uFE8D\uFEA9")]
    // مدرسة: teh marbuta final, seen initial, reh isolated, dal final, meem initial
    [InlineData("مدرسة", "\uFE94\uFEB3\uFEAD\uFEAA\uFEE3")]
    // مرحبا: alef final, beh medial, hah initial, reh final, meem initial
    [InlineData("مرحبا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // ماء: hamza isolated (never joins), alef final, meem initial
    [InlineData("ماء", "\uFE80\uFE8E\uFEE3")]
    // على: alef maksura final, lam medial, ain initial
    [InlineData("على", "\uFEF0\uFEE0\uFECB")]
    // إلغاء: hamza, alef final, ghain medial, lam initial, alef with hamza below isolated
    [InlineData("إلغاء", "\uFE80\uFE8E\uFED0\uFEDF\uFE87")]
    // بـ: tatweel, beh initial (joins the tatweel)
    [InlineData("بـ", "\u0640\uFE91")]
    // ـب: beh final, tatweel
    [InlineData("ـب", "\uFE90\u0640")]
    // ب + zero-width joiner: beh initial, the joiner on its left where the join would go
    [InlineData("ب\u200D", "\u200D\uFE91")]
    // ب + zero-width non-joiner + ب: both isolated, the non-joiner between them
    [InlineData("ب\u200Cب", "\uFE8F\u200C\uFE8F")]
    // ب + zero-width joiner + ب: beh final, the joiner, beh initial
    [InlineData("ب\u200Dب", "\uFE90\u200D\uFE91")]
    // a vowel mark before the non-joiner (dropped for display, as every mark is) leaves it in its place
    [InlineData("بَ\u200Cب", "\uFE8F\u200C\uFE8F")]
    // پدر: reh isolated, dal final, peh initial
    [InlineData("پدر", "\uFEAD\uFEAA\uFB58")]
    // چای: farsi yeh isolated, alef final, tcheh initial
    [InlineData("چای", "\uFBFC\uFE8E\uFB7C")]
    // کتاب: beh isolated, alef final, teh medial, keheh initial
    [InlineData("کتاب", "\uFE8F\uFE8E\uFE98\uFB90")]
    // گل: lam final, gaf initial
    [InlineData("گل", "\uFEDE\uFB94")]
    public void JoinsLettersByTheirJoiningType(string text, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Fix(text, keepDiacritics: false, easternDigits: false));
    }

    [Theory]
    // لا: lam-alef isolated
    [InlineData("لا", "\uFEFB")]
    // كلا: lam-alef final, kaf initial
    [InlineData("كلا", "\uFEFC\uFEDB")]
    // سلام: meem isolated, lam-alef final, seen initial
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    // لأن: noon isolated, lam-alef with hamza above isolated
    [InlineData("لأن", "\uFEE5\uFEF7")]
    // ملأ: lam-alef with hamza above final, meem initial
    [InlineData("ملأ", "\uFEF8\uFEE3")]
    // الإسلام: meem isolated, lam-alef final, seen initial, lam-alef with hamza below isolated, alef isolated
    [InlineData("الإسلام", "\uFEE1\uFEFC\uFEB3\uFEF9\uFE8D")]
    // للإنسان: noon isolated, alef final, seen medial, noon initial, lam-alef with hamza below final, lam initial
    [InlineData("للإنسان", "\uFEE5\uFE8E\uFEB4\uFEE7\uFEFA\uFEDF")]
    // الآن: noon isolated, lam-alef with madda isolated, alef isolated
    [InlineData("الآن", "\uFEE5\uFEF5\uFE8D")]
    // للآباء: hamza, alef final, beh initial, lam-alef with madda final, lam initial
    [InlineData("للآباء", "\uFE80\uFE8E\uFE91\uFEF6\uFEDF")]
    // لو: no alef after the lam, so no ligature: waw final, lam initial
    [InlineData("لو", "\uFEEE\uFEDF")]
    public void MergesLamAndAlefIntoOneLigature(string text, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Fix(text, keepDiacritics: false, easternDigits: false));
    }

    [Theory]
    // مَرْحَبًا kept: alef final, beh medial + fathatan, hah initial + fatha, reh final + sukun, meem initial + fatha
    [InlineData("مَرْحَبًا", true, "\uFE8E\uFE92\u064B\uFEA3\u064E\uFEAE\u0652\uFEE3\u064E")]
    // مَرْحَبًا dropped: the same letters and forms as مرحبا
    [InlineData("مَرْحَبًا", false, "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // مُحَمَّد (shadda typed before its fatha) kept: dal final, meem medial + shadda + fatha, hah medial + fatha, meem initial + damma
    [InlineData("\u0645\u064F\u062D\u064E\u0645\u0651\u064E\u062F", true, "\uFEAA\uFEE4\u0651\u064E\uFEA4\u064E\uFEE3\u064F")]
    // مُحَمَّد dropped: dal final, meem medial, hah medial, meem initial
    [InlineData("\u0645\u064F\u062D\u064E\u0645\u0651\u064E\u062F", false, "\uFEAA\uFEE4\uFEA4\uFEE3")]
    // لَا kept: a mark between lam and alef still lets them merge; the mark follows the ligature
    [InlineData("لَا", true, "\uFEFB\u064E")]
    // لَا dropped: lam-alef isolated
    [InlineData("لَا", false, "\uFEFB")]
    // كِتَاب kept: beh isolated, alef final, teh medial + fatha, kaf initial + kasra
    [InlineData("كِتَاب", true, "\uFE8F\uFE8E\uFE98\u064E\uFEDB\u0650")]
    // café with a combining acute is not Arabic: its mark is kept even when Arabic diacritics are dropped
    [InlineData("cafe\u0301", false, "cafe\u0301")]
    public void KeepsDiacriticsAfterTheirLetterOrDropsThem(string text, bool keepDiacritics, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Fix(text, keepDiacritics, easternDigits: false));
    }

    [Theory]
    // عمري 7 سنوات: سنوات (teh isolated, alef isolated, waw final, noon medial, seen initial), 7, عمري (yeh isolated, reh final, meem medial, ain initial)
    [InlineData("عمري 7 سنوات", false, "\uFE95\uFE8D\uFEEE\uFEE8\uFEB3 7 \uFEF1\uFEAE\uFEE4\uFECB")]
    [InlineData("عمري 7 سنوات", true, "\uFE95\uFE8D\uFEEE\uFEE8\uFEB3 \u0667 \uFEF1\uFEAE\uFEE4\uFECB")]
    // عندي 12 قلما: a number keeps its left-to-right digit order: قلما, 12, عندي
    [InlineData("عندي 12 قلما", false, "\uFE8E\uFEE4\uFEE0\uFED7 12 \uFEF1\uFEAA\uFEE8\uFECB")]
    [InlineData("عندي 12 قلما", true, "\uFE8E\uFEE4\uFEE0\uFED7 \u0661\u0662 \uFEF1\uFEAA\uFEE8\uFECB")]
    // السعر 1,000: the thousands separator stays inside the number: 1,000, السعر
    [InlineData("السعر 1,000", false, "1,000 \uFEAE\uFECC\uFEB4\uFEDF\uFE8D")]
    [InlineData("السعر 1,000", true, "\u0661,\u0660\u0660\u0660 \uFEAE\uFECC\uFEB4\uFEDF\uFE8D")]
    // 3.5 كيلو: كيلو (waw final, lam medial, yeh medial, kaf initial), 3.5
    [InlineData("3.5 كيلو", false, "\uFEEE\uFEE0\uFEF4\uFEDB 3.5")]
    // 10% خصم at the start: the percent sign belongs to the number: خصم, 10%
    [InlineData("10% خصم", false, "\uFEE2\uFEBC\uFEA7 10%")]
    // خصم 10%: after Arabic letters the number is an Arabic number, which a percent sign does not join,
    // so the sign is drawn on its reading-end side: %, 10, خصم
    [InlineData("خصم 10%", false, "%10 \uFEE2\uFEBC\uFEA7")]
    // Arabic-Indic digits typed as such stay as they are: ٣ كتب
    [InlineData("\u0663 كتب", false, "\uFE90\uFE98\uFEDB \u0663")]
    // Extended Arabic-Indic digits are not converted: ۴
    [InlineData("\u06F4", true, "\u06F4")]
    // Digits after Latin text stay in place, converted or not
    [InlineData("Tavrina 2024", true, "Tavrina \u0662\u0660\u0662\u0664")]
    public void WritesDigitsWesternOrEastern(string text, bool easternDigits, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Fix(text, keepDiacritics: false, easternDigits));
    }

    [Theory]
    // أنا أحب Tavrina كثيرا: كثيرا (alef isolated, reh final, yeh medial, theh medial, kaf initial), Tavrina, أحب, أنا
    [InlineData("أنا أحب Tavrina كثيرا", "\uFE8D\uFEAE\uFEF4\uFE9C\uFEDB Tavrina \uFE90\uFEA3\uFE83 \uFE8E\uFEE7\uFE83")]
    // Two Latin words keep the space between them on their own side: مرحبا, Tavrina Kids
    [InlineData("Tavrina Kids مرحبا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3 Tavrina Kids")]
    // مرحبا!: the exclamation mark ends the sentence, on the left
    [InlineData("مرحبا!", "!\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // ؟كيف: the Arabic question mark leads, on the right: feh final, yeh medial, kaf initial, ؟
    [InlineData("؟كيف", "\uFED2\uFEF4\uFEDB\u061F")]
    // كيف حالك؟: ؟, حالك (kaf final, lam initial, alef final, hah initial), كيف
    [InlineData("كيف حالك؟", "\u061F\uFEDA\uFEDF\uFE8E\uFEA3 \uFED2\uFEF4\uFEDB")]
    // كود رقم: — a catalogue label: colon, رقم (meem final, qaf initial, reh isolated), كود (dal isolated, waw final, kaf initial)
    [InlineData("كود رقم:", ":\uFEE2\uFED7\uFEAD \uFEA9\uFEEE\uFEDB")]
    // أضف إلى السلة: السلة, إلى, أضف
    [InlineData("أضف إلى السلة", "\uFE94\uFEE0\uFEB4\uFEDF\uFE8D \uFEF0\uFEDF\uFE87 \uFED2\uFEBF\uFE83")]
    // (مرحبا): both brackets mirrored, so the opening one still opens towards the word
    [InlineData("(مرحبا)", "(\uFE8E\uFE92\uFEA3\uFEAE\uFEE3)")]
    // [نعم]: meem final, ain medial, noon initial inside mirrored square brackets
    [InlineData("[نعم]", "[\uFEE2\uFECC\uFEE7]")]
    // «مرحبا»: guillemets mirror too
    [InlineData("«مرحبا»", "«\uFE8E\uFE92\uFEA3\uFEAE\uFEE3»")]
    // أحب (Tavrina) كثيرا: brackets around a Latin word inside Arabic follow the Arabic: كثيرا, (Tavrina), أحب
    [InlineData("أحب (Tavrina) كثيرا", "\uFE8D\uFEAE\uFEF4\uFE9C\uFEDB (Tavrina) \uFE90\uFEA3\uFE83")]
    // Tavrina (Kids) مرحبا: brackets after Latin text stay with it, unmirrored and together: مرحبا, Tavrina (Kids)
    [InlineData("Tavrina (Kids) مرحبا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3 Tavrina (Kids)")]
    // A space at the end of the line goes to the left end; one at the start stays at the right end
    [InlineData("مرحبا ", " \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData(" مرحبا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3 ")]
    // An emoji is passed through whole (both halves of its surrogate pair, in order): 😀, مرحبا
    [InlineData("مرحبا 😀", "\uD83D\uDE00 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    public void LaysOutEachLineRightToLeft(string text, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Fix(text, keepDiacritics: false, easternDigits: false));
    }

    [Theory]
    // Latin text without neutrals at its ends is left exactly as it is
    [InlineData("Hello world")]
    [InlineData("Score: 10")]
    [InlineData("e-mail me at kids@example.com")]
    public void LeavesLatinTextUnchanged(string text)
    {
        Assert.Equal(text, ArabicShaper.Fix(text, keepDiacritics: false, easternDigits: false));
    }

    [Fact]
    public void PutsPunctuationEndingLatinTextOnTheLeftBecauseEveryLineIsRightToLeft()
    {
        Assert.Equal("!Hello", ArabicShaper.Fix("Hello!", keepDiacritics: false, easternDigits: false));
    }

    [Theory]
    // Lines keep their order; each is laid out on its own: مرحبا / Tavrina
    [InlineData("مرحبا\nTavrina", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3\nTavrina")]
    // "\r\n" counts as one line break and comes out as "\n"
    [InlineData("مرحبا\r\nTavrina", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3\nTavrina")]
    // Letters never join across a line break: ب / ب both isolated
    [InlineData("ب\nب", "\uFE8F\n\uFE8F")]
    // An empty line in between and a trailing line break are kept: سطر / (empty) / لا /
    [InlineData("سطر\n\nلا\n", "\uFEAE\uFEC4\uFEB3\n\n\uFEFB\n")]
    // Neutrals resolve per line: the "!" ends the first line only
    [InlineData("نعم!\nTavrina", "!\uFEE2\uFECC\uFEE7\nTavrina")]
    [InlineData("\n", "\n")]
    [InlineData("", "")]
    public void KeepsLineBreaks(string text, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Fix(text, keepDiacritics: false, easternDigits: false));
    }

    [Theory]
    // مَرْحَبًا: diacritics dropped
    [InlineData("مَرْحَبًا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // عمري 7 سنوات: the 7 becomes ٧
    [InlineData("عمري 7 سنوات", "\uFE95\uFE8D\uFEEE\uFEE8\uFEB3 \u0667 \uFEF1\uFEAE\uFEE4\uFECB")]
    public void OneArgumentFormDropsDiacriticsAndWritesEasternDigits(string text, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Fix(text));
    }

    [Fact]
    public void RejectsNull()
    {
        Assert.Throws<ArgumentNullException>(() => ArabicShaper.Fix(null!));
    }

    [Theory]
    [InlineData("مرحبا", false, false)]
    [InlineData("أنا أحب Tavrina كثيرا (7)", false, true)]
    [InlineData("بَابٌ\r\nسطر\n\nلا\u2029ب\r", true, false)]
    [InlineData("", false, false)]
    public void WritesIntoAGivenBufferWhatTheStringFormReturns(string text, bool keepDiacritics, bool easternDigits)
    {
        // One character more than needed, and not cleared, so a write past the count would show.
        var destination = new char[text.Length + 1];
        destination.AsSpan().Fill('#');

        int written = ArabicShaper.Fix(text, destination, keepDiacritics, easternDigits);

        Assert.Equal(ArabicShaper.Fix(text, keepDiacritics, easternDigits), new string(destination, 0, written));
        Assert.All(destination[written..], c => Assert.Equal('#', c));
    }

    [Fact]
    public void RefusesABufferShorterThanTheText()
    {
        Assert.Throws<ArgumentException>(() => ArabicShaper.Fix("مرحبا", new char[4], keepDiacritics: false, easternDigits: false));
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    [InlineData(4, true, true)]
    public void NeverLosesOrDuplicatesCharacters(int seed, bool keepDiacritics, bool easternDigits)
    {
        var random = new Random(seed);
        for (int sample = 0; sample < 300; sample++)
        {
            string text = RandomMix(random, random.Next(0, 40));
            string shaped = ArabicShaper.Fix(text, keepDiacritics, easternDigits);

            int ligatures = shaped.Count(c => c is >= '\uFEF5' and <= '\uFEFC');
            Assert.True(LamThenAlef().Count(text) == ligatures, $"lam-alef count of \"{text}\" -> \"{shaped}\"");

            int diacritics = text.Count(IsDiacritic);
            Assert.True(
                CountArabicLetters(text) - ligatures == CountArabicLetters(shaped),
                $"Arabic letters of \"{text}\" -> \"{shaped}\"");
            Assert.True(
                (keepDiacritics ? diacritics : 0) == shaped.Count(IsDiacritic),
                $"diacritics of \"{text}\" -> \"{shaped}\"");
            Assert.True(
                Sorted(NonArabic(text)) == Sorted(NonArabic(shaped)),
                $"Latin, digits and spaces of \"{text}\" -> \"{shaped}\"");

            if (keepDiacritics)
            {
                for (int i = 0; i < shaped.Length; i++)
                {
                    Assert.True(
                        !IsDiacritic(shaped[i]) || (i > 0 && (IsDiacritic(shaped[i - 1]) || IsArabicLetter(shaped[i - 1]))),
                        $"mark without its letter at {i} in \"{shaped}\" from \"{text}\"");
                }
            }
        }
    }

    private const string ArabicLetters = "ءآأؤإئابةتثجحخدذرزسشصضطظعغـفقكلمنهوىي";
    private const string Diacritics = "\u064B\u064C\u064D\u064E\u064F\u0650\u0651\u0652";

    // Diacritics are only written where a writer would put them: after an Arabic letter or another diacritic.
    private static string RandomMix(Random random, int length)
    {
        var text = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            bool afterLetter = text.Length > 0 && (IsArabicLetter(text[^1]) || IsDiacritic(text[^1]));
            text.Append(random.Next(10) switch
            {
                < 5 => ArabicLetters[random.Next(ArabicLetters.Length)],
                5 => 'ل', // lam often, so that ligatures come up
                6 when afterLetter => Diacritics[random.Next(Diacritics.Length)],
                6 => ArabicLetters[random.Next(ArabicLetters.Length)],
                7 => (char)('a' + random.Next(26)),
                8 => (char)('0' + random.Next(10)),
                _ => ' ',
            });
        }

        return text.ToString();
    }

    // A lam followed, across any diacritics, by one of the four alefs.
    [GeneratedRegex("\u0644[\u064B-\u0652]*[\u0622\u0623\u0625\u0627]")]
    private static partial Regex LamThenAlef();

    private static bool IsDiacritic(char c) => c is >= '\u064B' and <= '\u0652';

    private static bool IsArabicLetter(char c) =>
        c is (>= '\u0621' and <= '\u064A') or (>= '\uFB50' and <= '\uFDFF') or (>= '\uFE80' and <= '\uFEFC');

    private static int CountArabicLetters(string text) => text.Count(IsArabicLetter);

    // Everything that is neither an Arabic letter nor a diacritic, with Arabic-Indic digits read as Western ones.
    private static IEnumerable<char> NonArabic(string text) => text
        .Where(c => !IsArabicLetter(c) && !IsDiacritic(c))
        .Select(c => c is >= '\u0660' and <= '\u0669' ? (char)('0' + (c - '\u0660')) : c);

    private static string Sorted(IEnumerable<char> characters) => new(characters.Order().ToArray());
}
