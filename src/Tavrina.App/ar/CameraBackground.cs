using Tavrina.Platform;
using Tavrina.Tracking.Scene;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Ar;

/// <summary>
/// Draws the story camera's picture behind the scene's content, cropped to the window's shape, and
/// gives the scene camera the field of view of that crop so content sits on the pages it belongs to.
/// </summary>
public sealed class CameraBackground : Component
{
    private readonly CameraBackdrop backdrop = new();

    /// <summary>The camera picture as it is drawn; empty until the first frame.</summary>
    public Texture2D Picture => backdrop.Picture;

    public CameraBackdrop Backdrop => backdrop;

    public void UpdateCameraBackground(TrackingState state)
    {
        if (Camera.Main is { } camera)
        {
            backdrop.ShowBehind(camera, state);
        }
    }

    protected override void OnDestroyed() => backdrop.Dispose();
}
