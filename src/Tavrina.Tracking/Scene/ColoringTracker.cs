using System.Numerics;
using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;
using Tavrina.Tracking.Story;

namespace Tavrina.Tracking.Scene;

/// <summary>
/// The colouring scene's tracker: it reads the camera, recognises every colouring page in view at once
/// and, in each frame, places each page target at its page's pose in front of the scene camera (which
/// stays where the scene put it), shows a found page with its direct children and hides a lost one, and
/// hands the camera picture to the camera's <see cref="CameraPictureRenderer"/>. The pages are found on a
/// <see cref="TrackingWorker"/>'s thread while the frame loop draws, and placed in the next frame with the picture
/// they were found in, so runs repeat frame for frame. Each camera frame is taken at the start of its frame and drawn
/// at once, beside the frame in hand, which the frame loop may still be waiting for; it then follows it to the worker.
/// </summary>
public sealed class ColoringTracker : Component
{
    private const TrackingOptions Options = TrackingOptions.Normal | TrackingOptions.MultiTarget | TrackingOptions.JitterReduction;

    // Children colour these pages in; the tracker reads them by their printed outlines.
    private readonly ImageTracker tracker = new(Options) { ColouredPages = true };
    private readonly TrackingWorker worker;
    private readonly List<ColoringPageTarget> targets = [];
    // Two of each: the frame drawn ahead in this frame, and the one drawn in the frame before, which the worker may
    // still be copying.
    private readonly Mat[] drawnAhead = [new(), new()];
    private readonly Mat[] unzoomedAhead = [new(), new()];
    private int nextAhead;
    private Task? drawing;
    private ICameraSource? camera;
    private TrackerSetup? setup;
    private string? failing;

    public ColoringTracker()
    {
        worker = new TrackingWorker(tracker, "Colouring page tracking");
    }

    /// <summary>The scene camera the pages are placed in front of; the main camera when not set.</summary>
    public Camera? SceneCamera { get; set; }

    public ICameraSource? CameraSource => camera;

    public IReadOnlyList<ColoringPageTarget> Targets => targets;

    private TrackerSetup Setup => setup ??= TrackerSetup.Of(Engine);

    protected override void OnStart()
    {
        Setup.EnsurePackage();
        targets.Clear();
        foreach (var root in Engine.Objects.Roots)
        {
            targets.AddRange(root.GetComponentsInChildren<ColoringPageTarget>(includeInactive: true));
        }
        foreach (var target in targets)
        {
            Load(target);
            SetFound(target, false);
        }
        tracker.Start();
        OpenCamera();
    }

    /// <summary>Closes the camera and reads the virtual one instead, for the rest of the session.</summary>
    public void UseVirtualCamera()
    {
        StoryTracker.ChooseVirtualCamera();
        // The frame in hand may still be drawn from the camera.
        worker.Settle();
        SettleDrawing();
        camera?.Dispose();
        OpenCamera();
    }

    protected override void OnFrame()
    {
        var taken = TakeFrame();
        // The frame handed over in the frame before has had a whole frame's time to be tracked.
        Place(worker.Collect());
        // Between two camera frames nothing new can be seen, so the pages keep their places.
        if (taken is not { } frame)
        {
            return;
        }
        var view = SceneCamera ?? Camera.Main;
        var cameraToWorld = view is null ? Matrix4x4.Identity : ColumnVector(view.Transform.LocalToWorldMatrix);
        worker.Submit(frame.Drawing, frame.Lens, frame.Number, Options, cameraToWorld);
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            camera?.Stop();
        }
        else
        {
            camera?.Start();
        }
    }

    protected override void OnDestroyed()
    {
        // The worker first: it may be tracking a frame with the tracker; then the drawing, which reads the camera.
        worker.Dispose();
        SettleDrawing();
        camera?.Dispose();
        camera = null;
        tracker.Dispose();
        foreach (var picture in drawnAhead.Concat(unzoomedAhead))
        {
            picture.Dispose();
        }
    }

    /// <summary>
    /// Takes the camera's next frame and starts drawing it on another thread; what is handed to the worker copies
    /// the drawn frame into the worker's own pictures once it is drawn. Null when the camera gave no frame.
    /// </summary>
    private TakenFrame? TakeFrame()
    {
        // Frames are drawn in the order they are taken, each before the next is taken, as the camera asks.
        SettleDrawing();
        if (camera is not { IsRunning: true } || !camera.TryTake(out var draw))
        {
            return null;
        }
        var (frame, unzoomed) = (drawnAhead[nextAhead], unzoomedAhead[nextAhead]);
        nextAhead = 1 - nextAhead;
        var drawn = Task.Run(() => draw(frame, unzoomed));
        drawing = drawn;
        FrameZoom? Hand(Mat into, Mat unzoomedInto)
        {
            var zoom = drawn.GetAwaiter().GetResult();
            frame.CopyTo(into);
            if (zoom is null)
            {
                return null;
            }
            zoom.Unzoomed.CopyTo(unzoomedInto);
            return zoom with { Unzoomed = unzoomedInto };
        }
        return new TakenFrame(Hand, camera.Lens, camera.FrameNumber);
    }

    /// <summary>Waits for the frame being drawn ahead, whatever became of it; its worker reports what went wrong.</summary>
    private void SettleDrawing()
    {
        if (drawing is { } pending)
        {
            Task.WaitAny(pending);
            drawing = null;
        }
    }

    /// <summary>Shows the pages seen in a finished frame where they were seen, hides the others, and puts its picture behind them.</summary>
    private void Place(TrackedFrame? finished)
    {
        if (finished is null)
        {
            return;
        }
        // A fault that comes back with every frame is told once, not sixty times a second.
        if (finished.Failure is { } problem && problem.Message != failing)
        {
            Engine.Log.Error($"Colouring page tracking failed on camera frame {finished.FrameNumber}; no page is placed for it: {problem.Message}");
        }
        failing = finished.Failure?.Message;
        foreach (var target in targets)
        {
            if (PageNamed(finished.Pages, target.TrackableName) is not { } page)
            {
                SetFound(target, false);
                continue;
            }
            var pose = finished.CameraToWorld * page.Pose;
            target.Transform.Rotation = PoseSolver.RotationOf(pose);
            target.Transform.Position = PoseSolver.PositionOf(pose);
            SetFound(target, true);
        }
        var view = SceneCamera ?? Camera.Main;
        view?.GetComponent<CameraPictureRenderer>()?.Refresh(new TrackingState(finished.Frame, finished.Lens, finished.FrameNumber, TrackingResult.Empty, finished.Picture));
    }

    private void OpenCamera()
    {
        camera = StoryTracker.OpenCamera(Setup);
        var code = camera.Start();
        Engine.Log.Info("Colouring camera start: " + CameraResult.Describe(code));
        if (code != CameraResult.Ok)
        {
            Engine.Log.Warning($"The camera did not start: {camera.LastError ?? CameraResult.Describe(code)}");
        }
    }

    private void Load(ColoringPageTarget target)
    {
        if (target.TrackerDataFileName.Length == 0)
        {
            return;
        }
        var path = target.StorageType == StorageKind.Package
            ? Path.Combine(Setup.PackageFolder, target.TrackerDataFileName)
            : target.TrackerDataFileName;
        try
        {
            tracker.Add(TargetDataFile.Read(path));
        }
        catch (TargetDataException problem)
        {
            Engine.Log.Error("Tracker data refused: " + problem.Message);
            if (TargetRepair.TryRebuild(path, new ExpectedTarget(target.TrackableName, target.Width, target.Height), Engine.Log) is { } rebuilt)
            {
                tracker.Add(rebuilt);
            }
        }
    }

    /// <summary>The page of that name among those found; a loop, as it runs for every target in every frame.</summary>
    private static TrackedPage? PageNamed(IReadOnlyList<TrackedPage> pages, string name)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].Name == name)
            {
                return pages[i];
            }
        }
        return null;
    }

    /// <summary>The page target and its direct children come and go with the page.</summary>
    private static void SetFound(ColoringPageTarget target, bool found)
    {
        target.IsFound = found;
        target.Owner.SetActive(found);
        foreach (var child in target.Transform.Children)
        {
            child.Owner.SetActive(found);
        }
    }

    /// <summary>A camera frame taken and being drawn, with the lens and number it was taken with.</summary>
    private readonly record struct TakenFrame(FrameDrawing Drawing, CameraLens Lens, long Number);

    /// <summary>The engine's matrices are for row vectors; the poses are for column vectors.</summary>
    private static Matrix4x4 ColumnVector(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
