/*
 * Checks how per-frame steps are scheduled, dropped and cleaned up. A step is a delegate handed to
 * FrameUpdater.Add that returns true when it is done and false to be called again. The tests
 * record calls in captured lists or counters, run a set number of frames on a world and compare
 * what was recorded.
 */
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Utility;

public sealed class FrameUpdaterTests
{
    [Fact]
    public void A_step_runs_once_a_frame_from_the_next_frame_until_it_reports_done()
    {
        var world = new TestWorld();
        world.Frame();
        var ranIn = new List<long>();
        FrameUpdater.Add(world.Engine, () =>
        {
            ranIn.Add(world.Engine.Time.FrameCount);
            return ranIn.Count == 3;
        });
        // Taken after the step is added, so the expected frames are counted from there; the third
        // call returns true and the remaining three frames must add nothing.
        var addedIn = world.FrameCount;

        world.Frame(6);

        Assert.Equal(new[] { addedIn + 1, addedIn + 2, addedIn + 3 }, ranIn);
        Assert.Equal(0, world.Engine.FindObjectOfType<FrameUpdater>()!.Count);
    }

    [Fact]
    public void A_step_added_by_another_step_waits_for_the_next_frame()
    {
        var world = new TestWorld();
        var ranIn = new List<(string, long)>();
        FrameUpdater.Add(world.Engine, () =>
        {
            ranIn.Add(("first", world.FrameCount));
            // Added while the steps are being run: the inner step must not run in frame 1 but in
            // frame 2.
            FrameUpdater.Add(world.Engine, () =>
            {
                ranIn.Add(("second", world.FrameCount));
                return true;
            });
            return true;
        });

        world.Frame(3);

        Assert.Equal(new[] { ("first", 1L), ("second", 2L) }, ranIn);
    }

    [Fact]
    public void A_failing_step_is_dropped_and_logged_while_the_others_go_on()
    {
        var world = new TestWorld();
        var calls = 0;
        var others = 0;
        FrameUpdater.Add(world.Engine, () =>
        {
            // Counted before the throw, so a step that was kept and retried would show as more
            // than one call.
            calls++;
            throw new InvalidOperationException("broken effect");
        });
        FrameUpdater.Add(world.Engine, () =>
        {
            others++;
            return false;
        });

        world.Frame(4);

        Assert.Equal(1, calls);
        // The failing step was added first, so four calls in four frames show that its exception
        // did not cost the other step even the first frame.
        Assert.Equal(4, others);
        Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken effect"));
    }

    [Fact]
    public void Loading_another_scene_drops_the_steps_of_the_old_one()
    {
        var world = new TestWorld(new SceneCatalogue().Add("One", _ => { }).Add("Two", _ => { }));
        world.Engine.LoadScene("One");
        world.Frame();
        var calls = 0;
        FrameUpdater.Add(world.Engine, () =>
        {
            calls++;
            return false;
        });
        world.Frame(2);

        world.Engine.LoadScene("Two");
        world.Frame(3);

        // The count stays at the two frames run before the switch, although the step never
        // reported itself done.
        Assert.Equal(2, calls);
        Assert.Null(world.Engine.FindObjectOfType<FrameUpdater>());
    }
}
