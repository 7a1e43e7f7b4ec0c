/*
 * Checks how TextLayout.Wrap and WrapFromTheRight cut a text into lines, using the regular font
 * throughout. Two tables give exact lines for short texts, and state the line width as a string to
 * be measured, so no expected value depends on pixel numbers. A broader test runs longer sentences
 * through a grid of sizes and widths and checks rules instead of fixed results: the lines tile the
 * text, their widths match their visible part, and a line breaks only when the next word would not
 * fit. The remaining tests cover stored widths, empty lines, shaped Arabic and rejected arguments.
 */
using Tavrina.Platform.Text;

namespace Tavrina.Platform.Tests.Text;

public class TextLayoutTests
{
    private const float Size = 20;
    /// <summary>
    /// Measured as the line width, this leaves room for the whole text of a case, so only newlines
    /// can break it.
    /// </summary>
    private const string Roomy = "a line much wider than any text in these cases";
    private static readonly FontFace Font = TestFonts.Regular;

    /// <summary>
    /// text, a string whose width is the line width (plus a slack in pixels), whether to wrap, and the
    /// lines expected.
    /// </summary>
    public static TheoryData<string, string, float, bool, string[]> Cases => new()
    {
        { "", Roomy, 0, true, [""] },
        { "one\ntwo", Roomy, 0, true, ["one\n", "two"] },
        { "one\n", Roomy, 0, true, ["one\n", ""] },
        { "\n\n", Roomy, 0, true, ["\n", "\n", ""] },
        { "ab  \ncd", Roomy, 0, true, ["ab  \n", "cd"] },
        { "one two three", "one two", 0, true, ["one two ", "three"] },
        { "one two", "one two", 0, true, ["one two"] },
        { "one two", "one two", -0.01f, true, ["one ", "two"] },
        { "one two ", "one two", 0, true, ["one two "] },
        { "one   two", "one", 0, true, ["one   ", "two"] },
        { "one two\nthree four", "three", 0, true, ["one ", "two\n", "three ", "four"] },
        { "aaaaaaa", "aaa", 0, true, ["aaa", "aaa", "a"] },
        { "hi aaaaaaa", "aaa", 0, true, ["hi ", "aaa", "aaa", "a"] },
        { "ab c", "", 0, true, ["a", "b ", "c"] },
        { "   ab", "ab", 0, true, ["   ", "ab"] },
        { "\U00010300\U00010300", "", 0, true, ["\U00010300", "\U00010300"] },
        { "مرحبا بكم في", "مرحبا بكم", 0, true, ["مرحبا بكم ", "في"] },
        { "\uFEFB \uFE8F\uFEFB", "\uFE8F\uFEFB", 0, true, ["\uFEFB ", "\uFE8F\uFEFB"] },
        { "one two three", "o", 0, false, ["one two three"] },
        { "one two\nthree", "o", 0, false, ["one two\n", "three"] },
        { "one\n", "o", 0, false, ["one\n", ""] },
        { "", "", 0, false, [""] },
    };

    /// <summary>
    /// The slack tests the limit itself: "one two" stays whole in exactly its own width and breaks
    /// once 0.01 pixel is taken away. An empty width string gives a width of 0, where a line still
    /// takes one code point, so "ab c" becomes "a", "b " and "c".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Wrap_BreaksLinesAsLaidOut(string text, string fitsExactly, float slack, bool wrap, string[] expected)
    {
        float maxWidth = Font.MeasureWidth(fitsExactly, Size) + slack;

        var lines = TextLayout.Wrap(text, Font, Size, maxWidth, wrap);

        // Lines hold positions, not strings, so the text is cut by them here. The spaces and the
        // newline that end a line count in its length.
        Assert.Equal(expected, lines.Select(line => text.Substring(line.FirstCharIndex, line.Length)));
    }

    [Fact]
    public void Wrap_WidthLeavesOutTheSpacesAndNewlineThatEndALine()
    {
        const string text = "one   two\nthree";

        // One pixel less than "one two" holds either word alone but not both, so the first line
        // breaks after its three spaces. The lengths 6, 4 and 5 count those spaces and the newline
        // and add up to the 15 characters of the text, while the widths measure the bare words.
        var lines = TextLayout.Wrap(text, Font, Size, Font.MeasureWidth("one two", Size) - 1, wrap: true);

        Assert.Equal(
            [
                new TextLine(0, 6, Font.MeasureWidth("one", Size)),
                new TextLine(6, 4, Font.MeasureWidth("two", Size)),
                new TextLine(10, 5, Font.MeasureWidth("three", Size)),
            ],
            lines);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("", false)]
    public void Wrap_EmptyTextIsOneEmptyLine(string text, bool wrap)
    {
        Assert.Equal([new TextLine(0, 0, 0)], TextLayout.Wrap(text, Font, Size, 100, wrap));
    }

    [Fact]
    public void Wrap_TrailingNewlineGivesAnEmptyLineAtTheEndOfTheText()
    {
        // The first line takes all 3 characters, newline included, so the empty line after it
        // starts at 3, one past the last character.
        var lines = TextLayout.Wrap("ab\n", Font, Size, 1000, wrap: true);

        Assert.Equal([new TextLine(0, 3, Font.MeasureWidth("ab", Size)), new TextLine(3, 0, 0)], lines);
    }

    /// <summary>
    /// These texts have no expected lines, since only general rules are checked on them. They bring
    /// in runs of spaces, blank lines, Arabic in letters and in presentation forms, surrogate
    /// pairs, and texts that are only a newline or a space.
    /// </summary>
    public static TheoryData<string> Sentences => new()
    {
        "The quick brown fox jumps over the lazy dog.",
        "  leading and trailing spaces   \n\nblank line above, then   several   spaces  ",
        "supercalifragilisticexpialidocious words are long",
        "مرحبا بكم في تطبيق القصص للأطفال\nاقرأ واستمع والعب معنا",
        "\uFEE3\uFEAE\uFEA3\uFE92\uFE8E \uFE91\uFEDC\uFEE2 \uFEFB \uFE8F\uFEE2\uFEDC\uFE91 \uFE8E\uFEE0\uFEF4\uFEE4\uFEDF\uFE8D",
        "mixed عربي and Latin, with digits ١٢٣ 456\n",
        "old \U00010300\U00010301\U00010302 italic \U00010303\U00010304",
        "\n",
        " ",
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void Wrap_LinesTileTheTextAndBreakOnlyWhereNeeded(string text)
    {
        // Width 0 forces a break after nearly every code point, and infinity leaves newlines as
        // the only reason to break.
        float[] maxWidths = [0, 15, 40, 90, 160, 400, float.PositiveInfinity];
        foreach (float size in new[] { 14f, 28f })
        {
            foreach (float maxWidth in maxWidths)
            {
                foreach (bool wrap in new[] { true, false })
                {
                    string layout = $"size {size}, width {maxWidth}, wrap {wrap}";
                    var lines = TextLayout.Wrap(text, Font, size, maxWidth, wrap);
                    // Tiling is checked first because the checks after it index into the text by
                    // the line positions and rely on them being in range and in order.
                    AssertTiles(text, lines, layout);
                    AssertWidthsAreTheInk(text, lines, size, layout);
                    if (wrap)
                    {
                        AssertWrapsGreedily(text, lines, size, maxWidth, layout);
                    }
                    else
                    {
                        // Without wrapping the width has no say: the count is one more than the
                        // newlines, so "\n" alone gives two lines.
                        Assert.True(lines.Count == text.Count(c => c == '\n') + 1, layout);
                    }
                }
            }
        }
    }

    /// <summary>Text in display order, a string whose width is the line width, and the lines expected from the top.</summary>
    public static TheoryData<string, string, string[]> FromTheRightCases => new()
    {
        { "", Roomy, [""] },
        { "one two three", Roomy, ["one two three"] },
        { "one two three", "two three", ["two three", "one "] },
        { "one two three", "one two", ["three", "one two "] },
        { "one   two", "one", ["two", "one   "] },
        { "ab\ncd", Roomy, ["ab\n", "cd"] },
        { "a b\nc d", "c", ["b\n", "a ", "d", "c "] },
        { "one\n", Roomy, ["one\n", ""] },
        // A word wider than the line stays whole: the label shrinks the text instead.
        { "abcdef", "ab", ["abcdef"] },
        { "\uFEE2\uFEAE\uFEA3\uFE8E \uFEE2\uFEDC\uFE91", "\uFEE2\uFEDC\uFE91", ["\uFEE2\uFEDC\uFE91", "\uFEE2\uFEAE\uFEA3\uFE8E "] },
    };

    [Theory]
    [MemberData(nameof(FromTheRightCases))]
    public void WrapFromTheRight_TakesLinesFromTheEndOfTheDisplayString(string text, string fitsExactly, string[] expected)
    {
        // The text is already in display order, so the words read first stand at its end. With the
        // width of "two three", "one two three" gives "two three" as the top line and "one " below
        // it. Newlines still split the text from the top down.
        var lines = TextLayout.WrapFromTheRight(text, Font, Size, Font.MeasureWidth(fitsExactly, Size));

        Assert.Equal(expected, lines.Select(line => text.Substring(line.FirstCharIndex, line.Length)));
        // The stored width leaves out the ending spaces and newline here too, compared to three
        // decimals.
        Assert.All(lines, line => Assert.Equal(Font.MeasureWidth(text.Substring(line.FirstCharIndex, line.Length).TrimEnd(' ', '\n'), Size), line.Width, 3));
    }

    [Fact]
    public void A_shaped_sentence_wrapped_from_the_right_reads_from_its_first_word_on_the_first_line()
    {
        // Fix returns the sentence in display order, which puts its first words at the end of the
        // string, where WrapFromTheRight begins.
        var sentence = ArabicShaper.Fix("دب صغير ناعم يحب العناق قبل النوم");
        var label = new Label { Text = sentence, Font = Font, FontSize = Size, WrapFromTheRight = true };
        var firstHalf = ArabicShaper.Fix("دب صغير ناعم");

        // The extra pixel keeps rounding from pushing the last fitting word off the line. The
        // first line must then hold just the first three words of the sentence.
        var lines = TextLayout.WrapFromTheRight(sentence, Font, Size, Font.MeasureWidth(firstHalf, Size) + 1);

        Assert.Equal(firstHalf, sentence.Substring(lines[0].FirstCharIndex, lines[0].Length).Trim());
        Assert.False(label.BreaksInsideWord(lines));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void Wrap_RejectsASizeThatIsNotPositive(float size)
    {
        // The text is empty, so the size has to be checked even when there is nothing to measure.
        // NaN is a case of its own because each ordered comparison with it is false, so a plain
        // test for "zero or less" would let it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => TextLayout.Wrap("", Font, size, 100, wrap: true));
    }

    [Fact]
    public void Wrap_RejectsAWidthThatIsNotANumber()
    {
        // Only NaN is refused here; an infinite width is valid and is used in the grid above.
        Assert.Throws<ArgumentOutOfRangeException>(() => TextLayout.Wrap("a", Font, Size, float.NaN, wrap: true));
    }

    /// <summary>
    /// Checks that the lines cover the text from 0 to its end with no gap or overlap, each starting
    /// where the one before it stopped.
    /// </summary>
    private static void AssertTiles(string text, IReadOnlyList<TextLine> lines, string layout)
    {
        Assert.True(lines.Count > 0, layout);
        Assert.True(lines[0].FirstCharIndex == 0, layout);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            int end = line.FirstCharIndex + line.Length;
            bool isLast = i == lines.Count - 1;
            string where = $"{layout}, line {i}";

            // Only the last line may be empty, and only when the text is empty or ends in a
            // newline.
            Assert.True(line.Length > 0 || (isLast && (text.Length == 0 || text[^1] == '\n')), $"{where} is empty");
            Assert.True(isLast || lines[i + 1].FirstCharIndex == end, $"{where} is not followed by the next line");
            Assert.True(!isLast || end == text.Length, $"{where} does not end the text");
            Assert.True(text.IndexOf('\n', line.FirstCharIndex, line.Length) is -1 || text[end - 1] == '\n', $"{where} runs past a newline");
            // A break right after a high surrogate would leave half a character on each line.
            Assert.False(end > 0 && end < text.Length && char.IsHighSurrogate(text[end - 1]), $"{where} splits a surrogate pair");
        }
    }

    private static void AssertWidthsAreTheInk(string text, IReadOnlyList<TextLine> lines, float size, string layout)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            // The floats are compared exactly, so the layout has to reach the very sum that
            // MeasureWidth gives for the same characters.
            Assert.True(
                Font.MeasureWidth(Ink(text, lines[i]), size) == lines[i].Width,
                $"{layout}, line {i}: width {lines[i].Width} is not that of its text without its ending");
        }
    }

    /// <summary>
    /// Checks both sides of each break: the line is not too wide, and it could not have taken the
    /// next word as well.
    /// </summary>
    private static void AssertWrapsGreedily(string text, IReadOnlyList<TextLine> lines, float size, float maxWidth, string layout)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            string ink = Ink(text, line).TrimStart(' ');
            string where = $"{layout}, line {i}";
            // A single code point may exceed the width, since it cannot be divided. One outside
            // the basic plane takes two chars, and leading spaces are not counted.
            bool oneCodePoint = ink.Length == 1 || (ink.Length == 2 && char.IsSurrogatePair(ink[0], ink[1]));
            Assert.True(line.Width <= maxWidth || oneCodePoint, $"{where} is {line.Width} wide");

            int next = line.FirstCharIndex + line.Length;
            // The last line and lines that end in a newline did not break for lack of room, so
            // there is no next word to try.
            if (i == lines.Count - 1 || text[next - 1] == '\n')
            {
                continue;
            }

            // Spaces at a break belong to the line before it, as in "one   " followed by "two".
            Assert.True(text[next] != ' ', $"{where} leaves a space to the next line");
            int nextWordEnd = text.IndexOfAny([' ', '\n'], next) is var stop and >= 0 ? stop : text.Length;
            // Measures from the start of the line to the end of the next word, spaces between
            // included. If the break fell inside a word, this takes in the rest of that word:
            // "aaaaaaa" cut after "aaa" is measured whole.
            float withNextWord = Font.MeasureWidth(text.AsSpan(line.FirstCharIndex, nextWordEnd - line.FirstCharIndex), size);
            Assert.True(withNextWord > maxWidth, $"{where} broke although the next word fits ({withNextWord})");
        }
    }

    /// <summary>
    /// Gives the part of a line that counts towards its width. The newline has to go first, because
    /// it hides the spaces before it: "ab  \n" becomes "ab  " and then "ab".
    /// </summary>
    private static string Ink(string text, TextLine line)
    {
        var chars = text.AsSpan(line.FirstCharIndex, line.Length);
        if (chars.EndsWith("\n"))
        {
            chars = chars[..^1];
        }

        return chars.TrimEnd(' ').ToString();
    }
}
