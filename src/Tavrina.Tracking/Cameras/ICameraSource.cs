using System.Diagnostics.CodeAnalysis;
using OpenCvSharp;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// Something that delivers camera frames: a webcam, a picture or video file, or the virtual desk camera.
/// All members are called from the frame loop's thread.
/// </summary>
public interface ICameraSource : IDisposable
{
    /// <summary>What this source is, for the log and the settings screen.</summary>
    string Description { get; }

    /// <summary>True between a successful <see cref="Start"/> and <see cref="Stop"/>.</summary>
    bool IsRunning { get; }

    /// <summary>The frame width in pixels; 0 while a file source has not yet read its file.</summary>
    int Width { get; }

    /// <summary>The frame height in pixels; 0 while a file source has not yet read its file.</summary>
    int Height { get; }

    /// <summary>The lens that took the frames, for turning frame pixels into rays; all zero while the size is unknown.</summary>
    CameraLens Lens { get; }

    /// <summary>How many frames <see cref="TryRead"/> has delivered since the source was made; the newest frame has this number.</summary>
    long FrameNumber { get; }

    /// <summary>Why the last <see cref="Start"/> failed or the source stopped delivering, in words; null when nothing went wrong.</summary>
    string? LastError { get; }

    /// <summary>Starts delivering frames. Never throws for a missing camera or file: returns a <see cref="CameraResult"/> code.</summary>
    int Start();

    /// <summary>Stops delivering frames and releases the device; returns <see cref="CameraResult.Ok"/>.</summary>
    int Stop();

    /// <summary>
    /// Fills <paramref name="destination"/> with the newest frame as 8-bit BGR (reallocating it when its size or type differs).
    /// False when the source is not running or has no frame newer than the last one read.
    /// </summary>
    bool TryRead(Mat destination);

    /// <summary>
    /// Takes the next frame as <see cref="TryRead"/> does, counted at once, but leaves its drawing to
    /// <paramref name="drawing"/>, which may run on another thread: everything that decides the picture is taken now,
    /// so what changes the source afterwards shows from the next frame on. The drawing runs once, before the next
    /// take or read, and the source is not disposed before it has run. False as <see cref="TryRead"/> would be.
    /// </summary>
    bool TryTake([NotNullWhen(true)] out FrameDrawing? drawing);
}
