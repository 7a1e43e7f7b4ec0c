namespace Tavrina.Tracking.Recognition;

/// <summary>A page's map from reference pixels to frame pixels after alignment, with how many of the points tried agree with it.</summary>
internal sealed record Alignment(Homography ReferenceToFrame, int Inliers, int Tried)
{
    public float InlierShare => Inliers / (float)Tried;
}
