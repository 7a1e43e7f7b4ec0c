/*
 * Feeds pointer and touch movements to a Swipe component and checks the directions it reports.
 * DetectorScene puts a SwipeRecorder on the same object, which turns the detector's one-frame
 * flags into a list that the tests read afterwards. Input is set first and a frame run after it,
 * since the detector only sees what holds when a frame runs.
 */
using System.Numerics;
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Shell;

public sealed class SwipeTests
{
    /// <summary>
    /// The straight-line distance must exceed 150, and the longer axis then decides. So 106 by 106,
    /// about 149.9, is nothing, while 120 by 120, about 169.7, counts, and the tie goes to the
    /// vertical. Positive y is up.
    /// </summary>
    public static TheoryData<float, float, string> Drags => new()
    {
        { 150, 0, "none" },
        { 151, 0, "right" },
        { -151, 0, "left" },
        { -200, 40, "left" },
        { 100, -160, "down" },
        { 120, 120, "up" },
        { 0, 151, "up" },
        { 106, 106, "none" },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_past_150_pixels_is_a_swipe_in_its_main_direction(float dx, float dy, string expected)
    {
        var (app, swipe, seen) = DetectorScene();
        var start = new Vector2(500, 400);
        app.Drag(start, start + new Vector2(dx, dy), steps: 4);

        Assert.Equal(expected == "none" ? Array.Empty<string>() : new[] { expected }, seen);
        Assert.False(swipe.isDraging);
    }

    [Fact]
    public void One_press_gives_one_swipe_and_a_new_press_gives_another()
    {
        var (app, _, seen) = DetectorScene();
        app.Input.PressButton(0, new Vector2(100, 100));
        app.Frame();
        // The first move covers 200 pixels and is the swipe. Each later move is another 200, so a
        // detector that started afresh at the swipe would report more than one.
        foreach (var x in new[] { 300f, 500f, 700f, 900f })
        {
            app.Input.MovePointer(new Vector2(x, 100));
            app.Frame();
        }
        Assert.Equal(new[] { "right" }, seen);

        // The release needs a frame of its own, so that the detector sees the press end before the
        // next one begins.
        app.Input.ReleaseButton(0);
        app.Frame();
        app.Drag(new Vector2(100, 100), new Vector2(400, 100));
        Assert.Equal(new[] { "right", "right" }, seen);
    }

    [Fact]
    public void Each_swipe_flag_is_seen_in_exactly_one_frame_and_the_press_is_a_tap()
    {
        var (app, swipe, _) = DetectorScene();
        var taps = 0;
        var rightFrames = 0;
        app.Input.PressButton(0, new Vector2(100, 100));
        app.Frame();
        taps += swipe.Tap ? 1 : 0;
        for (var i = 0; i < 5; i++)
        {
            // Positions run from 200 to 600. The first is only 100 from the start, so the swipe
            // falls in the second round, and the remaining rounds check that its flag has gone
            // out.
            app.Input.MovePointer(new Vector2(100 + (100 * (i + 1)), 100));
            app.Frame();
            taps += swipe.Tap ? 1 : 0;
            rightFrames += swipe.SwipeRight ? 1 : 0;
        }
        Assert.Equal(1, taps);
        Assert.Equal(1, rightFrames);
        Assert.Equal(1, app.LogCount("done!"));
    }

    [Fact]
    public void Only_the_first_touch_counts()
    {
        var (app, _, seen) = DetectorScene();
        app.Input.MouseActsAsTouch = false;
        app.Input.BeginTouch(1, new Vector2(500, 500));
        app.Input.BeginTouch(2, new Vector2(100, 100));
        app.Frame();
        // The second finger moves 500 pixels, far past the limit, yet nothing may be recorded. The
        // first finger then moves 200 down and is the one that counts.
        app.Input.MoveTouch(2, new Vector2(600, 100));
        app.Frame();
        Assert.Empty(seen);

        app.Input.MoveTouch(1, new Vector2(500, 300));
        app.Frame();
        Assert.Equal(new[] { "down" }, seen);
    }

    private static (AppHarness App, Swipe Swipe, List<string> Seen) DetectorScene()
    {
        var seen = new List<string>();
        // Filled in when the harness builds the scene, so it is set by the time the tuple is
        // returned.
        Swipe? swipe = null;
        var scenes = new SceneCatalogue().Add("Detector", engine =>
        {
            var obj = engine.Create("Swipe");
            swipe = obj.AddComponent<Swipe>();
            obj.AddComponent<SwipeRecorder>().Seen = seen;
        });
        var app = new AppHarness("Detector", scenes);
        return (app, swipe!, seen);
    }

    private sealed class SwipeRecorder : Component
    {
        public List<string> Seen { get; set; } = new();

        /// <summary>
        /// Reads the flags in every frame, because a flag missed in its one frame is lost. The four
        /// checks are independent, so two directions in the same frame would both be listed.
        /// </summary>
        protected override void OnLateFrame()
        {
            var swipe = GetComponent<Swipe>()!;
            if (swipe.SwipeLeft)
            {
                Seen.Add("left");
            }
            if (swipe.SwipeRight)
            {
                Seen.Add("right");
            }
            if (swipe.SwipeUp)
            {
                Seen.Add("up");
            }
            if (swipe.SwipeDown)
            {
                Seen.Add("down");
            }
        }
    }
}
