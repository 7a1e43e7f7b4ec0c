namespace Tavrina.Platform.Text;

/// <summary>
/// The bidirectional algorithm for one right-to-left paragraph of plain text (no explicit
/// embeddings), working on clusters: a base character with the marks that follow it, which
/// therefore share its type and level and are never separated from it.
/// </summary>
/// <remarks>
/// With paragraph level 1 and no embeddings the whole paragraph is one isolating run sequence
/// whose start and end count as right-to-left, and every cluster ends at level 1 (right to left)
/// or level 2 (left to right). Marks must arrive inside their base's cluster: that is how a mark after
/// a bracket follows the bracket's resolved direction, so no separate rule for it is applied here.
/// </remarks>
internal static class ArabicBidi
{
    public const byte RightToLeftLevel = 1;
    public const byte LeftToRightLevel = 2;

    // The depth at which bracket pairing gives up for the rest of the paragraph.
    private const int MaxBracketDepth = 63;

    /// <summary>
    /// Resolves the level of each cluster.
    /// </summary>
    /// <param name="types">Per cluster, the type of its base character; overwritten with resolved types.</param>
    /// <param name="bases">Per cluster, its base character (for bracket pairing).</param>
    /// <param name="levels">Receives the level of each cluster.</param>
    /// <param name="pairedClose">Scratch, one entry per cluster.</param>
    public static void ResolveLevels(Span<ArabicBidiClass> types, ReadOnlySpan<char> bases, Span<byte> levels, Span<int> pairedClose)
    {
        int count = types.Length;

        // L1 needs the types as the text gave them; remember the reset positions before they change.
        MarkParagraphLevelPositions(types, levels);

        ResolveWeakTypes(types);
        ResolveBracketPairs(types, bases, pairedClose[..count]);
        ResolveNeutrals(types);

        for (int i = 0; i < count; i++)
        {
            // I2: at an odd level, right-to-left stays, everything else (L, EN, AN) goes one level up.
            // L1 positions were marked with 0 above and return to the paragraph level.
            levels[i] = levels[i] == 0 || types[i] == ArabicBidiClass.RightToLeft ? RightToLeftLevel : LeftToRightLevel;
        }
    }

    // L1: segment separators, and whitespace before them or at the end of the line, take the paragraph level.
    private static void MarkParagraphLevelPositions(ReadOnlySpan<ArabicBidiClass> types, Span<byte> levels)
    {
        bool resetting = true; // the end of the line acts like a separator
        for (int i = types.Length - 1; i >= 0; i--)
        {
            var type = types[i];
            if (type is ArabicBidiClass.SegmentSeparator or ArabicBidiClass.ParagraphSeparator)
            {
                resetting = true;
                levels[i] = 0;
            }
            else if (resetting && type is ArabicBidiClass.Whitespace or ArabicBidiClass.BoundaryNeutral)
            {
                levels[i] = 0;
            }
            else
            {
                resetting = false;
                levels[i] = 1;
            }
        }
    }

    private static void ResolveWeakTypes(Span<ArabicBidiClass> types)
    {
        int count = types.Length;

        // W1: a mark (or an ignorable control, removed by X9) takes the type of what precedes it.
        // W2: a European number after Arabic letters is an Arabic number.
        // W3: Arabic letters are right to left from here on.
        var previous = ArabicBidiClass.RightToLeft;
        var lastStrong = ArabicBidiClass.RightToLeft;
        for (int i = 0; i < count; i++)
        {
            var type = types[i];
            if (type is ArabicBidiClass.NonSpacingMark or ArabicBidiClass.BoundaryNeutral)
            {
                type = previous;
            }

            previous = type;
            if (type is ArabicBidiClass.LeftToRight or ArabicBidiClass.RightToLeft or ArabicBidiClass.ArabicLetter)
            {
                lastStrong = type;
            }
            else if (type == ArabicBidiClass.EuropeanNumber && lastStrong == ArabicBidiClass.ArabicLetter)
            {
                type = ArabicBidiClass.ArabicNumber;
            }

            types[i] = type == ArabicBidiClass.ArabicLetter ? ArabicBidiClass.RightToLeft : type;
        }

        // W4: one separator between two numbers of the same kind joins them (1,000 3.5 1+2).
        for (int i = 1; i < count - 1; i++)
        {
            var type = types[i];
            if (type is not (ArabicBidiClass.EuropeanSeparator or ArabicBidiClass.CommonSeparator))
            {
                continue;
            }

            var before = types[i - 1];
            var after = types[i + 1];
            if (before == ArabicBidiClass.EuropeanNumber && after == ArabicBidiClass.EuropeanNumber)
            {
                types[i] = ArabicBidiClass.EuropeanNumber;
            }
            else if (type == ArabicBidiClass.CommonSeparator && before == ArabicBidiClass.ArabicNumber && after == ArabicBidiClass.ArabicNumber)
            {
                types[i] = ArabicBidiClass.ArabicNumber;
            }
        }

        // W5: terminators next to a European number belong to it (10%, $5).
        for (int i = 0; i < count;)
        {
            if (types[i] != ArabicBidiClass.EuropeanTerminator)
            {
                i++;
                continue;
            }

            int end = i;
            while (end < count && types[end] == ArabicBidiClass.EuropeanTerminator)
            {
                end++;
            }

            bool touchesNumber = (i > 0 && types[i - 1] == ArabicBidiClass.EuropeanNumber)
                || (end < count && types[end] == ArabicBidiClass.EuropeanNumber);
            if (touchesNumber)
            {
                Fill(types, i, end, ArabicBidiClass.EuropeanNumber);
            }

            i = end;
        }

        // W6: separators and terminators left over are neutral.
        // W7: a European number after left-to-right text is left to right.
        lastStrong = ArabicBidiClass.RightToLeft;
        for (int i = 0; i < count; i++)
        {
            var type = types[i];
            if (type is ArabicBidiClass.EuropeanSeparator or ArabicBidiClass.EuropeanTerminator or ArabicBidiClass.CommonSeparator)
            {
                types[i] = ArabicBidiClass.OtherNeutral;
            }
            else if (type is ArabicBidiClass.LeftToRight or ArabicBidiClass.RightToLeft)
            {
                lastStrong = type;
            }
            else if (type == ArabicBidiClass.EuropeanNumber && lastStrong == ArabicBidiClass.LeftToRight)
            {
                types[i] = ArabicBidiClass.LeftToRight;
            }
        }
    }

    // N0: both brackets of a pair take one direction, so "(Tavrina)" never ends up with its halves apart.
    private static void ResolveBracketPairs(Span<ArabicBidiClass> types, ReadOnlySpan<char> bases, Span<int> pairedClose)
    {
        int count = types.Length;
        for (int i = 0; i < count; i++)
        {
            pairedClose[i] = -1;
        }

        Span<int> openPositions = stackalloc int[MaxBracketDepth];
        Span<char> expectedClosers = stackalloc char[MaxBracketDepth];
        int depth = 0;
        bool anyPair = false;

        // BD16: pair each closing bracket with the nearest open bracket of its kind.
        for (int i = 0; i < count; i++)
        {
            if (types[i] != ArabicBidiClass.OtherNeutral)
            {
                continue;
            }

            char c = bases[i];
            if (ArabicBidiTable.TryGetClosingBracket(c, out char closer))
            {
                if (depth == MaxBracketDepth)
                {
                    break;
                }

                openPositions[depth] = i;
                expectedClosers[depth] = closer;
                depth++;
            }
            else if (depth > 0 && ArabicBidiTable.IsClosingBracket(c))
            {
                char canonical = ArabicBidiTable.CanonicalBracket(c);
                for (int level = depth - 1; level >= 0; level--)
                {
                    if (expectedClosers[level] == canonical)
                    {
                        pairedClose[openPositions[level]] = i;
                        depth = level;
                        anyPair = true;
                        break;
                    }
                }
            }
        }

        if (!anyPair)
        {
            return;
        }

        // Pairs in the order of their opening brackets; a pair resolved earlier is context for later ones.
        for (int open = 0; open < count; open++)
        {
            int close = pairedClose[open];
            if (close < 0)
            {
                continue;
            }

            bool hasLeftToRight = false;
            bool hasRightToLeft = false;
            for (int i = open + 1; i < close && !hasRightToLeft; i++)
            {
                switch (StrongDirection(types[i]))
                {
                    case ArabicBidiClass.LeftToRight:
                        hasLeftToRight = true;
                        break;
                    case ArabicBidiClass.RightToLeft:
                        hasRightToLeft = true;
                        break;
                }
            }

            ArabicBidiClass direction;
            if (hasRightToLeft)
            {
                direction = ArabicBidiClass.RightToLeft; // matches the paragraph direction
            }
            else if (hasLeftToRight)
            {
                // Only left-to-right inside: the pair follows the text before it.
                direction = ArabicBidiClass.RightToLeft;
                for (int i = open - 1; i >= 0; i--)
                {
                    var strong = StrongDirection(types[i]);
                    if (strong != ArabicBidiClass.OtherNeutral)
                    {
                        direction = strong;
                        break;
                    }
                }
            }
            else
            {
                continue; // nothing strong inside: the brackets stay neutral
            }

            types[open] = direction;
            types[close] = direction;
        }
    }

    // N1, N2: a run of neutrals between two left-to-right stretches is left to right; any other is right to left.
    private static void ResolveNeutrals(Span<ArabicBidiClass> types)
    {
        int count = types.Length;
        for (int i = 0; i < count;)
        {
            if (!IsNeutral(types[i]))
            {
                i++;
                continue;
            }

            int end = i;
            while (end < count && IsNeutral(types[end]))
            {
                end++;
            }

            var before = i == 0 ? ArabicBidiClass.RightToLeft : StrongDirection(types[i - 1]);
            var after = end == count ? ArabicBidiClass.RightToLeft : StrongDirection(types[end]);
            var direction = before == ArabicBidiClass.LeftToRight && after == ArabicBidiClass.LeftToRight
                ? ArabicBidiClass.LeftToRight
                : ArabicBidiClass.RightToLeft;
            Fill(types, i, end, direction);
            i = end;
        }
    }

    private static bool IsNeutral(ArabicBidiClass type) =>
        type is ArabicBidiClass.OtherNeutral or ArabicBidiClass.Whitespace
            or ArabicBidiClass.SegmentSeparator or ArabicBidiClass.ParagraphSeparator;

    // Numbers count as right to left when neutrals and brackets look for their context.
    private static ArabicBidiClass StrongDirection(ArabicBidiClass type) => type switch
    {
        ArabicBidiClass.LeftToRight => ArabicBidiClass.LeftToRight,
        ArabicBidiClass.RightToLeft or ArabicBidiClass.EuropeanNumber or ArabicBidiClass.ArabicNumber => ArabicBidiClass.RightToLeft,
        _ => ArabicBidiClass.OtherNeutral,
    };

    // A plain loop: the runtime's fill for this type is not precompiled, and runs of a few clusters are the rule.
    private static void Fill(Span<ArabicBidiClass> types, int start, int end, ArabicBidiClass type)
    {
        for (int i = start; i < end; i++)
        {
            types[i] = type;
        }
    }
}
