using Tavrina.App.Scenes;
using Tavrina.Platform;
using Tavrina.Platform.Automation;

namespace Tavrina.App.Tests.Ar;

/// <summary>
/// The story scene prepared before its load, as the window does while it opens: the pages' contents are made on other
/// threads and the build takes them. The child must see the same scene.
/// </summary>
[Collection(StoryPackage.Name)]
public sealed class StoryContentsAheadTests(StoryPackage package)
{
    private const string Story = "StoryScene";

    [Fact]
    public void A_story_built_from_contents_made_ahead_is_the_one_built_without()
    {
        var builtWithout = Loaded(new SceneCatalogue().Add(Story, StoryScene.Build));

        var scenes = new SceneCatalogue().Add(Story, StoryScene.Build, StoryScene.MakeContentsAhead);
        scenes.Prepare(Story);
        var app = new AppHarness(scene: null, scenes: scenes, tracking: package.Setup());
        app.Engine.LoadScene(Story);
        app.Frame();
        Assert.Equal(builtWithout, SceneDump.Build(app.Engine));
    }

    private string Loaded(SceneCatalogue scenes)
    {
        var app = new AppHarness(scene: null, scenes: scenes, tracking: package.Setup());
        app.Engine.LoadScene(Story);
        app.Frame();
        return SceneDump.Build(app.Engine);
    }
}
