namespace Tavrina.Platform.Skeletal;

/// <summary>A part's pose at a frame number of its animation.</summary>
public readonly record struct Keyframe(float Frame, PartPose Pose);
