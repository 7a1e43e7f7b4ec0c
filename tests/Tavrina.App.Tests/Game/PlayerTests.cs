/*
 * Checks how the runner starts, speeds up, jumps, dies and settles the high score, using the small
 * level that RunnerScene builds. A test picks the scene's options, usually calls StartRunning to
 * get past the wait for the ground, then feeds touches or coin totals and steps frames before it
 * reads the body, the animators, the log or the preferences. Player.score, Player.highScore and
 * the running Player itself are static, so they are read for the scene built last. Stored scores
 * and the first-time flag are strings, and tests that need them write them before the scene is
 * built.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Tests.Game;

public sealed class PlayerTests
{
    /// <summary>
    /// The rows sit on both sides of each step: 145 coins still give 65 and 150 give 80, while 245
    /// still give 80 and 250 give 100.
    /// </summary>
    [Theory]
    [InlineData(0, 65)]
    [InlineData(145, 65)]
    [InlineData(150, 80)]
    [InlineData(245, 80)]
    [InlineData(250, 100)]
    [InlineData(400, 100)]
    public void The_running_speed_steps_up_with_the_coins_on_the_score_label(int coins, float speed)
    {
        var scene = new RunnerScene();
        scene.StartRunning();
        scene.SetCoins(coins);
        scene.App.Frame(3);

        Assert.Equal(speed, scene.Body.Velocity.X);
        Assert.Equal(coins.ToString(), Player.score);
    }

    /// <summary>
    /// Start is not pressed here, so the first 30 frames only let the body drop the half unit from
    /// its default place to the ground, whose top is at 0.
    /// </summary>
    [Fact]
    public void The_runner_waits_idle_for_the_start_control_and_taps_while_waiting_do_nothing()
    {
        var scene = new RunnerScene();
        scene.App.Frame(30);
        scene.Tap();
        scene.App.Frame(30);

        Assert.True(scene.Runner.waitForStart);
        Assert.Equal(0, scene.Body.Velocity.X);
        Assert.True(scene.Body.IsGrounded);
        Assert.Equal(Player_Base.IdleType, scene.Runner.GetComponent<BodyAnimator>()!.CurrentType!.Name);
    }

    [Fact]
    public void The_start_pressed_while_falling_begins_the_run_on_the_first_grounded_frame()
    {
        // A height of 120 leaves time to press start in mid-air: at a gravity of -400 the fall
        // lasts about 0.77 seconds.
        var scene = new RunnerScene(runnerAt: new Vector2(0, 120), activeSkin: 3);
        scene.App.Frame();
        scene.PressStart();
        var frames = 0;
        // The count of 240 stops the loop if the run never begins; the check after it then fails
        // instead of the test hanging.
        while (scene.Runner.waitForStart && frames++ < 240)
        {
            Assert.Equal(0, scene.Body.Velocity.X);
            scene.App.Frame();
        }

        Assert.False(scene.Runner.waitForStart);
        Assert.True(frames > 10, "the runner should still have been in the air for a while");
        // The collider's lower edge lies at the runner's own position, so this range puts the feet
        // within one unit of the ground's top.
        Assert.InRange(scene.Runner.GetComponent<BoxCollider2D>()!.Bounds.Y, 0, 1);
        // Only skin 3 is active, so the trigger must be waiting there and not on skin 1.
        Assert.True(scene.Skin(3).ConsumeTrigger("StartRunning"));
        Assert.False(scene.Skin(1).ConsumeTrigger("StartRunning"));
    }

    [Fact]
    public void The_run_starts_without_any_active_skin()
    {
        // Skin numbers begin at 1, so 0 matches none and all six stay inactive.
        var scene = new RunnerScene(activeSkin: 0);
        scene.StartRunning();
        scene.App.Frame(2);
        scene.Tap();

        Assert.Equal(65, scene.Body.Velocity.X);
        Assert.Equal(Player.JumpSpeed, scene.Body.Velocity.Y);
        Assert.All(Enumerable.Range(1, 6), i => Assert.False(scene.Skin(i).ConsumeTrigger("StartRunning")));
    }

    [Fact]
    public void A_tap_on_the_ground_jumps_and_flags_the_skin_for_half_a_second()
    {
        var scene = new RunnerScene(activeSkin: 2);
        scene.StartRunning();
        scene.App.Frame(2);
        scene.Tap();

        // Tap has run a single frame, and the jump speed is still whole at its end; more frames
        // would let gravity take some of it away.
        Assert.Equal(new Vector2(65, Player.JumpSpeed), scene.Body.Velocity);
        Assert.True(scene.Skin(2).GetBool("Jump"));
        scene.App.Frame(10);
        Assert.Equal(Player_Base.JumpRightType, scene.Runner.GetComponent<BodyAnimator>()!.CurrentType!.Name);
        // With the tap's own frame this makes 36 frames, or 0.6 seconds at 60 frames a second,
        // just past the half second for which the flag stands.
        scene.App.Frame(25);
        Assert.False(scene.Skin(2).GetBool("Jump"));
    }

    [Fact]
    public void The_jump_flag_is_cleared_on_the_skin_it_was_set_on_even_after_a_skin_change()
    {
        var scene = new RunnerScene(activeSkin: 2);
        scene.StartRunning();
        scene.App.Frame(2);
        scene.Tap();
        // The skins are swapped while the flag is still up, so the clearing has to reach the
        // animator that was flagged although its object is now inactive.
        scene.Skin(2).Owner.SetActive(false);
        scene.Skin(1).Owner.SetActive(true);
        scene.App.Frame(35);

        Assert.False(scene.Skin(2).GetBool("Jump"));
        Assert.False(scene.Skin(1).GetBool("Jump"));
    }

    [Fact]
    public void A_tap_in_the_air_does_not_jump_again()
    {
        var scene = new RunnerScene();
        scene.StartRunning();
        scene.App.Frame(2);
        scene.Tap();
        // Lifting the finger makes the next tap a new touch, so that being in the air is what
        // stops the second jump.
        scene.Release();
        scene.App.Frame(5);
        var rising = scene.Body.Velocity.Y;
        scene.Tap();

        // The speed must already be below JumpSpeed here, because a second jump would set it back
        // to that value and show up as a rise in the check below.
        Assert.InRange(rising, 1, Player.JumpSpeed - 1);
        Assert.True(scene.Body.Velocity.Y < rising);
    }

    [Fact]
    public void A_held_touch_does_not_jump_and_only_the_first_touch_is_looked_at()
    {
        var scene = new RunnerScene();
        // This finger goes down before the start and is never lifted, so its beginning is long
        // past when the run starts.
        scene.App.Input.BeginTouch(3, new Vector2(100, 100));
        scene.App.Frame();
        scene.StartRunning();
        scene.App.Frame(2);
        Assert.True(scene.Body.Velocity.Y <= 0);

        // The held finger is touch 0; the new one beginning is touch 1.
        scene.Tap(fingerId: 4);
        Assert.True(scene.Body.Velocity.Y <= 0);
        Assert.True(scene.Body.IsGrounded);
    }

    [Theory]
    [InlineData(-350f, true)]
    [InlineData(-349.99f, false)]
    [InlineData(-500f, true)]
    public void Falling_to_minus_350_ends_the_run_even_while_waiting(float y, bool ends)
    {
        // Without gravity the body stays at exactly the given height, and x = -5000 is far left of
        // the ground, which begins at -100. That lets the limit be tested as inclusive: -350 ends
        // the run and -349.99 does not.
        var scene = new RunnerScene(runnerAt: new Vector2(-5000, y), gravity: 0);
        scene.App.Frame(2);

        Assert.Equal(ends, scene.Runner.isDead);
        Assert.Equal(ends, scene.App.Log.Contains("Game Over"));
        Assert.Equal(ends, scene.GameOverPanel.ActiveSelf);
    }

    /// <summary>
    /// A null leaves its key unwritten. In a first game 20 replaces a stored 90 although it is
    /// lower; later 35 leaves 40 in place, and equalling 40 counts as not breaking it. Stored text
    /// that is no number gives the same result as a missing score.
    /// </summary>
    public static TheoryData<string?, string?, int, string, string, bool> GameOvers => new()
    {
        // first-time flag, stored high score, coins, stored after, shown high score, "did not break it"
        { null, null, 0, "0", "0", false },
        { null, "90", 20, "20", "20", false },
        { "false", "40", 40, "40", "40", true },
        { "false", "40", 41, "41", "41", false },
        { "false", "40", 35, "40", "40", true },
        { "false", null, 15, "15", "15", false },
        { "false", "lots", 15, "15", "15", false },
    };

    [Theory]
    [MemberData(nameof(GameOvers))]
    public void Game_over_settles_the_high_score_and_fills_the_window(string? firstTime, string? stored, int coins, string storedAfter, string shown, bool notBroken)
    {
        var preferences = new MemoryPreferences();
        if (firstTime is not null)
        {
            preferences.SetString(Player.FirstTimeKey, firstTime);
        }
        if (stored is not null)
        {
            preferences.SetString(Player.HighScoreKey, stored);
        }
        var scene = new RunnerScene(preferences: preferences);
        scene.StartRunning();
        scene.SetCoins(coins);
        scene.App.Frame();
        // No frame follows the death, so storing, logging and filling the window must all happen
        // within this call.
        Player.Die_Static();

        Assert.Equal(storedAfter, preferences.GetString(Player.HighScoreKey));
        Assert.Equal("false", preferences.GetString(Player.FirstTimeKey));
        Assert.Equal(notBroken, scene.App.Log.Contains("did not break it"));
        Assert.Contains(scene.App.Log.Lines, l => l.Message == storedAfter);
        Assert.True(scene.GameOverPanel.ActiveSelf);
        Assert.Equal(coins.ToString(), scene.App.Find("GameOver/finalScore").GetComponent<Label>()!.Text);
        Assert.Equal(shown, scene.App.Find("GameOver/highScore").GetComponent<Label>()!.Text);
        Assert.Equal(shown, Player.highScore);
    }

    [Fact]
    public void A_dead_runner_stops_but_stays_under_physics_and_a_second_death_keeps_the_score()
    {
        var preferences = new MemoryPreferences();
        var scene = new RunnerScene(preferences: preferences);
        scene.StartRunning();
        scene.SetCoins(25);
        scene.App.Frame();
        Player.Die_Static();
        Assert.Equal(Vector2.Zero, scene.Body.Velocity);
        // After these frames only X is compared, since the body is still simulated and its
        // vertical speed may change.
        scene.App.Frame(5);
        Assert.Equal(0, scene.Body.Velocity.X);

        // The first death stored 25 and set the first-time flag to "false", so this one compares
        // 25 with 25, logs that the score was not broken and leaves it.
        Player.Die_Static();

        Assert.Equal("25", preferences.GetString(Player.HighScoreKey));
        Assert.True(scene.App.Log.Contains("did not break it"));
    }

    [Fact]
    public void The_badge_never_plays_in_the_first_run()
    {
        var scene = new RunnerScene();
        scene.StartRunning();
        // Even 500 coins must not play the badge while no first-time flag is stored. A missing key
        // in PlayCounts stands for no plays.
        scene.SetCoins(500);
        scene.App.Frame(10);

        Assert.False(scene.Badge.PlayCounts.ContainsKey("HighScoreAnim"));
    }

    [Fact]
    public void The_badge_plays_from_the_first_frame_the_score_beats_the_stored_one()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(Player.FirstTimeKey, "false");
        preferences.SetString(Player.HighScoreKey, "40");
        var scene = new RunnerScene(preferences: preferences);
        scene.StartRunning();
        // Equalling the stored 40 is not beating it, so the badge must still be quiet; 45 then
        // plays it once, and the extra frame shows that it is not started again.
        scene.SetCoins(40);
        scene.App.Frame(3);
        Assert.False(scene.Badge.PlayCounts.ContainsKey("HighScoreAnim"));

        scene.SetCoins(45);
        scene.App.Frame();
        Assert.Equal(1, scene.Badge.PlayCounts["HighScoreAnim"]);
        scene.App.Frame();
        Assert.Equal(1, scene.Badge.PlayCounts["HighScoreAnim"]);
    }

    [Fact]
    public void The_body_stands_idle_facing_right_and_walks_while_running()
    {
        var scene = new RunnerScene();
        scene.App.Frame(20);
        var body = scene.Runner.GetComponent<BodyAnimator>()!;
        Assert.Equal((Player_Base.IdleType, Direction.Right), (body.CurrentType!.Name, body.CurrentDirection));

        scene.StartRunning();
        scene.App.Frame(5);
        Assert.Equal(Player_Base.WalkType, body.CurrentType!.Name);
        // The scene gives the runner no child of this name, so the mesh has to come from the
        // runner's own components.
        Assert.NotNull(scene.Runner.Owner.Find("Body")!.GetComponent<MeshFilter>()!.Mesh);
    }
}
