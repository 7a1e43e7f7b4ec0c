/*
 * Checks when routines start, resume and end as the engine runs frame by frame. Small iterators
 * near the end of the class write entries such as "r.1@2", a name, a stretch and the frame number,
 * into the journal of the Host component that owns them. Host writes its own frame and late steps
 * there too, so the order of entries shows where in a frame a routine ran. Tests start a routine,
 * run frames through TestWorld, and compare the journal and IsDone with what they expect.
 */
using System.Collections;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>What a routine yields to go on in the next frame.</summary>
    private static readonly object? NextFrame = null;

    private readonly TestWorld world = new();
    private readonly Host host;

    public RoutineTests()
    {
        host = (Host)world.Engine.Create("host").AddComponent(new Host(world.Journal));
        // One frame runs before each test, so a test begins in frame 1. Host writes nothing in
        // that frame, which leaves the journal empty at the start.
        world.Frame();
    }

    [Fact]
    public void The_first_stretch_runs_inside_StartRoutine()
    {
        // NextFrame is typed as object, so it is passed as one wait. A bare null would be taken
        // for the whole params array, and waits would be null.
        var routine = host.StartRoutine(Stretches(host, "r", NextFrame));

        Assert.Equal(["r.0@1"], world.Journal.Entries);
        Assert.False(routine.IsDone);
    }

    [Fact]
    public void A_routine_without_a_yield_is_done_when_StartRoutine_returns()
    {
        var routine = host.StartRoutine(Stretches(host, "r"));

        Assert.True(routine.IsDone);
        Assert.Equal(0, world.Engine.Routines.Count);
    }

    [Fact]
    public void Yielding_null_resumes_exactly_one_frame_later_after_the_frame_steps()
    {
        host.StartRoutine(Stretches(host, "r", NextFrame, NextFrame));
        world.Frame(3);

        // Within a frame the order is frame steps, resumed routines, late steps. The routine ends
        // at r.2 in frame 3, so frame 4 holds only the host's entries.
        Assert.Equal(
            ["r.0@1", "host.Frame@2", "r.1@2", "host.Late@2", "host.Frame@3", "r.2@3", "host.Late@3", "host.Frame@4", "host.Late@4"],
            world.Journal.Entries);
    }

    [Fact]
    public void A_routine_started_during_a_frame_step_resumes_in_the_next_frame()
    {
        // The routine starts during the frame step, before the point in frame 2 where waiting
        // routines resume. It must not be picked up there, or both stretches would run in one
        // frame.
        host.StartInFrame = () => host.StartRoutine(Stretches(host, "r", NextFrame));
        world.Frame(2);

        Assert.Equal(["host.Frame@2", "r.0@2", "host.Late@2", "host.Frame@3", "r.1@3", "host.Late@3"], world.Journal.Entries);
    }

    [Fact]
    public void Waiting_for_the_frame_end_resumes_in_the_same_frame_after_the_late_steps()
    {
        // The second wait is yielded at the end of frame 2 and must last until the end of frame 3,
        // instead of being met by the frame end still in progress.
        host.StartInFrame = () => host.StartRoutine(Stretches(host, "r", WaitForFrameEnd.Instance, WaitForFrameEnd.Instance));
        world.Frame(2);

        Assert.Equal(
            ["host.Frame@2", "r.0@2", "host.Late@2", "r.1@2", "host.Frame@3", "host.Late@3", "r.2@3"],
            world.Journal.Entries);
    }

    /// <summary>
    /// The count is the wait divided by the step, rounded up: 0.25 s at 30 frames a second is 7.5
    /// steps, so 8 frames. Zero seconds still costs one frame. Steps such as 1/60 are not exact as
    /// floats, and their sum must not make the wait a frame too short or too long.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 60)]
    [InlineData(0.5f, 60, 30)]
    [InlineData(2f, 30, 60)]
    [InlineData(0.1f, 60, 6)]
    [InlineData(0.25f, 30, 8)]
    [InlineData(0f, 60, 1)]
    public void Waiting_seconds_resumes_in_the_first_frame_that_much_game_time_later(float seconds, int framesPerSecond, int framesLater)
    {
        var step = 1f / framesPerSecond;
        // Frames run first so that the wait starts at a game time other than zero and has to be
        // measured from there.
        world.Frame(4, step);
        var startFrame = world.FrameCount;
        var routine = host.StartRoutine(Stretches(host, "r", new WaitSeconds(seconds)));

        // One frame short of the target the routine must still be waiting. When framesLater is 1
        // this runs no frame and checks only that StartRoutine did not finish it.
        world.Frame(framesLater - 1, step);
        Assert.False(routine.IsDone);
        world.Frame(1, step);

        Assert.True(routine.IsDone);
        Assert.Contains($"r.1@{startFrame + framesLater}", world.Journal.Entries);
    }

    [Fact]
    public void Waiting_seconds_follows_game_time_not_frame_count()
    {
        var routine = host.StartRoutine(Stretches(host, "r", new WaitSeconds(1)));

        // The steps add up to 0.75 after two frames and to exactly 1 after the third, which is
        // frame 4. These fractions are exact in binary, so rounding plays no part.
        world.Frame(1, 0.25f);
        world.Frame(1, 0.5f);
        Assert.False(routine.IsDone);
        world.Frame(1, 0.25f);

        Assert.True(routine.IsDone);
        Assert.Contains("r.1@4", world.Journal.Entries);
    }

    [Fact]
    public void Waiting_until_a_condition_resumes_in_the_first_frame_in_which_it_holds()
    {
        var ready = false;
        host.StartRoutine(Stretches(host, "r", new WaitUntil(() => ready)));
        world.Frame(3);
        Assert.DoesNotContain(world.Journal.Entries, e => e.StartsWith("r.1", StringComparison.Ordinal));

        // Three frames after frame 1 make frame 4, so the condition is first found true in frame
        // 5.
        ready = true;
        world.Frame();

        Assert.Contains("r.1@5", world.Journal.Entries);
    }

    [Fact]
    public void A_condition_that_already_holds_still_waits_for_the_next_frame()
    {
        // The condition is not tried inside StartRoutine; even one that is already true lets a
        // frame pass.
        host.StartRoutine(Stretches(host, "r", new WaitUntil(() => true)));
        Assert.Equal(["r.0@1"], world.Journal.Entries);

        world.Frame();

        Assert.Contains("r.1@2", world.Journal.Entries);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_and_for_a_task()
    {
        // The inner routine runs in frames 1, 2 and 3 and ends in the last. The outer one goes on
        // in that same frame, not one later.
        var inner = host.StartRoutine(Stretches(host, "inner", NextFrame, NextFrame));
        var completion = new TaskCompletionSource();
        host.StartRoutine(Waiting(host, "outer", inner, completion.Task));

        world.Frame(2);
        Assert.Contains("outer.after inner@3", world.Journal.Entries);
        Assert.Contains("inner.2@3", world.Journal.Entries);

        world.Frame(2);
        Assert.DoesNotContain(world.Journal.Entries, e => e.StartsWith("outer.after task", StringComparison.Ordinal));
        // The task is completed between frames, after frame 5, and the routine goes on in frame 6.
        completion.SetResult();
        world.Frame();

        Assert.Contains("outer.after task@6", world.Journal.Entries);
    }

    [Fact]
    public void A_nested_enumerator_runs_in_place_and_its_caller_goes_on_when_it_ends()
    {
        host.StartRoutine(Outer(host));
        Assert.Equal(["outer.before@1", "inner.0@1"], world.Journal.Entries);

        world.Frame(2);

        // The inner enumerator starts in the same stretch as its caller, and when it ends in frame
        // 2 the caller goes on at once. Nesting costs no frame of its own.
        Assert.Equal(
            ["outer.before@1", "inner.0@1", "inner.1@2", "outer.after@2", "outer.end@3"],
            world.Journal.Entries.Where(e => !e.StartsWith("host.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_routine_ends_when_its_component_is_destroyed()
    {
        var routine = host.StartRoutine(Forever(host, "r"));
        world.Frame();

        // Destroy called between frames takes effect only after the routines of the next frame
        // have run, which is why r@3 is still written and r@4 is not.
        world.Engine.Destroy(host);
        world.Frame(3);

        Assert.True(routine.IsDone);
        Assert.Equal(["r@1", "r@2", "r@3"], world.Journal.Entries.Where(e => e.StartsWith("r@", StringComparison.Ordinal)));
        Assert.Equal(0, world.Engine.Routines.Count);
    }

    [Fact]
    public void A_routine_ends_when_the_scene_holding_its_component_is_replaced()
    {
        var scenes = new SceneCatalogue().Add("Home", e => e.Create("home")).Add("Next", e => e.Create("next"));
        var loading = new TestWorld(scenes);
        loading.Engine.LoadScene("Home");
        loading.Frame();
        // The component is added once Home is active, so it belongs to the scene that is about to
        // be replaced.
        var component = (Host)loading.Engine.Find("home")!.AddComponent(new Host(loading.Journal));
        var routine = component.StartRoutine(Forever(component, "r"));

        loading.Engine.LoadScene("Next");
        loading.Frame(2);

        Assert.True(routine.IsDone);
        // Unlike a destroyed component, whose routines get one more turn, a replaced scene's
        // routine does not run in the next frame.
        Assert.Equal(["r@1"], loading.Journal.Entries.Where(e => e.StartsWith("r@", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_routine_of_an_object_kept_across_loads_goes_on_in_the_next_scene()
    {
        var scenes = new SceneCatalogue().Add("Home", e => e.Create("home")).Add("Next", e => e.Create("next"));
        var loading = new TestWorld(scenes);
        var keeper = (Host)loading.Engine.Create("keeper").AddComponent(new Host(loading.Journal));
        // The object is marked before the first load, since that load would otherwise take it away
        // as well.
        loading.Engine.KeepAcrossLoads(keeper.Owner);
        loading.Engine.LoadScene("Home");
        loading.Frame();
        var routine = keeper.StartRoutine(Forever(keeper, "kept"));

        loading.Engine.LoadScene("Next");
        loading.Frame(2);

        Assert.False(routine.IsDone);
        Assert.Equal("Next", loading.Engine.ActiveSceneName);
        Assert.Equal(["kept@1", "kept@2", "kept@3"], loading.Journal.Entries.Where(e => e.StartsWith("kept@", StringComparison.Ordinal)));
    }

    [Fact]
    public void Routines_of_a_component_still_run_in_the_frame_it_is_destroyed_in()
    {
        host.StartRoutine(Forever(host, "r"));
        // Destroy is called in the frame step of frame 2, before routines resume. The routine
        // still writes r@2, and is gone by frame 3.
        host.StartInFrame = () => world.Engine.Destroy(host);

        world.Frame(2);

        Assert.Equal(["r@1", "r@2"], world.Journal.Entries.Where(e => e.StartsWith("r@", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_component_cannot_start_a_routine()
    {
        world.Engine.Destroy(host);
        // The frame completes the destruction. Starting a routine afterwards does not throw: it
        // returns one that is already done and whose first stretch has not run.
        world.Frame();

        var routine = host.StartRoutine(Stretches(host, "late", NextFrame));

        Assert.True(routine.IsDone);
        Assert.DoesNotContain(world.Journal.Entries, e => e.StartsWith("late.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_without_stopping_the_others()
    {
        // The faulty routine is started first, so an exception that escaped in frame 2 would keep
        // the healthy one from running.
        var faulty = host.StartRoutine(ThrowsAfterOneFrame());
        var healthy = host.StartRoutine(Forever(host, "healthy"));

        world.Frame(3);

        Assert.True(faulty.IsDone);
        Assert.False(healthy.IsDone);
        Assert.Contains("healthy@4", world.Journal.Entries);
        var error = Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        // The log entry names the component's type and its object before the exception, so the
        // source of the fault can be found.
        Assert.StartsWith("Routine of Host on 'host' failed: System.InvalidOperationException: routine fault", error.Message);
    }

    [Fact]
    public void A_routine_that_throws_in_its_first_stretch_is_logged_and_StartRoutine_returns()
    {
        // The exception arises while StartRoutine itself is running the first stretch, and must be
        // logged there instead of reaching the caller.
        var routine = host.StartRoutine(ThrowsAtOnce());

        Assert.True(routine.IsDone);
        Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_condition_that_throws_ends_its_routine_only()
    {
        // Here the exception comes from the wait's condition, which the engine calls while the
        // routine is suspended, so guarding the routine's own code would not be enough.
        var broken = host.StartRoutine(Stretches(host, "broken", new WaitUntil(() => throw new InvalidOperationException("condition fault"))));
        var healthy = host.StartRoutine(Forever(host, "healthy"));

        world.Frame(2);

        Assert.True(broken.IsDone);
        Assert.False(healthy.IsDone);
        Assert.Contains(world.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("condition fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stopping_all_ends_them()
    {
        var first = host.StartRoutine(Forever(host, "first"));
        var second = host.StartRoutine(Forever(host, "second"));

        host.StopRoutine(first);
        world.Frame();
        Assert.True(first.IsDone);
        Assert.Contains("second@2", world.Journal.Entries);
        // Between frames a stop works at once: the first routine gets no further turn, not even in
        // the next frame.
        Assert.DoesNotContain("first@2", world.Journal.Entries);

        host.StopAllRoutines();
        world.Frame();
        Assert.True(second.IsDone);
        Assert.DoesNotContain("second@3", world.Journal.Entries);
    }

    [Fact]
    public void A_routine_that_stops_itself_runs_no_further()
    {
        Routine? self = null;
        // The variable is set only when StartRoutine returns, so the routine gets it through a
        // function and calls that after its first yield, in frame 2.
        self = host.StartRoutine(StopsItself(host, () => self!));
        world.Frame();

        Assert.True(self.IsDone);
        Assert.Equal(["self.before@2"], world.Journal.Entries.Where(e => e.StartsWith("self.", StringComparison.Ordinal)));
    }

    /// <summary>Writes "name.i@frame" at the start of each stretch and yields the given waits in between.</summary>
    private static IEnumerator Stretches(Component owner, string name, params object?[] waits)
    {
        var journal = ((Host)owner).Journal;
        // The entry is written before the check for the end, so n waits give n + 1 entries: one
        // wait gives r.0, the wait, then r.1 and the end.
        for (var i = 0; ; i++)
        {
            journal.Write($"{name}.{i}@{owner.Engine.Time.FrameCount}");
            if (i == waits.Length)
            {
                yield break;
            }
            yield return waits[i];
        }
    }

    /// <summary>
    /// Writes one entry per turn, the first inside StartRoutine, so the entries show exactly the
    /// frames in which the routine was alive.
    /// </summary>
    private static IEnumerator Forever(Component owner, string name)
    {
        var journal = ((Host)owner).Journal;
        while (true)
        {
            journal.Write($"{name}@{owner.Engine.Time.FrameCount}");
            yield return null;
        }
    }

    private static IEnumerator Waiting(Component owner, string name, IAwaitable first, Task second)
    {
        var journal = ((Host)owner).Journal;
        yield return first;
        journal.Write($"{name}.after inner@{owner.Engine.Time.FrameCount}");
        yield return second;
        journal.Write($"{name}.after task@{owner.Engine.Time.FrameCount}");
    }

    private static IEnumerator Outer(Component owner)
    {
        var journal = ((Host)owner).Journal;
        journal.Write($"outer.before@{owner.Engine.Time.FrameCount}");
        // The enumerator is yielded as it is, without StartRoutine, which is what makes it nested
        // instead of a routine of its own.
        yield return Stretches(owner, "inner", NextFrame);
        journal.Write($"outer.after@{owner.Engine.Time.FrameCount}");
        yield return null;
        journal.Write($"outer.end@{owner.Engine.Time.FrameCount}");
    }

    private static IEnumerator ThrowsAfterOneFrame()
    {
        yield return null;
        throw new InvalidOperationException("routine fault");
    }

    /// <summary>
    /// As an iterator it throws at its first step and not when it is called, so the exception
    /// arises inside StartRoutine and not while the argument is being made.
    /// </summary>
    private static IEnumerator ThrowsAtOnce()
    {
        throw new InvalidOperationException("at once");
#pragma warning disable CS0162 // the yield makes this an iterator
        yield break;
#pragma warning restore CS0162
    }

    private static IEnumerator StopsItself(Component owner, Func<Routine> self)
    {
        var journal = ((Host)owner).Journal;
        yield return null;
        journal.Write($"self.before@{owner.Engine.Time.FrameCount}");
        // Stopping does not cut off the running stretch; it goes on to the next yield. What must
        // not happen is a resume after that, which would write self.after.
        owner.StopRoutine(self());
        yield return null;
        journal.Write($"self.after@{owner.Engine.Time.FrameCount}");
    }

    private sealed class Host : Component
    {
        public Host(Journal journal)
        {
            Journal = journal;
        }

        public Journal Journal { get; }

        public Action? StartInFrame { get; set; }

        /// <summary>
        /// Frame 1 is left out of the journal because the constructor runs it for each test. From
        /// frame 2 on the entry comes before StartInFrame is called, so anything the action starts
        /// is written after it.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (Engine.Time.FrameCount > 1)
            {
                Journal.Write($"host.Frame@{Engine.Time.FrameCount}");
            }
            var start = StartInFrame;
            // The property is cleared before the call, so the action runs in one frame only, and
            // an action that sets a new one does not have it wiped.
            StartInFrame = null;
            start?.Invoke();
        }

        protected internal override void OnLateFrame()
        {
            if (Engine.Time.FrameCount > 1)
            {
                Journal.Write($"host.Late@{Engine.Time.FrameCount}");
            }
        }
    }
}
