using System.Numerics;
using Tavrina.Platform;
using Tavrina.Tracking.Recognition;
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
        Transform.Position = PoseSolver.PositionOf(pose);
        Transform.Rotation = PoseSolver.RotationOf(pose);
        Show(true);
    }

    public override void OnTrackFail() => Show(false);

    protected override void OnStart()
    {
        base.OnStart();
        Show(false);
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
