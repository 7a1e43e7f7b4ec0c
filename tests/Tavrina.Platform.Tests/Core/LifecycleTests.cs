/*
 * Checks when the engine calls a component's hooks, by running a TestWorld frame by frame and
 * comparing what Recorder components wrote in its journal. The number after "@" is the frame count
 * when the hook ran, and the order of the lines is the order of the calls. A hook that runs
 * between two Frame calls carries the number of the frame already finished, and 0 before the
 * first. The private components at the end act from inside their own hooks: they add, destroy,
 * hide, look up or throw while the engine is in the middle of a frame or a switch.
 */
namespace Tavrina.Platform.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void A_component_wakes_inside_AddComponent_and_starts_in_the_next_frame_before_its_first_step()
    {
        var world = new TestWorld();

        // The journal is read before any frame has run, so waking and enabling must both happen
        // inside the call that adds the component.
        world.Recorded("a");
        Assert.Equal(["Wake@0", "Enabled@0"], world.Journal.Of("a"));

        // Frame 1 brings the start ahead of the first step. Frame 2 brings the same two steps with
        // no second start.
        world.Frame(2);
        Assert.Equal(
            ["Wake@0", "Enabled@0", "Start@1", "Frame@1", "Late@1", "Frame@2", "Late@2"],
            world.Journal.Of("a"));
    }

    [Fact]
    public void Start_runs_once_even_when_the_component_is_disabled_and_enabled_again()
    {
        var world = new TestWorld();
        var a = world.Recorded("a");
        world.Frame();

        // Frame 1 starts and steps the component, frame 2 passes it by while disabled, and frame 3
        // steps it again. That makes two steps in three frames and a single start.
        a.Enabled = false;
        world.Frame();
        a.Enabled = true;
        world.Frame();

        Assert.Equal(["Start@1"], world.Journal.Of("a").Where(e => e.StartsWith("Start", StringComparison.Ordinal)));
        // The filter leaves out "Enabled@0" from the time of adding, so what remains is the switch
        // off after frame 1 and the switch on after frame 2.
        Assert.Equal(["Disabled@1", "Enabled@2"], world.Journal.Of("a").Where(e => e.StartsWith("Disabled", StringComparison.Ordinal) || e == "Enabled@2"));
        Assert.Equal(2, a.FrameSteps);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_in_the_frame_after_it_is_enabled()
    {
        var world = new TestWorld();
        var a = world.Recorded("a");
        // Switched off after waking but before any frame, so the start is still owed when the
        // component comes back.
        a.Enabled = false;
        world.Frame(2);
        // Entries holds whole lines with the writer's name, unlike Of, which cuts the name off.
        Assert.DoesNotContain("a.Start@1", world.Journal.Entries);
        Assert.DoesNotContain("a.Frame@2", world.Journal.Entries);

        // Two frames have passed, so enabling is written at once as "Enabled@2", and the owed
        // start comes in frame 3, ahead of that frame's step.
        a.Enabled = true;
        world.Frame();

        Assert.Equal(["Wake@0", "Enabled@0", "Disabled@0", "Enabled@2", "Start@3", "Frame@3", "Late@3"], world.Journal.Of("a"));
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_and_steps_from_the_next_frame()
    {
        var world = new TestWorld();
        // The spawner acts in its frame step of frame 1. The new recorder wakes there and then,
        // but its start and first step wait for frame 2, although frame 1 still has its late step
        // to come.
        world.Engine.Create("spawner").AddComponent(new Spawner(world.Journal));
        world.Frame(2);

        Assert.Equal(["Wake@1", "Enabled@1", "Start@2", "Frame@2", "Late@2"], world.Journal.Of("spawned"));
    }

    [Fact]
    public void A_scene_builder_sets_fields_after_AddComponent_and_the_wake_sees_them_and_the_objects_made_after_it()
    {
        var scenes = new SceneCatalogue().Add("Build", engine =>
        {
            // Inside a builder the wake is held back, unlike in a plain AddComponent call. If it
            // ran at once, the reader would wake with Value 0 and before "made later" exists.
            var reader = engine.Create("reader").AddComponent<FieldReader>();
            reader.Value = 7;
            engine.Create("made later");
        });
        var world = new TestWorld(scenes);

        world.Engine.LoadScene("Build");
        // The frame is run before the checks, so the test does not settle whether the wake comes
        // in LoadScene or in the frame after it.
        world.Frame();

        var reader = world.Engine.FindObjectOfType<FieldReader>()!;
        Assert.Equal(7, reader.ValueAtWake);
        Assert.True(reader.FoundLaterObjectAtWake);
    }

    [Fact]
    public void Objects_made_inactive_do_not_wake_start_or_step_until_activated()
    {
        var world = new TestWorld();
        var obj = world.Engine.Create("a");
        // Switched off before the recorder is added, because adding it to an active object would
        // wake it on the spot.
        obj.SetActive(false);
        obj.AddComponent(new Recorder(world.Journal));
        world.Frame(3);
        Assert.Empty(world.Journal.Entries);

        // Activation wakes and enables at once, still under frame 3. The start waits for frame 4,
        // as it does for a newly added component.
        obj.SetActive(true);
        Assert.Equal(["Wake@3", "Enabled@3"], world.Journal.Of("a"));
        world.Frame();
        Assert.Equal(["Wake@3", "Enabled@3", "Start@4", "Frame@4", "Late@4"], world.Journal.Of("a"));
    }

    [Fact]
    public void A_child_under_an_inactive_parent_wakes_when_the_parent_is_activated()
    {
        var world = new TestWorld();
        var parent = world.Engine.Create("parent");
        parent.SetActive(false);
        // The child itself is not switched off. The parent's state alone keeps it from waking, so
        // activating the parent is enough to wake it.
        world.Recorded("child", parent.Transform);
        world.Frame();
        Assert.Empty(world.Journal.Entries);

        parent.SetActive(true);
        world.Frame();

        Assert.Equal(["Wake@1", "Enabled@1", "Start@2", "Frame@2", "Late@2"], world.Journal.Of("child"));
    }

    [Fact]
    public void When_an_object_is_activated_its_hooks_already_see_its_children_active()
    {
        var world = new TestWorld();
        var page = world.Engine.Create("page");
        page.SetActive(false);
        // The watcher sits on the page and its hooks run inside SetActive, with no frame needed.
        // The whole subtree must count as active before the first hook runs, or the watcher would
        // write "no active child".
        var watcher = page.AddComponent<ChildWatcher>();
        page.CreateChild("title").AddComponent<Label>();

        page.SetActive(true);

        Assert.Equal(["Wake:title active", "Enabled:title active"], watcher.Seen);
    }

    [Fact]
    public void A_hook_that_deactivates_a_child_while_its_parent_is_activated_leaves_the_child_inactive()
    {
        var world = new TestWorld();
        var page = world.Engine.Create("page");
        page.SetActive(false);
        // The hook on the page runs while the activation is still under way. The child must be
        // checked again before it is woken, or it would write "Wake@0" although it has just been
        // switched off.
        page.AddComponent<HidesFirstChild>();
        var child = page.CreateChild("child");
        child.AddComponent(new Recorder(world.Journal));

        page.SetActive(true);
        world.Frame();

        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(world.Journal.Entries);
    }

    [Fact]
    public void Deactivating_an_object_disables_its_components_and_its_children_and_reactivating_enables_them_without_a_second_wake()
    {
        var world = new TestWorld();
        var parent = world.Recorded("parent");
        world.Recorded("child", parent.Transform);
        world.Frame();
        // Drops the wake, start and steps of frame 1, so that a second wake or start after
        // reactivation would stand out in the lists below.
        world.Journal.Clear();

        // Frame 2 runs while both are off and leaves no line. The next ones are "Enabled@2" from
        // the reactivation and the steps of frame 3.
        parent.Owner.SetActive(false);
        world.Frame();
        parent.Owner.SetActive(true);
        world.Frame();

        foreach (var who in new[] { "parent", "child" })
        {
            Assert.Equal(["Disabled@1", "Enabled@2", "Frame@3", "Late@3"], world.Journal.Of(who));
        }
    }

    [Fact]
    public void Hooks_that_add_and_remove_components_while_their_object_switches_leave_the_others_switched_with_it()
    {
        var world = new TestWorld();
        var page = world.Engine.Create("page");
        page.SetActive(false);
        // The changer comes first on the object, so its hooks alter the component list while the
        // recorders after it still have to be switched. It is no Recorder and writes nothing
        // itself.
        var changer = page.AddComponent(new ChangesItsObject(world.Journal));
        var first = (Recorder)page.AddComponent(new Recorder(world.Journal));
        var second = (Recorder)page.AddComponent(new Recorder(world.Journal));

        // Three recorders wake here: first, second and the one the changer adds. They share the
        // name "page", so the six lines are three pairs of wake and enable. A recorder switched
        // twice would break the pattern.
        page.SetActive(true);
        world.Frame();
        // The changer's disable hook destroys second, the last recorder that is not its own. Three
        // "Disabled@1" lines show that second was still told.
        page.SetActive(false);

        // The recorder added when enabled woke once, from its AddComponent; the one the changer destroyed
        // when disabled still heard that it was disabled, as every component there at the switch does.
        Assert.Equal(["Wake@0", "Enabled@0", "Wake@0", "Enabled@0", "Wake@0", "Enabled@0"], world.Journal.Of("page").Take(6));
        Assert.Equal(3, world.Journal.Of("page").Count(e => e == "Disabled@1"));
        // Destroying takes effect with the next frame, so second is still listed here and missing
        // only after that frame.
        Assert.Equal([changer, first, second, ((ChangesItsObject)changer).Added!], page.Components);
        world.Frame();
        Assert.Equal([changer, first, ((ChangesItsObject)changer).Added!], page.Components);
    }

    [Fact]
    public void A_disabled_component_is_not_stepped_while_the_others_on_its_object_are()
    {
        var world = new TestWorld();
        var a = world.Recorded("a");
        // Both recorders write under the name "a", so the journal cannot tell them apart. The test
        // compares their own step counts instead.
        var other = (Recorder)a.Owner.AddComponent(new Recorder(world.Journal));
        world.Frame();

        a.Enabled = false;
        world.Frame(2);

        // Frame 1 stepped both, and frames 2 and 3 stepped the second alone, which gives 1 and 3.
        Assert.Equal(1, a.FrameSteps);
        Assert.Equal(3, other.FrameSteps);
        Assert.True(a.Owner.ActiveInHierarchy);
        Assert.False(a.IsActiveAndEnabled);
    }

    [Fact]
    public void A_destroyed_object_is_still_found_for_the_rest_of_the_frame_and_gone_from_the_next()
    {
        var world = new TestWorld();
        var target = world.Recorded("target");
        world.Recorded("child", target.Transform);
        // The probe does the destroying from its own frame step, so the target is marked in the
        // middle of frame 2 and not between frames.
        var probe = (DestroyAndLook)world.Engine.Create("probe").AddComponent(new DestroyAndLook(world.Journal, "target"));
        world.Frame();

        probe.DestroyNow = true;
        world.Frame();

        // The target still gets its late step in frame 2. Disabling and destroying follow at the
        // end of that same frame, and its child goes the same way.
        Assert.Equal(["Late@2", "Disabled@2", "Destroyed@2"], world.Journal.Of("target").TakeLast(3));
        Assert.Equal(["Late@2", "Disabled@2", "Destroyed@2"], world.Journal.Of("child").TakeLast(3));
        Assert.True(target.Owner.IsDestroyed);
        Assert.True(target.IsDestroyed);
        Assert.DoesNotContain(target.Owner, world.Engine.Objects.Roots);

        world.Frame();
        // In frame 2 the probe looks after its call to Destroy and still finds the target, both in
        // the frame step and in the late step. From frame 3 on it finds nothing.
        Assert.Equal(["Frame@2:found", "Late@2:found", "Frame@3:gone", "Late@3:gone"], Probe(world, after: 1));
        Assert.Equal(2, target.FrameSteps);
        Assert.Null(world.Engine.Find("child"));
    }

    [Fact]
    public void Destroying_a_child_removes_it_from_its_parent_and_leaves_the_parent_running()
    {
        var world = new TestWorld();
        var parent = world.Recorded("parent");
        var child = world.Recorded("child", parent.Transform);
        world.Frame();

        world.Engine.Destroy(child.Owner);
        // The call came between frames, so the child is still counted and gets the whole of frame
        // 2 before it goes. It therefore has 2 steps and the parent 3.
        Assert.Equal(1, parent.Transform.ChildCount);
        world.Frame(2);

        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(3, parent.FrameSteps);
        Assert.Equal(2, child.FrameSteps);
        Assert.Contains("child.Destroyed@2", world.Journal.Entries);
    }

    [Fact]
    public void Destroying_many_children_in_one_frame_leaves_the_others_in_order_and_new_ones_after_them()
    {
        var world = new TestWorld();
        var parent = world.Engine.Create("list");
        var rows = Enumerable.Range(0, 10).Select(n => world.Engine.Create("row " + n, parent.Transform)).ToList();
        world.Frame();

        // Rows 0, 2, 3, 5, 6, 8 and 9 go, which leaves 1, 4 and 7. The gaps fall at the start, in
        // the middle and at the end, single and in pairs.
        foreach (var row in rows.Where((_, n) => n % 3 != 1))
        {
            row.Destroy();
        }
        world.Frame();
        var added = world.Engine.Create("added", parent.Transform);

        Assert.Equal(["row 1", "row 4", "row 7", "added"], parent.Children.Select(c => c.Name));
        Assert.Equal(4, parent.Transform.ChildCount);
        // Row 4 was at index 4 and is now at index 1. The child list and the row's own
        // SiblingIndex have to agree on that after the removal.
        Assert.Same(rows[4].Transform, parent.Transform.GetChild(1));
        Assert.Equal(1, rows[4].Transform.SiblingIndex);
        Assert.Equal(3, added.Transform.SiblingIndex);
        Assert.All(rows.Where((_, n) => n % 3 != 1), row => Assert.True(row.IsDestroyed));
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_other_components()
    {
        var world = new TestWorld();
        var kept = world.Recorded("a");
        var removed = (Recorder)kept.Owner.AddComponent(new Recorder(world.Journal));
        world.Frame();

        // Destroyed between frames 1 and 2, so it still steps in frame 2 and not in frame 3.
        world.Engine.Destroy(removed);
        world.Frame(2);

        Assert.Equal(2, removed.FrameSteps);
        Assert.Equal(3, kept.FrameSteps);
        Assert.Same(kept, kept.Owner.GetComponent<Recorder>());
        Assert.Single(kept.Owner.Components);
        Assert.Same(kept.Owner, world.Engine.Find("a"));
    }

    [Fact]
    public void A_component_that_never_woke_is_not_told_it_was_destroyed()
    {
        var world = new TestWorld();
        var obj = world.Engine.Create("sleeper");
        // An inactive object's components do not wake, and the destroyed hook goes only to a
        // component that has woken. The object is destroyed all the same.
        obj.SetActive(false);
        obj.AddComponent(new Recorder(world.Journal));

        world.Engine.Destroy(obj);
        world.Frame();

        Assert.Empty(world.Journal.Entries);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Pause_and_resume_reach_the_active_enabled_components_once_each()
    {
        var world = new TestWorld();
        world.Recorded("active");
        // This recorder and the next one woke while active and were switched off afterwards, so
        // they are silent here for their state and not for want of a wake.
        world.Recorded("disabled").Enabled = false;
        world.Recorded("inactive").Owner.SetActive(false);
        world.Frame();
        world.Journal.Clear();

        // The second call finds the engine already paused and must not reach the hooks, so one
        // "Paused" line stands for both.
        world.Engine.Pause();
        world.Engine.Pause();
        Assert.True(world.Engine.App.IsPaused);
        world.Engine.Resume();

        Assert.Equal(["active.Paused@1", "active.Resumed@1"], world.Journal.Entries);
        Assert.False(world.Engine.App.IsPaused);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_other_components_still_step()
    {
        var world = new TestWorld();
        world.Engine.Create("faulty").AddComponent<ThrowsInFrame>();
        var after = world.Recorded("after");

        world.Frame(2);

        Assert.Equal(2, after.FrameSteps);
        var errors = world.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // One error for each of the two frames: the failing component is stepped again after its
        // first failure, and each failure is logged with the type and the object's name.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("ThrowsInFrame on 'faulty' failed", e.Message));
    }

    [Fact]
    public void Shutdown_destroys_every_object_including_those_kept_across_loads()
    {
        var world = new TestWorld();
        var kept = world.Recorded("kept");
        world.Engine.KeepAcrossLoads(kept.Owner);
        world.Recorded("plain");
        world.Frame();

        // No frame follows, so the destroyed hooks must run inside Shutdown and still carry frame
        // 1.
        world.Engine.Shutdown();

        Assert.Contains("kept.Destroyed@1", world.Journal.Entries);
        Assert.Contains("plain.Destroyed@1", world.Journal.Entries);
        Assert.Empty(world.Engine.Objects.Roots);
    }

    [Fact]
    public void A_new_engine_resets_the_class_wide_state_registered_for_it()
    {
        ProcessState.Register(() => ClassWide.Value = 0);
        ClassWide.Value = 42;

        // The world is not used. Making it makes an engine, and that runs the registered reset,
        // which brings 42 back to 0.
        _ = new TestWorld();

        Assert.Equal(0, ClassWide.Value);
    }

    /// <summary>
    /// Reads the frame from between "@" and ":", so "Late@3:gone" gives 3, and keeps the lines of
    /// later frames than the one given. A probe line without a number there would make the parse
    /// throw.
    /// </summary>
    private static List<string> Probe(TestWorld world, int after) =>
        world.Journal.Of("probe").Where(e => int.Parse(e[(e.IndexOf('@') + 1)..].Split(':')[0]) > after).ToList();

    private static class ClassWide
    {
        public static int Value { get; set; }
    }

    /// <summary>Writes whether the first child's label can be found when it wakes and is enabled.</summary>
    private sealed class ChildWatcher : Component
    {
        public List<string> Seen { get; } = new();

        protected internal override void OnWake() => Look("Wake");

        protected internal override void OnEnabled() => Look("Enabled");

        /// <summary>
        /// The lookup passes over inactive objects, so a title not yet active gives null and is
        /// written as "no active child".
        /// </summary>
        private void Look(string hook)
        {
            var label = GetComponentInChildren<Label>();
            Seen.Add($"{hook}:{(label is { Owner.ActiveInHierarchy: true } ? label.Name + " active" : "no active child")}");
        }
    }

    private sealed class HidesFirstChild : Component
    {
        /// <summary>
        /// Takes child 0, so the child has to be made before the page is activated.
        /// </summary>
        protected internal override void OnEnabled() => Transform.GetChild(0).Owner.SetActive(false);
    }

    private sealed class FieldReader : Component
    {
        public int Value { get; set; }

        public int ValueAtWake { get; private set; }

        public bool FoundLaterObjectAtWake { get; private set; }

        protected internal override void OnWake()
        {
            // Keeps what the field held at the moment of waking. Value itself could be set later
            // and would prove nothing.
            ValueAtWake = Value;
            FoundLaterObjectAtWake = Engine.Find("made later") is not null;
        }
    }

    private sealed class Spawner : Recorder
    {
        /// <summary>
        /// Limits the spawner to one object. Without it each frame would add another "spawned", and
        /// their lines would mix under the one name.
        /// </summary>
        private bool spawned;

        public Spawner(Journal journal)
            : base(journal)
        {
        }

        /// <summary>
        /// Does not call the base step, so the spawner writes no "Frame" line and its FrameSteps
        /// stays 0.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (!spawned)
            {
                spawned = true;
                Engine.Create("spawned").AddComponent(new Recorder(Journal));
            }
        }
    }

    /// <summary>Destroys the named object when told to, and writes whether it can still be found.</summary>
    private sealed class DestroyAndLook : Recorder
    {
        private readonly string target;

        public DestroyAndLook(Journal journal, string target)
            : base(journal)
        {
            this.target = target;
        }

        public bool DestroyNow { get; set; }

        /// <summary>
        /// This hook and the next two are empty to keep the probe's own start out of the journal,
        /// which leaves its findings.
        /// </summary>
        protected internal override void OnWake()
        {
        }

        protected internal override void OnEnabled()
        {
        }

        protected internal override void OnStart()
        {
        }

        protected internal override void OnFrame()
        {
            // Destroys first and looks afterwards, so the line of this very step shows whether a
            // destroyed object can still be found.
            if (DestroyNow && Engine.Find(target) is { } found)
            {
                Engine.Destroy(found);
                DestroyNow = false;
            }
            Look("Frame");
        }

        protected internal override void OnLateFrame() => Look("Late");

        /// <summary>
        /// Writes the line itself because the finding goes after the frame number, as in
        /// "probe.Late@3:gone", where Note would end the line.
        /// </summary>
        private void Look(string when) => Journal.Write($"{Name}.{when}@{FrameNow}:{(Engine.Find(target) is null ? "gone" : "found")}");
    }

    private sealed class ThrowsInFrame : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("broken on purpose");
    }

    /// <summary>Adds a recorder to its object when first enabled, and destroys the last other recorder when disabled.</summary>
    private sealed class ChangesItsObject(Journal journal) : Component
    {
        public Recorder? Added { get; private set; }

        /// <summary>
        /// Adds one recorder in the component's whole life: a later enabling finds Added set and
        /// leaves it.
        /// </summary>
        protected internal override void OnEnabled() => Added ??= (Recorder)Owner.AddComponent(new Recorder(journal));

        protected internal override void OnDisabled()
        {
            // Leaves out the recorder it added itself. With first, second and Added on the object,
            // the one destroyed is second.
            if (Owner.GetComponents<Recorder>().Where(r => r != Added).LastOrDefault() is { } last)
            {
                Engine.Destroy(last);
            }
        }
    }
}
