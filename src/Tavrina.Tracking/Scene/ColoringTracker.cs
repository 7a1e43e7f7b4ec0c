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
/// hands the camera picture to the camera's <see cref="CameraPictureRenderer"/>.
/// </summary>
public sealed class ColoringTracker : Component
{
    // Children colour these pages in; the tracker reads them by their printed outlines.
    private readonly ImageTracker tracker = new(TrackingOptions.Normal | TrackingOptions.MultiTarget | TrackingOptions.JitterReduction) { ColouredPages = true };
    private readonly Mat frame = new();
    private readonly List<ColoringPageTarget> targets = [];
    private ICameraSource? camera;
    private TrackerSetup? setup;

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
        camera?.Dispose();
        OpenCamera();
    }

    protected override void OnFrame()
    {
        // Between two camera frames nothing new can be seen, so the pages keep their places.
        if (camera is not { IsRunning: true } || !camera.TryRead(frame))
        {
            return;
        }
        var lens = camera.Lens;
        var seen = tracker.Process(frame, lens.ToIntrinsics());
        var view = SceneCamera ?? Camera.Main;
        var cameraToWorld = view is null ? Matrix4x4.Identity : ColumnVector(view.Transform.LocalToWorldMatrix);
        foreach (var target in targets)
        {
            var page = seen.FirstOrDefault(p => p.Name == target.TrackableName);
            if (page is null)
            {
                SetFound(target, false);
                continue;
            }
            var pose = cameraToWorld * page.Pose;
            target.Transform.Rotation = PoseSolver.RotationOf(pose);
            target.Transform.Position = PoseSolver.PositionOf(pose);
            SetFound(target, true);
        }
        view?.GetComponent<CameraPictureRenderer>()?.Refresh(new TrackingState(frame, lens, camera.FrameNumber, TrackingResult.Empty));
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
        camera?.Dispose();
        camera = null;
        tracker.Dispose();
        frame.Dispose();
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

    /// <summary>The engine's matrices are for row vectors; the poses are for column vectors.</summary>
    private static Matrix4x4 ColumnVector(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
