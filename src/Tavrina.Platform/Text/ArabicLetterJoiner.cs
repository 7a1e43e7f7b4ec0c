using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tavrina.Platform.Text;

/// <summary>
/// Replaces the letters of a paragraph, in logical order, by the presentation forms that join them
/// to their neighbours, merges lam + alef into its ligature, drops diacritics on request and
/// swaps digits on request.
/// </summary>
internal static class ArabicLetterJoiner
{
    /// <summary>
    /// Writes the joined paragraph to <paramref name="output"/> and, for each character written, the
    /// bidirectional type of the character it came from (a digit keeps the type of the digit typed).
    /// </summary>
    /// <returns>The number of characters written; never more than the paragraph's length.</returns>
    public static int Join(ReadOnlySpan<char> paragraph, ArabicShapingOptions options, Span<char> output, Span<ArabicBidiClass> classes)
    {
        var bidiClasses = ArabicBidiTable.CachedClasses;
        var joiningTypes = ArabicJoiningTable.BlockTypes;
        var forms = ArabicJoiningTable.FormTable;
        int written = 0;
        int mergedAlef = -1;
        bool previousJoinsForward = false; // whether the last non-transparent character reaches out to the next one

        for (int i = 0; i < paragraph.Length; i++)
        {
            if (i == mergedAlef)
            {
                continue;
            }

            char c = paragraph[i];
            if (IsHighSurrogate(c) && i + 1 < paragraph.Length && char.IsLowSurrogate(paragraph[i + 1]))
            {
                int codePoint = char.ConvertToUtf32(c, paragraph[i + 1]);
                var type = ArabicJoiningTable.GetJoiningType(codePoint);
                if (type != ArabicJoiningType.Transparent)
                {
                    previousJoinsForward = ArabicJoiningTable.JoinsForward(type);
                }

                var pairClass = ArabicBidiTable.GetClass(codePoint);
                output[written] = c;
                classes[written++] = pairClass;
                output[written] = paragraph[++i];
                classes[written++] = pairClass;
                continue;
            }

            var bidiClass = ArabicBidiTable.GetClass(bidiClasses, c);
            var joining = ArabicJoiningTable.GetJoiningType(joiningTypes, c);
            switch (joining)
            {
                case ArabicJoiningType.Transparent:
                    if (!options.KeepDiacritics && ArabicJoiningTable.IsArabicDiacritic(c))
                    {
                        continue;
                    }

                    break;

                case ArabicJoiningType.DualJoining or ArabicJoiningType.RightJoining:
                    bool joinsPrevious = previousJoinsForward;
                    int next = NextNonTransparent(joiningTypes, paragraph, i + 1);
                    char nextChar = next < 0 ? '\0' : paragraph[next];
                    if (c == ArabicJoiningTable.Lam && ArabicJoiningTable.TryGetLamAlef(nextChar, joinsPrevious, out char ligature))
                    {
                        // The alef is drawn by the ligature; marks between the two still follow it.
                        c = ligature;
                        mergedAlef = next;
                        previousJoinsForward = false;
                        break;
                    }

                    bool joinsNext = joining == ArabicJoiningType.DualJoining
                        && next >= 0
                        && ArabicJoiningTable.JoinsBackward(JoiningTypeAt(joiningTypes, paragraph, next));
                    c = ArabicJoiningTable.GetForm(forms, c, joinsPrevious, joinsNext);
                    previousJoinsForward = joining == ArabicJoiningType.DualJoining;
                    break;

                case ArabicJoiningType.JoinCausing:
                    previousJoinsForward = true;
                    break;

                default:
                    previousJoinsForward = false;
                    if (options.EasternDigits && c is >= '0' and <= '9')
                    {
                        c = (char)('\u0660' + (c - '0'));
                    }
                    else
                    {
                        c = ArabicJoiningTable.GetForm(forms, c, joinsPrevious: false, joinsNext: false);
                    }

                    break;
            }

            output[written] = c;
            classes[written++] = bidiClass;
        }

        return written;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int NextNonTransparent(ReadOnlySpan<ArabicJoiningType> joiningTypes, ReadOnlySpan<char> text, int from)
    {
        for (int i = from; i < text.Length; i++)
        {
            if (JoiningTypeAt(joiningTypes, text, i) != ArabicJoiningType.Transparent)
            {
                return i;
            }
        }

        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ArabicJoiningType JoiningTypeAt(ReadOnlySpan<ArabicJoiningType> joiningTypes, ReadOnlySpan<char> text, int index)
    {
        char c = text[index];
        return IsHighSurrogate(c) ? SupplementaryJoiningTypeAt(text, index) : ArabicJoiningTable.GetJoiningType(joiningTypes, c);
    }

    private static ArabicJoiningType SupplementaryJoiningTypeAt(ReadOnlySpan<char> text, int index) =>
        ArabicJoiningTable.GetJoiningType(
            Rune.DecodeFromUtf16(text[index..], out var rune, out _) == OperationStatus.Done ? rune.Value : text[index]);

    // The runtime's own test is a call from precompiled code outside its library; this one is compiled in.
    private static bool IsHighSurrogate(char c) => c is >= '\uD800' and <= '\uDBFF';
}
