namespace Tavrina.Tracking.Recognition;

/// <summary>A page's map from reference pixels to frame pixels after alignment, with the points that agree with it out of those followed.</summary>
internal sealed record Alignment(Homography ReferenceToFrame, int Inliers, int Followed);
