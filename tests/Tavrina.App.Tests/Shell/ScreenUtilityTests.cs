/*
 * Tests the small screen helpers one at a time: pinch zoom, centring, resizing, label colours,
 * orientation locks and the flag that opens the story gate. Each test describes a tiny scene in a
 * SceneCatalogue, starts an AppHarness on it and reads the component's effect, after a frame where
 * the component needs one. The pinch tests share PinchScene, which connects the component to a
 * FakeCamera that records the levels sent to it.
 */
using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Shell;

public sealed class ScreenUtilityTests
{
    /// <summary>
    /// Twenty pixels of growth make one zoom step, or 0.05 a pixel. So 19 gives 0.95, which is sent
    /// as level 0, and 3.2 less 20 pixels gives 2.2, sent as 2. From 9.5, 40 pixels would reach
    /// 11.5 and are held at 10.
    /// </summary>
    public static TheoryData<float, float, float, int> Spreads => new()
    {
        // start zoom, growth of the finger distance in one frame, expected zoom, level sent to the camera
        { 0, 19, 0.95f, 0 },
        { 0, 20, 1, 1 },
        { 0, -40, 0, 0 },
        { 9.5f, 40, 10, 10 },
        { 3.2f, -20, 2.2f, 2 },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void Spreading_two_fingers_zooms_in_whole_camera_steps_within_the_camera_range(float start, float growth, float zoom, int level)
    {
        var (app, pinch, camera) = PinchScene();
        pinch.CurrentCameraZoom = start;
        app.Input.Pinch(growth);
        app.Frame();

        Assert.Equal(zoom, pinch.CurrentCameraZoom, 3);
        Assert.Equal(level, camera.Levels.Last());
    }

    [Fact]
    public void A_later_spread_starts_from_the_bound_and_one_or_three_touches_do_nothing()
    {
        var (app, pinch, camera) = PinchScene();
        // Unbounded, this would leave the zoom at -5 and the next spread would only bring it to
        // -4. Held at 0, the same spread reaches 1.
        app.Input.Pinch(-100);
        app.Frame();
        app.Input.Pinch(20);
        app.Frame();
        Assert.Equal(1, pinch.CurrentCameraZoom, 3);

        // Keeps the mouse from counting as a finger, so that only the touches begun below make up
        // the number.
        app.Input.MouseActsAsTouch = false;
        app.Input.BeginTouch(1, new Vector2(100, 100));
        app.Frame();
        app.Input.MoveTouch(1, new Vector2(400, 100));
        app.Frame();
        // Both touches begin before the same frame, so the count goes from one straight to three
        // and no frame sees a pair.
        app.Input.BeginTouch(2, new Vector2(500, 100));
        app.Input.BeginTouch(3, new Vector2(600, 100));
        app.Frame();
        app.Input.MoveTouch(2, new Vector2(900, 100));
        app.Frame();
        Assert.Equal(1, pinch.CurrentCameraZoom, 3);
        // The two levels are those of the two pinches above; the later frames sent none.
        Assert.Equal(2, camera.Levels.Count);
    }

    [Fact]
    public void InTheMiddle_uses_the_screen_centre_rounded_down_beyond_the_near_plane()
    {
        var scenes = new SceneCatalogue().Add("Middle", engine =>
        {
            var cameraObject = engine.Create("Main Camera");
            // Camera.Main is read further down, and this tag is what marks the camera as the main
            // one.
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.LocalPosition = new Vector3(2, 1, -10);
            cameraObject.AddComponent<Camera>().NearClipPlane = 0.5f;
            engine.Create("Panel").AddComponent<InTheMiddle>();
        });
        // Odd sizes make the rounding visible: half of 1081 by 1921 is 540.5 by 960.5, and whole
        // pixels give 540 by 960.
        var app = new AppHarness("Middle", scenes, 1081, 1921);
        app.Frame();

        var camera = Camera.Main!;
        // The depth of 15.5 is the near plane at 0.5 plus 15. With the camera at z -10 the panel
        // lands at 5.5.
        var expected = camera.ScreenToWorldPoint(new Vector3(540, 960, 15.5f));
        var placed = app.Find("Panel").Transform.Position;
        Assert.Equal(expected.X, placed.X, 4);
        Assert.Equal(expected.Y, placed.Y, 4);
        Assert.Equal(5.5f, placed.Z, 4);
        // Guards against a test that proves nothing: the unrounded centre must give a different x
        // at the same precision.
        Assert.NotEqual(camera.ScreenToWorldPoint(new Vector3(540.5f, 960.5f, 15.5f)).X, placed.X, 4);
    }

    [Fact]
    public void Resizing_sets_the_scale_rather_than_multiplying_and_back_restores_it()
    {
        var app = new AppHarness("Empty", new SceneCatalogue().Add("Empty", _ => { }));
        var resizing = app.Engine.Create("Panel").AddComponent<Resizing>();
        resizing.resizeIt();
        // A second call that multiplied would give about 0.407 instead of 0.63807.
        resizing.resizeIt();
        Assert.Equal(new Vector3(0.63807f), resizing.Transform.LocalScale);
        resizing.back();
        Assert.Equal(Vector3.One, resizing.Transform.LocalScale);
    }

    [Fact]
    public void TextColor_highlights_and_restores_its_label()
    {
        var app = new AppHarness("Empty", new SceneCatalogue().Add("Empty", _ => { }));
        var obj = app.Engine.Create("Label");
        var label = obj.AddComponent<Label>();
        // No label is handed over: the component finds the one on its own object.
        var colour = obj.AddComponent<TextColor>();
        colour.selected();
        Assert.Equal(new Rgba(199, 68, 148, 255), label.Colour);
        colour.unSelected();
        Assert.Equal(new Rgba(50, 50, 50, 255), label.Colour);
    }

    [Fact]
    public void The_orientation_components_lock_the_screen_when_they_start_and_when_asked()
    {
        var scenes = new SceneCatalogue().Add("Portrait", e => e.Create("Lock").AddComponent<PortraitOrentationScreen>());
        var app = new AppHarness("Portrait", scenes);
        app.Frame();
        Assert.Equal(ScreenOrientation.Portrait, app.Engine.Screen.Orientation);
        // The lock also changes the reported size, so height exceeds width in portrait.
        Assert.True(app.Engine.Screen.Height > app.Engine.Screen.Width);

        var land = app.Engine.Create("Land").AddComponent<LandscapeOrentationScreen>();
        app.Frame();
        Assert.Equal(ScreenOrientation.LandscapeLeft, app.Engine.Screen.Orientation);
        // Called directly, the lock acts without a frame, and the latest caller wins over
        // whichever component started last.
        app.Engine.FindObjectOfType<PortraitOrentationScreen>()!.doItPortrait();
        Assert.Equal(ScreenOrientation.Portrait, app.Engine.Screen.Orientation);
        land.doItLand();
        Assert.Equal(ScreenOrientation.LandscapeLeft, app.Engine.Screen.Orientation);
        Assert.True(app.Engine.Screen.Width > app.Engine.Screen.Height);
    }

    [Fact]
    public void The_test_component_opens_the_story_gate_which_a_new_start_closes()
    {
        var scenes = new SceneCatalogue().Add("Gate", e => e.Create("Gate").AddComponent<Tavrina.App.Ar.test>());
        // The flag is static and may be left set by an earlier test, so a first start brings it to
        // false before the scene with the component is tried.
        new AppHarness(null, scenes);
        Assert.False(ImageTrackerSample.enabled);
        var app = new AppHarness("Gate", scenes);
        Assert.True(ImageTrackerSample.enabled);
        new AppHarness(null, scenes);
        Assert.False(ImageTrackerSample.enabled);
        Assert.NotNull(app);
    }

    private static (AppHarness App, PinchZoom Pinch, FakeCamera Camera) PinchScene()
    {
        var camera = new FakeCamera();
        // The fake camera is attached while the scene is being built, so it is in place before the
        // first frame runs.
        var scenes = new SceneCatalogue().Add("Pinch", e => e.Create("Zoom").AddComponent<PinchZoom>().zoomCamera = camera);
        var app = new AppHarness("Pinch", scenes);
        return (app, app.Engine.FindObjectOfType<PinchZoom>()!, camera);
    }

    private sealed class FakeCamera : IZoomableCamera
    {
        public List<int> Levels { get; } = new();

        public float GetMaxZoomValue() => 10;

        public void SetZoomValue(float level)
        {
            // Fails on a fractional level, which enforces whole steps in every test that uses this
            // camera.
            Assert.Equal(MathF.Truncate(level), level);
            Levels.Add((int)level);
        }
    }
}
