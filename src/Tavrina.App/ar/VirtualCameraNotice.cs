using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>Shows its first child while the camera is the virtual one, so the family knows no webcam is in use and how to move it.</summary>
public sealed class VirtualCameraNotice : Component
{
    // Found once rather than by a search of every object each frame; searched for again only while none is found.
    private VirtualCameraControl? control;

    protected override void OnFrame()
    {
        if (Transform.ChildCount > 0)
        {
            control ??= Engine.FindObjectOfType<VirtualCameraControl>();
            Transform.GetChild(0).Owner.SetActive(control?.Camera is not null);
        }
    }
}
