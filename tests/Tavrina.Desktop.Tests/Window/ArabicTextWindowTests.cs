/*
 * Checks one shared run of the window in two ways: the dump tells which text each label holds, and
 * the screenshot tells where its ink landed. The fixture does the run once for the class, and each
 * test then finds a label by object name and turns its canvas box into screenshot pixels to search
 * for ink.
 */
using Tavrina.Platform;
using Tavrina.Platform.Text;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>Arabic labels and a paragraph as the window shows them (1280×720, y down).</summary>
[Collection(WindowCollection.Name)]
public sealed class ArabicTextWindowTests : IClassFixture<ArabicTextRun>
{
    private const float Scale = 1280f / 1920f;
    private readonly ArabicTextRun run;

    public ArabicTextWindowTests(ArabicTextRun run)
    {
        this.run = run;
        Assert.Equal(0, run.ExitCode);
    }

    [Fact]
    public void The_card_labels_are_shaped_and_drawn_right_aligned_in_their_boxes()
    {
        for (var i = 0; i < ArabicTextRun.CardLabels.Length; i++)
        {
            Assert.Equal(ArabicShaper.Fix(ArabicTextRun.CardLabels[i], false, false), LabelText("Card" + (i + 1)));
            var (left, top, width, height) = OnScreen(ArabicTextRun.CardBox(i));
            Assert.True(run.Picture.Any(left + (width * 3 / 4), top, width / 4, height, IsInk), $"no ink at the right of card label {i + 1}");
            Assert.False(run.Picture.Any(left, top, width / 8, height, IsInk), $"card label {i + 1} is not right aligned");
        }
    }

    [Fact]
    public void The_story_paragraph_is_wrapped_into_lines_that_fill_its_box_from_the_top_right()
    {
        var text = LabelText("Story");
        var lines = text.TrimEnd('\n').Split('\n');
        Assert.True(lines.Length >= 4, $"{lines.Length} lines");
        // Unshaped Arabic letters lie in this range, so finding one would mean that a line skipped
        // shaping.
        Assert.All(lines, line => Assert.DoesNotContain(line, c => c is >= '\u0621' and <= '\u064A'));

        var (left, top, width, height) = OnScreen(ArabicTextRun.StoryBox);
        Assert.True(run.Picture.Any(left + width - 40, top, 40, 60, IsInk), "the first line does not start at the top right");
        Assert.False(run.Picture.Any(left, top + height - 40, width, 40, IsInk), "the paragraph runs to the bottom of its box");
    }

    /// <summary>
    /// The ink is (59, 42, 79); the higher limits also admit edge pixels blended partly into the
    /// background.
    /// </summary>
    private static bool IsInk(Rgba c) => c.R < 120 && c.G < 110 && c.B < 140;

    /// <summary>
    /// Canvas y runs up and picture y runs down, so the box's upper edge gives the top: card 0 at
    /// (1160, 890), 700×110, becomes left 773, top 53, 466×73.
    /// </summary>
    private static (int Left, int Top, int Width, int Height) OnScreen(Rect box) =>
        ((int)(box.X * Scale), (int)((1080 - box.YMax) * Scale), (int)(box.Width * Scale), (int)(box.Height * Scale));

    private string LabelText(string objectName)
    {
        foreach (var obj in run.Dump.GetProperty("objects").EnumerateArray())
        {
            // The slash makes the whole last path segment match, not just its ending.
            if (obj.GetProperty("path").GetString()!.EndsWith("/" + objectName, StringComparison.Ordinal))
            {
                return obj.GetProperty("labels")[0].GetString()!;
            }
        }
        throw new InvalidOperationException($"'{objectName}' is not in the dump.");
    }
}
