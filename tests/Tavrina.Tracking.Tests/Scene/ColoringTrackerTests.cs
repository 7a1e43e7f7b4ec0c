/*
 * Steps a small scene against a rendered desk holding one line-art page, and checks where and when
 * the page target appears. The constructor writes the page's tracker data to a temporary folder,
 * then opens an engine whose scene Build fills with a camera, the tracker and one target. The
 * tests step the engine with Frames, turn virtualCamera or paint through it, and read the outcome
 * from Target and the camera's picture. What a step shows belongs to the camera frame taken one
 * step earlier, so the step counts matter.
 */
using System.Numerics;
using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;
using Tavrina.Tracking.Scene;
using Tavrina.Tracking.Story;

namespace Tavrina.Tracking.Tests.Scene;

/// <summary>
/// The colouring tracker's facilities: page targets placed at their page's pose in front of a scene camera
/// that stays where it is, shown with their children while in view, and the camera picture as drawn behind
/// the scene, which the page targets must line up with.
/// </summary>
[Collection(Story.StoryTrackerTests.ProcessWideSettings)]
public sealed class ColoringTrackerTests : IDisposable
{
    private const float Width = SyntheticPictures.PageWidth;
    private const float Height = SyntheticPictures.PageHeight;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "coloring-tracker-" + Guid.NewGuid().ToString("N"));
    private Engine engine;
    /// <summary>
    /// Null until the tracker calls OpenCamera, so a test must run some Frames before it uses this.
    /// </summary>
    private VirtualCamera? virtualCamera;

    public ColoringTrackerTests()
    {
        // The folder and page.tvt must exist before Open, because the scene's target names that
        // file and the setup's package folder points here.
        Directory.CreateDirectory(folder);
        using var page = SyntheticPictures.LineArtPage(7);
        TargetDataFile.Write(Path.Combine(folder, "page.tvt"), TargetBuilder.Build("ColoringPage1", page, Width, Height));
        engine = Open();
    }

    public void Dispose()
    {
        engine.Shutdown();
        Directory.Delete(folder, recursive: true);
    }

    private Engine Open()
    {
        using var page = SyntheticPictures.LineArtPage(7);
        // The page is disposed when Open returns, but the camera callback can run later and needs
        // the pixels, so it captures a clone.
        var picture = page.Clone();
        var setup = new TrackerSetup
        {
            PackageFolder = folder,
            OpenCamera = _ =>
            {
                var desk = new VirtualDesk();
                desk.Add(new DeskPage(picture, Width, Height));
                virtualCamera = new VirtualCamera(desk);
                virtualCamera.SetOrbit(20, 30, 0.45);
                return virtualCamera;
            },
        };
        var opened = new Engine(new SceneCatalogue().Add("Colouring", Build), new TestServices { ScreenWidth = 1280, ScreenHeight = 720, Slots = { setup } });
        opened.LoadScene("Colouring");
        return opened;
    }

    private Camera SceneCamera => engine.FindObjectOfType<Camera>()!;

    /// <summary>
    /// Single also checks that the tracker holds exactly one target; none or two would throw here.
    /// </summary>
    private ColoringPageTarget Target => engine.FindObjectOfType<ColoringTracker>()!.Targets.Single();

    private static void Build(Engine world)
    {
        var cameraObject = world.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // Anywhere in the scene: the pages are placed in front of it, wherever it stands.
        cameraObject.Transform.Position = new Vector3(3, 1, -2);
        cameraObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.1f);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraPictureRenderer>();
        world.Create("Tracker").AddComponent<ColoringTracker>();
        var target = world.Create("PageTarget").AddComponent<ColoringPageTarget>();
        target.TrackableName = "ColoringPage1";
        target.TrackerDataFileName = "page.tvt";
        target.Width = Width;
        target.Height = Height;
        // Gives the target a child, so that the tests can see children being hidden and shown with
        // it.
        target.Owner.CreateChild("Model");
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            engine.Step(1 / 60f);
        }
    }

    [Fact]
    public void A_page_in_view_is_shown_with_its_children_where_the_camera_picture_shows_it()
    {
        Frames(4);

        Assert.True(Target.IsFound);
        Assert.True(Target.Owner.ActiveSelf);
        Assert.True(Target.Transform.GetChild(0).Owner.ActiveSelf);

        var renderer = SceneCamera.GetComponent<CameraPictureRenderer>()!;
        Assert.Equal((1280, 720), (renderer.TargetTexture.Width, renderer.TargetTexture.Height));
        Assert.Same(renderer.TargetTexture, SceneCamera.BackgroundPicture);
        var truth = virtualCamera!.Corners(0);
        // The corners run top left, top right, bottom right, bottom left with y upwards, the order
        // in which they are compared with the camera's own corners.
        Vector3[] local = [new(-Width / 2, Height / 2, 0), new(Width / 2, Height / 2, 0), new(Width / 2, -Height / 2, 0), new(-Width / 2, -Height / 2, 0)];
        for (var i = 0; i < 4; i++)
        {
            var world = Vector3.Transform(local[i], Target.Transform.LocalToWorldMatrix);
            var screen = SceneCamera.WorldToScreenPoint(world);
            // Screen y counts from the bottom and the view's y from the top, hence the flip: a
            // screen y of 700 goes in as 20. The result is in camera frame pixels, where up to 4
            // pixels of error are accepted.
            var framePixel = renderer.Backdrop.ViewToFrame(new Vector2(screen.X, 720 - screen.Y), 1280, 720);
            Assert.True(Vector2.Distance(framePixel, new Vector2(truth[i].X, truth[i].Y)) < 4, $"corner {i}: {framePixel} against {truth[i]}");
        }
    }

    [Fact]
    public void A_page_out_of_view_is_hidden_with_its_children_and_shown_again_when_it_comes_back()
    {
        Frames(3);
        virtualCamera!.SetOrbit(180, 65, 1.2);
        Frames(8);

        Assert.False(Target.IsFound);
        Assert.False(Target.Owner.ActiveSelf);
        Assert.False(Target.Transform.GetChild(0).Owner.ActiveSelf);

        virtualCamera.SetOrbit(0, 10, 0.4);
        Frames(4);
        Assert.True(Target.Owner.ActiveSelf);
    }

    [Fact]
    public void The_pages_are_placed_as_the_picture_behind_them_shows_them_the_frame_before()
    {
        Frames(4);
        Assert.True(Target.IsFound);

        virtualCamera!.SetOrbit(180, 65, 1.2);
        // This step takes the first frame without the page but still shows the one before it; the
        // next step is the first to lose the page.
        Frames(1);
        Assert.True(Target.IsFound, "The frame read before the camera turned away still shows the page.");
        Frames(1);

        Assert.False(Target.IsFound);
    }

    [Fact]
    public void Paint_shows_behind_the_scene_in_the_frame_after_the_one_that_took_it()
    {
        Frames(4);
        var picture = SceneCamera.GetComponent<CameraPictureRenderer>()!.TargetTexture;
        Assert.False(IsRed(picture.GetPixel(640, 360)));

        // Scalar holds blue, green, red, so this is red 220 with 30 of the others, well inside the
        // limits of IsRed. Camera pixel (320, 240) is expected at the middle of the 1280 by 720
        // picture.
        Assert.True(virtualCamera!.Paint(new Point2f(320, 240), new Scalar(30, 30, 220), 0.03f));
        // This frame takes the paint; the frame it shows was taken before it.
        Frames(1);
        Assert.False(IsRed(picture.GetPixel(640, 360)));
        Frames(1);

        Assert.True(IsRed(picture.GetPixel(640, 360)), $"the middle of the picture is {picture.GetPixel(640, 360)}");
    }

    private static bool IsRed(Rgba colour) => colour.R > 150 && colour.G < 100 && colour.B < 100;
}
