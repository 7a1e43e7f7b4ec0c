/*
 * Plays the shipped game scene headlessly, from checks on its layout and level parts to whole runs
 * that are started, steered, lost and retried. Tests press the start button, then advance frames
 * while feeding touches directly or through an InputReplay, and read the results from the runner,
 * the canvas and the scene dump. The runner is reached through the static Player.instance, so it
 * is the one from the scene that started last. Loops that wait for her death have a frame limit,
 * so a run that never ends fails an assertion and does not hang.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tavrina.App.Game;
using Tavrina.App.Scenes;
using Tavrina.App.Shell;
using Tavrina.Platform;
using Tavrina.Platform.Automation;

namespace Tavrina.App.Tests.Game;

/// <summary>The game scene as the app ships it: it builds cleanly, the level grows, and a run can start and end.</summary>
public sealed class GameSceneTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one begins with a newly
    /// loaded scene.
    /// </summary>
    private readonly AppHarness app = new(SceneNames.Game);

    /// <summary>
    /// Looked up on each use and never cached: after a retry the same property returns the new
    /// scene's runner.
    /// </summary>
    private Player Runner => Player.instance ?? throw new InvalidOperationException("No runner started.");

    private Rigidbody2D Body => Runner.GetComponent<Rigidbody2D>()!;

    private SceneObject Canvas => app.Find("Canvas");

    private SceneObject GameOver => Canvas.Find(GameScene.GameOverName)!;

    private SceneObject StartButton => Canvas.Find(GameScene.StartButtonName)!;

    [Fact]
    public void The_scene_builds_without_errors_and_holds_the_start_button_the_score_and_a_hidden_game_over_window()
    {
        Assert.DoesNotContain(app.Log.Lines, l => l.Level >= LogLevel.Error);
        Assert.NotNull(StartButton.GetComponent<Button>());
        Assert.Equal(Player.ScorePrefix + "0", Canvas.Find(GameScene.ScorePanelName + "/" + CoinWindow.CoinTextName)!.GetComponent<Label>()!.Text);
        Assert.False(GameOver.ActiveSelf);
        Assert.NotNull(GameOver.Find(GameOverWindow.RetryButtonName)?.GetComponent<Button>());
        Assert.Same(Runner.Girl, Runner.Transform.Find("Girl")!.Owner);
    }

    [Fact]
    public void Five_parts_follow_the_start_part_each_beginning_where_the_one_before_ends()
    {
        var parts = app.Engine.Objects.Roots.Where(o => GameScene.PartNames.Contains(o.Name)).ToList();

        Assert.Equal(LevelGenerator.PartsAtStart, parts.Count);
        // The five parts begin at 1 to 5 times PartLength, so the start part takes up the first
        // length and is not counted in PartsAtStart. Positions are sorted because the order of the
        // roots is not what is tested.
        var expected = new[] { 1, 2, 3, 4, 5 }.Select(i => i * GameScene.PartLength);
        Assert.Equal(expected, parts.Select(p => p.Transform.Position.X).Order());
    }

    [Fact]
    public void Every_template_has_its_end_ground_on_the_platform_layer_coins_of_known_values_and_together_all_four_values_and_spikes()
    {
        var templates = GameScene.Templates();
        var tags = new HashSet<string>();
        foreach (var template in templates)
        {
            Assert.NotNull(template.Find(LevelGenerator.EndPositionName));
            var all = Descendants(template).ToList();
            // The pattern demands a collider that exists and is solid; an object without one does
            // not match.
            Assert.Contains(all, o => o.Layer == GameScene.PlatformLayer && o.GetComponent<BoxCollider2D>() is { IsTrigger: false });
            foreach (var coin in all.Where(o => o.GetComponent<Coin>() is not null))
            {
                Assert.NotNull(Coin.ValueOf(coin.Tag));
                Assert.True(coin.GetComponent<BoxCollider2D>()!.IsTrigger);
                tags.Add(coin.Tag);
            }
        }
        // The tags are sorted as text, which puts 5 after 30.
        Assert.Equal(new[] { "10", "20", "30", "5" }, tags.Order());
        Assert.Contains(templates, t => Descendants(t).Any(o => o.GetComponent<Spikes>() is not null));
        Assert.True(templates.Length >= 4);
    }

    [Fact]
    public void The_runner_lands_and_waits_until_start_is_pressed_then_runs_right_with_the_camera_following()
    {
        // She starts above the ground, so the frames give her time to fall and settle before her
        // waiting position is read.
        app.Frame(120);
        Assert.True(Body.IsGrounded);
        Assert.True(Runner.waitForStart);
        var waitingAt = Runner.GetPosition().X;

        StartButton.GetComponent<Button>()!.Click();
        app.Frame(60);

        Assert.False(Runner.waitForStart);
        Assert.False(StartButton.ActiveSelf);
        Assert.InRange(Runner.GetPosition().X - waitingAt, 40, 80);
        var camera = app.Find("Main Camera").Transform.Position.X;
        Assert.True(camera > Runner.GetPosition().X, "The camera looks ahead of the runner.");
    }

    [Fact]
    public void Her_outfit_stands_still_while_waiting_bounces_while_running_and_leans_into_a_jump()
    {
        var skin = Runner.Girl!.Transform;
        app.Frame(60);
        Assert.Equal(Vector3.Zero, skin.LocalPosition);

        StartButton.GetComponent<Button>()!.Click();
        var lifts = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            app.Frame();
            // Only the spread between highest and lowest is tested, so it does not matter at which
            // point of the bounce the sampling begins.
            lifts.Add(skin.LocalPosition.Y);
        }
        Assert.True(lifts.Max() - lifts.Min() > 0.5f, "She bounces as she runs.");

        // The touch is not released, and she is checked two frames into the jump, while she is
        // still leaning.
        app.Input.BeginTouch(0, new Vector2(640, 300));
        app.Frame(2);
        Assert.NotEqual(Quaternion.Identity, skin.LocalRotation);
    }

    [Fact]
    public void A_run_without_taps_ends_on_spikes_or_by_falling_and_shows_the_game_over_window_with_the_score()
    {
        app.Frame(60);
        StartButton.GetComponent<Button>()!.Click();
        // The limit is 3600 frames. If it is reached, the isDead assertion below fails.
        for (var i = 0; i < 60 * 60 && !Runner.isDead; i++)
        {
            app.Frame();
        }

        Assert.True(Runner.isDead);
        Assert.True(GameOver.ActiveSelf);
        // Both labels must show the same text, since the run that just ended is also the best one
        // so far.
        Assert.Equal(Player.score, Runner.finalScore!.Text);
        Assert.Equal(Player.score, Runner.highScoreResult!.Text);
    }

    [Fact]
    public void Jumping_whenever_a_spike_or_a_gap_lies_just_ahead_keeps_the_run_going_and_collects_coins()
    {
        app.Frame(60);
        StartButton.GetComponent<Button>()!.Click();
        for (var i = 0; i < 60 * 20; i++)
        {
            // A touch is sent only while she stands on the ground. It is held for one frame and
            // released before the next, so every jump comes from a separate tap.
            if (Body.IsGrounded && DangerAhead())
            {
                app.Input.BeginTouch(0, new Vector2(640, 300));
                app.Frame();
                app.Input.EndTouch(0);
            }
            app.Frame();
        }

        Assert.False(Runner.isDead);
        Assert.True(Coin.coinCount > 0);
    }

    [Fact]
    public void Retry_after_a_run_opens_a_fresh_scene_that_waits_for_start_with_a_score_of_zero()
    {
        app.Frame(60);
        StartButton.GetComponent<Button>()!.Click();
        for (var i = 0; i < 60 * 60 && !Runner.isDead; i++)
        {
            app.Frame();
        }
        // Kept before the click, because Runner will return a different object once the scene has
        // been reloaded.
        var ended = Runner;
        var retry = GameOver.Find(GameOverWindow.RetryButtonName)!;
        // One click is one retry: the window binds its button itself, so the scene must not bind it again.
        Assert.Single(retry.GetComponent<Button>()!.Bindings);

        app.Click(retry);
        app.Frame(30);

        Assert.NotSame(ended, Runner);
        Assert.True(Runner.waitForStart);
        Assert.False(GameOver.ActiveSelf);
        Assert.True(StartButton.ActiveSelf);
        Assert.Equal(Player.ScorePrefix + "0", Runner.coins!.Text);
    }

    [Fact]
    public void The_best_score_star_swells_and_settles_while_it_is_asked_for_every_frame()
    {
        var badge = app.Find("HighScoreBadge");
        var animator = badge.GetComponent<Animator>()!;

        // The player asks for the badge every frame while the run is ahead of the best one.
        var scales = new List<float>();
        for (var frame = 0; frame < 60; frame++)
        {
            // Asking for the animation that is already playing must not restart it; if it did, the
            // scale would stay near its first frame and neither limit would be reached.
            animator.Play("HighScoreAnim");
            app.Frame();
            scales.Add(badge.Transform.LocalScale.X);
        }

        Assert.True(scales.Max() > 1.2f, $"the star never swelled: largest scale {scales.Max()}");
        Assert.True(scales.Min() < 0.8f, $"the star never settled back: smallest scale {scales.Min()}");
    }

    [Theory]
    [InlineData("""{ "frame": 200, "type": "down", "x": 640, "y": 650 }, { "frame": 202, "type": "up", "x": 640, "y": 650 }""")]
    [InlineData("""{ "frame": 200, "type": "key", "key": "Space" }""")]
    public void A_replayed_tap_or_space_bar_makes_her_jump(string jump)
    {
        var start = UiLayout.BoxOf(StartButton).ScreenRect.Centre;
        // Events count y down from the top while the layout counts up from the bottom, hence 720
        // minus the value: a button centre at 100 becomes 620. In this raw string double braces
        // insert a value and single braces are plain JSON.
        var json = $$"""
            { "events": [
              { "frame": 60, "type": "down", "x": {{start.X}}, "y": {{720 - start.Y}} },
              { "frame": 62, "type": "up", "x": {{start.X}}, "y": {{720 - start.Y}} },
              { "frame": 120, "type": "move", "x": 640, "y": 650 },
              {{jump}}
            ] }
            """;
        var replay = InputReplay.Parse(json);
        var highest = float.MinValue;
        for (var frame = 1; frame <= 260 && !Runner.isDead; frame++)
        {
            // The time of the frame about to run: 0 for the first one, otherwise one step after
            // the current time.
            var nextTime = app.Engine.Time.FrameCount == 0 ? 0 : app.Engine.Time.Time + AppHarness.Step;
            // Input is fed before the frame that should see it. With 59 frames done, this delivers
            // the events of frame 60, and Frame then runs it.
            replay.FeedDue(app.Input, app.Engine.Time.FrameCount + 1, nextTime, app.Engine.Screen.Height);
            app.Frame();
            // Heights count only from five frames before the jump event, so her drop at the start
            // of the scene cannot pass for a jump.
            if (app.Engine.Time.FrameCount >= 195)
            {
                highest = MathF.Max(highest, Runner.GetPosition().Y);
            }
        }

        Assert.True(highest > 10, $"She did not jump: highest {highest}");
    }

    [Fact]
    public void A_replayed_session_starts_jumps_collects_coins_dies_and_leaves_the_game_over_window_in_the_dump()
    {
        var start = UiLayout.BoxOf(StartButton).ScreenRect.Centre;
        var startY = 720 - start.Y;
        var json = $$"""
            { "events": [
              { "frame": 60, "type": "down", "x": {{start.X}}, "y": {{startY}} },
              { "frame": 62, "type": "up", "x": {{start.X}}, "y": {{startY}} },
              { "frame": 200, "type": "down", "x": 640, "y": 650 },
              { "frame": 202, "type": "up", "x": 640, "y": 650 }
            ] }
            """;
        var replay = InputReplay.Parse(json);
        var highest = float.MinValue;
        for (var i = 0; i < 60 * 60 && !Runner.isDead; i++)
        {
            var nextTime = app.Engine.Time.FrameCount == 0 ? 0 : app.Engine.Time.Time + AppHarness.Step;
            replay.FeedDue(app.Input, app.Engine.Time.FrameCount + 1, nextTime, app.Engine.Screen.Height);
            app.Frame();
            // From just before the tap: she starts in the air above the ground and drops onto it.
            if (app.Engine.Time.FrameCount >= 195)
            {
                highest = MathF.Max(highest, Runner.GetPosition().Y);
            }
        }

        // Shows that all events were delivered before she died; otherwise the run would have ended
        // without the tap being tried.
        Assert.True(replay.IsFinished);
        Assert.True(highest > 10, "The tap made her jump.");
        using var dump = JsonDocument.Parse(SceneDump.Build(app.Engine));
        var objects = dump.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // Single also fails when two objects share a path, so each path checked here must be
        // unique in the dump.
        JsonElement ByPath(string path) => objects.Single(o => o.GetProperty("path").GetString() == path);
        Assert.True(ByPath("Canvas/GameOver").GetProperty("activeInHierarchy").GetBoolean());
        Assert.True(ByPath("Canvas/GameOver/retryBtn").GetProperty("activeInHierarchy").GetBoolean());
        var finalScore = ByPath("Canvas/GameOver/Card/finalScore").GetProperty("labels")[0].GetString();
        Assert.Equal(Player.score, finalScore);
        // The final score is a bare number without the ScorePrefix that the running score label
        // carries, so it can be parsed directly.
        Assert.True(int.Parse(finalScore!, CultureInfo.InvariantCulture) > 0, "She collected coins on the way.");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void In_every_window_shape_the_running_girl_and_the_ground_ahead_of_her_are_in_view(int width, int height)
    {
        // This second harness starts its scene after the one in the field, so Runner now means the
        // girl in the shaped window.
        var shaped = new AppHarness(SceneNames.Game, width: width, height: height);
        shaped.Frame(60);
        shaped.Find("Canvas").Find(GameScene.StartButtonName)!.GetComponent<Button>()!.Click();
        shaped.Frame(120);

        var camera = shaped.Find("Main Camera").GetComponent<Camera>()!;
        var feet = camera.WorldToScreenPoint(Runner.Transform.Position);
        var head = camera.WorldToScreenPoint(Runner.Transform.Position + new Vector3(0, 20, 0));
        var groundAhead = camera.WorldToScreenPoint(Runner.Transform.Position + new Vector3(100, 0, 0));
        // Screen points are measured from the bottom left. Her feet must be in the left and lower
        // half, which leaves the larger share of the window for what lies ahead.
        Assert.InRange(feet.X, 0, width / 2f);
        Assert.InRange(feet.Y, 0, height / 2f);
        Assert.InRange(head.Y, 0, height);
        Assert.InRange(groundAhead.X, feet.X, width);
        // She stays big enough to see, and a tall window shows earth under her rather than a tall sky above.
        Assert.True(head.Y - feet.Y >= Math.Min(width, height) / 8f, $"She is {head.Y - feet.Y} pixels tall.");
        // Only a window taller than it is wide is held to this limit: at 720 by 1280 her feet must
        // be at least 256 pixels up, and the check above caps them at 640.
        Assert.True(feet.Y >= height * 0.2f || height <= width, $"Her feet are {feet.Y} pixels from the bottom.");
    }

    /// <summary>Spikes or the end of the ground within a short run-up of the runner's front.</summary>
    private bool DangerAhead()
    {
        var x = Runner.GetPosition().X;
        var ahead = app.Engine.Objects.Roots.SelectMany(Descendants).ToList();
        // The window is 6 units wide. She covers 40 to 80 units in 60 frames, about one a frame,
        // so she cannot step over it between two checks. Spikes 15 or closer no longer trigger a
        // jump.
        var spikes = ahead.Any(o => o.GetComponent<Spikes>() is not null && o.Transform.Position.X - x is > 15 and < 21);
        // Measures to the right edge of each platform collider. One that ends within 8 units
        // counts even if another begins at the same spot, so a seam can also cause a jump.
        var groundEnds = ahead.Any(o => o.Layer == GameScene.PlatformLayer && o.GetComponent<BoxCollider2D>() is { } box
            && box.Bounds.XMax - x is > 0 and < 8);
        return spikes || groundEnds;
    }

    /// <summary>
    /// Yields the root itself first and then each child's whole subtree. It walks the live children
    /// lazily, so callers that go over the result more than once copy it to a list.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
        {
            foreach (var inner in Descendants(child.Owner))
            {
                yield return inner;
            }
        }
    }
}
