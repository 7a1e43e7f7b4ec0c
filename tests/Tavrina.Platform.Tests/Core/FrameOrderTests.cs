/*
 * Pins down the order of work inside one engine frame, how time advances, and which engine is
 * current. In the first test a scene builder creates a button and an OrderWriter, whose callbacks
 * write their name and frame number to the world's journal; the journal is then compared as a
 * whole, so a missing, extra or moved entry fails. The other two tests read the engine's state
 * directly after stepping.
 */
using System.Collections;
using System.Numerics;

namespace Tavrina.Platform.Tests.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_the_scene_load_then_clicks_starts_steps_routines_late_steps_frame_end_routines_and_destroys()
    {
        var world = new TestWorld(width: 1920, height: 1080);
        var journal = world.Journal;
        world.Engine.Scenes.Add("Menu", e =>
        {
            journal.Write($"load@{e.Time.FrameCount}");
            var canvas = e.Create("canvas").AddComponent<Canvas>();
            var buttonObject = e.Create("button", canvas.Transform);
            buttonObject.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
            buttonObject.AddComponent<FlatImage>();
            // OrderWriter needs a journal in its constructor, so a ready instance is added and
            // cast back from the base type.
            var order = (OrderWriter)e.Create("writer").AddComponent(new OrderWriter(journal));
            buttonObject.AddComponent<Button>().Bind(order, nameof(OrderWriter.Clicked));
        });
        world.Engine.LoadScene("Menu");
        // LoadScene above has not run the builder yet: its entry reads load@1, from inside this
        // frame.
        world.Frame();
        // Press and release both arrive before the second frame, at the point where the button was
        // placed, and give one click there.
        world.Input.PressButton(0, new Vector2(100, 100));
        world.Input.ReleaseButton(0);
        world.Frame();

        // The writer asks for its destruction in frame 2's OnFrame, yet its routine, late step and
        // frame-end wait still run; the destroyed entry comes last.
        Assert.Equal(
            [
                "load@1", "wake@1", "start@1", "frame@1", "late@1",
                "click@2 released:True", "frame@2", "routine@2", "late@2", "frame end@2", "destroyed@2",
            ],
            journal.Entries);
    }

    [Fact]
    public void The_first_frame_is_at_time_zero_and_each_later_frame_adds_its_own_step()
    {
        var world = new TestWorld();

        world.Frame(1, 0.5f);
        Assert.Equal((1L, 0.0, 0.5f), (world.Engine.Time.FrameCount, world.Engine.Time.Time, world.Engine.Time.DeltaTime));

        world.Frame(1, 0.25f);
        // Time grew by this frame's 0.25, not by the 0.5 of the frame before. Both steps are exact
        // in binary, so plain equality holds.
        Assert.Equal((2L, 0.25, 0.25f), (world.Engine.Time.FrameCount, world.Engine.Time.Time, world.Engine.Time.DeltaTime));
    }

    [Fact]
    public void Stepping_makes_the_engine_the_current_one()
    {
        var first = new TestWorld();
        var second = new TestWorld();
        // Creating the second world made its engine current, so the step below has something to
        // change.
        Assert.Same(second.Engine, Engine.Current);

        first.Frame();

        Assert.Same(first.Engine, Engine.Current);
    }

    private sealed class OrderWriter : Component
    {
        private readonly Journal journal;

        public OrderWriter(Journal journal)
        {
            this.journal = journal;
        }

        public void Clicked() => Write($"click@{Frame} released:{Engine.Input.GetMouseButtonUp(0)}");

        private long Frame => Engine.Time.FrameCount;

        protected internal override void OnWake() => Write($"wake@{Frame}");

        protected internal override void OnStart()
        {
            Write($"start@{Frame}");
            StartRoutine(Waits());
        }

        protected internal override void OnFrame()
        {
            Write($"frame@{Frame}");
            if (Frame == 2)
            {
                Engine.Destroy(Owner);
            }
        }

        protected internal override void OnLateFrame() => Write($"late@{Frame}");

        protected internal override void OnDestroyed() => Write($"destroyed@{Frame}");

        private void Write(string entry) => journal.Write(entry);

        /// <summary>
        /// Started in frame 1, it resumes in frame 2 after OnFrame, then waits again for the end of
        /// that same frame.
        /// </summary>
        private IEnumerator Waits()
        {
            yield return null;
            Write($"routine@{Frame}");
            yield return WaitForFrameEnd.Instance;
            Write($"frame end@{Frame}");
        }
    }
}
