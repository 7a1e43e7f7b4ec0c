using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>
/// Keeps the camera ahead of the runner with the ground near the bottom of the view. The view is at
/// least <see cref="minHalfHeight"/> high and <see cref="minVisibleWidth"/> wide, so a tall window
/// still shows the spikes and gaps coming. A tall window lifts the ground to a share of the view's height and
/// puts the runner further left, so she stays big with the way ahead in view rather than small in a tall sky.
/// </summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    public float minHalfHeight = 70;
    public float minVisibleWidth = 150;
    public float groundFromBottom = 35;

    /// <summary>The least share of the view's height below the ground.</summary>
    public float groundShareOfHeight = 0.3f;

    /// <summary>How far ahead of the runner the middle of the view is, as a part of half the view's width.</summary>
    public float leadShare = 0.4f;

    /// <summary>The same in a tall window, where the view is narrow.</summary>
    public float tallLeadShare = 0.55f;

    protected override void OnLateFrame()
    {
        if (target is null || GetComponent<Camera>() is not { } camera || camera.PixelWidth <= 0 || camera.PixelHeight <= 0)
        {
            return;
        }
        var aspect = (float)camera.PixelWidth / camera.PixelHeight;
        var halfHeight = MathF.Max(minHalfHeight, minVisibleWidth / 2 / aspect);
        camera.OrthographicSize = halfHeight;
        var halfWidth = halfHeight * aspect;
        var tall = halfHeight > minHalfHeight;
        var below = tall ? MathF.Max(groundFromBottom, 2 * halfHeight * groundShareOfHeight) : groundFromBottom;
        var lead = tall ? tallLeadShare : leadShare;
        Transform.Position = new Vector3(target.Position.X + (halfWidth * lead), halfHeight - below, Transform.Position.Z);
    }
}
