using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tavrina.Platform.Text;

/// <summary>
/// Turns Arabic text in logical order into display text for widgets that draw characters left to
/// right exactly as stored: letters take their joined presentation forms and each line is laid out
/// as a right-to-left paragraph.
/// </summary>
public static class ArabicShaper
{
    private static readonly SearchValues<char> ParagraphSeparators =
        SearchValues.Create("\r\u001C\u001D\u001E\u0085\u2029");

    /// <summary>Shapes <paramref name="text"/>, dropping diacritics and writing digits as Eastern Arabic digits.</summary>
    public static string Fix(string text) => Fix(text, keepDiacritics: false, easternDigits: true);

    /// <summary>
    /// Shapes <paramref name="text"/>: one display line for each line of the input ("\n" or "\r\n";
    /// the result separates lines with "\n").
    /// </summary>
    /// <param name="text">Text in logical (typing) order.</param>
    /// <param name="keepDiacritics">Keep Arabic diacritics, each right after its letter; otherwise they are removed.</param>
    /// <param name="easternDigits">Write the digits 0–9 as U+0660–U+0669.</param>
    public static string Fix(string text, bool keepDiacritics, bool easternDigits)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return string.Empty;
        }

        var options = new ArabicShapingOptions(keepDiacritics, easternDigits);
        int length = text.Length;

        // Shaping never lengthens text, so every buffer is bounded by the input length.
        char[] chars = ArrayPool<char>.Shared.Rent(length * 3);
        byte[] bytes = ArrayPool<byte>.Shared.Rent(length * 3);
        int[] ints = ArrayPool<int>.Shared.Rent((length * 2) + 1);
        try
        {
            var workspace = new Workspace(chars, bytes, ints, length);
            Span<char> output = chars.AsSpan(length * 2, length);
            int written = FixLines(text, options, workspace, output);

            var result = output[..written];
            return result.SequenceEqual(text) ? text : new string(result);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(ints);
            ArrayPool<byte>.Shared.Return(bytes);
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static int FixLines(ReadOnlySpan<char> text, ArabicShapingOptions options, Workspace workspace, Span<char> output)
    {
        int written = 0;
        while (true)
        {
            int newline = text.IndexOf('\n');
            var line = newline < 0 ? text : text[..newline];
            if (newline >= 0 && line.EndsWith('\r'))
            {
                line = line[..^1];
            }

            written += FixLine(line, options, workspace, output[written..]);
            if (newline < 0)
            {
                return written;
            }

            output[written++] = '\n';
            text = text[(newline + 1)..];
        }
    }

    // Other paragraph separators (a lone CR, U+2029...) stay in place and end a paragraph of their own.
    private static int FixLine(ReadOnlySpan<char> line, ArabicShapingOptions options, Workspace workspace, Span<char> output)
    {
        int written = 0;
        while (true)
        {
            int separator = line.IndexOfAny(ParagraphSeparators);
            var paragraph = separator < 0 ? line : line[..separator];
            written += FixParagraph(paragraph, options, workspace, output[written..]);
            if (separator < 0)
            {
                return written;
            }

            output[written++] = line[separator];
            line = line[(separator + 1)..];
        }
    }

    private static int FixParagraph(ReadOnlySpan<char> paragraph, ArabicShapingOptions options, Workspace workspace, Span<char> output)
    {
        if (paragraph.IsEmpty)
        {
            return 0;
        }

        var shaped = workspace.Shaped;
        var classes = workspace.Classes;
        int shapedLength = ArabicLetterJoiner.Join(paragraph, options, shaped, classes);
        shaped = shaped[..shapedLength];

        // Clusters: a base character with the marks after it. Levels and reordering work on whole clusters,
        // so a mark stays right after its letter in the display string.
        var starts = workspace.ClusterStarts;
        var types = workspace.ClusterTypes;
        var bases = workspace.ClusterBases;
        int clusterCount = 0;
        for (int position = 0; position < shapedLength; position += ClusterLength(shaped, position))
        {
            starts[clusterCount] = position;
            types[clusterCount] = classes[position];
            bases[clusterCount] = shaped[position];
            clusterCount++;
        }

        starts[clusterCount] = shapedLength;

        var levels = workspace.Levels[..clusterCount];
        ArabicBidi.ResolveLevels(types[..clusterCount], bases[..clusterCount], levels, workspace.PairedClose);

        // L2 with levels 1 and 2 only: the line reads backwards, except that each left-to-right run keeps its order.
        int written = 0;
        for (int cluster = clusterCount - 1; cluster >= 0;)
        {
            if (levels[cluster] == ArabicBidi.RightToLeftLevel)
            {
                written += CopyCluster(shaped, starts, cluster, mirror: true, output[written..]);
                cluster--;
                continue;
            }

            int runEnd = cluster;
            while (cluster >= 0 && levels[cluster] == ArabicBidi.LeftToRightLevel)
            {
                cluster--;
            }

            for (int inRun = cluster + 1; inRun <= runEnd; inRun++)
            {
                written += CopyCluster(shaped, starts, inRun, mirror: false, output[written..]);
            }
        }

        return written;
    }

    private static int CopyCluster(ReadOnlySpan<char> shaped, ReadOnlySpan<int> starts, int cluster, bool mirror, Span<char> output)
    {
        var characters = shaped[starts[cluster]..starts[cluster + 1]];
        characters.CopyTo(output);
        if (mirror)
        {
            // L4: a bracket drawn right to left shows its mirrored glyph.
            output[0] = ArabicBidiTable.GetMirror(output[0]);
        }

        return characters.Length;
    }

    private static int ClusterLength(ReadOnlySpan<char> text, int position)
    {
        // Common case without the general segmentation: a Latin or Arabic character followed by another one.
        if (position + 1 >= text.Length)
        {
            return text.Length - position;
        }

        if (IsStandalone(text[position]) && IsStandalone(text[position + 1]))
        {
            return 1;
        }

        var length = StringInfo.GetNextTextElementLength(text[position..]);
        // The text segmentation folds a zero-width non-joiner (and a joiner) into the letter before it, which
        // would carry it to the far side of that letter once the line is reversed: between letters it stands
        // alone. A joiner inside a picture-character sequence stays part of it.
        for (int i = position + 1; i < position + length; i++)
        {
            if (text[i] == ArabicJoiningTable.ZeroWidthNonJoiner
                || (text[i] == ArabicJoiningTable.ZeroWidthJoiner && !char.IsSurrogate(text[i - 1])))
            {
                return i - position;
            }
        }
        return length;
    }

    // Characters that neither extend the cluster before them nor pull the next character into theirs.
    private static bool IsStandalone(char c) =>
        c is (>= '\u0020' and < '\u007F') or (>= '\u00A0' and < '\u0300')
            or (>= '\u0621' and <= '\u064A') or (>= '\u0660' and <= '\u0669')
            or (>= '\uFB50' and <= '\uFBB1') or (>= '\uFBD3' and <= '\uFBFF') or (>= '\uFE80' and <= '\uFEFC');

    /// <summary>Work buffers for the longest paragraph of one call, carved out of pooled arrays.</summary>
    private readonly ref struct Workspace
    {
        public Workspace(char[] chars, byte[] bytes, int[] ints, int length)
        {
            Shaped = chars.AsSpan(0, length);
            ClusterBases = chars.AsSpan(length, length);
            Classes = MemoryMarshal.Cast<byte, ArabicBidiClass>(bytes.AsSpan(0, length));
            ClusterTypes = MemoryMarshal.Cast<byte, ArabicBidiClass>(bytes.AsSpan(length, length));
            Levels = bytes.AsSpan(length * 2, length);
            ClusterStarts = ints.AsSpan(0, length + 1);
            PairedClose = ints.AsSpan(length + 1, length);
        }

        public Span<char> Shaped { get; }

        public Span<ArabicBidiClass> Classes { get; }

        public Span<ArabicBidiClass> ClusterTypes { get; }

        public Span<char> ClusterBases { get; }

        public Span<byte> Levels { get; }

        public Span<int> ClusterStarts { get; }

        public Span<int> PairedClose { get; }
    }
}
