/*
 * Checks how Arabic text is shaped, wrapped and stacked into a label. Paragraph builds a one-scene
 * app around a text and a width, and OutputLines splits the finished label for comparison.
 * Expected values come from ArabicShaper.Fix, so these tests cover what happens around the shaper
 * and not the letter forms themselves. The shaped string is in display order, with the start of
 * the sentence at its right end, so wrapped lines must be joined from the bottom up to give it
 * back.
 */
using System.Numerics;
using Tavrina.App.Scenes;
using Tavrina.App.Text;
using Tavrina.Platform;
using Tavrina.Platform.Text;

namespace Tavrina.App.Tests.Text;

public sealed class TextFixerTests
{
    private const string Short = "تافرينا تحب الكتب";
    private const string Long = "في صباح يوم مشمس خرجت تافرينا إلى الحديقة مع قطتها الصغيرة لتبحث عن الفراشات الملونة";

    [Fact]
    public void A_paragraph_that_fits_one_line_comes_out_shaped_with_a_line_break()
    {
        var (app, label) = Paragraph(Short, width: 1600);
        Assert.Equal(ArabicShaper.Fix(Short, false, false) + "\n", label.Text);
        // The log receives the shaped text without the line break that the label gets.
        Assert.Contains(app.Log.Lines, l => l.Message == ArabicShaper.Fix(Short, false, false));
    }

    [Fact]
    public void A_wrapped_paragraph_reads_from_the_top_down_and_keeps_every_character()
    {
        var (_, label) = Paragraph(Long, width: 700);
        var shaped = ArabicShaper.Fix(Long, false, false);
        var lines = OutputLines(label.Text);

        Assert.True(lines.Length >= 3);
        // The top line holds the start of the sentence, which is the right end of the display string.
        Assert.EndsWith(lines[0].TrimEnd(), shaped);
        Assert.StartsWith(lines[^1].TrimEnd(), shaped);
        // With lines A, B and C from the top, the shaped string reads C, B, A. Nothing is trimmed
        // here, so a space lost at a wrap would fail.
        Assert.Equal(shaped, string.Concat(lines.Reverse()));
    }

    [Fact]
    public void Two_paragraphs_keep_their_order_and_blank_lines_and_a_trailing_break_add_nothing()
    {
        var (_, plain) = Paragraph(Long + "\n" + Short, width: 1000);
        var (_, spaced) = Paragraph(Long + "\n\n" + Short + "\n", width: 1000);
        var first = ArabicShaper.Fix(Long, false, false);
        var lines = OutputLines(plain.Text);

        Assert.Equal(3, lines.Length);
        // Only the lines within a paragraph run backwards; the paragraphs stay in order, so the
        // short one is still last, at index 2.
        Assert.Equal(first, lines[1] + lines[0]);
        Assert.Equal(ArabicShaper.Fix(Short, false, false), lines[2]);
        Assert.EndsWith("\n", plain.Text);
        Assert.Equal(plain.Text, spaced.Text);
    }

    [Fact]
    public void A_paragraph_of_more_than_thirty_lines_keeps_all_of_them()
    {
        var text = string.Join(' ', Enumerable.Repeat("تافرينا", 70));
        var (_, label) = Paragraph(text, width: 260);
        var lines = OutputLines(label.Text);

        // Makes sure the text really wraps into more lines than the initial slots; otherwise the
        // check below would prove nothing about going past them.
        Assert.True(lines.Length > TextFixer.InitialLineSlots, $"only {lines.Length} lines");
        Assert.Equal(ArabicShaper.Fix(text, false, false), string.Concat(lines.Reverse()));
    }

    [Fact]
    public void ArabicGenerator_shapes_once_keeping_Western_digits_and_dropping_diacritics()
    {
        var app = new AppHarness("Label", new SceneCatalogue().Add("Label", e =>
            UiKit.Text(UiKit.Canvas(e), "Age", "عُمْرِي 7 سَنَوَات", 60, Rgba.Black)));
        var label = app.Engine.FindObjectOfType<Label>()!;

        // The expected text is shaped from the same words written without vowel marks, so equality
        // shows that the marks were dropped.
        Assert.Equal(ArabicShaper.Fix("عمري 7 سنوات", false, false), label.Text);
        Assert.Contains('7', label.Text);
        Assert.DoesNotContain(label.Text, c => c is >= '\u064B' and <= '\u0652');

        // Text set after the first shaping must survive a frame unshaped, which shows that the
        // component does not run again each frame.
        label.Text = "نص جديد";
        app.Frame();
        Assert.Equal("نص جديد", label.Text);
    }

    /// <summary>The label's lines as the fixer stacked them, without their line breaks.</summary>
    private static string[] OutputLines(string text)
    {
        // The closing break has to go before the split, or it would add an empty last line:
        // "a\nb\n" must give two lines, not three.
        Assert.EndsWith("\n", text);
        return text[..^1].Split('\n');
    }

    /// <summary>
    /// The caller picks the box width to force the wrapping it needs. The label is read straight
    /// after the harness is built, so the fixer must have run by then.
    /// </summary>
    private static (AppHarness App, Label Label) Paragraph(string text, float width)
    {
        var app = new AppHarness("Paragraph", new SceneCatalogue().Add("Paragraph", e =>
            UiKit.Paragraph(UiKit.Canvas(e), "Story", text, 56, Rgba.Black,
                r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(width, 2000), Vector2.Zero))));
        return (app, app.Engine.FindObjectOfType<Label>()!);
    }
}
