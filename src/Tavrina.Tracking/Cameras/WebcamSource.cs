using OpenCvSharp;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// A webcam through the image library's video capture (V4L2 on Linux). A background thread reads the device at
/// its own rate and keeps only the newest frame, so <see cref="ICameraSource.TryRead"/> never waits for the camera:
/// it copies that frame when it is newer than the last one read, and returns false otherwise.
/// </summary>
public sealed class WebcamSource : CameraSource
{
    // A camera that keeps failing this many reads in a row has gone away (unplugged).
    private const int FailedReadsBeforeGivingUp = 100;
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(2);

    private readonly object gate = new();
    private readonly int requestedWidth;
    private readonly int requestedHeight;
    private Mat? latest;
    private Thread? reader;
    private volatile bool stopping;
    private long newestSequence;
    private long deliveredSequence;

    public WebcamSource(int deviceIndex, int width = 640, int height = 480)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(deviceIndex);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        DeviceIndex = deviceIndex;
        requestedWidth = width;
        requestedHeight = height;
        Width = width;
        Height = height;
    }

    public int DeviceIndex { get; }

    public override string Description => $"Webcam {DeviceIndex}";

    private static VideoCaptureAPIs Backend => OperatingSystem.IsLinux() ? VideoCaptureAPIs.V4L2 : VideoCaptureAPIs.ANY;

    /// <summary>True when a webcam at this index can be opened. Never throws.</summary>
    public static bool Probe(int index)
    {
        if (!DeviceNodeMayExist(index))
        {
            return false;
        }
        try
        {
            using var capture = new VideoCapture(index, Backend);
            return capture.IsOpened();
        }
        catch (Exception exception) when (exception is OpenCVException or OpenCvSharpException or DllNotFoundException)
        {
            return false;
        }
    }

    protected override int OnStart()
    {
        if (!DeviceNodeMayExist(DeviceIndex))
        {
            return Fail(CameraResult.NoDevice, $"There is no webcam {DeviceIndex}.");
        }
        VideoCapture capture;
        try
        {
            capture = new VideoCapture(DeviceIndex, Backend);
        }
        catch (Exception exception) when (exception is OpenCVException or OpenCvSharpException)
        {
            return Fail(CameraResult.NoDevice, $"Webcam {DeviceIndex} could not be opened: {exception.Message}");
        }
        if (!capture.IsOpened())
        {
            capture.Dispose();
            return Fail(CameraResult.NoDevice, $"Webcam {DeviceIndex} could not be opened; another program may be using it.");
        }
        capture.Set(VideoCaptureProperties.FrameWidth, requestedWidth);
        capture.Set(VideoCaptureProperties.FrameHeight, requestedHeight);
        if (capture.FrameWidth > 0 && capture.FrameHeight > 0)
        {
            Width = capture.FrameWidth;
            Height = capture.FrameHeight;
        }

        stopping = false;
        latest = new Mat();
        newestSequence = 0;
        deliveredSequence = 0;
        reader = new Thread(() => ReadUntilStopped(capture)) { IsBackground = true, Name = $"Webcam {DeviceIndex} reader" };
        reader.Start();
        return CameraResult.Ok;
    }

    protected override bool OnRead(Mat destination)
    {
        lock (gate)
        {
            if (newestSequence == deliveredSequence || latest is null)
            {
                return false;
            }
            latest.CopyTo(destination);
            deliveredSequence = newestSequence;
            return true;
        }
    }

    protected override void OnStop()
    {
        stopping = true;
        // The reader releases the device itself; a read stuck in the driver must not hold up the frame loop for ever.
        reader?.Join(StopWait);
        reader = null;
        lock (gate)
        {
            latest?.Dispose();
            latest = null;
        }
    }

    // On Linux a webcam is a device node; checking it first spares the capture library's warnings and its wait.
    private static bool DeviceNodeMayExist(int index) =>
        index >= 0 && (!OperatingSystem.IsLinux() || File.Exists($"/dev/video{index}"));

    private void ReadUntilStopped(VideoCapture capture)
    {
        using (capture)
        using (var frame = new Mat())
        {
            var failedReads = 0;
            while (!stopping)
            {
                bool read;
                try
                {
                    read = capture.Read(frame) && !frame.Empty();
                }
                catch (OpenCVException)
                {
                    read = false;
                }
                if (!read)
                {
                    if (++failedReads >= FailedReadsBeforeGivingUp)
                    {
                        LastError = $"Webcam {DeviceIndex} stopped delivering pictures.";
                        return;
                    }
                    Thread.Sleep(10);
                    continue;
                }
                failedReads = 0;
                lock (gate)
                {
                    if (latest is null)
                    {
                        return;
                    }
                    FrameFormat.ToBgr(frame, latest);
                    newestSequence++;
                }
            }
        }
    }
}
