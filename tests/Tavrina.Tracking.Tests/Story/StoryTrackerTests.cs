/*
 * Drives StoryTracker directly, mostly against a VirtualCamera that renders two pages lying side
 * by side. Pages is built once for the class and holds the pictures and data files, while each
 * test gets its own tracker, log and list of opened cameras. A typical test loads the data, starts
 * the tracker, starts the camera and then polls UpdateTrackingState, whose state belongs to the
 * frame before the newest one. The tests of the shared tracker make engines, which replace what
 * GetInstance returns, so the class runs in the ProcessWideSettings collection.
 */
using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;
using Tavrina.Tracking.Story;

namespace Tavrina.Tracking.Tests.Story;

/// <summary>
/// The story tracker as the story scene calls it: data added and loaded, started and stopped, the camera
/// started through it, and pages on the virtual desk recognised with their poses.
/// </summary>
[Collection(ProcessWideSettings)]
public sealed class StoryTrackerTests : IClassFixture<StoryTrackerTests.Pages>, IDisposable
{
    /// <summary>The tests that make engines, which put the tracker's process-wide state back, run one after another.</summary>
    public const string ProcessWideSettings = "The tracker's process-wide settings";

    // Long enough never to be reached by a tracker that works; it only keeps a broken one from hanging the run.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Pages pages;
    private readonly Log log = new();
    /// <summary>
    /// Every camera made by OpenDesk is added here, so a test can steer it and count how often the
    /// tracker opened one.
    /// </summary>
    private readonly List<VirtualCamera> opened = [];
    private readonly StoryTracker tracker;

    public StoryTrackerTests(Pages pages)
    {
        this.pages = pages;
        tracker = new StoryTracker(new TrackerSetup { OpenCamera = _ => OpenDesk() }, log);
    }

    public void Dispose() => tracker.Dispose();

    /// <summary>Two pages side by side on the desk, their tracker data written once for the whole class.</summary>
    public sealed class Pages : IDisposable
    {
        public Pages()
        {
            Directory.CreateDirectory(Folder);
            for (var i = 0; i < 2; i++)
            {
                using var picture = SyntheticPictures.RichPage(100 + i);
                // The using disposes the picture at the end of each pass, so the desks draw from a
                // clone that lives until Dispose.
                Pictures.Add(picture.Clone());
                // Names and files count from one but the list from zero: i = 0 gives Page1,
                // page1.tvt and Pictures[0].
                var target = TargetBuilder.Build("Page" + (i + 1), picture, SyntheticPictures.PageWidth, SyntheticPictures.PageHeight);
                TargetDataFile.Write(DataFile(i + 1), target);
            }
        }

        public string Folder { get; } = Path.Combine(Path.GetTempPath(), "story-tracker-" + Guid.NewGuid().ToString("N"));

        public List<Mat> Pictures { get; } = [];

        public string DataFile(int page) => Path.Combine(Folder, $"page{page}.tvt");

        public void Dispose()
        {
            Pictures.ForEach(p => p.Dispose());
            Directory.Delete(Folder, recursive: true);
        }
    }

    private VirtualCamera OpenDesk()
    {
        var desk = new VirtualDesk();
        desk.Add(new DeskPage(pages.Pictures[0], SyntheticPictures.PageWidth, SyntheticPictures.PageHeight, x: -0.12));
        desk.Add(new DeskPage(pages.Pictures[1], SyntheticPictures.PageWidth, SyntheticPictures.PageHeight, x: 0.12));
        var camera = new VirtualCamera(desk);
        // Looks straight down from 0.45, which is why the first test expects the page's Z between
        // 0.35 and 0.55.
        camera.SetOrbit(0, 0, 0.45);
        opened.Add(camera);
        return camera;
    }

    private void LoadBoth(StoryTracker? into = null)
    {
        // Without an argument this loads into the test's own tracker. The load must accept both
        // files, or the test stops here.
        into ??= tracker;
        into.AddTrackerData(pages.DataFile(1));
        into.AddTrackerData(pages.DataFile(2));
        Assert.True(into.LoadTrackerData());
    }

    private TrackingResult Frames(int count, StoryTracker? of = null)
    {
        var result = TrackingResult.Empty;
        for (var i = 0; i < count; i++)
        {
            // Each pass is one tracker update and only the last result is kept, so a page seen
            // earlier but lost by the end does not count.
            result = (of ?? tracker).UpdateTrackingState().GetTrackingResult();
        }
        return result;
    }

    private void StartOnFirstPage(StoryTracker started)
    {
        LoadBoth(started);
        started.StartTracker(StoryTracker.ImageTargetKind);
        Assert.Equal(CameraResult.Ok, started.StartCamera());
    }

    [Fact]
    public void Of_two_pages_in_view_the_one_under_the_camera_is_recognised_straight_on_in_front_of_it_with_the_name_of_its_data()
    {
        LoadBoth();
        tracker.StartTracker(StoryTracker.ImageTargetKind);
        Assert.Equal(CameraResult.Ok, tracker.StartCamera());

        // The first update has no earlier frame to report, so two are the fewest that can give a
        // page.
        var result = Frames(2);

        var page = Assert.Single(result.Trackables);
        Assert.Equal("Page1", page.GetName());
        Assert.InRange(page.Position.Z, 0.35, 0.55);
        // M11 is the cosine of the turn when the page is rotated in its plane, so 0.95 allows
        // about 18 degrees.
        Assert.InRange(page.GetPose().M11, 0.95, 1.0);
        Assert.NotNull(tracker.UpdateTrackingState().Frame);
    }

    [Fact]
    public void In_multi_target_mode_both_pages_in_view_are_reported_and_without_it_only_one()
    {
        LoadBoth();
        tracker.StartTracker(StoryTracker.ImageTargetKind);
        tracker.StartCamera();
        var camera = opened.Single();
        // The camera moves back from 0.45 to 0.75 so that both pages fit in the view.
        camera.SetOrbit(0, 0, 0.75);
        camera.SelectPage(0);
        // Between the two pages: the camera looks at the first one, both lie in view.
        Assert.Single(Frames(3).Trackables);

        tracker.SetTrackingOption((int)TrackingOptions.MultiTarget);

        // The option is set on the running tracker, with no restart. The names are sorted because
        // the order of the reported pages is not part of the check.
        Assert.Equal(["Page1", "Page2"], Frames(8).Trackables.Select(t => t.GetName()).Order());
    }

    [Fact]
    public void A_stopped_tracker_reports_nothing_and_started_again_finds_the_page_without_loading_its_data_again()
    {
        // Stopped with a frame in hand: its pages are not reported.
        var story = tracker;
        StartOnFirstPage(story);
        Assert.Single(Frames(2, story).Trackables);

        // The camera keeps running while the tracker is stopped, so the empty result comes from
        // the stop and not from missing frames.
        story.StopTracker();
        Assert.Equal(0, Frames(2, story).GetCount());

        story.StartTracker(StoryTracker.ImageTargetKind);
        Assert.Single(Frames(2, story).Trackables);
        Assert.Equal(["Page1", "Page2"], story.LoadedNames);
    }

    [Fact]
    public void Each_update_gives_the_frame_before_s_picture_with_the_pages_found_in_it()
    {
        var story = tracker;
        StartOnFirstPage(story);
        var camera = opened.Single();
        var views = new List<(Mat Picture, double Distance)>();
        for (var update = 0; update < 6; update++)
        {
            // The camera comes closer every frame, so each frame's page lies at a distance of its own.
            camera.SetOrbit(0, 0, 0.55 - (0.03 * update));
            var picture = new Mat();
            // Rendered before the update and from the same view, so this copy can be compared with
            // the frame the tracker takes next.
            camera.Render(picture);
            views.Add((picture, camera.PoseOf(0)[11]));

            var state = story.UpdateTrackingState();

            // Camera frames count from one, so the first update returns number 0, which stands for
            // no frame yet.
            Assert.Equal(camera.FrameNumber - 1, state.FrameNumber);
            if (state.FrameNumber == 0)
            {
                Assert.Null(state.Frame);
                Assert.Equal(0, state.Result.GetCount());
                continue;
            }
            // Frame 1 was rendered at update 0, hence the minus one.
            var (shown, distance) = views[(int)state.FrameNumber - 1];
            // An L1 norm of 0 means that every pixel is equal, so the state carries exactly that
            // frame's picture.
            Assert.Equal(0, Cv2.Norm(state.Frame!, shown, NormTypes.L1));
            var page = Assert.Single(state.Result.Trackables);
            Assert.InRange(page.Position.Z, distance - 0.01, distance + 0.01);
        }
        views.ForEach(view => view.Picture.Dispose());
    }

    [Fact]
    public async Task Destroying_the_tracker_while_a_frame_is_tracked_waits_for_it_ends_the_worker_and_reports_nothing_of_it()
    {
        var story = tracker;
        StartOnFirstPage(story);
        using var holding = new ManualResetEventSlim();
        using var held = new ManualResetEventSlim();
        Thread? workerThread = null;
        // The hook runs on the worker's thread: it notes the thread, signals held, then blocks
        // until the test sets holding. That keeps a frame in progress for as long as the test
        // needs.
        story.Worker.BeforeEachFrame = _ =>
        {
            workerThread = Thread.CurrentThread;
            held.Set();
            Assert.True(holding.Wait(Patience));
        };
        story.UpdateTrackingState();
        Assert.True(held.Wait(Patience));

        // DestroyTracker waits for the frame in progress, which only the next line releases.
        // Called directly, it would keep this thread from ever reaching that line.
        var destroying = Task.Run(story.DestroyTracker);
        holding.Set();
        await destroying.WaitAsync(Patience);

        Assert.False(workerThread!.IsAlive);
        Assert.Empty(story.LoadedNames);
        var state = story.UpdateTrackingState();
        Assert.Null(state.Frame);
        Assert.Equal(0, state.Result.GetCount());
    }

    [Fact]
    public void Frames_whose_tracking_throws_are_logged_once_report_no_page_and_the_page_is_found_again_after_them()
    {
        var story = tracker;
        StartOnFirstPage(story);
        story.Worker.BeforeEachFrame = number =>
        {
            if (number is 3 or 4)
            {
                throw new InvalidOperationException("a broken frame");
            }
        };
        var counts = new List<int>();
        for (var update = 0; update < 7; update++)
        {
            // Seven updates return frames 0 to 6. Frame 0 is skipped, leaving six counts, of which
            // the third and fourth belong to the throwing frames.
            var state = story.UpdateTrackingState();
            if (state.FrameNumber > 0)
            {
                counts.Add(state.Result.GetCount());
            }
        }

        Assert.Equal([1, 1, 0, 0, 1, 1], counts.Take(6));
        // Two frames fail in a row but only the first writes a line, so a lasting fault does not
        // fill the log.
        var line = Assert.Single(log.Lines, l => l.Level == Tavrina.Platform.LogLevel.Error);
        Assert.Equal("Page tracking failed on camera frame 3; no page is reported for it: a broken frame", line.Message);
    }

    [Fact]
    public void A_damaged_a_foreign_and_a_missing_data_file_are_refused_with_a_log_line_and_the_good_one_still_loads()
    {
        var damaged = Path.Combine(pages.Folder, "damaged.tvt");
        var bytes = File.ReadAllBytes(pages.DataFile(2));
        // XOR with a value other than zero always changes the byte, and the file keeps its length,
        // so the damage lies in the content alone.
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(damaged, bytes);
        var foreign = Path.Combine(pages.Folder, "foreign.tvt");
        File.WriteAllText(foreign, "a shopping list, not tracker data");

        tracker.AddTrackerData(damaged);
        tracker.AddTrackerData(foreign);
        tracker.AddTrackerData(Path.Combine(pages.Folder, "missing.tvt"));
        tracker.AddTrackerData(pages.DataFile(1));

        // One refused file is enough for false, even though the good file has been loaded and can
        // be used.
        Assert.False(tracker.LoadTrackerData());
        Assert.Equal(["Page1"], tracker.LoadedNames);
        Assert.Equal(3, log.Lines.Count(l => l.Level == Tavrina.Platform.LogLevel.Error && l.Message.StartsWith("Tracker data refused: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_camera_is_opened_once_and_a_stop_before_any_start_does_nothing()
    {
        // Stopping with no camera open still returns Ok, and must not open one just to stop it.
        Assert.Equal(CameraResult.Ok, tracker.StopCamera());
        Assert.Empty(opened);

        tracker.StartCamera();
        tracker.StopCamera();
        tracker.StartCamera();

        Assert.Single(opened);
        Assert.True(tracker.Camera!.IsRunning);
    }

    [Theory]
    [InlineData(TrackingOptions.Normal, TrackingOptions.Normal)]
    [InlineData(TrackingOptions.Extended, TrackingOptions.Extended)]
    [InlineData(TrackingOptions.MultiTarget, TrackingOptions.Normal | TrackingOptions.MultiTarget)]
    [InlineData(TrackingOptions.JitterReduction, TrackingOptions.Normal | TrackingOptions.JitterReduction)]
    [InlineData(TrackingOptions.Normal | TrackingOptions.Extended, TrackingOptions.Normal)]
    public void Each_tracking_option_code_sets_its_option_and_an_unknown_code_changes_nothing(TrackingOptions option, TrackingOptions expected)
    {
        // A new tracker is in Normal. MultiTarget and JitterReduction are added to it, while
        // Extended takes its place. Normal and Extended combined is not the code of a single
        // option, so the last case leaves Normal as it was.
        tracker.SetTrackingOption((int)option);

        Assert.Equal(expected, tracker.Options);
    }

    [Fact]
    public void Setting_normal_mode_after_multi_target_and_extended_keeps_only_the_jitter_filter()
    {
        tracker.SetTrackingOption((int)TrackingOptions.MultiTarget);
        tracker.SetTrackingOption((int)TrackingOptions.Extended);
        tracker.SetTrackingOption((int)TrackingOptions.JitterReduction);
        // Normal comes last on purpose: the jitter filter set before it survives, while
        // multi-target and extended are gone.
        tracker.SetTrackingOption((int)TrackingOptions.Normal);

        Assert.Equal(TrackingOptions.Normal | TrackingOptions.JitterReduction, tracker.Options);
    }

    [Fact]
    public void Only_image_targets_can_be_started()
    {
        // A refused kind returns a code instead of throwing and leaves the tracker unstarted;
        // success is 0.
        Assert.Equal(StoryTracker.UnknownKind, tracker.StartTracker(1));
        Assert.False(tracker.IsStarted);
        Assert.Equal(0, tracker.StartTracker(StoryTracker.ImageTargetKind));
    }

    [Fact]
    public void The_zoom_reaches_the_camera_and_its_highest_level_is_known_before_the_camera_opens()
    {
        Assert.Equal(new DigitalZoom().MaxZoom, tracker.GetMaxZoomValue());
        tracker.StartCamera();

        tracker.SetZoomValue(2);

        // OpenCamera returned a plain VirtualCamera, so the cast also shows that the tracker wraps
        // it in a source that zooms.
        Assert.Equal(2, ((ZoomedCameraSource)tracker.Camera!).ZoomLevel);
    }

    [Fact]
    public void A_packaged_file_is_copied_a_piece_per_step_a_copy_of_equal_length_is_reused_and_a_name_outside_the_package_is_refused()
    {
        var package = Directory.CreateDirectory(Path.Combine(pages.Folder, "package", "pages")).Parent!.FullName;
        var privateFolder = Path.Combine(pages.Folder, "private");
        // This local hides the field of the same name: it needs folders of its own but writes to
        // the test's log.
        using var tracker = new StoryTracker(new TrackerSetup { PackageFolder = package, PrivateFolder = privateFolder }, log);
        var data = new byte[600_000];
        new Random(3).NextBytes(data);
        File.WriteAllBytes(Path.Combine(package, "pages", "one.tvt"), data);

        string? copied = null;
        var steps = Drain(tracker.ExtractAssetFile("pages/one.tvt", path => copied = path));

        Assert.True(steps >= 2, "A large file is copied over several frames.");
        Assert.Equal(Path.Combine(privateFolder, "pages", "one.tvt"), copied);
        Assert.Equal(data, File.ReadAllBytes(copied!));

        // Zeros of the same length stand in for the copy. No steps and unchanged zeros afterwards
        // show that reuse is decided by length, not content.
        File.WriteAllBytes(copied!, new byte[data.Length]);
        Assert.Equal(0, Drain(tracker.ExtractAssetFile("pages/one.tvt", _ => { })));
        Assert.Equal(new byte[data.Length], File.ReadAllBytes(copied!));

        string? refused = null;
        // The path leads to the copy made above, which exists, so the refusal must come from
        // leaving the package and not from a missing file.
        Drain(tracker.ExtractAssetFile("../private/pages/one.tvt", path => refused = path));
        Drain(tracker.ExtractAssetFile("pages/none.tvt", path => refused = path));
        Assert.Null(refused);
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Packaged file refused: ", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message == "Packaged file missing: pages/none.tvt");
    }

    [Fact]
    public void The_shared_tracker_reads_the_engine_s_setup_whose_package_is_prepared_once_where_the_step_says()
    {
        var preparations = 0;
        var setup = new TrackerSetup
        {
            PackageFolder = Path.Combine(pages.Folder, "read-only"),
            PreparePackage = _ =>
            {
                preparations++;
                // The returned folder replaces the read-only one as the package, which is how
                // page1.tvt is found below.
                return pages.Folder;
            },
            OpenCamera = _ => OpenDesk(),
        };
        // The engine must be made before GetInstance, because the shared tracker takes its setup
        // from the current engine.
        _ = new Engine(new TestServices { Log = log, Slots = { setup } });

        var shared = StoryTracker.GetInstance();
        // Prepares the package ahead of its first use; the load that follows must not prepare it
        // again, so the count stays at 1.
        setup.EnsurePackage();
        shared.AddTrackerData("page1.tvt", inPackage: true);

        Assert.True(shared.LoadTrackerData());
        Assert.Equal(1, preparations);
        Assert.Equal(pages.Folder, shared.PackageFolder);
        Assert.Same(shared, StoryTracker.GetInstance());
        Assert.Equal(CameraResult.Ok, shared.StartCamera());
        Assert.Single(opened);
    }

    [Fact]
    public void Each_new_engine_gets_a_shared_tracker_of_its_own_setup_and_one_without_a_setup_reads_the_program_s_package()
    {
        _ = new Engine(new TestServices { Slots = { new TrackerSetup { PackageFolder = pages.Folder } } });
        // Must be fetched before the next engine is made, since from then on GetInstance returns
        // another tracker.
        var first = StoryTracker.GetInstance();

        _ = new Engine(new TestServices());
        var second = StoryTracker.GetInstance();

        Assert.NotSame(first, second);
        Assert.Equal(pages.Folder, first.PackageFolder);
        Assert.Equal(TrackerSetup.ProgramPackageFolder, second.PackageFolder);
    }

    private static int Drain(System.Collections.IEnumerator routine)
    {
        var steps = 0;
        // Runs the routine to its end without an engine and ignores what it yields. A routine that
        // finishes without yielding gives 0, which the copy test reads as nothing copied.
        while (routine.MoveNext())
        {
            steps++;
        }
        return steps;
    }
}
