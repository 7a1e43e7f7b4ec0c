namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Options of the image tracker. Normal and Extended choose the mode (one of them is always in effect);
/// MultiTarget lets several pages be reported at once; JitterReduction smooths the reported corners and poses.
/// </summary>
[Flags]
public enum TrackingOptions
{
    None = 0,

    /// <summary>A page is dropped once less than half of it is in the frame, unless what is in view still fills half the frame (a page held close).</summary>
    Normal = 1,

    /// <summary>A page is kept while a sixth of it (or of the frame) still shows it and a few points on it are still followed, so it lingers as it slides out.</summary>
    Extended = 2,

    /// <summary>Every recognised page is reported; without it only the best one.</summary>
    MultiTarget = 4,

    /// <summary>Smooths the corners of the pages so a still page does not tremble; large motions are followed without lag.</summary>
    JitterReduction = 8,
}
