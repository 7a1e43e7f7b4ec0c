/*
 * Runs the runner game's scene and checks how the level grows, how coins and spikes act on the
 * runner, how a retry or a scene change resets the run, and how sprite sorting is applied. Tests
 * build a RunnerScene, which has already run one frame when its constructor returns, and place
 * further objects through the extra callback. They then step frames and read the score label, the
 * runner and the engine's objects. The runner waits until StartRunning, so a test that needs it to
 * travel calls that first. Coin.coinCount and Player.score are static and do not belong to one
 * scene.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Game;

public sealed class LevelAndPickupTests
{
    [Fact]
    public void Five_parts_follow_the_start_part_end_to_end_when_the_runner_is_far_from_the_end()
    {
        // The start part ends at x = 300, and five parts of 300 bring the last end to 300 + 5 *
        // 300 = 1800. That is far beyond the limit of 200 from the runner, so the ten frames add
        // nothing.
        var scene = new RunnerScene(startPartLength: 300, partLength: 300);
        scene.App.Frame(10);

        Assert.Equal(5, scene.PartCopies);
        var level = scene.Engine.FindObjectOfType<LevelGenerator>()!;
        Assert.Equal(new Vector3(1800, 0, 0), level.lastEndPosition);
        var starts = scene.Engine.Objects.Roots.Where(o => o.Name == "LevelPart").Select(o => o.Transform.Position.X).Order();
        Assert.Equal(new float[] { 300, 600, 900, 1200, 1500 }, starts);
    }

    [Fact]
    public void Five_parts_at_start_even_beside_the_end_then_one_more_per_frame_while_within_200()
    {
        // Five parts of 10 end at x = 50, inside the limit of 200. About 20 parts are needed to
        // get out of it, so the 31 frames below are more than enough.
        var scene = new RunnerScene(startPartLength: 0, partLength: 10);

        // The first frame adds its one part after the five of the start.
        Assert.Equal(6, scene.PartCopies);
        scene.App.Frame();
        Assert.Equal(7, scene.PartCopies);
        scene.App.Frame(30);
        var level = scene.Engine.FindObjectOfType<LevelGenerator>()!;
        // Growth stops once the end is at least 200 away, and the last part can overshoot that by
        // no more than its own length of 10.
        Assert.InRange(Vector3.Distance(scene.Runner.GetPosition(), level.lastEndPosition), 200, 210);
        var settled = scene.PartCopies;
        scene.App.Frame(5);
        Assert.Equal(settled, scene.PartCopies);
    }

    [Fact]
    public void Coins_of_30_then_5_make_the_label_read_35()
    {
        var scene = new RunnerScene(extra: engine =>
        {
            RunnerScene.AddCoin(engine, "30", new Vector2(40, 10));
            RunnerScene.AddCoin(engine, "5", new Vector2(80, 10));
        });
        Assert.Equal("Score: 0", scene.ScoreLabel.Text);
        scene.StartRunning();
        // Stops on the frame that collects the first coin, so the label can be read before the
        // runner reaches the second one 40 units on. The cap of 120 frames turns a missed coin
        // into a failed assert instead of an endless loop.
        for (var i = 0; i < 120 && Coin.coinCount < 30; i++)
        {
            scene.App.Frame();
        }
        Assert.Equal("Score: 30", scene.ScoreLabel.Text);
        scene.App.Frame(60);

        Assert.Equal(35, Coin.coinCount);
        Assert.Equal("Score: 35", scene.ScoreLabel.Text);
        Assert.DoesNotContain(scene.Engine.Objects.Roots, o => o.Name.StartsWith("Coin", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_coins_entered_in_the_same_frame_both_count()
    {
        var scene = new RunnerScene(extra: engine =>
        {
            // Both coins lie within 2 units of x = 0, where the runner waits, so it touches them
            // without running.
            RunnerScene.AddCoin(engine, "10", new Vector2(0, 8));
            RunnerScene.AddCoin(engine, "20", new Vector2(2, 12));
        });
        scene.App.Frame();

        Assert.Equal("Score: 30", scene.ScoreLabel.Text);
    }

    /// <summary>
    /// A number alone is not enough for a tag to count, as 7 shows. The object must also survive,
    /// which is why it is looked up by name afterwards.
    /// </summary>
    [Theory]
    [InlineData("7")]
    [InlineData("Untagged")]
    [InlineData("coin")]
    public void A_coin_with_another_tag_stays_uncollected(string tag)
    {
        var scene = new RunnerScene(extra: engine => RunnerScene.AddCoin(engine, tag, new Vector2(0, 8)));
        scene.App.Frame(3);

        Assert.Equal("Score: 0", scene.ScoreLabel.Text);
        Assert.NotNull(scene.Engine.Find("Coin " + tag));
    }

    [Fact]
    public void A_body_that_is_not_the_runner_leaves_coins_and_spikes_alone()
    {
        var scene = new RunnerScene(extra: engine =>
        {
            // The crate overlaps the coin and the spikes at x = 200 while the runner waits near x
            // = 0, so a change in score or a death could only come from the crate.
            var crate = engine.Create("Crate");
            crate.Transform.Position = new Vector3(200, 2, 0);
            crate.AddComponent<Rigidbody2D>();
            crate.AddComponent<BoxCollider2D>().Size = new Vector2(4, 4);
            RunnerScene.AddCoin(engine, "10", new Vector2(200, 2));
            RunnerScene.AddSpikes(engine, new Vector2(200, 2));
        });
        scene.App.Frame(5);

        Assert.NotNull(scene.Engine.Find("Coin 10"));
        Assert.Equal("Score: 0", scene.ScoreLabel.Text);
        Assert.False(scene.Runner.isDead);
    }

    [Fact]
    public void Spikes_touched_while_waiting_end_the_run()
    {
        var scene = new RunnerScene(extra: engine => RunnerScene.AddSpikes(engine, new Vector2(0, 5)));
        scene.App.Frame();

        Assert.True(scene.Runner.waitForStart);
        Assert.True(scene.Runner.isDead);
        Assert.True(scene.GameOverPanel.ActiveSelf);
        Assert.Equal("0", scene.App.Preferences.GetString(Player.HighScoreKey));
    }

    [Fact]
    public void Spikes_on_the_way_end_a_running_game()
    {
        var scene = new RunnerScene(extra: engine => RunnerScene.AddSpikes(engine, new Vector2(60, 5)));
        scene.StartRunning();
        Assert.False(scene.GameOverPanel.ActiveSelf);
        scene.App.Frame(90);

        Assert.True(scene.Runner.isDead);
        Assert.True(scene.GameOverPanel.ActiveSelf);
        // At 65 units a second, 90 frames would carry the runner about 97 units, so a place near
        // 60 shows that death also stopped it.
        Assert.InRange(scene.Runner.GetPosition().X, 50, 70);
    }

    [Fact]
    public void Retry_after_160_coins_starts_a_new_waiting_run_from_0_at_65()
    {
        var scene = new RunnerScene();
        scene.StartRunning();
        scene.SetCoins(160);
        scene.App.Frame(2);
        Assert.Equal(80, scene.Body.Velocity.X);
        Player.Die_Static();
        // Taken before the click because the reload builds a new runner. Comparing the two proves
        // that the scene was rebuilt and the old object not merely reset.
        var oldRunner = scene.Runner;

        scene.App.Find("GameOver/" + GameOverWindow.RetryButtonName).GetComponent<Button>()!.Click();
        scene.App.Frame(2);

        Assert.Equal(SceneNames.Game, scene.Engine.ActiveSceneName);
        Assert.NotSame(oldRunner, scene.Runner);
        Assert.True(scene.Runner.waitForStart);
        Assert.False(scene.Runner.timeToStart);
        Assert.False(scene.GameOverPanel.ActiveSelf);
        Assert.Equal(0, Coin.coinCount);
        Assert.Equal("Score: 0", scene.ScoreLabel.Text);
        scene.StartRunning();
        scene.App.Frame(3);
        // The speed follows the coin count: it was 80 with 160 coins and must be back at 65 once
        // the count is cleared.
        Assert.Equal(65, scene.Body.Velocity.X);
        Assert.Equal("0", Player.score);
    }

    [Fact]
    public void Leaving_the_game_and_coming_back_counts_the_next_coin_from_zero()
    {
        var scene = new RunnerScene(extra: engine => RunnerScene.AddCoin(engine, "5", new Vector2(40, 10)));
        scene.SetCoins(120);
        scene.Engine.LoadScene(RunnerScene.OtherScene);
        scene.App.Frame();
        // Leaving does not clear the count. It returns to zero only when the game scene is loaded
        // again, which also puts the uncollected coin back in its place.
        Assert.Equal(120, Coin.coinCount);

        scene.Engine.LoadScene(SceneNames.Game);
        scene.App.Frame();
        Assert.Equal("Score: 0", scene.ScoreLabel.Text);
        scene.StartRunning();
        scene.App.Frame(60);

        Assert.Equal("Score: 5", scene.ScoreLabel.Text);
        Assert.Equal(65, scene.Body.Velocity.X);
    }

    [Fact]
    public void Sorting_puts_the_renderer_into_the_scene_layer_and_order()
    {
        var scene = new RunnerScene(extra: engine =>
        {
            var sprite = engine.Create("Front");
            sprite.AddComponent<SpriteRenderer>();
            var sorting = sprite.AddComponent<SetSpriteSorting>();
            // The fields are set after AddComponent has returned, so the component has to apply
            // them later, by the end of the scene's first frame.
            sorting.sortingLayerName = "Foreground";
            sorting.sortingOrder = 7;
        });

        var renderer = scene.App.Find("Front").GetComponent<SpriteRenderer>()!;
        Assert.Equal(("Foreground", 7), (renderer.SortingLayerName, renderer.SortingOrder));
    }
}
