using System.Collections;
using Tavrina.Platform;
using Tavrina.Platform.Text;

namespace Tavrina.App.Text;

/// <summary>
/// Shows Arabic paragraphs in a wrapping label that lays text out left to right: each shaped
/// paragraph is wrapped by the label itself, and its wrapped lines are stacked bottom line first,
/// so the paragraph reads from the top down.
/// </summary>
public sealed class TextFixer : Component
{
    public const int InitialLineSlots = 30;

    public Label? myText;

    /// <summary>The text in logical order; paragraphs are separated by "\n".</summary>
    public string EnterText = "";

    public string[] Holder = Enumerable.Repeat("", 5).ToArray();

    /// <summary>The wrapped lines of the paragraph being laid out, in the label's order.</summary>
    public string[] FixedText = Enumerable.Repeat("", InitialLineSlots).ToArray();

    public string TextHolder = "";
    public int startIndex;
    public int endIndex;
    public int length;

    protected override void OnStart()
    {
        myText = GetComponent<Label>();
        Holder = EnterText.Split('\n');
        StartRoutine(FixText());
    }

    private IEnumerator FixText()
    {
        if (myText is null)
        {
            Engine.Log.Error($"{nameof(TextFixer)} on '{Owner.Path}' has no label to show its text.");
            yield break;
        }
        foreach (var paragraph in Holder)
        {
            myText.Text = ArabicShaper.Fix(paragraph, keepDiacritics: false, easternDigits: false);
            myText.UpdateLayout();
            var lines = myText.Lines;
            // A paragraph longer than the table gets a bigger one, so no line is lost.
            if (FixedText.Length < lines.Count)
            {
                FixedText = new string[lines.Count];
            }
            Array.Fill(FixedText, "");
            var shown = myText.Text;
            for (var k = 0; k < lines.Count; k++)
            {
                startIndex = lines[k].FirstCharIndex;
                endIndex = k + 1 < lines.Count ? lines[k + 1].FirstCharIndex : shown.Length;
                length = endIndex - startIndex;
                FixedText[k] = shown.Substring(startIndex, length);
                Engine.Log.Info(FixedText[k]);
            }
            myText.Text = "";
            for (var k = FixedText.Length - 1; k >= 0; k--)
            {
                if (FixedText[k] != "" && FixedText[k] != "\n")
                {
                    TextHolder += FixedText[k] + "\n";
                }
            }
        }
        myText.Text = TextHolder;
        yield return WaitForFrameEnd.Instance;
    }

    protected override Component CloneForInstantiate()
    {
        var copy = (TextFixer)base.CloneForInstantiate();
        copy.TextHolder = "";
        return copy;
    }
}
