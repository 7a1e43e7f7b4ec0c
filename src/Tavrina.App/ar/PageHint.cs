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
    private ImageTrackableBehaviour[] storyTargets = [];
    private ColoringPageTarget[] coloringTargets = [];

    protected override void OnStart()
    {
        // The page targets are made with their scene, so they are gathered once instead of by a search of
        // every object each frame; inactive ones too, as a colouring target is inactive while its page is unseen.
        var objects = Engine.Objects.All().ToList();
        storyTargets = objects.SelectMany(o => o.GetComponents<ImageTrackableBehaviour>()).ToArray();
        coloringTargets = objects.SelectMany(o => o.GetComponents<ColoringPageTarget>()).ToArray();
    }

    protected override void OnLateFrame()
    {
        if (Transform.ChildCount == 0)
        {
            return;
        }
        Transform.GetChild(0).Owner.SetActive(!PageShown());
    }

    private bool PageShown()
    {
        foreach (var target in storyTargets)
        {
            if (target.Owner.ActiveInHierarchy && target.Transform.ChildCount > 0 && target.Transform.GetChild(0).Owner.ActiveSelf)
            {
                return true;
            }
        }
        foreach (var target in coloringTargets)
        {
            if (target.Owner.ActiveInHierarchy && target.IsFound)
            {
                return true;
            }
        }
        return false;
    }
}
