using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>Shows its first child while the camera is the virtual one, so the family knows no webcam is in use and how to move it.</summary>
public sealed class VirtualCameraNotice : Component
{
    protected override void OnFrame()
    {
        if (Transform.ChildCount > 0)
        {
            var control = Engine.FindObjectOfType<VirtualCameraControl>();
            Transform.GetChild(0).Owner.SetActive(control?.Camera is not null);
        }
    }
}
