using System.Globalization;
using Tavrina.Platform;
using Tavrina.Tracking.Recognition;
using Tavrina.Tracking.Scene;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Ar;

/// <summary>
/// The story scene's tracking loop. It registers the page targets, hands their data to the story
/// tracker, starts the tracker and the camera, and then every frame, while the class-wide gate
/// <see cref="enabled"/> is open, draws the camera picture behind the scene and tells the pages
/// whether and where they are seen.
/// </summary>
public sealed class ImageTrackerSample : ARBehaviour
{
    /// <summary>The story tracker gate: closed when the process starts, opened by the story scene, never closed.</summary>
    public static bool enabled;

    public readonly Dictionary<string, TrackableBehaviour> imageTrackablesMap = new(StringComparer.Ordinal);

    /// <summary>The pages recognised in the last tracked frame.</summary>
    private HashSet<string> lastSeen = new(StringComparer.Ordinal);
    public CameraBackground? cameraBackgroundBehaviour;

    static ImageTrackerSample()
    {
        ProcessState.Register(() => enabled = false);
    }

    public void SetNormalMode() => StoryTracker.GetInstance().SetTrackingOption((int)TrackingOptions.Normal);

    public void SetExtendedMode()
    {
        StoryTracker.GetInstance().SetTrackingOption((int)TrackingOptions.Extended);
        StoryTracker.GetInstance().SetTrackingOption((int)TrackingOptions.JitterReduction);
    }

    public void SetMultiMode() => StoryTracker.GetInstance().SetTrackingOption((int)TrackingOptions.MultiTarget);

    /// <summary>Hands every registered page's data file to the tracker, loading after each one.</summary>
    public void AddTrackerData()
    {
        var tracker = StoryTracker.GetInstance();
        foreach (var trackable in imageTrackablesMap.Values)
        {
            var name = trackable.TrackerDataFileName;
            if (name.Length == 0)
            {
                continue;
            }
            // Data that cannot be read is rebuilt from the page's picture, so the page can still come alive.
            var expected = new ExpectedTarget(trackable.TrackableName, trackable.Width, trackable.Height);
            switch (trackable.StorageType)
            {
                case StorageKind.Package:
                    tracker.AddTrackerData(name, inPackage: true, expected: expected);
                    tracker.LoadTrackerData();
                    break;
                case StorageKind.Absolute:
                    tracker.AddTrackerData(name, expected: expected);
                    tracker.LoadTrackerData();
                    break;
            }
        }
    }

    public void DisableAllTrackables()
    {
        foreach (var trackable in imageTrackablesMap.Values)
        {
            trackable.OnTrackFail();
        }
    }

    protected override void OnWake()
    {
        Init();
        cameraBackgroundBehaviour = Engine.FindObjectOfType<CameraBackground>();
        if (cameraBackgroundBehaviour is null)
        {
            Engine.Log.Error("The camera background component can't be found in the scene.");
        }
    }

    protected override void OnStart()
    {
        Engine.App.VSyncCount = 0;
        Engine.App.TargetFrameRate = 60;
        imageTrackablesMap.Clear();
        foreach (var trackable in Engine.FindObjectsOfType<TrackableBehaviour>())
        {
            // One page target per name: a second one of the same name replaces the first, and says so.
            if (imageTrackablesMap.ContainsKey(trackable.TrackableName))
            {
                Engine.Log.Warning("Two page targets share the trackable name " + trackable.TrackableName);
            }
            imageTrackablesMap[trackable.TrackableName] = trackable;
            Engine.Log.Info("Trackable add: " + trackable.TrackableName);
        }
        AddTrackerData();
        StoryTracker.GetInstance().StartTracker(StoryTracker.ImageTargetKind);
        StartCamera();
    }

    protected override void OnFrame()
    {
        if (!enabled)
        {
            return;
        }
        var tracker = StoryTracker.GetInstance();
        var state = tracker.UpdateTrackingState();
        cameraBackgroundBehaviour?.UpdateCameraBackground(state);
        var result = state.GetTrackingResult();
        Engine.Log.Info("countttttt  " + result.GetCount().ToString(CultureInfo.InvariantCulture));
        if (result.GetCount() == 0)
        {
            DisableAllTrackables();
            lastSeen.Clear();
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < result.GetCount(); i++)
        {
            var trackable = result.GetTrackable(i);
            seen.Add(trackable.GetName());
            if (imageTrackablesMap.TryGetValue(trackable.GetName(), out var target))
            {
                target.OnTrackSuccess(trackable.GetId(), trackable.GetName(), trackable.GetPose());
            }
        }
        // A page that has just given way to another is hidden now, rather than left standing where it was
        // last seen, over the page now in view, until a frame in which no page at all is recognised.
        foreach (var name in lastSeen.Where(name => !seen.Contains(name)))
        {
            if (imageTrackablesMap.TryGetValue(name, out var gone))
            {
                gone.OnTrackFail();
            }
        }
        lastSeen = seen;
    }

    protected override void OnPause(bool paused)
    {
        var tracker = StoryTracker.GetInstance();
        if (paused)
        {
            tracker.StopTracker();
            StopCamera();
        }
        else
        {
            StartCamera();
            tracker.StartTracker(StoryTracker.ImageTargetKind);
        }
    }

    protected override void OnDestroyed()
    {
        imageTrackablesMap.Clear();
        var tracker = StoryTracker.GetInstance();
        tracker.SetTrackingOption((int)TrackingOptions.Normal);
        tracker.StopTracker();
        tracker.DestroyTracker();
        StopCamera();
    }
}
