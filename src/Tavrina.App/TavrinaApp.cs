using Tavrina.App.Content;
using Tavrina.App.Scenes;
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App;

/// <summary>The app's scenes and the one it opens on.</summary>
public static class TavrinaApp
{
    public const string ProductName = "Tavrina";

    public const string FirstScene = SceneNames.Home;

    /// <summary>Every scene of the app by its name; the bundles' component kinds are registered with it.</summary>
    public static SceneCatalogue CreateScenes()
    {
        AppBundles.RegisterComponents();
        return new SceneCatalogue()
        .Add(SceneNames.Home, HomeScene.Build)
        .Add(SceneNames.Story, StoryScene.Build, StoryScene.MakeContentsAhead)
        .Add(SceneNames.StoryTwoD, StoryPagesScene.Build)
        .Add(SceneNames.Coloring, ColoringScene.Build)
        .Add(SceneNames.Game, GameScene.Build)
        .Add(SceneNames.Selfies, SelfiesScene.Build);
    }
}
