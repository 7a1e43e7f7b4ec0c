using Tavrina.Platform;

namespace Tavrina.App;

/// <summary>The app's scenes and the one it opens on.</summary>
public static class TavrinaApp
{
    public const string ProductName = "Tavrina";

    public const string FirstScene = "Tavrina";

    /// <summary>Every scene of the app by its name.</summary>
    public static SceneCatalogue CreateScenes() => new SceneCatalogue()
        .Add(FirstScene, _ => { });
}
