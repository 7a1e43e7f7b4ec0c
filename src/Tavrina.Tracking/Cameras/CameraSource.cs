using System.Diagnostics.CodeAnalysis;
using OpenCvSharp;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// The start, stop and frame counting every camera source shares; a source supplies only how it opens,
/// reads and closes.
/// </summary>
public abstract class CameraSource : ICameraSource
{
    // The frame a source that reads its frames whole hands to a drawing, which copies it.
    private readonly Mat taken = new();
    private bool disposed;

    public abstract string Description { get; }

    public bool IsRunning { get; private set; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public virtual CameraLens Lens => Width > 0 && Height > 0 ? CameraLens.ForFrame(Width, Height) : default;

    public long FrameNumber { get; private set; }

    public string? LastError { get; protected set; }

    public int Start()
    {
        if (disposed)
        {
            LastError = "The camera source was disposed.";
            return CameraResult.Disposed;
        }
        if (IsRunning)
        {
            return CameraResult.Ok;
        }
        LastError = null;
        var result = OnStart();
        IsRunning = result == CameraResult.Ok;
        return result;
    }

    public int Stop()
    {
        if (IsRunning)
        {
            IsRunning = false;
            OnStop();
        }
        return CameraResult.Ok;
    }

    public bool TryRead(Mat destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!IsRunning || !OnRead(destination))
        {
            return false;
        }
        FrameNumber++;
        return true;
    }

    public bool TryTake([NotNullWhen(true)] out FrameDrawing? drawing)
    {
        drawing = null;
        if (!IsRunning || !OnTake(out drawing))
        {
            drawing = null;
            return false;
        }
        FrameNumber++;
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        Stop();
        disposed = true;
        Dispose(true);
        taken.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens the device or file; on failure sets <see cref="LastError"/> and returns a negative <see cref="CameraResult"/>.</summary>
    protected abstract int OnStart();

    /// <summary>Fills the destination with a new frame, or returns false when there is none.</summary>
    protected abstract bool OnRead(Mat destination);

    /// <summary>
    /// Takes a new frame whose picture <paramref name="drawing"/> makes later, or returns false when there is none. A
    /// source that draws its frames takes what decides the picture; the others read the frame now and copy it then.
    /// </summary>
    protected virtual bool OnTake([NotNullWhen(true)] out FrameDrawing? drawing)
    {
        drawing = null;
        if (!OnRead(taken))
        {
            return false;
        }
        drawing = (frame, _) =>
        {
            taken.CopyTo(frame);
            return null;
        };
        return true;
    }

    /// <summary>Releases what <see cref="OnStart"/> opened.</summary>
    protected abstract void OnStop();

    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>Records why starting failed and hands back the code, so a failing <see cref="OnStart"/> is one line.</summary>
    protected int Fail(int code, string message)
    {
        LastError = message;
        return code;
    }
}
