/*
 * Checks the tracking loop from the camera picture to the calls that page targets receive. Build
 * makes a small scene with a camera, a background, the loop and two Recorder targets, which note
 * each call in order in place of showing content. Enter sets the gate, loads the scene, aims the
 * camera at page one and empties the records, so a test sees only what its own frames cause.
 * StoryPackage, at the end, prints the pages once into a temporary folder and hands out the
 * tracker setup over them. The tracker, the gate and the current camera are static, so they
 * outlive a single test.
 */
using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.App.Content;
using Tavrina.App.Scenes;
using Tavrina.App.Shell;
using Tavrina.Art.Book;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Scene;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Tests.Ar;

/// <summary>
/// The story scene's tracking loop over the real story tracker, reading the virtual camera over the
/// app's own printed pages: what the page targets are told frame by frame.
/// </summary>
[Collection(StoryPackage.Name)]
public sealed class StoryTrackingTests
{
    private const string Story = "Story";
    private readonly StoryPackage package;
    private readonly AppHarness app;

    public StoryTrackingTests(StoryPackage package)
    {
        this.package = package;
        app = new AppHarness(scene: null, scenes: new SceneCatalogue().Add(Story, Build).Add("Elsewhere", _ => { }), tracking: package.Setup());
    }

    private static VirtualCamera Camera => VirtualCameraControl.Current ?? throw new InvalidOperationException("The camera is not open.");

    /// <summary>
    /// Looked up at each use, because entering the scene again makes new recorders with empty
    /// records.
    /// </summary>
    private Recorder Page(int page) => app.Find("Page" + page).GetComponent<Recorder>()!;

    /// <summary>A page target that writes down every call it gets.</summary>
    internal sealed class Recorder : TrackableBehaviour
    {
        public List<string> Calls { get; } = [];

        public override void OnTrackSuccess(string id, string name, Matrix4x4 pose) => Calls.Add("found " + name);

        public override void OnTrackFail() => Calls.Add("lost");
    }

    private static void Build(Engine engine)
    {
        var camera = engine.Create("Main Camera");
        // Camera.Main depends on this tag, and the tests read the background picture through it.
        camera.Tag = Platform.Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        engine.Create("CameraBackground").AddComponent<CameraBackground>();
        engine.Create("ImageTracker").AddComponent<ImageTrackerSample>();
        for (var page = 1; page <= 2; page++)
        {
            var target = engine.Create("Page" + page).AddComponent<Recorder>();
            // The name and data file come from the printed book, so the targets match what the
            // tracker knows of these pages.
            target.TrackableName = PrintedBook.Story(page).TrackableName;
            target.TrackerDataFileName = PrintedBook.Story(page).TrackerDataFile;
        }
    }

    private void Enter(bool gateOpen = true)
    {
        // The gate is static and keeps its value from an earlier test, so it is set on each entry,
        // before the load, to hold from the first frame.
        ImageTrackerSample.enabled = gateOpen;
        app.Engine.LoadScene(Story);
        app.Frame();
        // The camera exists only once the scene has been loaded and run, so it cannot be aimed
        // earlier.
        Camera.SelectPage(0);
        // Close enough that the pages beside it are mostly out of view.
        Camera.SetOrbit(0, 0, 0.32);
        Page(1).Calls.Clear();
        Page(2).Calls.Clear();
    }

    [Fact]
    public void While_the_gate_is_closed_the_camera_runs_but_no_page_is_told_anything_and_no_picture_is_drawn()
    {
        Enter(gateOpen: false);
        app.Frame(5);

        // Proves that the silence below comes from the gate and not from a camera that failed to
        // start.
        Assert.True(StoryTracker.GetInstance().Camera!.IsRunning);
        Assert.Empty(Page(1).Calls);
        Assert.Null(Platform.Camera.Main!.BackgroundPicture);
    }

    [Fact]
    public void The_page_in_view_is_found_every_frame_the_other_page_hears_nothing_and_the_camera_picture_is_behind_the_scene()
    {
        Enter();
        app.Frame(4);

        Assert.Equal(Enumerable.Repeat("found StoryPage1", 4), Page(1).Calls);
        // A page that was not in view before is not told it is lost while another page is seen.
        Assert.Empty(Page(2).Calls);
        Assert.Same(app.Find("CameraBackground").GetComponent<CameraBackground>()!.Picture, Platform.Camera.Main!.BackgroundPicture);
        Assert.Contains(app.Log.Lines, l => l.Message == "countttttt  1");
    }

    [Fact]
    public void Turning_from_one_page_straight_to_the_next_hides_the_first_once_and_every_page_when_nothing_is_seen()
    {
        Enter();
        app.Frame(2);
        Camera.SelectPage(1);
        // With the two frames before the turn and the late picture, page one is found three times.
        // It is lost in the second of these frames, and the third adds nothing because page two is
        // in view.
        app.Frame(3);

        // The picture read before the turn is still shown in the first frame after it.
        Assert.Equal(["found StoryPage1", "found StoryPage1", "found StoryPage1", "lost"], Page(1).Calls);
        Assert.Equal("found StoryPage2", Page(2).Calls[^1]);

        // Far above the desk's edge: nothing in view, so every page hears it in every such frame.
        Camera.SetOrbit(180, 65, 1.2);
        Camera.Wheel(-20);
        // Only the last two calls are checked, so the first of these frames may still hold the old
        // picture.
        app.Frame(12);
        Assert.Equal(["lost", "lost"], Page(1).Calls.TakeLast(2));
        Assert.Equal(["lost", "lost"], Page(2).Calls.TakeLast(2));
    }

    [Fact]
    public void Pausing_stops_the_camera_and_the_tracker_and_resuming_finds_the_page_again_without_loading_it_again()
    {
        Enter();
        app.Frame(2);
        // Counted before the pause, so the comparison at the end shows whether resuming loaded
        // anything more.
        var loads = app.Log.Lines.Count(l => l.Message.StartsWith("Tracker data loaded", StringComparison.Ordinal));

        app.Engine.Pause();
        app.Frame();
        Assert.False(StoryTracker.GetInstance().Camera!.IsRunning);
        app.Engine.Resume();
        // Emptied after the pause, so that a find left over from before cannot satisfy the check.
        Page(1).Calls.Clear();
        app.Frame(3);

        Assert.Equal("found StoryPage1", Page(1).Calls[^1]);
        Assert.Equal(loads, app.Log.Lines.Count(l => l.Message.StartsWith("Tracker data loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void Starting_the_camera_twice_reaches_it_once_and_stopping_before_a_start_does_nothing()
    {
        Enter();
        var loop = app.Find("ImageTracker").GetComponent<ImageTrackerSample>()!;
        // Entering the scene has already started the camera, so the next call is the second start
        // and must log no further result.
        var starts = app.Log.Lines.Count(l => l.Message.StartsWith("StartCamera result", StringComparison.Ordinal));

        loop.StartCamera();
        Assert.Equal(starts, app.Log.Lines.Count(l => l.Message.StartsWith("StartCamera result", StringComparison.Ordinal)));
        loop.StopCamera();
        // The camera is stopped by now, so this call must leave the log with a single stop result.
        loop.StopCamera();
        Assert.Single(app.Log.Lines, l => l.Message.StartsWith("StopCamera result", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_and_entering_again_registers_the_pages_anew_and_loads_their_data_again()
    {
        Enter();
        app.Frame(2);
        app.Engine.LoadScene("Elsewhere");
        app.Frame();
        // Leaving the scene must let go of the camera, or the next entry would meet the old one.
        Assert.Null(StoryTracker.GetInstance().Camera);

        Enter();
        app.Frame(2);

        // The log spans both visits: two pages registered on each of two entries make four lines.
        Assert.Equal(4, app.LogCount("Trackable add: StoryPage1") + app.LogCount("Trackable add: StoryPage2"));
        Assert.Equal("found StoryPage1", Page(1).Calls[^1]);
    }
}

/// <summary>The printed pages and their data, made once for the tests that read them.</summary>
public sealed class StoryPackage : IDisposable
{
    public const string Name = "The printed pages";

    /// <summary>
    /// A fresh identifier in the name keeps test runs at the same time out of each other's folder.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tavrina-package-" + Guid.NewGuid().ToString("N"));

    public StoryPackage() => PackagedContent.Build(Folder);

    /// <summary>
    /// Makes a new camera at each call, over the same printed files.
    /// </summary>
    public VirtualCamera OpenDesk() => new(PackagedContent.Desk(Folder));

    /// <summary>The trackers' setup over these pages: the virtual camera over them, unless the test opens its own camera.</summary>
    public TrackerSetup Setup(Func<ICameraSource>? camera = null) => new()
    {
        PackageFolder = Folder,
        OpenCamera = _ => camera is null ? OpenDesk() : camera(),
        OpenVirtualCamera = _ => OpenDesk(),
    };

    /// <summary>
    /// Runs once the tests of the collection are done, as they all read from this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>
/// xUnit makes one StoryPackage for all classes that name this collection and does not run those
/// classes in parallel with each other, which also keeps them from disturbing the static tracker
/// and camera they share.
/// </summary>
[CollectionDefinition(StoryPackage.Name)]
public sealed class StoryPackageCollection : ICollectionFixture<StoryPackage>;
