using OpenCvSharp;
using Tavrina.Platform.Services;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// A camera that plays a video file, for trying the trackers on recorded footage.
/// Without a clock every <see cref="ICameraSource.TryRead"/> delivers the next frame of the file, so a test or a
/// benchmark sees every frame once whatever its speed. With a clock the frames follow the file's frame rate:
/// a read delivers the frame due at the clock's time (skipping frames when the reader is slow) and returns false
/// while that frame was already delivered.
/// </summary>
public sealed class VideoFileSource : CameraSource
{
    // Files that do not say their rate are played at the usual webcam rate.
    private const double FallbackFramesPerSecond = 30;

    private readonly Func<TimeSpan>? clock;
    private readonly Mat frame = new();
    private VideoCapture? capture;
    private TimeSpan playStart;
    private long nextFrameIndex;

    /// <param name="path">The video file.</param>
    /// <param name="loop">Start again from the first frame at the end of the file; otherwise the frames stop there.</param>
    /// <param name="clock">The time now, when frames should follow the file's rate; null for one frame per read.</param>
    public VideoFileSource(string path, bool loop = true, Func<TimeSpan>? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
        Loop = loop;
        this.clock = clock;
    }

    public string Path { get; }

    public bool Loop { get; }

    /// <summary>The file's frame rate, known once started.</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>True when a source that does not loop has delivered the file's last frame.</summary>
    public bool Ended { get; private set; }

    public override string Description => $"Video file {Path}";

    protected override int OnStart()
    {
        // Only an existing file is opened, so a setting can never make the decoder fetch a web address or a device.
        if (!File.Exists(Path))
        {
            return Fail(CameraResult.FileNotFound, $"The video file '{Path}' does not exist.");
        }
        // The decoder would wait forever on a named pipe and never end on a device.
        if (NotRegularReason() is { } reason)
        {
            return Fail(CameraResult.UnreadableFile, $"The file '{Path}' is not a video that can be played: {reason}.");
        }
        var capture = new VideoCapture(Path, VideoCaptureAPIs.ANY);
        if (!capture.IsOpened() || capture.FrameWidth <= 0 || capture.FrameHeight <= 0)
        {
            capture.Dispose();
            return Fail(CameraResult.UnreadableFile, $"The file '{Path}' is not a video that can be played.");
        }
        this.capture = capture;
        Width = capture.FrameWidth;
        Height = capture.FrameHeight;
        var fps = capture.Fps;
        FramesPerSecond = double.IsFinite(fps) && fps > 0 ? fps : FallbackFramesPerSecond;
        Ended = false;
        nextFrameIndex = 0;
        playStart = clock?.Invoke() ?? TimeSpan.Zero;
        return CameraResult.Ok;
    }

    protected override bool OnRead(Mat destination)
    {
        if (Ended)
        {
            return false;
        }
        if (clock is not null)
        {
            var due = (long)Math.Floor((clock() - playStart).TotalSeconds * FramesPerSecond);
            if (due < nextFrameIndex)
            {
                return false;
            }
            // Grab without decoding the frames the reader was too slow to see.
            while (nextFrameIndex < due && capture!.Grab())
            {
                nextFrameIndex++;
            }
        }
        if (ReadNext(destination))
        {
            return true;
        }
        if (!Loop || !Rewind() || !ReadNext(destination))
        {
            Ended = true;
            return false;
        }
        return true;
    }

    protected override void OnStop()
    {
        capture?.Dispose();
        capture = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            frame.Dispose();
        }
    }

    private bool ReadNext(Mat destination)
    {
        if (!capture!.Read(frame) || frame.Empty())
        {
            return false;
        }
        FrameFormat.ToBgr(frame, destination);
        nextFrameIndex++;
        return true;
    }

    private bool Rewind()
    {
        if (!capture!.Set(VideoCaptureProperties.PosFrames, 0))
        {
            return false;
        }
        nextFrameIndex = 0;
        playStart = clock?.Invoke() ?? TimeSpan.Zero;
        return true;
    }

    private string? NotRegularReason()
    {
        try
        {
            return CappedFile.NotRegularReason(CappedFile.KindOf(Path));
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return problem.Message;
        }
    }
}
