namespace Tavrina.Platform;

/// <summary>Where the block of text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCentre,
    UpperRight,
    MiddleLeft,
    MiddleCentre,
    MiddleRight,
    LowerLeft,
    LowerCentre,
    LowerRight,
}
