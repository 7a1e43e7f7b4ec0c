using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>
/// Turns the device's back key into going back one scene. With no scene to go back to it does what the house
/// button does, as a desktop user expects of Escape: it closes a panel that is open, else goes home; on the
/// home screen itself it does nothing, so the app never quits by accident.
/// </summary>
public sealed class BackKeyHandler : Singleton<BackKeyHandler>
{
    protected override void OnFrame()
    {
        if (!Engine.Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }
        // The grown-ups' gate stands over everything, also over a scene reached through the history.
        if (Engine.FindObjectsOfType<GrownUpGate>().Any(gate => gate.TryStepBack()))
        {
            return;
        }
        var history = SceneStackManager.Instance;
        if (history.sceneStack.Count == 0 && StepBackInScene())
        {
            return;
        }
        if (history.sceneStack.Count == 0 && Engine.ActiveSceneName != SceneNames.Home)
        {
            GoHome();
            return;
        }
        // Back one scene; with none, the history only says so in the log.
        history.LoadPrevious();
    }

    private bool StepBackInScene()
    {
        foreach (var step in Engine.FindObjectsOfType<IBackStep>())
        {
            if (step is Component { IsActiveAndEnabled: true } && step.TryStepBack())
            {
                return true;
            }
        }
        return false;
    }

    private void GoHome()
    {
        if (Engine.FindObjectOfType<AppManager>() is { } menu)
        {
            menu.Home();
        }
        else
        {
            Engine.LoadScene(SceneNames.Home);
        }
    }
}
