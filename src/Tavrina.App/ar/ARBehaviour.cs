using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>The base of the AR screens: it brings the back key into being and offers the back button.</summary>
public abstract class ARBehaviour : Component
{
    public bool cameraStartDone;

    /// <summary>For an on-screen back button.</summary>
    public void OnClickBackButton() => SceneStackManager.Instance.LoadPrevious();

    /// <summary>Makes sure the process-wide back-key handler exists.</summary>
    protected void Init() => _ = Singleton<BackKeyHandler>.Instance;
}
