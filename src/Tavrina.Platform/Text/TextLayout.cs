namespace Tavrina.Platform.Text;

/// <summary>Breaks text into lines the way a text label lays it out.</summary>
public static class TextLayout
{
    // Lets a width computed elsewhere by a different sum of the same advances still count as a fit.
    private const float FitTolerance = 1f / 1024;

    /// <summary>
    /// Splits <paramref name="text"/> into lines that tile it in order: each char belongs to exactly one
    /// line, and each line starts where the previous one ends.
    /// </summary>
    /// <remarks>
    /// A '\n' always ends its line and belongs to it; a text ending in '\n' gets a last, empty line at
    /// <c>text.Length</c>. With <paramref name="wrap"/> on, a line also breaks after the last run of spaces
    /// that keeps it within <paramref name="maxWidth"/>; the spaces stay on the line they end. A word too
    /// wide for a line of its own is broken between code points, at least one per line. Spaces at the end
    /// of a line never force a break and are not part of its width.
    /// </remarks>
    public static IReadOnlyList<TextLine> Wrap(string text, FontFace font, float size, float maxWidth, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(font);
        FontFace.ThrowIfNotUsableSize(size);
        if (float.IsNaN(maxWidth))
        {
            throw new ArgumentOutOfRangeException(nameof(maxWidth), maxWidth, "The line width must be a number.");
        }

        float limit = wrap ? maxWidth + FitTolerance : float.PositiveInfinity;
        var lines = new List<TextLine>();
        int lineStart = 0;
        while (true)
        {
            var line = NextLine(text, lineStart, font, size, limit);
            lines.Add(line);
            lineStart = line.FirstCharIndex + line.Length;
            if (lineStart == text.Length && (line.Length == 0 || text[lineStart - 1] != '\n'))
            {
                return lines;
            }
        }
    }

    private static TextLine NextLine(string text, int lineStart, FontFace font, float size, float limit)
    {
        float penX = 0;
        float inkWidth = 0; // width up to the last char that is not a space
        bool hasInk = false;
        int breakAt = -1; // start of the latest word that follows spaces after some ink on this line
        float inkWidthAtBreak = 0;

        int index = lineStart;
        while (index < text.Length)
        {
            char current = text[index];
            if (current == '\n')
            {
                return new TextLine(lineStart, index + 1 - lineStart, inkWidth);
            }

            int codePoint = FontFace.ReadCodePoint(text, index, out int charCount);
            float advance = font.Advance(codePoint, size);
            if (current == ' ')
            {
                penX += advance;
                index += charCount;
                continue;
            }

            if (hasInk && text[index - 1] == ' ')
            {
                breakAt = index;
                inkWidthAtBreak = inkWidth;
            }

            float widthWithThis = penX + advance;
            if (widthWithThis > limit && index > lineStart)
            {
                return breakAt >= 0
                    ? new TextLine(lineStart, breakAt - lineStart, inkWidthAtBreak)
                    : new TextLine(lineStart, index - lineStart, inkWidth);
            }

            penX = widthWithThis;
            inkWidth = widthWithThis;
            hasInk = true;
            index += charCount;
        }

        return new TextLine(lineStart, text.Length - lineStart, inkWidth);
    }
}
