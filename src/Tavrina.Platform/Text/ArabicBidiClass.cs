namespace Tavrina.Platform.Text;

/// <summary>
/// Bidirectional character types. Explicit embedding, override and isolate controls are folded
/// into <see cref="BoundaryNeutral"/>: the shaper lays out plain text only.
/// </summary>
internal enum ArabicBidiClass : byte
{
    LeftToRight,
    RightToLeft,
    ArabicLetter,
    EuropeanNumber,
    EuropeanSeparator,
    EuropeanTerminator,
    ArabicNumber,
    CommonSeparator,
    NonSpacingMark,
    BoundaryNeutral,
    ParagraphSeparator,
    SegmentSeparator,
    Whitespace,
    OtherNeutral,
}
