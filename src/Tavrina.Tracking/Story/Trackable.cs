using System.Numerics;

namespace Tavrina.Tracking.Story;

/// <summary>
/// One recognised page in one frame. The pose is in scene world coordinates with column-vector maths:
/// the rotation in the upper 3×3 (M11..M33) and the translation in the fourth column (M14, M24, M34).
/// </summary>
public sealed record Trackable(string Id, string Name, Matrix4x4 Pose, Tavrina.Tracking.Recognition.PageCorners Corners)
{
    public string GetId() => Id;

    public string GetName() => Name;

    public Matrix4x4 GetPose() => Pose;

    /// <summary>The translation column: where the page's centre is.</summary>
    public Vector3 Position => Tavrina.Tracking.Recognition.PoseSolver.PositionOf(Pose);
}
