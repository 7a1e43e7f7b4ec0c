using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>Turns the device's back key into going back one scene.</summary>
public sealed class BackKeyHandler : Singleton<BackKeyHandler>
{
    protected override void OnFrame()
    {
        if (Engine.Input.GetKeyDown(KeyCode.Escape))
        {
            SceneStackManager.Instance.LoadPrevious();
        }
    }
}
