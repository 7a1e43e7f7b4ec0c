using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>The menu: each handler shows the loading overlay and opens its activity's scene.</summary>
public sealed class AppManager : Component
{
    public const string OrderPath = "/order.php";

    /// <summary>The loading overlay, shown just before a scene switch.</summary>
    public SceneObject? loading;

    public void Home() => Open(SceneNames.Home);

    // Every screen with the menu answers the back key, not only the camera ones.
    protected override void OnStart() => _ = Singleton<BackKeyHandler>.Instance;

    public void Story() => Open(SceneNames.Story);

    public void StoryTwoD() => Open(SceneNames.StoryTwoD);

    public void Coloring() => Open(SceneNames.Coloring);

    public void Game() => Open(SceneNames.Game);

    public void Selfie() => Open(SceneNames.Selfies);

    /// <summary>Opens the shop's order page over the app, once a grown-up has said yes; the scene stays.</summary>
    public void Order() => GrownUpGate.Guard(Engine, () => Engine.Browser.Open(Engine.Settings.OrderPageUrl));

    private void Open(string scene)
    {
        loading?.SetActive(true);
        Engine.LoadScene(scene);
    }
}
