using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>The history of scenes to go back to, kept for the whole life of the process.</summary>
public sealed class SceneStackManager
{
    public const string LastSceneMessage = "Last scene";

    private static SceneStackManager? instance;

    static SceneStackManager()
    {
        ProcessState.Register(() => instance = null);
    }

    private SceneStackManager()
    {
    }

    public static SceneStackManager Instance => instance ??= new SceneStackManager();

    /// <summary>Names of scenes to return to, most recent on top.</summary>
    public Stack<string> sceneStack { get; } = new();

    /// <summary>Remembers <paramref name="previousName"/> and loads <paramref name="nextName"/>.</summary>
    public void LoadScene(string previousName, string nextName)
    {
        sceneStack.Push(previousName);
        CurrentEngine.LoadScene(nextName);
    }

    /// <summary>Goes back one scene; with an empty history it only says so in the log.</summary>
    public void LoadPrevious()
    {
        if (sceneStack.Count == 0)
        {
            CurrentEngine.Log.Info(LastSceneMessage);
            return;
        }
        CurrentEngine.LoadScene(sceneStack.Pop());
    }

    private static Engine CurrentEngine =>
        Engine.Current ?? throw new InvalidOperationException("No engine is running.");
}
