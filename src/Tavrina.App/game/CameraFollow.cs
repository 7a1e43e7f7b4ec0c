using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>
/// Keeps the camera ahead of the runner with the ground near the bottom of the view. The view is at
/// least <see cref="minHalfHeight"/> high and <see cref="minVisibleWidth"/> wide, so a tall window
/// still shows the spikes and gaps coming.
/// </summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    public float minHalfHeight = 70;
    public float minVisibleWidth = 180;
    public float groundFromBottom = 35;

    /// <summary>How far ahead of the runner the middle of the view is, as a part of half the view's width.</summary>
    public float leadShare = 0.4f;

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
        Transform.Position = new Vector3(target.Position.X + (halfWidth * leadShare), halfHeight - groundFromBottom, Transform.Position.Z);
    }
}
