using System.Numerics;
using Tavrina.Platform.Text;

namespace Tavrina.Platform;

/// <summary>
/// Text in its layout rectangle, laid out left to right. Its wrapped lines, with the index of
/// each line's first character, come from the font's own metrics, so they are the same
/// headless as in the window.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";

    // Made when the label is first shaped or laid out: most cards of a long list are never drawn.
    private LaidOut? laidOut;
    private bool wrapFromTheRight;
    private bool shapeArabic;
    private FontFace? font;
    private float fontSize = 48;
    private TextAlignment alignment = TextAlignment.MiddleCentre;
    private bool shrinkToFit;
    private float minFontSize = 20;
    private bool wrap = true;
    private float lineSpacing = 1f;
    private float outlineWidth;

    public Label()
    {
        Colour = new Rgba(50, 50, 50);
        CatchesPointer = false;
    }

    public string Text
    {
        get => text;
        set => SetShown(ref text, value ?? "");
    }

    /// <summary>
    /// Shapes the text for display whenever it changes, for texts that arrive while the app runs
    /// (a user's name, typed text): <see cref="Text"/> keeps what was set, and
    /// <see cref="DisplayedText"/> is what is laid out and drawn. A line without right-to-left letters
    /// keeps its own order, so a Latin status line or a number reads as it was written.
    /// </summary>
    public bool ShapeArabic
    {
        get => shapeArabic;
        set => SetShown(ref shapeArabic, value);
    }

    /// <summary>The text as it is laid out and drawn.</summary>
    public string DisplayedText
    {
        get
        {
            if (!ShapeArabic)
            {
                return text;
            }
            var cache = laidOut ??= new LaidOut();
            if (!ReferenceEquals(cache.ShapedFrom, text))
            {
                cache.Shaped = ShapeRightToLeftLines(text);
                cache.ShapedFrom = text;
            }
            return cache.Shaped;
        }
    }

    public FontFace? Font
    {
        get => font;
        set => SetShown(ref font, value);
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => SetShown(ref fontSize, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => SetShown(ref alignment, value);
    }

    /// <summary>
    /// Shrinks the text, down to <see cref="MinFontSize"/>, until every line fits the width and
    /// all lines fit the height, so a small or portrait screen never cuts it off.
    /// </summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set => SetShown(ref shrinkToFit, value);
    }

    public float MinFontSize
    {
        get => minFontSize;
        set => SetShown(ref minFontSize, value);
    }

    /// <summary>The size the text is laid out and drawn at: <see cref="FontSize"/>, or smaller when shrunk to fit.</summary>
    public float RenderedFontSize
    {
        get
        {
            _ = Lines;
            return laidOut!.FittedSize;
        }
    }

    /// <summary>Break lines that are wider than the rectangle.</summary>
    public bool Wrap
    {
        get => wrap;
        set => SetShown(ref wrap, value);
    }

    /// <summary>
    /// The text is already in display order for right-to-left reading, as the shaper writes it: wrapped lines
    /// are taken from its right end, where the sentence starts, so the first line holds its beginning.
    /// </summary>
    public bool WrapFromTheRight
    {
        get => wrapFromTheRight;
        set => SetShown(ref wrapFromTheRight, value);
    }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetShown(ref lineSpacing, value);
    }

    /// <summary>An outline around the letters; zero width draws none.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => SetShown(ref outlineWidth, value);
    }

    public Rgba OutlineColour { get; set; } = Rgba.White;

    /// <summary>
    /// Characters of <see cref="DisplayedText"/> drawn in <see cref="HighlightColour"/> instead of the label's
    /// colour (a word being read aloud); an empty range marks none. It changes no layout.
    /// </summary>
    public (int Start, int Length) Highlight { get; set; }

    public Rgba HighlightColour { get; set; } = new(255, 90, 90);

    /// <summary>Whether the character at <paramref name="index"/> of <see cref="DisplayedText"/> is drawn in the highlight colour.</summary>
    public bool IsHighlighted(int index) => index >= Highlight.Start && index < Highlight.Start + Highlight.Length;

    public FontFace FontOrDefault => Font ?? Fonts.Regular;

    /// <summary>The wrapped lines for the current text, size and rectangle.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            var box = Owner.IsTemplate ? new Vector2(float.PositiveInfinity) : UiLayout.BoxOf(Owner).Size;
            var shown = DisplayedText;
            var key = (shown, FontSize, box, Wrap, Font, ShrinkToFit, WrapFromTheRight);
            var cache = laidOut ??= new LaidOut();
            if (cache.Lines is null || cache.Key != key)
            {
                var size = FontSize;
                var lines = LayOut(shown, size, box.X);
                while (ShrinkToFit && size > MinFontSize && !Fits(lines, size, box))
                {
                    size = MathF.Max(MinFontSize, size - 2);
                    lines = LayOut(shown, size, box.X);
                }
                cache.FittedSize = size;
                cache.Lines = lines;
                cache.Key = key;
            }
            return cache.Lines;
        }
    }

    /// <summary>The index of each wrapped line's first character.</summary>
    public IReadOnlyList<int> LineStarts => Lines.Select(l => l.FirstCharIndex).ToArray();

    public float LineHeight => FontOrDefault.LineHeight(RenderedFontSize) * LineSpacing;

    /// <summary>Lays the text out again at once, for code that reads the lines right after changing the text.</summary>
    public void UpdateLayout()
    {
        if (laidOut is not null)
        {
            laidOut.Lines = null;
        }
    }

    /// <summary>Where each line starts, in canvas units from the rectangle's lower-left corner (the line's top left).</summary>
    public IReadOnlyList<Vector2> LineOrigins(Vector2 rectSize)
    {
        var all = Lines;
        var height = all.Count * LineHeight;
        var top = Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCentre or TextAlignment.UpperRight => rectSize.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCentre or TextAlignment.LowerRight => height,
            _ => (rectSize.Y + height) / 2,
        };
        var origins = new Vector2[all.Count];
        for (var i = 0; i < all.Count; i++)
        {
            var x = Alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => 0,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rectSize.X - all[i].Width,
                _ => (rectSize.X - all[i].Width) / 2,
            };
            origins[i] = new Vector2(x, top - (i * LineHeight));
        }
        return origins;
    }

    private IReadOnlyList<TextLine> LayOut(string shown, float size, float width) =>
        Wrap && WrapFromTheRight && float.IsFinite(width)
            ? TextLayout.WrapFromTheRight(shown, FontOrDefault, size, width)
            : TextLayout.Wrap(shown, FontOrDefault, size, width, Wrap);

    private bool Fits(IReadOnlyList<TextLine> laidOut, float size, Vector2 box)
    {
        var height = laidOut.Count * FontOrDefault.LineHeight(size) * LineSpacing;
        return height <= box.Y && !BreaksInsideWord(laidOut) && laidOut.All(l => l.Width <= box.X);
    }

    /// <summary>Whether a wrapped line ends in the middle of a word, because the word is wider than the box.</summary>
    public bool BreaksInsideWord(IReadOnlyList<TextLine> laidOut)
    {
        // Whatever the lines' order, every line but the one at the text's start follows a break.
        for (var i = 0; i < laidOut.Count; i++)
        {
            if (laidOut[i].FirstCharIndex == 0)
            {
                continue;
            }
            var before = DisplayedText[laidOut[i].FirstCharIndex - 1];
            if (before is not (' ' or '\n'))
            {
                return true;
            }
        }
        return false;
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (Label)base.CloneForInstantiate();
        copy.laidOut = null;
        return copy;
    }

    // The laid-out lines stay: they are kept with what they were made from, so they are made again only for a
    // text that differs.
    protected internal override void RestoreFrom(Component original, Func<object, object> map)
    {
        var label = (Label)original;
        RestoreGraphicFrom(label);
        SetShown(ref text, label.text);
        SetShown(ref wrapFromTheRight, label.wrapFromTheRight);
        SetShown(ref shapeArabic, label.shapeArabic);
        SetShown(ref font, label.font);
        SetShown(ref fontSize, label.fontSize);
        SetShown(ref alignment, label.alignment);
        SetShown(ref shrinkToFit, label.shrinkToFit);
        SetShown(ref minFontSize, label.minFontSize);
        SetShown(ref wrap, label.wrap);
        SetShown(ref lineSpacing, label.lineSpacing);
        SetShown(ref outlineWidth, label.outlineWidth);
        OutlineColour = label.OutlineColour;
        Highlight = label.Highlight;
        HighlightColour = label.HighlightColour;
    }

    private static string ShapeRightToLeftLines(string text)
    {
        if (!HasRightToLeftLetters(text))
        {
            return text;
        }
        if (!text.Contains('\n'))
        {
            return ArabicShaper.Fix(text, keepDiacritics: false, easternDigits: false);
        }
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            lines[i] = HasRightToLeftLetters(line) ? ArabicShaper.Fix(line, keepDiacritics: false, easternDigits: false) : line;
        }
        return string.Join('\n', lines);
    }

    // Hebrew, Arabic and their supplements, and the Arabic presentation forms.
    private static bool HasRightToLeftLetters(ReadOnlySpan<char> text) =>
        text.ContainsAnyInRange('\u0590', '\u08FF') || text.ContainsAnyInRange('\uFB1D', '\uFDFF') || text.ContainsAnyInRange('\uFE70', '\uFEFF');

    /// <summary>The shaped text and the wrapped lines, with what they were made from.</summary>
    private sealed class LaidOut
    {
        public string? ShapedFrom;
        public string Shaped = "";
        public IReadOnlyList<TextLine>? Lines;
        public float FittedSize;
        public (string Text, float Size, Vector2 Box, bool Wrap, FontFace? Font, bool Fit, bool FromTheRight) Key;
    }
}
