using System.Numerics;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// A page the image tracker sees in a frame: its name and stable id, the homography from normalised page
/// coordinates to frame pixels (see <see cref="Recognition.Homography"/>), its corners in frame pixels, its pose
/// in camera coordinates (see <see cref="PoseSolver"/> for the convention) and its physical size in scene units.
/// </summary>
public sealed record TrackedPage(string Name, string Id, Homography Homography, PageCorners Corners, Matrix4x4 Pose, float Width, float Height);
