using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Ar;

/// <summary>
/// A story page target: while its page is seen, its content (child 0) stands on the page with its
/// sound and animation, started once each time the page appears; when no page is seen the content
/// vanishes and falls silent.
/// </summary>
public sealed class ImageTrackableBehaviour : TrackableBehaviour
{
    /// <summary>The start actions are due: the next start routine shows the content and starts its sound and animation.</summary>
    public bool audiostart = true;

    public override void OnTrackSuccess(string id, string name, Matrix4x4 pose)
    {
        SetDrawnAndTouchable(true);
        Engine.Log.Info("Chlid fo2" + Transform.ChildCount.ToString(CultureInfo.InvariantCulture));
        StartRoutine(StartActions());
        // Only the translation and the rotation of the pose: a scale or shear in it never reaches the content.
        Transform.Position = new Vector3(pose.M14, pose.M24, pose.M34);
        Transform.Rotation = Rotations.LookRotation(
            forward: new Vector3(pose.M13, pose.M23, pose.M33),
            up: new Vector3(pose.M12, pose.M22, pose.M32));
    }

    public override void OnTrackFail()
    {
        SetDrawnAndTouchable(false);
        Engine.Log.Info("Chlid " + Transform.ChildCount.ToString(CultureInfo.InvariantCulture));
        StartRoutine(StopActions());
        audiostart = true;
    }

    public IEnumerator StartActions()
    {
        if (!audiostart || Transform.ChildCount == 0)
        {
            yield break;
        }
        var content = Transform.GetChild(0).Owner;
        content.SetActive(true);
        content.GetComponent<AudioSource>()?.Play();
        content.GetComponent<AnimationPlayer>()?.Play();
        yield return null;
        audiostart = false;
    }

    public IEnumerator StopActions()
    {
        Engine.Log.Info("helooooo stopppppp");
        if (Transform.ChildCount > 0)
        {
            // Deactivating the content silences its sound and halts its animation.
            Transform.GetChild(0).Owner.SetActive(false);
        }
        yield return null;
    }

    /// <summary>Every renderer and collider under the page target, inactive objects included, collected afresh each time.</summary>
    private void SetDrawnAndTouchable(bool on)
    {
        foreach (var renderer in Owner.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Enabled = on;
        }
        foreach (var collider in Owner.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.Enabled = on;
        }
    }
}
