using System.Collections;
using System.Numerics;
using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Platform.Services;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Story;

/// <summary>
/// The story book's tracker, one for the whole process: it reads the camera, recognises the printed
/// pages whose tracker data was added and loaded, and reports each one's pose. Everything is called
/// from the frame loop's thread; the pages are found on a <see cref="TrackingWorker"/>'s thread while the frame
/// loop draws, and each update hands back the frame handed over at the update before, with its picture, waiting for
/// it if the worker is not done: what is shown is always exactly one camera frame old, so runs repeat frame for frame.
/// </summary>
public sealed class StoryTracker : IDisposable
{
    /// <summary>The only kind of tracker there is: printed image targets.</summary>
    public const int ImageTargetKind = 2;

    /// <summary>Start results: 0 started; this for a kind that is not <see cref="ImageTargetKind"/>.</summary>
    public const int UnknownKind = -10;

    private const int ExtractChunkBytes = 256 * 1024;

    private static StoryTracker? instance;

    private readonly TrackerSetup setup;
    private readonly Log? log;
    private readonly List<(string Path, ExpectedTarget? Expected)> queued = [];
    private readonly ImageTracker tracker = new();
    private readonly TrackingWorker worker;
    private ZoomedCameraSource? camera;
    private bool started;
    private TrackingOptions options = TrackingOptions.Normal;
    private string? failing;
    private TrackingState state = new(null, default, 0, TrackingResult.Empty);

    static StoryTracker()
    {
        ProcessState.Register(() =>
        {
            instance?.Dispose();
            instance = null;
            VirtualCameraChosen = false;
        });
    }

    /// <param name="setup">Its cameras and the package's folders; its package is read as it is, not prepared.</param>
    public StoryTracker(TrackerSetup setup, Log? log = null)
    {
        this.setup = setup;
        this.log = log;
        tracker.Options = options;
        worker = new TrackingWorker(tracker, "Story page tracking");
    }

    /// <summary>Whether the virtual camera was chosen in this session; the camera scenes then open it instead of the setting's.</summary>
    public static bool VirtualCameraChosen { get; private set; }

    /// <summary>The app package's folder of raw data files, which storage kind 0 names files in.</summary>
    public string PackageFolder => setup.PackageFolder;

    /// <summary>Where the scene's camera stands, for column vectors like the poses: they are turned from the camera's frame into the scene's.</summary>
    public Matrix4x4 CameraToWorld { get; set; } = Matrix4x4.Identity;

    /// <summary>The camera the tracker reads, once started; null before.</summary>
    public ICameraSource? Camera => camera;

    public bool IsStarted => started;

    /// <summary>The names of the pages that can be recognised now.</summary>
    public IReadOnlyList<string> LoadedNames => tracker.Targets.Select(t => t.Name).ToList();

    public TrackingOptions Options => options;

    /// <summary>The thread the pages are found on.</summary>
    internal TrackingWorker Worker => worker;

    /// <summary>The process-wide tracker, made on first use from the running engine's setup, whose package is prepared first.</summary>
    public static StoryTracker GetInstance()
    {
        if (instance is null)
        {
            var engine = Engine.Current;
            var setup = TrackerSetup.Of(engine);
            setup.EnsurePackage();
            instance = new StoryTracker(setup, engine?.Log);
        }
        return instance;
    }

    /// <summary>The camera the scenes should read now: the setting's, or the virtual one once it was chosen.</summary>
    public static ICameraSource OpenCamera(TrackerSetup setup) =>
        VirtualCameraChosen ? setup.OpenVirtualCamera(setup.PackageFolder) : setup.OpenCamera(setup.PackageFolder);

    /// <summary>From now on, for the rest of the session, the camera scenes read the virtual camera.</summary>
    public static void ChooseVirtualCamera() => VirtualCameraChosen = true;

    public int StartTracker(int kind)
    {
        if (kind != ImageTargetKind)
        {
            log?.Error($"The story tracker has no kind {kind}; it tracks image targets ({ImageTargetKind}).");
            return UnknownKind;
        }
        worker.Settle();
        started = true;
        tracker.Start();
        return 0;
    }

    public void StopTracker()
    {
        // What the worker finds in a frame it has in hand now is not reported: the tracker is stopped.
        worker.Settle();
        started = false;
        tracker.Stop();
        state = state with { Result = TrackingResult.Empty };
    }

    /// <summary>Stops the tracker, forgets its data and closes the camera; a later use starts afresh.</summary>
    public void DestroyTracker()
    {
        StopTracker();
        worker.Stop();
        tracker.Clear();
        queued.Clear();
        camera?.Dispose();
        camera = null;
        state = new TrackingState(null, default, 0, TrackingResult.Empty);
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Queues a tracker data file for the next <see cref="LoadTrackerData"/>. With <paramref name="expected"/>,
    /// a file that cannot be read is rebuilt from the page picture beside it.
    /// </summary>
    public bool AddTrackerData(string path, bool inPackage = false, ExpectedTarget? expected = null)
    {
        var full = inPackage ? Path.Combine(setup.PackageFolder, path) : path;
        queued.Add((full, expected));
        return true;
    }

    /// <summary>
    /// Loads every queued file; a missing, damaged or foreign one is refused with a log line and the rest still
    /// load. A refused file whose page is known is rebuilt from its picture, once in a session.
    /// </summary>
    public bool LoadTrackerData()
    {
        worker.Settle();
        var allLoaded = true;
        foreach (var (path, expected) in queued)
        {
            TrackerTarget target;
            try
            {
                target = TargetDataFile.Read(path);
            }
            catch (TargetDataException problem)
            {
                log?.Error($"Tracker data refused: {problem.Message}");
                if (expected is null || TargetRepair.TryRebuild(path, expected, log) is not { } rebuilt)
                {
                    allLoaded = false;
                    continue;
                }
                target = rebuilt;
            }
            if (tracker.Targets.Any(t => t.Name == target.Name))
            {
                continue;
            }
            tracker.Add(target);
            log?.Info($"Tracker data loaded: {target.Name}");
        }
        queued.Clear();
        return allLoaded;
    }

    /// <summary>Sets or clears an option (see <see cref="TrackingOptions"/>); the frames handed to the worker from now on are tracked with it.</summary>
    public void SetTrackingOption(int code)
    {
        switch (code)
        {
            case (int)TrackingOptions.Normal:
                options = (options & TrackingOptions.JitterReduction) | TrackingOptions.Normal;
                break;
            case (int)TrackingOptions.Extended:
                options = (options & ~TrackingOptions.Normal) | TrackingOptions.Extended;
                break;
            case (int)TrackingOptions.MultiTarget:
            case (int)TrackingOptions.JitterReduction:
                options |= (TrackingOptions)code;
                break;
            default:
                log?.Warning($"The story tracker has no tracking option {code}.");
                return;
        }
    }

    /// <summary>
    /// Takes the frame handed to the worker at the last update, with the pages recognised in it, and hands the newest
    /// camera frame to the worker, to be taken at the next update. The last frame stays when no newer one came.
    /// </summary>
    public TrackingState UpdateTrackingState()
    {
        // The frame handed over at the update before has had a whole frame's time to be tracked.
        Take(worker.Collect());
        if (camera is { IsRunning: true } && camera.TryTake(out var drawing))
        {
            // Everything the worker needs is taken now, the picture's drawing included: the frame loop moves the camera,
            // paints and changes the options meanwhile.
            worker.Submit(drawing, camera.Lens, camera.FrameNumber, options, CameraToWorld);
        }
        else if (!started)
        {
            state = state with { Result = TrackingResult.Empty };
        }
        return state;
    }

    public TrackingResult GetTrackingResult() => state.Result;

    /// <summary>Opens the camera on first use and starts it; returns its result code.</summary>
    public int StartCamera()
    {
        camera ??= new ZoomedCameraSource(OpenCamera(setup));
        var code = camera.Start();
        if (code != CameraResult.Ok)
        {
            log?.Warning($"The camera did not start: {camera.LastError ?? CameraResult.Describe(code)}");
        }
        return code;
    }

    public int StopCamera() => camera?.Stop() ?? CameraResult.Ok;

    /// <summary>Closes the camera and reads the virtual one instead, for the rest of the session; returns its start result.</summary>
    public int UseVirtualCamera()
    {
        ChooseVirtualCamera();
        // The frame in hand may still be drawn from the camera.
        worker.Settle();
        camera?.Dispose();
        camera = null;
        return StartCamera();
    }

    public float GetMaxZoomValue() => camera?.MaxZoom ?? DigitalZoom.DefaultMaxZoom;

    public void SetZoomValue(int level) => camera?.SetZoom(level);

    /// <summary>
    /// Copies a file from the package's raw-data folder to private storage, a piece per frame, and hands
    /// the copy's full path to <paramref name="done"/>; a copy of the same length is used as it is. A name
    /// that would leave the package folder, or a file the package lacks, is refused with a log line.
    /// </summary>
    public IEnumerator ExtractAssetFile(string relativeName, Action<string> done)
    {
        var source = Path.GetFullPath(Path.Combine(setup.PackageFolder, relativeName));
        var package = Path.GetFullPath(setup.PackageFolder) + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(relativeName) || !source.StartsWith(package, StringComparison.Ordinal))
        {
            log?.Error($"Packaged file refused: {relativeName} is not inside the package.");
            yield break;
        }
        if (!File.Exists(source))
        {
            log?.Error($"Packaged file missing: {relativeName}");
            yield break;
        }
        FileStream input;
        try
        {
            // A named pipe in the package would stall the frame loop and a device would copy for ever.
            input = CappedFile.OpenRead(source);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log?.Error($"Packaged file refused: {relativeName} cannot be read ({problem.Message}).");
            yield break;
        }
        var target = Path.Combine(setup.PrivateFolder, Path.GetRelativePath(package, source));
        var length = input.Length;
        if (File.Exists(target) && new FileInfo(target).Length == length)
        {
            input.Dispose();
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var partial = target + ".part";
            using (input)
            using (var output = File.Create(partial))
            {
                var buffer = new byte[ExtractChunkBytes];
                int read;
                while ((read = input.Read(buffer)) > 0)
                {
                    output.Write(buffer, 0, read);
                    yield return null;
                }
            }
            File.Move(partial, target, overwrite: true);
        }
        done(target);
    }

    public void Dispose()
    {
        // The worker first: it may be tracking a frame with the tracker.
        worker.Dispose();
        camera?.Dispose();
        camera = null;
        tracker.Dispose();
    }

    private void Take(TrackedFrame? finished)
    {
        if (finished is null)
        {
            return;
        }
        // A fault that comes back with every frame is told once, not sixty times a second.
        if (finished.Failure is { } problem && problem.Message != failing)
        {
            log?.Error($"Page tracking failed on camera frame {finished.FrameNumber}; no page is reported for it: {problem.Message}");
        }
        failing = finished.Failure?.Message;
        var result = started ? Recognised(finished) : TrackingResult.Empty;
        state = new TrackingState(finished.Frame, finished.Lens, finished.FrameNumber, result, finished.Picture);
    }

    private static TrackingResult Recognised(TrackedFrame finished)
    {
        if (finished.Pages.Count == 0)
        {
            return TrackingResult.Empty;
        }
        var found = new List<Trackable>(finished.Pages.Count);
        foreach (var page in finished.Pages)
        {
            found.Add(new Trackable(page.Id, page.Name, finished.CameraToWorld * page.Pose, page.Corners));
        }
        return new TrackingResult(found);
    }
}
