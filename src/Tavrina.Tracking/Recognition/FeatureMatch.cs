namespace Tavrina.Tracking.Recognition;

/// <summary>A frame keypoint matched to keypoint <paramref name="Feature"/> of loaded target <paramref name="Target"/>.</summary>
internal readonly record struct FeatureMatch(int Query, int Target, int Feature, int Distance);
