/*
 * Checks when the trigger hooks are raised as a body meets trigger boxes. Each box made by
 * PhysicsScene carries a ContactLog that writes to scene.Contacts, so the tests count and compare
 * those lines. The runner has no gravity and keeps its speed, which makes it easy to work out what
 * it overlaps in which frame. A pair is reported when its overlap begins, and again only after
 * that overlap has ended.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A runner gliding right at 60 units per second, no gravity, its box 10 wide centred on x = 0.</summary>
    private static Rigidbody2D Runner(PhysicsScene s) =>
        s.Body("runner", Vector2.Zero, new Vector2(10, 10), new Vector2(60, 0), gravityScale: 0);

    [Fact]
    public void Entering_a_trigger_raises_the_hook_once_on_both_objects_while_they_overlap()
    {
        var scene = new PhysicsScene(s =>
        {
            // The coin spans x = 10 to 50. The runner's right edge starts at 5 and its left edge
            // at -5, so at one unit per frame they overlap for about 50 of the 60 frames.
            s.Box("coin", new Vector2(30, 0), new Vector2(40, 4), trigger: true);
            Runner(s);
        });

        scene.Frames(60);

        Assert.Equal(["trigger runner<-coin", "trigger coin<-runner"], scene.Contacts);
    }

    [Fact]
    public void Two_coins_entered_in_the_same_frame_both_raise_the_hook()
    {
        var scene = new PhysicsScene(s =>
        {
            s.Box("upper coin", new Vector2(20, 3), new Vector2(4, 4), trigger: true);
            // Both coins span x = 18 to 22 and lie within the runner's height of -5 to 5, so it
            // reaches them in the same frame.
            s.Box("lower coin", new Vector2(20, -3), new Vector2(4, 4), trigger: true);
            Runner(s);
        });

        scene.Frames(60);

        // Both sides are sorted because the order of the four hooks is not part of the rule.
        Assert.Equal(
            new[] { "trigger runner<-upper coin", "trigger runner<-lower coin", "trigger upper coin<-runner", "trigger lower coin<-runner" }.Order(),
            scene.Contacts.Order());
        Assert.Equal(4, scene.Contacts.Count);
    }

    [Fact]
    public void A_coin_passed_within_one_long_frame_is_still_entered()
    {
        var scene = new PhysicsScene(s =>
        {
            // The coin spans 29 to 31. In one frame of 0.1 the runner's box jumps from -5..5 to
            // 55..65 and overlaps it at neither end, so only a test along the path finds it.
            s.Box("coin", new Vector2(30, 0), new Vector2(2, 2), trigger: true);
            s.Body("runner", Vector2.Zero, new Vector2(10, 10), new Vector2(600, 0), gravityScale: 0);
        });

        scene.Frames(1, 0.1f);

        Assert.Contains("trigger runner<-coin", scene.Contacts);
    }

    [Fact]
    public void Leaving_and_entering_again_raises_the_hook_again()
    {
        Rigidbody2D runner = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Box("coin", new Vector2(100, 0), new Vector2(4, 4), trigger: true);
            runner = Runner(s);
            // Standing still, the runner is only where the loop below puts it.
            runner.Velocity = Vector2.Zero;
        });

        // The coin spans 98 to 102. The runner enters at 100, stays at 101, is outside for two
        // frames at 0, enters again at 99 and stays at 100, which makes two entries.
        foreach (var x in new[] { 100f, 101f, 0f, 0f, 99f, 100f })
        {
            runner.Transform.Position = new Vector3(x, 0, 0);
            scene.Frames(1);
        }

        Assert.Equal(2, scene.Contacts.Count(c => c == "trigger runner<-coin"));
    }

    [Fact]
    public void A_trigger_destroyed_before_the_runner_reaches_it_or_as_it_is_entered_raises_nothing_more()
    {
        BoxCollider2D gone = null!, collected = null!;
        var scene = new PhysicsScene(s =>
        {
            gone = s.Box("gone", new Vector2(0, 0), new Vector2(4, 4), trigger: true);
            collected = s.Box("collected", new Vector2(30, 0), new Vector2(4, 4), trigger: true);
            Runner(s);

            // The runner stands on "gone" when the first step runs, but it is already on its way out.
            gone.Owner.Destroy();
        });
        var log = scene.Contacts;
        // The coin destroys its own object from inside its hook, as a collected item would.
        // ContactLog writes its line before it calls OnTrigger, so that line is still expected.
        collected.GetComponent<ContactLog>()!.OnTrigger = _ => collected.Owner.Destroy();

        scene.Frames(60);

        Assert.DoesNotContain(log, c => c.Contains("gone"));
        Assert.Equal(["trigger runner<-collected", "trigger collected<-runner"], log);
        Assert.True(collected.Owner.IsDestroyed);
    }

    [Fact]
    public void A_deactivated_trigger_is_never_entered_and_counts_as_new_when_it_comes_back()
    {
        BoxCollider2D coin = null!, hidden = null!;
        var scene = new PhysicsScene(s =>
        {
            coin = s.Box("coin", new Vector2(0, 0), new Vector2(40, 4), trigger: true);
            hidden = s.Box("hidden", new Vector2(10, 0), new Vector2(4, 4), trigger: true);
            hidden.Owner.SetActive(false);
            // The runner never moves, so each new entry comes from switching the coin off and on,
            // not from motion.
            s.Body("runner", Vector2.Zero, new Vector2(10, 10), gravityScale: 0);
        });

        // Two frames in each phase, so a hook wrongly raised again during a lasting overlap would
        // be counted too.
        scene.Frames(2);
        coin.Owner.SetActive(false);
        scene.Frames(2);
        coin.Owner.SetActive(true);
        scene.Frames(2);
        coin.Enabled = false;
        scene.Frames(2);
        coin.Enabled = true;
        scene.Frames(2);

        Assert.DoesNotContain(scene.Contacts, c => c.Contains("hidden"));
        // One entry at the start, one after the object is active again and one after the collider
        // is enabled again.
        Assert.Equal(3, scene.Contacts.Count(c => c == "trigger runner<-coin"));
    }

    [Fact]
    public void Static_triggers_and_static_solids_never_touch_each_other_without_a_body()
    {
        var scene = new PhysicsScene(s =>
        {
            // The coin lies wholly inside the platform, yet neither has a Rigidbody2D, and a
            // contact needs one.
            s.Box("coin", Vector2.Zero, new Vector2(4, 4), trigger: true);
            s.Box("platform", Vector2.Zero, new Vector2(40, 4));
        });

        scene.Frames(10);

        Assert.Empty(scene.Contacts);
    }
}
