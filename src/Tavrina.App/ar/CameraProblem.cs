using System.Globalization;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;

namespace Tavrina.App.Ar;

/// <summary>
/// Shows its first child, a screen saying the camera is not working with a button to use the virtual
/// camera instead, while the scene's camera did not start, has stopped, or has sent no picture for a
/// while; the hint to point the camera at the book is hidden meanwhile, as no camera can be pointed.
/// The log says why, once for each new reason.
/// </summary>
public sealed class CameraProblem : Component
{
    /// <summary>How long a running camera may send no picture before it counts as not working.</summary>
    public const float SecondsWithoutPictures = 5;

    /// <summary>The camera the scene reads, once it has one.</summary>
    public Func<ICameraSource?>? source;

    /// <summary>Closes the scene's camera and reads the virtual one instead.</summary>
    public Action? useVirtualCamera;

    /// <summary>The hint to point the camera at the book, hidden while the camera does not work.</summary>
    public SceneObject? hint;

    private ICameraSource? watched;
    private long lastFrameNumber = -1;
    private double lastPictureTime;
    private bool paused;
    private string? reported;

    /// <summary>Why the camera does not work, as the log gave it; null while it works.</summary>
    public string? Reason => reported;

    /// <summary>The button: the virtual camera from now on, for this scene and the rest of the session.</summary>
    public void UseVirtualCamera()
    {
        Engine.Log.Info("The virtual camera is used instead of the camera that does not work.");
        useVirtualCamera?.Invoke();
        watched = null;
    }

    protected override void OnFrame()
    {
        var problem = paused ? null : ProblemWith(source?.Invoke());
        if (problem != reported)
        {
            if (problem is not null)
            {
                Engine.Log.Warning("The camera is not working: " + problem);
            }
            reported = problem;
        }
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).Owner.SetActive(problem is not null);
        }
        hint?.SetActive(problem is null);
    }

    protected override void OnPause(bool paused)
    {
        this.paused = paused;
        // A camera stopped in the background sends nothing; the wait for a picture starts again on return.
        lastPictureTime = Engine.Time.Time;
    }

    private string? ProblemWith(ICameraSource? camera)
    {
        var now = Engine.Time.Time;
        if (!ReferenceEquals(camera, watched))
        {
            watched = camera;
            lastFrameNumber = camera?.FrameNumber ?? -1;
            lastPictureTime = now;
        }
        if (camera is null)
        {
            return "no camera was opened.";
        }
        if (!camera.IsRunning)
        {
            return camera.LastError ?? $"{camera.Description} did not start.";
        }
        if (camera.LastError is { } error)
        {
            return error;
        }
        if (camera.FrameNumber != lastFrameNumber)
        {
            lastFrameNumber = camera.FrameNumber;
            lastPictureTime = now;
            return null;
        }
        return now - lastPictureTime >= SecondsWithoutPictures
            ? $"{camera.Description} sent no picture for {SecondsWithoutPictures.ToString(CultureInfo.InvariantCulture)} seconds."
            : null;
    }
}
