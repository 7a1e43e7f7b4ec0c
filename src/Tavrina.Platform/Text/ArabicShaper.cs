using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavrina.Platform.Text;

/// <summary>
/// Turns Arabic text in logical order into display text for widgets that draw characters left to
/// right exactly as stored: letters take their joined presentation forms and each line is laid out
/// as a right-to-left paragraph.
/// </summary>
public static class ArabicShaper
{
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

        char[] result = ArrayPool<char>.Shared.Rent(text.Length);
        try
        {
            var shaped = result.AsSpan(0, Fix(text, result, keepDiacritics, easternDigits));
            return shaped.SequenceEqual(text) ? text : new string(shaped);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(result);
        }
    }

    /// <summary>
    /// Shapes <paramref name="text"/> as <see cref="Fix(string, bool, bool)"/> does, into
    /// <paramref name="destination"/>, which must hold at least as many characters as the text.
    /// </summary>
    /// <returns>The number of characters written.</returns>
    public static int Fix(ReadOnlySpan<char> text, Span<char> destination, bool keepDiacritics, bool easternDigits)
    {
        if (destination.Length < text.Length)
        {
            throw new ArgumentException("The destination is shorter than the text.", nameof(destination));
        }

        if (text.IsEmpty)
        {
            return 0;
        }

        var options = new ArabicShapingOptions(keepDiacritics, easternDigits);
        int length = text.Length;

        // Shaping never lengthens text, so every buffer is bounded by the input length.
        char[] chars = ArrayPool<char>.Shared.Rent(length * 2);
        byte[] bytes = ArrayPool<byte>.Shared.Rent(length * 3);
        int[] ints = ArrayPool<int>.Shared.Rent((length * 2) + 1);
        try
        {
            var workspace = new Workspace(chars, bytes, ints, length);
            return FixLines(text, options, workspace, destination);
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
            int separator = IndexOfParagraphSeparator(line);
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

    // A plain loop rather than a vectorised search: a short run of the shape verb would spend longer compiling
    // the search's vector code at its first calls than the loop takes on a whole book.
    private static int IndexOfParagraphSeparator(ReadOnlySpan<char> line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c <= '\u2029' && (c is '\r' or (>= '\u001C' and <= '\u001E') or '\u0085' or '\u2029'))
            {
                return i;
            }
        }

        return -1;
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
        if (!HasLeftToRightOrNumber(classes, shapedLength))
        {
            return ReverseClusters(shaped, output);
        }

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
                written += CopyCluster(shaped, starts, cluster, mirror: true, output, written);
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
                written += CopyCluster(shaped, starts, inRun, mirror: false, output, written);
            }
        }

        return written;
    }

    // Without left-to-right letters or numbers every cluster resolves to the paragraph's level (neutrals between
    // right-to-left stretches, brackets with nothing left to right inside), which is most of an Arabic book.
    private static bool HasLeftToRightOrNumber(ReadOnlySpan<ArabicBidiClass> classes, int length)
    {
        for (int i = 0; i < length; i++)
        {
            if (classes[i] is ArabicBidiClass.LeftToRight or ArabicBidiClass.EuropeanNumber or ArabicBidiClass.ArabicNumber)
            {
                return true;
            }
        }

        return false;
    }

    // The whole paragraph right to left: each cluster, mirrored, goes as far from the end as it stood from the start.
    private static int ReverseClusters(ReadOnlySpan<char> shaped, Span<char> output)
    {
        int length = shaped.Length;
        for (int position = 0; position < length;)
        {
            int clusterLength = ClusterLength(shaped, position);
            int target = length - position - clusterLength;
            output[target] = ArabicBidiTable.GetMirror(shaped[position]);
            for (int i = 1; i < clusterLength; i++)
            {
                output[target + i] = shaped[position + i];
            }

            position += clusterLength;
        }

        return length;
    }

    // Indexes rather than slices: a slice is a call from precompiled code, and this runs for every cluster.
    private static int CopyCluster(ReadOnlySpan<char> shaped, ReadOnlySpan<int> starts, int cluster, bool mirror, Span<char> output, int at)
    {
        int start = starts[cluster];
        int length = starts[cluster + 1] - start;
        // L4: a bracket drawn right to left shows its mirrored glyph.
        output[at] = mirror ? ArabicBidiTable.GetMirror(shaped[start]) : shaped[start];
        for (int i = 1; i < length; i++)
        {
            output[at + i] = shaped[start + i];
        }

        return length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

        return SegmentedClusterLength(text, position);
    }

    private static int SegmentedClusterLength(ReadOnlySpan<char> text, int position)
    {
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

    // Characters that neither extend the cluster before them nor pull the next character into theirs:
    // Latin, the Arabic letters, digits, comma, semicolon and question mark, and the presentation forms.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsStandalone(char c) =>
        c is (>= '\u0020' and < '\u007F') or (>= '\u00A0' and < '\u0300')
            or (>= '\u0621' and <= '\u064A') or (>= '\u0660' and <= '\u0669') or '\u060C' or '\u061B' or '\u061F'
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
