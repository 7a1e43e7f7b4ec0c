using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Ar;

/// <summary>
/// Shows its first child, the hint to point the camera at the book, while no page target shows its
/// content and no colouring page is in view, and hides it otherwise, so the hint never covers a page
/// that came alive.
/// </summary>
public sealed class PageHint : Component
{
    protected override void OnLateFrame()
    {
        if (Transform.ChildCount == 0)
        {
            return;
        }
        var pageShown = Engine.FindObjectsOfType<ImageTrackableBehaviour>()
            .Any(target => target.Transform.ChildCount > 0 && target.Transform.GetChild(0).Owner.ActiveSelf)
            || Engine.FindObjectsOfType<ColoringPageTarget>().Any(target => target.IsFound);
        Transform.GetChild(0).Owner.SetActive(!pageShown);
    }
}
