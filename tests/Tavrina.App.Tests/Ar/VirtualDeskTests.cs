/*
 * Drives the desk controls with simulated clicks, drags and keys, then reads the outcome from the
 * page pictures, their PaintVersion and the selected page. The constructor builds a fresh harness
 * through Start, whose catalogue maps scene names to the cut-down scenes of BuildStory and
 * BuildColouring and to an empty one. A test calls Enter before it uses Control, Camera or Page,
 * because these look up the components of the scene then loaded. Painting tests clone a page's
 * picture first and compare it with ChangedPixels afterwards.
 */
using System.Numerics;
using OpenCvSharp;
using Tavrina.App.Ar;
using Tavrina.App.Content;
using Tavrina.App.Scenes;
using Tavrina.App.Shell;
using Tavrina.Art;
using Tavrina.Art.Book;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Scene;
using Rect = Tavrina.Platform.Rect;

namespace Tavrina.App.Tests.Ar;

/// <summary>
/// The virtual desk's controls as a child uses them with the mouse, over the app's own printed pages: the
/// crayons, brush sizes, eraser and clean page of the colouring scene, the page arrows and the start button
/// of both camera scenes, and the paintings kept while the app runs.
/// </summary>
[Collection(StoryPackage.Name)]
public sealed class VirtualDeskTests
{
    private const string Story = "Story";
    private const string Colouring = "Colouring";
    private const string Elsewhere = "Elsewhere";
    // The desk lays the twelve story pages out before the four colouring pages.
    private const int FirstColouringPage = 12;

    /// <summary>
    /// The centre of a 1280 by 720 window in pixels; the strokes and pixel lookups rely on that
    /// window size.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 360);

    private readonly StoryPackage package;
    /// <summary>
    /// Not readonly, because some tests swap in a second harness; the helpers read the field at
    /// each use and so follow the swap.
    /// </summary>
    private AppHarness app;

    public VirtualDeskTests(StoryPackage package)
    {
        this.package = package;
        app = Start();
    }

    /// <summary>
    /// Searched for at each use, since loading a scene runs its build function again and that
    /// creates a new control.
    /// </summary>
    private VirtualCameraControl Control => app.Engine.FindObjectOfType<VirtualCameraControl>()!;

    /// <summary>
    /// Throws when the control has no virtual camera, so a test about another kind of camera must
    /// ask Control.Camera instead.
    /// </summary>
    private VirtualCamera Camera => Control.Camera ?? throw new InvalidOperationException("The camera is not open.");

    /// <summary>
    /// The index counts over the whole desk in either scene: 0 to 11 are story pages, 12 to 15
    /// colouring pages.
    /// </summary>
    private DeskPage Page(int index) => Camera.Desk.Pages[index];

    /// <summary>
    /// The harness must be built before the static flag is set, as building the engine resets it. A
    /// camera factory passed in goes on to the package's set-up, which is how the last test gets a
    /// camera that is not virtual.
    /// </summary>
    private AppHarness Start(Func<ICameraSource>? camera = null)
    {
        var harness = new AppHarness(
            scene: null,
            scenes: new SceneCatalogue().Add(Story, BuildStory).Add(Colouring, BuildColouring).Add(Elsewhere, _ => { }),
            tracking: package.Setup(camera));
        // A new engine closes the tracker's gate; the story's downloader would open it.
        ImageTrackerSample.enabled = true;
        return harness;
    }

    /// <summary>The story scene's camera, tracking loop and desk controls, without the pages' content.</summary>
    private static void BuildStory(Engine engine)
    {
        ArKit.Camera(engine);
        var background = engine.Create("CameraBackground").AddComponent<CameraBackground>();
        var control = engine.Create("VirtualCameraControl").AddComponent<VirtualCameraControl>();
        control.background = background;
        // Starting over must come back to this pitch, so the 30 here and the 30 in that test's
        // data change together.
        control.firstPitchDegrees = 30;
        engine.Create("ImageTracker").AddComponent<ImageTrackerSample>();
        VirtualDeskKit.Build(UiKit.Canvas(engine), control, Palette.Grape, PrintedBook.StoryPageCount, crayons: false);
    }

    /// <summary>The colouring scene's camera, tracker and desk controls, without the models and their download.</summary>
    private static void BuildColouring(Engine engine)
    {
        var camera = ArKit.Camera(engine);
        var picture = camera.Owner.AddComponent<CameraPictureRenderer>();
        var tracker = engine.Create("ColoringTracker").AddComponent<ColoringTracker>();
        tracker.SceneCamera = camera;
        var control = engine.Create("VirtualCameraControl").AddComponent<VirtualCameraControl>();
        // A function rather than a value, so the tracker's camera source is read when the control
        // asks for it and not while the scene is still being built.
        control.source = () => tracker.CameraSource;
        control.backdrop = picture.Backdrop;
        // The tests expect this to be desk index 12, the first page after the story pages.
        control.firstPage = PackagedContent.DeskIndex(PrintedBook.Coloring(1));
        control.firstPitchDegrees = 35;
        VirtualDeskKit.Build(UiKit.Canvas(engine), control, Palette.Grass, PrintedBook.ColoringPageCount, crayons: true);
    }

    /// <summary>
    /// Three frames run after the load, so that the new scene has been stepped before a test clicks
    /// or reads the camera.
    /// </summary>
    private void Enter(string scene)
    {
        app.Engine.LoadScene(scene);
        app.Frame(3);
    }

    /// <summary>A short stroke across the middle of the window, where the selected page lies.</summary>
    private void Scribble() => app.Drag(Middle - new Vector2(40, 0), Middle + new Vector2(40, 0));

    /// <summary>
    /// Counts a differing pixel once, however many of its channels changed: the absolute difference
    /// is reduced to one grey channel because CountNonZero takes single-channel input only. Both
    /// pictures must have the same size and type.
    /// </summary>
    private static int ChangedPixels(Mat printed, Mat now)
    {
        using var difference = new Mat();
        Cv2.Absdiff(printed, now, difference);
        using var grey = difference.CvtColor(ColorConversionCodes.BGR2GRAY);
        return Cv2.CountNonZero(grey);
    }

    /// <summary>
    /// OpenCV keeps the channels of these pictures in the order blue, green, red.
    /// </summary>
    private static Vec3b Bgr(Rgba colour) => new(colour.B, colour.G, colour.R);

    /// <summary>
    /// Follows a window point back to the desk: from window to camera frame through the backdrop,
    /// then from frame to page through the virtual camera. It needs the CameraPictureRenderer that
    /// BuildColouring adds and BuildStory does not, and it fails the test when no page lies under
    /// the point.
    /// </summary>
    private Vec3b PixelUnder(Vector2 screen, out int pageIndex)
    {
        // Pointer positions count up from the bottom of the window, the view counts down from the
        // top: y 100 in a window 720 high becomes 620.
        var fromTop = new Vector2(screen.X, app.Engine.Screen.Height - screen.Y);
        var frame = app.Engine.FindObjectOfType<CameraPictureRenderer>()!.Backdrop.ViewToFrame(fromTop, app.Engine.Screen.Width, app.Engine.Screen.Height);
        Assert.True(Camera.TryFindPage(new Point2f(frame.X, frame.Y), out pageIndex, out var pixel));
        // Mat.At takes the row first, so Y comes before X.
        return Page(pageIndex).Picture.At<Vec3b>((int)Math.Round(pixel.Y), (int)Math.Round(pixel.X));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_picked_crayon_paints_its_colour_on_the_colouring_page(int crayon)
    {
        Enter(Colouring);
        // The data counts crayons from 0, as CrayonBox.Colours does, while the buttons count from
        // 1: case 7 clicks Crayon8.
        app.Click(app.Find("Crayon" + (crayon + 1)));
        Scribble();

        Assert.Equal(Bgr(CrayonBox.Colours[crayon]), PixelUnder(Middle, out var page));
        Assert.Equal(FirstColouringPage, page);
        // A button's first child is active while that button is the picked one.
        Assert.True(app.Find("Crayon" + (crayon + 1)).Transform.GetChild(0).Owner.ActiveSelf);
    }

    [Fact]
    public void The_fat_brush_covers_much_more_of_the_page_than_the_thin_one()
    {
        Enter(Colouring);
        using var printed = Page(FirstColouringPage).Picture.Clone();
        Scribble();
        var thin = ChangedPixels(printed, Page(FirstColouringPage).Picture);
        // Cleaning between the strokes makes both counts start from the bare print; otherwise the
        // second could include pixels of the thin stroke.
        app.Click(app.Find("CleanPage"));
        Assert.Equal(0, ChangedPixels(printed, Page(FirstColouringPage).Picture));

        app.Click(app.Find("BigBrush"));
        Scribble();
        var fat = ChangedPixels(printed, Page(FirstColouringPage).Picture);

        // Guards the ratio below: with a thin count of 0, a single changed pixel would satisfy it.
        Assert.True(thin > 0);
        Assert.True(fat > 2 * thin, $"The fat brush changed {fat} pixels, the thin one {thin}.");
    }

    [Fact]
    public void The_eraser_over_a_stroke_brings_back_exactly_the_print()
    {
        Enter(Colouring);
        using var printed = Page(FirstColouringPage).Picture.Clone();
        app.Click(app.Find("Crayon5"));
        Scribble();
        Assert.NotEqual(0, ChangedPixels(printed, Page(FirstColouringPage).Picture));

        app.Click(app.Find("Eraser"));
        // The eraser follows the crayon's path, and the wider brush makes it reach the stroke's
        // edges too. Choosing a size must leave the eraser picked, which the end of the test
        // checks.
        app.Click(app.Find("BigBrush"));
        Scribble();

        Assert.Equal(0, ChangedPixels(printed, Page(FirstColouringPage).Picture));
        Assert.True(app.Find("Eraser").Transform.GetChild(0).Owner.ActiveSelf);
        Assert.False(app.Find("Crayon5").Transform.GetChild(0).Owner.ActiveSelf);
    }

    [Fact]
    public void The_clean_page_button_clears_the_page_in_view_and_only_that_one()
    {
        Enter(Colouring);
        Scribble();
        // Copied after the stroke, so the last check shows that the first page's paint survives
        // the cleaning of the second.
        using var firstPainted = Page(FirstColouringPage).Picture.Clone();
        app.Click(app.Find("NextPage"));
        var second = Camera.SelectedPage;
        using var secondPrinted = Page(second).Picture.Clone();
        Scribble();
        Assert.NotEqual(0, ChangedPixels(secondPrinted, Page(second).Picture));

        app.Click(app.Find("CleanPage"));

        Assert.Equal(0, ChangedPixels(secondPrinted, Page(second).Picture));
        Assert.Equal(0, ChangedPixels(firstPainted, Page(FirstColouringPage).Picture));
    }

    [Theory]
    [InlineData(Story, 0)]
    [InlineData(Colouring, 0)]
    [InlineData(Colouring, 7)]
    public void No_paint_ever_lands_on_a_story_page(string scene, int storyPage)
    {
        Enter(scene);
        Camera.SelectPage(storyPage);
        app.Frame();

        Scribble();
        // A second stroke at right angles to the first, 120 pixels down through the middle.
        app.Drag(Middle + new Vector2(0, 60), Middle - new Vector2(0, 60));

        // PaintVersion is 0 on a page that has not been painted, so this also covers the story
        // pages out of view.
        Assert.All(Enumerable.Range(0, PrintedBook.StoryPageCount), i => Assert.Equal(0, Page(i).PaintVersion));
    }

    [Fact]
    public void The_story_scene_has_no_crayons_and_the_left_button_never_paints_there()
    {
        Enter(Story);
        Scribble();

        Assert.Null(app.Engine.Find("CrayonBox"));
        Assert.False(Control.paints);
        Assert.All(Camera.Desk.Pages, p => Assert.Equal(0, p.PaintVersion));
    }

    [Theory]
    [InlineData("Crayon3")]
    [InlineData("NextPage")]
    [InlineData("BigBrush")]
    public void A_press_that_starts_on_a_button_never_paints_even_when_dragged_onto_the_page(string button)
    {
        Enter(Colouring);
        var from = UiLayout.BoxOf(app.Find(button)).ScreenRect.Centre;

        // The drag ends where the selected page lies, and its ten steps give moves over the page
        // with the button held. Only the place where the press began may decide whether it paints.
        app.Drag(from, Middle, steps: 10);

        Assert.All(Camera.Desk.Pages, p => Assert.Equal(0, p.PaintVersion));
    }

    [Theory]
    [InlineData(Story, 0, 12)]
    [InlineData(Colouring, FirstColouringPage, 4)]
    public void The_page_arrows_and_keys_go_round_the_scene_s_own_pages_with_next_on_the_left(string scene, int first, int count)
    {
        Enter(scene);
        var next = UiLayout.BoxOf(app.Find("NextPage")).ScreenRect;
        var previous = UiLayout.BoxOf(app.Find("PreviousPage")).ScreenRect;
        Assert.True(next.XMax < previous.X, "The arrow to the next page stands left of the one to the previous page.");

        // Clicking once per page gives count + 1 entries, the last being the first page again.
        // Then come one step back by arrow, one back by P and one forward by N.
        var seen = new List<int> { Camera.SelectedPage };
        for (var i = 0; i < count; i++)
        {
            app.Click(app.Find("NextPage"));
            seen.Add(Camera.SelectedPage);
        }
        app.Click(app.Find("PreviousPage"));
        seen.Add(Camera.SelectedPage);
        app.PressKey(KeyCode.P);
        seen.Add(Camera.SelectedPage);
        app.PressKey(KeyCode.N);
        seen.Add(Camera.SelectedPage);

        // For the colouring scene, first 12 and count 4 give 12, 13, 14, 15, 12 from the
        // remainder, and then 15, 14, 15 for the three steps after it.
        var expected = Enumerable.Range(0, count + 1).Select(i => first + (i % count)).ToList();
        expected.AddRange([first + count - 1, first + count - 2, first + count - 1]);
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(Story, 0, 30, false)]
    [InlineData(Story, 0, 30, true)]
    [InlineData(Colouring, FirstColouringPage, 35, false)]
    [InlineData(Colouring, FirstColouringPage, 35, true)]
    public void Starting_over_goes_back_to_the_scene_s_first_page_as_it_was_first_seen(string scene, int first, double pitch, bool withKey)
    {
        Enter(scene);
        app.Click(app.Find("NextPage"));
        app.Click(app.Find("NextPage"));
        // Moves the view away from its opening angles and distance, so that merely selecting the
        // first page again would not pass.
        Camera.Drag(80, -30);
        Camera.Wheel(2);

        if (withKey)
        {
            app.PressKey(KeyCode.R);
        }
        else
        {
            app.Click(app.Find("StartOver"));
        }

        Assert.Equal(first, Camera.SelectedPage);
        // The pitch is rounded to three decimals before comparing; yaw and distance must match
        // exactly.
        Assert.Equal((0.0, pitch, VirtualCamera.DefaultDistanceMetres), (Camera.YawDegrees, Math.Round(Camera.PitchDegrees, 3), Camera.DistanceMetres));
    }

    [Fact]
    public void The_paintings_stay_while_the_app_runs_across_both_scenes_and_a_new_start_begins_from_the_print()
    {
        Enter(Colouring);
        app.Click(app.Find("Crayon2"));
        Scribble();
        app.Click(app.Find("NextPage"));
        var second = Camera.SelectedPage;
        app.Click(app.Find("BigBrush"));
        Scribble();
        using var first = Page(FirstColouringPage).Picture.Clone();
        using var other = Page(second).Picture.Clone();

        // The empty scene has no desk control, so the paint has to outlive the control of the
        // scene that made it.
        Enter(Elsewhere);
        Enter(Story);
        Assert.Equal(0, ChangedPixels(first, Page(FirstColouringPage).Picture));
        Enter(Colouring);

        Assert.Equal(0, ChangedPixels(first, Page(FirstColouringPage).Picture));
        Assert.Equal(0, ChangedPixels(other, Page(second).Picture));

        // A second harness stands for starting the app again, and with it the pages must be
        // unpainted.
        app = Start();
        Enter(Colouring);
        Assert.All(Camera.Desk.Pages, p => Assert.Equal(0, p.PaintVersion));
    }

    [Fact]
    public void Leaving_in_the_middle_of_a_stroke_keeps_what_it_painted()
    {
        Enter(Colouring);
        // The button is still held when the scene changes, and its release comes while the empty
        // scene is loaded, so the stroke never ends in the scene it began in.
        app.Input.PressButton(0, Middle);
        app.Frame();
        app.Input.MovePointer(Middle + new Vector2(50, 0));
        app.Frame();
        using var painted = Page(FirstColouringPage).Picture.Clone();

        Enter(Elsewhere);
        app.Input.ReleaseButton(0);
        Enter(Colouring);

        Assert.Equal(0, ChangedPixels(painted, Page(FirstColouringPage).Picture));
        // Without this, a stroke that painted nothing would pass the comparison above, print
        // against print.
        Assert.NotEqual(0, Page(FirstColouringPage).PaintVersion);
    }

    /// <summary>
    /// Pairs two scenes with four window shapes, wide and tall, which makes eight cases.
    /// </summary>
    public static TheoryData<string, int, int> ScenesAndShapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { SceneNames.Story, SceneNames.Coloring })
        {
            foreach (var (width, height) in new[] { (1280, 720), (720, 1280), (800, 600), (1920, 1080) })
            {
                data.Add(scene, width, height);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndShapes))]
    public void In_the_real_scenes_the_desk_controls_lie_on_the_screen_clear_of_each_other_and_of_the_scene_s_own_buttons_and_hint(string scene, int width, int height)
    {
        // Built without Start and without a catalogue, so the names lead to the app's own scenes
        // instead of the cut-down ones.
        app = new AppHarness(scene: null, width: width, height: height, tracking: package.Setup());
        Enter(scene);
        var canvas = app.Find("Canvas");
        // Paths are relative to the canvas, and a missing part throws with its path instead of a
        // bare null error.
        Rect RectOf(string path) => UiLayout.BoxOf(canvas.Find(path) ?? throw new InvalidOperationException(path + " is missing")).ScreenRect;
        var ours = new List<string> { "VirtualCameraNotice/Card", "VirtualDesk/NextPage", "VirtualDesk/PreviousPage", "VirtualDesk/StartOver", "HintArea/Hint" };
        var theirs = new List<string> { "HomeButton" };
        if (scene == SceneNames.Coloring)
        {
            ours.Add("VirtualDesk/CrayonBox");
            theirs.AddRange(["ColoringController/Done", "ColoringController/Coloring"]);
        }
        else
        {
            theirs.Add("ReadAloud");
        }
        var screen = new Rect(0, 0, width, height);

        Assert.True(canvas.Find("VirtualCameraNotice/Card")!.ActiveSelf);
        foreach (var part in ours)
        {
            var rect = RectOf(part);
            // The hint is let off this check, but its rectangle must still fit and stay clear of
            // the others.
            Assert.True(part.StartsWith("HintArea", StringComparison.Ordinal) || canvas.Find(part)!.ActiveInHierarchy, $"{part} is hidden with the virtual camera.");
            // A part lies wholly on the screen just when cutting it to the screen leaves it
            // unchanged.
            Assert.True(screen.Intersect(rect) == rect, $"{part} leaves the {width}×{height} screen: {rect}.");
            // Each desk part is compared with the scene's buttons and with the other desk parts;
            // the scene's buttons are not compared among themselves.
            foreach (var other in theirs.Concat(ours.Where(o => o != part)))
            {
                Assert.False(rect.Overlaps(RectOf(other)), $"{part} {rect} overlaps {other} {RectOf(other)} at {width}×{height}.");
            }
        }
    }

    [Theory]
    [InlineData(Story)]
    [InlineData(Colouring)]
    public void With_a_camera_that_is_not_the_virtual_one_the_desk_controls_stay_hidden(string scene)
    {
        app = Start(camera: () => new ImageFileSource(Path.Combine(package.Folder, "story-page-01.png")));
        Enter(scene);

        // Asked through Control, as the Camera property would throw here.
        Assert.Null(Control.Camera);
        foreach (var part in new[] { "NextPage", "PreviousPage", "StartOver", "CrayonBox" })
        {
            Assert.Null(app.Engine.Find(part));
        }
        // The notice object itself stays findable; it is the card, its first child, that is
        // switched off.
        Assert.False(app.Engine.Find("VirtualCameraNotice")!.Transform.GetChild(0).Owner.ActiveSelf);
    }
}
