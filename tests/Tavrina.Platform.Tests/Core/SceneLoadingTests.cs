/*
 * Checks when a requested scene load takes effect, what it destroys and what outlives it, on a
 * headless engine stepped one frame at a time. The constructor's catalogue holds two scenes whose
 * builders call Populate, so each scene has a recorded root with a "panel" child. A test calls
 * LoadScene, steps a frame so that the load happens, then reads the outcome from the engine's
 * objects, its log or the world's journal, whose entries end in a frame number. Tests that need
 * other builders make their own catalogue.
 */
namespace Tavrina.Platform.Tests.Core;

public sealed class SceneLoadingTests
{
    private readonly TestWorld world;

    public SceneLoadingTests()
    {
        // The lambdas read the world field only when a load runs them, so they can be written
        // before the field is assigned below.
        var scenes = new SceneCatalogue()
            .Add("Home", e => Populate(e, "home"))
            .Add("Stories", e => Populate(e, "stories"));
        world = new TestWorld(scenes);
    }

    [Fact]
    public void Before_any_load_the_world_is_empty_and_has_no_scene_name()
    {
        world.Frame();

        Assert.Equal("", world.Engine.ActiveSceneName);
        Assert.Empty(world.Engine.Objects.Roots);
        Assert.Equal(["Home", "Stories"], world.Engine.Scenes.Names);
    }

    [Fact]
    public void A_load_takes_effect_at_the_start_of_the_next_frame()
    {
        world.Engine.LoadScene("Home");
        world.Frame();
        world.Engine.LoadScene("Stories");

        // LoadScene only records the request. Until the next step the old scene stays active and
        // its objects can still be found.
        Assert.True(world.Engine.IsSceneLoadPending);
        Assert.Equal("Home", world.Engine.ActiveSceneName);
        Assert.NotNull(world.Engine.Find("home"));
        Assert.Null(world.Engine.Find("stories"));

        world.Frame();

        Assert.False(world.Engine.IsSceneLoadPending);
        Assert.Equal("Stories", world.Engine.ActiveSceneName);
        Assert.Null(world.Engine.Find("home"));
        Assert.NotNull(world.Engine.Find("stories/panel"));
        // Home loads in frame 1 and runs a full frame there. The second load tears it down before
        // frame 2 reaches its components, so it has Disabled@2 and Destroyed@2 but no Frame@2.
        Assert.Equal(["Wake@1", "Enabled@1", "Start@1", "Frame@1", "Late@1", "Disabled@2", "Destroyed@2"], world.Journal.Of("home"));
        Assert.Equal(["Wake@2", "Enabled@2", "Start@2", "Frame@2", "Late@2"], world.Journal.Of("stories"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_lets_that_frame_finish_in_the_old_scene()
    {
        world.Engine.LoadScene("Home");
        world.Frame();
        // The reference is held past the scene's end so that IsDestroyed can be read after the
        // last step.
        var home = world.Engine.Find("home")!.GetComponent<Recorder>()!;
        // This component asks for the load in the middle of frame 2. Frame 2 must still reach Late
        // for the old scene, and the switch comes in frame 3.
        home.Owner.AddComponent(new LoadsInFrame("Stories"));

        world.Frame();
        Assert.Equal("Home", world.Engine.ActiveSceneName);
        Assert.Equal(2, home.FrameSteps);
        Assert.Contains("home.Late@2", world.Journal.Entries);

        world.Frame();
        Assert.Equal("Stories", world.Engine.ActiveSceneName);
        Assert.True(home.IsDestroyed);
    }

    [Fact]
    public void Loading_replaces_every_object_except_those_kept_across_loads_and_their_children()
    {
        world.Engine.LoadScene("Home");
        world.Frame();
        var keeper = world.Recorded("keeper");
        world.Recorded("keeper child", keeper.Transform);
        world.Engine.KeepAcrossLoads(keeper.Owner);
        world.Recorded("loose");

        world.Engine.LoadScene("Stories");
        // The load happens in the first of these two frames, numbered 2. The keeper was created
        // after frame 1, so its two frame steps are 2 and 3, which shows the load didn't interrupt
        // it.
        world.Frame(2);

        Assert.Equal(["keeper", "stories"], world.Engine.Objects.Roots.Select(r => r.Name));
        Assert.Equal(2, keeper.FrameSteps);
        // Creation between steps carries the number of the last frame, hence Wake@1 and Enabled@1.
        Assert.Equal(["Wake@1", "Enabled@1"], world.Journal.Of("keeper").Take(2));
        Assert.DoesNotContain(world.Journal.Of("keeper"), e => e.StartsWith("Destroyed", StringComparison.Ordinal));
        Assert.NotNull(world.Engine.Find("keeper/keeper child"));
        Assert.Contains("loose.Destroyed@2", world.Journal.Entries);
    }

    [Fact]
    public void Keeping_a_child_moves_it_to_the_top_level_where_it_survives_its_old_parent()
    {
        world.Engine.LoadScene("Home");
        world.Frame();
        var panel = world.Engine.Find("home/panel")!;
        var worldPosition = panel.Transform.Position;

        // The panel sits at (3, 2, 0) in the world: the root's (3, 0, 0) plus its own (0, 2, 0).
        // Keeping it detaches it from "home" without moving it, so its path becomes just "panel".
        world.Engine.KeepAcrossLoads(panel);
        world.Engine.LoadScene("Stories");
        world.Frame();

        Assert.Null(panel.Parent);
        Assert.False(panel.IsDestroyed);
        Assert.Equal(worldPosition, panel.Transform.Position);
        // The new scene has a panel too, but at "stories/panel", so the bare path must still give
        // the kept one.
        Assert.Same(panel, world.Engine.Find("panel"));
        Assert.Null(world.Engine.Find("home"));
    }

    [Fact]
    public void An_unknown_scene_name_logs_an_error_and_changes_nothing()
    {
        world.Engine.LoadScene("Home");
        world.Frame();

        world.Engine.LoadScene("Nowhere");
        world.Frame();

        Assert.True(world.Engine.Log.Contains(LogLevel.Error, "Scene 'Nowhere' couldn't be loaded because it is not in the scene catalogue."));
        Assert.False(world.Engine.IsSceneLoadPending);
        Assert.Equal("Home", world.Engine.ActiveSceneName);
        Assert.NotNull(world.Engine.Find("home"));
    }

    [Fact]
    public void An_unknown_name_does_not_cancel_a_load_already_asked_for()
    {
        world.Engine.LoadScene("Home");
        // Names are matched by case, so "home" is unknown here, and the request for "Home" must
        // stay pending.
        world.Engine.LoadScene("home");
        world.Frame();

        Assert.Equal("Home", world.Engine.ActiveSceneName);
    }

    [Fact]
    public void Scene_time_counts_from_the_frame_the_scene_was_loaded_in()
    {
        world.Engine.LoadScene("Home");
        // The loading frame counts as scene time 0, so 31 frames give 30 / 60 = 0.5 seconds.
        world.Frame(31);
        Assert.Equal(0.5f, world.Engine.Time.SceneTime, 4);

        world.Engine.LoadScene("Stories");
        world.Frame();
        Assert.Equal(0f, world.Engine.Time.SceneTime);

        world.Frame(60);
        Assert.Equal(1f, world.Engine.Time.SceneTime, 4);
        // In all 31 + 1 + 60 = 92 frames were stepped. The first adds no time, which leaves 91 /
        // 60, and the second load restarts only the scene time.
        Assert.Equal(91 / 60.0, world.Engine.Time.Time, 4);
    }

    [Fact]
    public void A_builder_that_throws_is_logged_and_what_it_made_before_still_runs()
    {
        // The builder needs the journal of the world that is itself made from this catalogue. The
        // variable is captured while null and assigned before the first frame runs the builder.
        TestWorld? broken = null;
        var scenes = new SceneCatalogue().Add("Broken", e =>
        {
            e.Create("made").AddComponent(new Recorder(broken!.Journal));
            throw new InvalidOperationException("builder fault");
        });
        broken = new TestWorld(scenes);

        broken.Engine.LoadScene("Broken");
        broken.Frame();

        Assert.Contains(broken.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Scene 'Broken' failed to build", StringComparison.Ordinal));
        // The scene becomes active despite the exception, and the object finished before the throw
        // goes through its normal lifecycle in the same frame.
        Assert.Equal("Broken", broken.Engine.ActiveSceneName);
        Assert.Contains("made.Start@1", broken.Journal.Entries);
    }

    [Fact]
    public void A_scene_name_can_be_added_to_the_catalogue_only_once()
    {
        var scenes = new SceneCatalogue().Add("Home", _ => { });

        Assert.Throws<ArgumentException>(() => scenes.Add("Home", _ => { }));
    }

    [Fact]
    public void Preparing_a_scene_runs_its_own_preparation_only_and_nothing_for_a_scene_without_one()
    {
        var prepared = new List<string>();
        var scenes = new SceneCatalogue()
            .Add("Home", _ => { }, () => prepared.Add("Home"))
            .Add("Stories", _ => { }, () => prepared.Add("Stories"))
            .Add("Game", _ => { });

        scenes.Prepare("Stories");
        // "Game" is in the catalogue without a preparation and "Shop" isn't in it at all. Both
        // calls must return without throwing and add nothing to the list.
        scenes.Prepare("Game");
        scenes.Prepare("Shop");

        Assert.Equal(["Stories"], prepared);
    }

    /// <summary>
    /// Only the root gets a recorder, so the journal has entries for the scene's name and none for
    /// its panel. The two offsets differ in axis, so a lost parent offset would show in the panel's
    /// world position.
    /// </summary>
    private void Populate(Engine engine, string name)
    {
        var root = engine.Create(name);
        root.Transform.LocalPosition = new System.Numerics.Vector3(3, 0, 0);
        root.AddComponent(new Recorder(world.Journal));
        var panel = root.CreateChild("panel");
        panel.Transform.LocalPosition = new System.Numerics.Vector3(0, 2, 0);
    }

    private sealed class LoadsInFrame : Component
    {
        private readonly string scene;

        public LoadsInFrame(string scene)
        {
            this.scene = scene;
        }

        protected internal override void OnFrame() => Engine.LoadScene(scene);
    }
}
