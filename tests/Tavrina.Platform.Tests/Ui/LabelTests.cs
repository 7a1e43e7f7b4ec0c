/*
 * Checks how a Label turns its text, font, size and rectangle into lines, line origins and
 * displayed text. MakeLabel puts a label with default settings in a box of the wanted width, and
 * each test then changes properties and reads the results back. Expected widths come from
 * measuring with the same fonts, so the tests hold no pixel widths of their own. The later tests
 * cover Arabic shaping, where the text given and the text shown differ.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Ui;

public sealed class LabelTests
{
    private const string Story = "Once upon a time a small fox found a red kite caught in the branches of an old olive tree";

    private readonly UiBuilder ui = new();

    [Theory]
    [InlineData(300f, 48f)]
    [InlineData(600f, 48f)]
    [InlineData(450f, 32f)]
    [InlineData(1000f, 64f)]
    public void Lines_break_between_words_where_the_real_fonts_advances_fill_the_rectangle(float width, float size)
    {
        var label = MakeLabel(width, Story);
        label.FontSize = size;
        var font = Fonts.Regular;

        var lines = label.Lines;

        Assert.True(lines.Count > 1);
        // The joined lines must give back the whole story, so the spaces at the breaks stay in the
        // lines and nothing is dropped.
        Assert.Equal(Story, string.Concat(lines.Select(l => Story.Substring(l.FirstCharIndex, l.Length))));
        Assert.Equal(lines.Select(l => l.FirstCharIndex), label.LineStarts);
        for (var i = 0; i < lines.Count; i++)
        {
            var text = Story.Substring(lines[i].FirstCharIndex, lines[i].Length);
            Assert.True(lines[i].FirstCharIndex == 0 || Story[lines[i].FirstCharIndex - 1] == ' ', $"line {i} starts inside a word");
            // The space that ends a line may hang over the edge, so it is trimmed before
            // measuring. The 0.01 allows for rounding.
            Assert.True(font.MeasureWidth(text.TrimEnd(), size) <= width + 0.01f, $"line {i} '{text}' is wider than {width}");
            if (i + 1 < lines.Count)
            {
                var next = Story.Substring(lines[i + 1].FirstCharIndex, lines[i + 1].Length);
                // The line still ends in its space, so adding the first word of the next line
                // gives what it would have held. That must be too wide, or the break came too
                // early.
                var withNextWord = text + next.Split(' ')[0];
                Assert.True(font.MeasureWidth(withNextWord, size) > width, $"the next word would have fit on line {i}");
            }
        }
    }

    [Fact]
    public void Narrow_letters_fit_more_to_a_line_than_wide_ones_of_the_same_count()
    {
        // Both texts have 12 words of four letters, 59 characters in all, so a layout that counted
        // characters would give the same number of lines for both.
        var narrow = MakeLabel(400, string.Join(' ', Enumerable.Repeat("iiii", 12)));
        var wide = MakeLabel(400, string.Join(' ', Enumerable.Repeat("WWWW", 12)));

        Assert.True(wide.Lines.Count > narrow.Lines.Count, $"{wide.Lines.Count} wide lines against {narrow.Lines.Count} narrow ones");
    }

    [Fact]
    public void The_lines_follow_a_change_of_the_rectangle_text_and_size()
    {
        var label = MakeLabel(300, Story);
        // The lines are read after each change and before the next, so a layout kept from an
        // earlier read would show up as an unchanged count.
        var narrowCount = label.Lines.Count;

        label.GetComponent<UiRect>()!.SizeDelta = new Vector2(900, 400);
        var wideCount = label.Lines.Count;
        label.FontSize = 24;
        var smallCount = label.Lines.Count;
        label.Text = "Fox";

        Assert.True(wideCount < narrowCount);
        Assert.True(smallCount < wideCount);
        Assert.Equal([0], label.LineStarts);
    }

    [Fact]
    public void A_line_break_in_the_text_always_starts_a_line_and_without_wrapping_only_it_does()
    {
        // The first line has 28 characters and the newline is at index 28, so the second starts at
        // 29. It is wider than 200, yet with wrapping off it stays whole.
        var label = MakeLabel(200, "one long first line of words\nsecond");
        label.Wrap = false;

        Assert.Equal([0, 29], label.LineStarts);
        label.Wrap = true;
        Assert.True(label.LineStarts.Count > 2);
        Assert.Contains(29, label.LineStarts);
    }

    [Fact]
    public void A_label_uses_its_own_font_when_given_one()
    {
        // At 4000 wide the word stays on one line, so the two widths differ only by font. A label
        // with no font set must measure as the regular one at size 48.
        var regular = MakeLabel(4000, "Tavrina");
        var bold = MakeLabel(4000, "Tavrina");
        bold.Font = Fonts.Bold;

        Assert.True(bold.Lines[0].Width > regular.Lines[0].Width);
        Assert.Equal(Fonts.Regular.MeasureWidth("Tavrina", 48), regular.Lines[0].Width, 3);
    }

    [Fact]
    public void Arabic_text_breaks_between_words_too()
    {
        const string Arabic = "كان يا ما كان في قديم الزمان ثعلب صغير يحب الطائرات الورقية";
        var label = MakeLabel(300, Arabic);

        Assert.True(label.Lines.Count > 1);
        // The first line starts at 0 and has no character before it, so it is skipped. Each later
        // one must follow a space.
        Assert.All(label.LineStarts.Skip(1), start => Assert.Equal(' ', Arabic[start - 1]));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 1f)]
    [InlineData(TextAlignment.LowerLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCentre, 0.5f, 0.5f)]
    [InlineData(TextAlignment.UpperRight, 1f, 1f)]
    [InlineData(TextAlignment.LowerRight, 1f, 0f)]
    public void A_line_starts_where_its_alignment_puts_it_in_the_rectangle(TextAlignment alignment, float horizontalShare, float verticalShare)
    {
        var label = MakeLabel(400, "Fox");
        label.Alignment = alignment;
        var rectSize = new Vector2(400, 200);

        // The rectangle passed in is 200 high while the label's own is 400, so the origins must
        // follow the argument.
        var origin = Assert.Single(label.LineOrigins(rectSize));

        Assert.Equal((rectSize.X - label.Lines[0].Width) * horizontalShare, origin.X, 3);
        // The origin is the top left corner of the line, with y counted up from the bottom. A
        // share of 0 gives y equal to the line height, so the line rests on the bottom edge; a
        // share of 1 gives 200, the top edge.
        Assert.Equal(label.LineHeight + ((rectSize.Y - label.LineHeight) * verticalShare), origin.Y, 3);
    }

    [Fact]
    public void A_label_that_shapes_Arabic_keeps_the_text_it_was_given_and_lays_out_and_shrinks_the_shaped_text()
    {
        var label = MakeLabel(200, "");
        label.ShapeArabic = true;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Text = "تافرينا تحب الكتب";

        var shown = Tavrina.Platform.Text.ArabicShaper.Fix(label.Text, false, false);
        Assert.Equal("تافرينا تحب الكتب", label.Text);
        Assert.Equal(shown, label.DisplayedText);
        // With wrapping off the shaped text is one line, so it can fit the width of 200 only by
        // being drawn smaller than FontSize.
        Assert.Equal(shown.Length, label.Lines.Single().Length);
        Assert.True(label.RenderedFontSize < label.FontSize);
        Assert.True(Fonts.Regular.MeasureWidth(shown, label.RenderedFontSize) <= 200.01f);

        // Shaping is still on, but text without Arabic letters must be shown as it was given.
        label.Text = "Tavrina";
        Assert.Equal("Tavrina", label.DisplayedText);
    }

    /// <summary>
    /// The choice is made line by line: in the last case the Arabic line is put in display order,
    /// with its numbers at their mirrored places, while the line after the newline stays as it is.
    /// </summary>
    [Theory]
    [InlineData("1 of 4 files", "1 of 4 files")]
    [InlineData("Wait a Moment Please, we are fetching \n1 of 4 files", "Wait a Moment Please, we are fetching \n1 of 4 files")]
    [InlineData("نحضر 1 من 4\n2 of 4 files", "4 ﻦﻣ 1 ﺮﻀﺤﻧ\n2 of 4 files")]
    public void A_shaping_label_leaves_lines_without_Arabic_letters_in_their_own_order(string text, string shown)
    {
        var label = MakeLabel(1200, text);
        // Shaping is turned on after the text is set, so the switch has to act on text the label
        // already holds.
        label.ShapeArabic = true;

        Assert.Equal(shown, label.DisplayedText);
    }

    /// <summary>
    /// Font, size and alignment keep their defaults, so a test that depends on another value sets
    /// it itself.
    /// </summary>
    private Label MakeLabel(float width, string text)
    {
        var label = ui.Box("label", new Vector2(960, 540), new Vector2(width, 400)).AddComponent<Label>();
        label.Text = text;
        return label;
    }
}
