/*
 * Checks that the engine's lists of frame and late-frame steppers hold just the components that
 * override the matching callback. A scene mixes a thousand components without callbacks with one
 * of each stepping kind, and the step counters prove that being listed goes with being called.
 */
namespace Tavrina.Platform.Tests.Core;

public sealed class FrameSteppersTests
{
    [Fact]
    public void Only_components_with_a_step_of_their_own_are_visited_each_frame_and_they_still_all_step()
    {
        var engine = new Engine(new SceneCatalogue().Add("World", e =>
        {
            for (var i = 0; i < 1000; i++)
            {
                e.Create("Platform " + i).AddComponent<Still>();
            }
            e.Create("Runner").AddComponent<Stepper>();
            e.Create("Camera").AddComponent<LateStepper>();
        }), new TestServices());
        engine.LoadScene("World");
        engine.Step(1 / 60f);
        // Two steps, so each counter must read exactly 2: neither skipped nor called twice in a
        // frame.
        engine.Step(1 / 60f);

        Assert.Equal(new[] { typeof(Stepper) }, engine.Objects.FrameSteppers.Select(c => c.GetType()));
        Assert.Equal(new[] { typeof(LateStepper) }, engine.Objects.LateFrameSteppers.Select(c => c.GetType()));
        Assert.Equal(2, engine.FindObjectOfType<Stepper>()!.Steps);
        Assert.Equal(2, engine.FindObjectOfType<LateStepper>()!.Steps);

        engine.Destroy(engine.Find("Runner")!);
        // Destruction is carried out within a frame, so the list is read after one more step.
        engine.Step(1 / 60f);
        Assert.Empty(engine.Objects.FrameSteppers);
    }

    private sealed class Still : Component
    {
    }

    private sealed class Stepper : Component
    {
        public int Steps { get; private set; }

        protected internal override void OnFrame() => Steps++;
    }

    private sealed class LateStepper : Component
    {
        public int Steps { get; private set; }

        protected internal override void OnLateFrame() => Steps++;
    }
}
