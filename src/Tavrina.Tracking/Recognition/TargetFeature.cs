namespace Tavrina.Tracking.Recognition;

/// <summary>
/// One keypoint of a target, in the pixels of the target's grey reference image
/// (origin top-left, x right, y down): its position, the diameter of its neighbourhood and its orientation in degrees.
/// </summary>
public readonly record struct TargetFeature(float X, float Y, float Size, float Angle);
