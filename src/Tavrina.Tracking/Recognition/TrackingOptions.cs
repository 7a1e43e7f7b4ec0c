namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Options of the image tracker. Normal and Extended choose the mode (one of them is always in effect);
/// MultiTarget lets several pages be reported at once; JitterReduction smooths the reported corners and poses.
/// </summary>
[Flags]
public enum TrackingOptions
{
    None = 0,

    /// <summary>A page is dropped once less than about half of it is in the frame.</summary>
    Normal = 1,

    /// <summary>A page is kept while a small part of it is still in the frame and a few points on it are still followed.</summary>
    Extended = 2,

    /// <summary>Every recognised page is reported; without it only the best one.</summary>
    MultiTarget = 4,

    /// <summary>Smooths the corners of the pages so a still page does not tremble; large motions are followed without lag.</summary>
    JitterReduction = 8,
}
