/*
 * Checks when the camera-problem screen replaces the hint, in a small scene with a camera whose
 * state is set by hand, and once in the story scene with a missing picture file. Build makes the
 * small scene and answers a Stage, through which a test changes the camera, runs frames and asks
 * what is shown. Time passes by frames of a sixtieth of a second, so the frame counts are chosen
 * to fall on either side of the five-second wait. The choice of the virtual camera is static
 * state; tests of one xUnit collection run in turn, which keeps them from meeting there.
 */
using System.Diagnostics.CodeAnalysis;
using OpenCvSharp;
using Tavrina.App.Ar;
using Tavrina.App.Scenes;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Tests.Ar;

/// <summary>
/// The screen that says the camera does not work: when it shows and hides the hint, what the log says,
/// and the button that turns the story scene over to the virtual camera.
/// </summary>
[Collection(StoryPackage.Name)]
public sealed class CameraProblemTests(StoryPackage package)
{
    private const string Scene = "Camera";

    /// <summary>A camera whose state the test sets: started or not, an error, and whether pictures come.</summary>
    private sealed class TestCamera : ICameraSource
    {
        public string Description => "Test camera";

        public bool IsRunning { get; set; } = true;

        public int Width => 640;

        public int Height => 480;

        public CameraLens Lens => CameraLens.ForFrame(640, 480);

        /// <summary>
        /// The only sign of a new picture here, as TryRead and TryTake answer false; while it
        /// stands still, the camera counts as silent.
        /// </summary>
        public long FrameNumber { get; set; }

        public string? LastError { get; set; }

        /// <summary>
        /// Leaves IsRunning alone, so a camera the test has set as stopped stays so even if
        /// something starts it.
        /// </summary>
        public int Start() => CameraResult.Ok;

        public int Stop() => CameraResult.Ok;

        public bool TryRead(Mat destination) => false;

        public bool TryTake([NotNullWhen(true)] out FrameDrawing? drawing)
        {
            drawing = null;
            return false;
        }

        public void Dispose()
        {
        }
    }

    private sealed record Stage(AppHarness App, TestCamera Camera, List<string> Switches)
    {
        /// <summary>
        /// Find answers active objects only, so a hidden screen and a missing one both read as not
        /// shown.
        /// </summary>
        public bool ScreenShown => App.Engine.Find("Canvas/CameraProblem/Screen") is not null;

        public bool HintShown => App.Engine.Find("HintArea") is not null;
    }

    private static Stage Build(TestCamera camera, bool picturesCome)
    {
        var switches = new List<string>();
        var app = new AppHarness(scene: null, scenes: new SceneCatalogue().Add(Scene, engine =>
        {
            var canvas = UiKit.Canvas(engine);
            var hint = ArKit.Hint(canvas, "وجّه الكاميرا", Rgba.White);
            // The screen asks for the camera through a function and gets the same object the test
            // holds, so a changed IsRunning or LastError reaches it.
            ArKit.CameraProblem(canvas, hint, () => camera, () => switches.Add("virtual"));
            // Without the counter FrameNumber stays 0, which is how a silent webcam looks.
            if (picturesCome)
            {
                engine.Create("Pictures").AddComponent<FrameCounter>().Camera = camera;
            }
        }));
        app.Engine.LoadScene(Scene);
        app.Frame();
        return new Stage(app, camera, switches);
    }

    /// <summary>Stands for a camera that sends a picture every frame.</summary>
    private sealed class FrameCounter : Component
    {
        public TestCamera? Camera;

        protected override void OnFrame()
        {
            if (Camera is not null)
            {
                Camera.FrameNumber++;
            }
        }
    }

    /// <summary>
    /// Columns: case, running, error, whether pictures come, frames, expected reason. With the
    /// frame Build runs, 240 makes 241 frames, about 4 seconds and short of the wait; 320 makes
    /// 321, about 5.35 seconds and past it. An error shows after a single frame, without waiting,
    /// and 600 frames, ten seconds, stay quiet while pictures come.
    /// </summary>
    public static TheoryData<string, bool, string?, bool, int, string?> Cameras() => new()
    {
        { "a file that does not exist", false, "The picture file '/missing.png' does not exist.", false, 1, "The picture file '/missing.png' does not exist." },
        { "a webcam that stopped", true, "Webcam 0 stopped delivering pictures.", false, 1, "Webcam 0 stopped delivering pictures." },
        { "a webcam that sends nothing, not yet long", true, null, false, 240, null },
        { "a webcam that sends nothing for five seconds", true, null, false, 320, "Test camera sent no picture for 5 seconds." },
        { "a camera that works", true, null, true, 600, null },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_screen_shows_with_the_reason_in_the_log_only_while_the_camera_does_not_work(
        string what, bool running, string? error, bool picturesCome, int frames, string? reason)
    {
        var stage = Build(new TestCamera { IsRunning = running, LastError = error }, picturesCome);

        stage.App.Frame(frames);

        Assert.Equal(reason is not null, stage.ScreenShown);
        Assert.Equal(reason is null, stage.HintShown);
        // The 320-frame case stays broken for some twenty frames, yet its reason must be logged
        // just once.
        Assert.Equal(reason is null ? 0 : 1, stage.App.LogCount("The camera is not working: " + reason));
        // With no reason expected, the count above looks for a message with an empty ending; this
        // also rules out one with some other reason.
        Assert.True(reason is not null || !stage.App.Log.Lines.Any(l => l.Message.StartsWith("The camera is not working", StringComparison.Ordinal)), what);
    }

    [Fact]
    public void A_camera_stopped_in_the_background_is_not_taken_for_a_broken_one_and_its_wait_starts_again_on_return()
    {
        var stage = Build(new TestCamera(), picturesCome: false);
        stage.App.Frame(200);

        stage.App.Engine.Pause();
        stage.Camera.IsRunning = false;
        stage.App.Frame(400);
        Assert.False(stage.ScreenShown);
        // Running again before Resume, so the engine does not resume onto a stopped camera.
        stage.Camera.IsRunning = true;
        stage.App.Engine.Resume();
        // About 3.3 seconds. With the 200 frames before the pause it makes 6.7, so a wait that
        // carried on would already show the screen; 150 more frames bring the new wait to 5.8.
        stage.App.Frame(200);

        Assert.False(stage.ScreenShown);
        stage.App.Frame(150);
        Assert.True(stage.ScreenShown);
    }

    [Fact]
    public void The_button_hands_the_story_scene_to_the_virtual_camera_which_the_pages_then_come_alive_on()
    {
        var app = new AppHarness(scene: "StoryScene", tracking: package.Setup(camera: () => new ImageFileSource("/no/such/picture.png")));
        // About 2.2 seconds, less than the five-second wait, so the screen must come from the
        // missing file and not from silence.
        app.Frame(130);
        Assert.NotNull(app.Engine.Find("Canvas/CameraProblem/Screen"));
        Assert.Null(app.Engine.Find("HintArea"));

        app.Click(app.Find("UseVirtualCamera"));
        app.Frame(200);

        Assert.True(StoryTracker.VirtualCameraChosen);
        Assert.IsType<VirtualCamera>(VirtualCameraControl.Current);
        Assert.Null(app.Engine.Find("Canvas/CameraProblem/Screen"));
        // Find proves only that the target is active; its first child is checked by itself, as it
        // can be hidden separately.
        Assert.True(app.Find("PageTarget1").Transform.GetChild(0).Owner.ActiveSelf);
        Assert.Equal(1, app.LogCount("The virtual camera is used instead of the camera that does not work."));
    }
}
