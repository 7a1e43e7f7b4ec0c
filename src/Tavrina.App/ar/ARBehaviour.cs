using System.Globalization;
using Tavrina.App.Shell;
using Tavrina.Platform;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Ar;

/// <summary>The base of the AR screens: it brings the back key into being, starts and stops the camera once each, and offers the back button.</summary>
public abstract class ARBehaviour : Component
{
    public bool cameraStartDone;

    /// <summary>For an on-screen back button.</summary>
    public void OnClickBackButton() => SceneStackManager.Instance.LoadPrevious();

    public void StartCamera()
    {
        if (cameraStartDone)
        {
            return;
        }
        var code = StoryTracker.GetInstance().StartCamera();
        cameraStartDone = true;
        Engine.Log.Info("StartCamera result: " + code.ToString(CultureInfo.InvariantCulture));
    }

    public void StopCamera()
    {
        if (!cameraStartDone)
        {
            return;
        }
        var code = StoryTracker.GetInstance().StopCamera();
        Engine.Log.Info("StopCamera result: " + code.ToString(CultureInfo.InvariantCulture));
        cameraStartDone = false;
    }

    /// <summary>Makes sure the process-wide back-key handler exists.</summary>
    protected void Init() => _ = Singleton<BackKeyHandler>.Instance;
}
