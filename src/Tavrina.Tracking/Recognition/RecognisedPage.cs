namespace Tavrina.Tracking.Recognition;

/// <summary>
/// A page found in a frame: the target, the homography from normalised page coordinates to frame pixels
/// (see <see cref="Recognition.Homography"/>), the page's corners in frame pixels and how many keypoint matches agreed with it.
/// </summary>
public sealed record RecognisedPage(TrackerTarget Target, Homography Homography, PageCorners Corners, int InlierCount)
{
    public string Name => Target.Name;

    /// <summary>The same placement from reference pixels to frame pixels, as the tracker carries on from it.</summary>
    internal Homography ReferenceToFrame { get; init; } = Homography.Identity;

    internal int TargetIndex { get; init; }
}
