using System.Numerics;
using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Ar;

/// <summary>
/// A page target that shows what it holds while its page is seen: placed at the page's pose (its
/// rotation and translation only), its children shown; hidden again when no page is seen.
/// </summary>
public sealed class PageMarker : TrackableBehaviour
{
    public bool IsShown { get; private set; }

    public override void OnTrackSuccess(string id, string name, Matrix4x4 pose)
    {
        var rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.Transpose(WithoutTranslation(pose)));
        Transform.Position = new Vector3(pose.M14, pose.M24, pose.M34);
        Transform.Rotation = Quaternion.Normalize(rotation);
        Show(true);
    }

    public override void OnTrackFail() => Show(false);

    protected override void OnStart()
    {
        base.OnStart();
        Show(false);
    }

    /// <summary>The upper 3×3 of a column-vector pose, scale removed from each axis.</summary>
    private static Matrix4x4 WithoutTranslation(Matrix4x4 pose)
    {
        var x = Vector3.Normalize(new Vector3(pose.M11, pose.M21, pose.M31));
        var y = Vector3.Normalize(new Vector3(pose.M12, pose.M22, pose.M32));
        var z = Vector3.Normalize(new Vector3(pose.M13, pose.M23, pose.M33));
        return new Matrix4x4(x.X, y.X, z.X, 0, x.Y, y.Y, z.Y, 0, x.Z, y.Z, z.Z, 0, 0, 0, 0, 1);
    }

    private void Show(bool shown)
    {
        IsShown = shown;
        foreach (var child in Transform.Children)
        {
            child.Owner.SetActive(shown);
        }
    }
}
