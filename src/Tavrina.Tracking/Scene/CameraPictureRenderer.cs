using Tavrina.Platform;
using Tavrina.Tracking.Story;

namespace Tavrina.Tracking.Scene;

/// <summary>
/// On the scene camera: holds the camera picture in the form drawn behind the scene, at the camera's
/// on-screen size, refreshed by the colouring tracker every frame; the camera draws it as its background.
/// </summary>
public sealed class CameraPictureRenderer : Component
{
    // The colouring models wear this picture, and their slanted faces show it smaller than it is.
    private readonly CameraBackdrop backdrop = new(mipChain: true) { ScaleToView = true };

    /// <summary>The camera picture as drawn behind the scene; 1×1 until the first frame.</summary>
    public Texture2D TargetTexture => backdrop.Picture;

    public CameraBackdrop Backdrop => backdrop;

    /// <summary>Takes the newest frame: crops it to the camera's shape, sets the camera's background and field of view.</summary>
    public void Refresh(TrackingState state)
    {
        if (GetComponent<Camera>() is { } camera)
        {
            backdrop.ShowBehind(camera, state);
        }
    }

    protected override void OnDestroyed() => backdrop.Dispose();
}
