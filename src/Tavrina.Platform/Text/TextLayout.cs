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

    /// <summary>
    /// Splits text already in display order for right-to-left reading (as the shaper writes it) into lines
    /// taken from its right end, since that is where the sentence starts: the first line returned is the
    /// rightmost piece. The pieces tile the text as <see cref="Wrap"/>'s do, each with the spaces that end
    /// it, and a '\n' still ends a paragraph (it stays with the paragraph's first line).
    /// </summary>
    public static IReadOnlyList<TextLine> WrapFromTheRight(string text, FontFace font, float size, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(font);
        FontFace.ThrowIfNotUsableSize(size);
        if (float.IsNaN(maxWidth))
        {
            throw new ArgumentOutOfRangeException(nameof(maxWidth), maxWidth, "The line width must be a number.");
        }

        float limit = maxWidth + FitTolerance;
        // The pen position before each char, so a piece's width is a difference of two entries.
        var pen = new float[text.Length + 1];
        for (int i = 0; i < text.Length;)
        {
            int codePoint = FontFace.ReadCodePoint(text, i, out int charCount);
            float advance = text[i] == '\n' ? 0 : font.Advance(codePoint, size);
            for (int k = 0; k < charCount; k++)
            {
                pen[i + k + 1] = pen[i] + (k == charCount - 1 ? advance : 0);
            }
            i += charCount;
        }

        var lines = new List<TextLine>();
        int paragraphStart = 0;
        while (true)
        {
            int newline = text.IndexOf('\n', paragraphStart);
            int paragraphEnd = newline < 0 ? text.Length : newline;
            int tail = newline < 0 ? 0 : 1;
            var paragraph = new List<TextLine>();
            int end = paragraphEnd;
            do
            {
                int inkEnd = end;
                while (inkEnd > paragraphStart && text[inkEnd - 1] == ' ')
                {
                    inkEnd--;
                }
                // The leftmost word start that keeps the piece within the width; at least one word.
                int start = WordStartBefore(text, paragraphStart, inkEnd);
                for (int candidate = start; candidate > paragraphStart;)
                {
                    int next = WordStartBefore(text, paragraphStart, TrimSpacesBefore(text, paragraphStart, candidate));
                    if (pen[inkEnd] - pen[next] > limit)
                    {
                        break;
                    }
                    start = candidate = next;
                }
                int length = end - start + (paragraph.Count == 0 ? tail : 0);
                paragraph.Add(new TextLine(start, length, pen[inkEnd] - pen[start]));
                end = start;
            }
            while (end > paragraphStart);
            lines.AddRange(paragraph);
            if (newline < 0)
            {
                return lines;
            }
            paragraphStart = newline + 1;
            if (paragraphStart == text.Length)
            {
                lines.Add(new TextLine(text.Length, 0, 0));
                return lines;
            }
        }
    }

    // Where the word that ends at or before index starts: just after the spaces before it, or the paragraph's start.
    private static int WordStartBefore(string text, int paragraphStart, int index)
    {
        while (index > paragraphStart && text[index - 1] != ' ')
        {
            index--;
        }
        return index;
    }

    private static int TrimSpacesBefore(string text, int paragraphStart, int index)
    {
        while (index > paragraphStart && text[index - 1] == ' ')
        {
            index--;
        }
        return index;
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
