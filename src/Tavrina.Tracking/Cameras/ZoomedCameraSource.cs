using System.Diagnostics.CodeAnalysis;
using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// Adds a <see cref="DigitalZoom"/> to any camera source: the camera's maximum zoom and set-zoom operations.
/// It owns the source it wraps. Its <see cref="Lens"/> is the zoomed one, which the trackers must use.
/// </summary>
public sealed class ZoomedCameraSource : ICameraSource
{
    private readonly ICameraSource inner;
    private readonly Mat unzoomed = new();

    public ZoomedCameraSource(ICameraSource inner, int maxZoom = DigitalZoom.DefaultMaxZoom)
    {
        ArgumentNullException.ThrowIfNull(inner);
        this.inner = inner;
        Zoom = new DigitalZoom(maxZoom);
    }

    public DigitalZoom Zoom { get; }

    /// <summary>The source being zoomed.</summary>
    public ICameraSource Inner => inner;

    public int MaxZoom => Zoom.MaxZoom;

    public int ZoomLevel => Zoom.Level;

    public string Description => inner.Description;

    public bool IsRunning => inner.IsRunning;

    public int Width => inner.Width;

    public int Height => inner.Height;

    public CameraLens Lens => Zoom.Zoom(inner.Lens);

    public long FrameNumber => inner.FrameNumber;

    public string? LastError => inner.LastError;

    /// <summary>
    /// How the last frame read was zoomed, with the camera's own picture it was enlarged from (kept until the next
    /// read); null when it was read unzoomed.
    /// </summary>
    public FrameZoom? LastZoom { get; private set; }

    public void SetZoom(int level) => Zoom.SetZoom(level);

    public int Start() => inner.Start();

    public int Stop() => inner.Stop();

    public bool TryRead(Mat destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (Zoom.Level == 0)
        {
            if (!inner.TryRead(destination))
            {
                return false;
            }
            LastZoom = null;
            return true;
        }
        if (!inner.TryRead(unzoomed))
        {
            return false;
        }
        var lens = inner.Lens;
        Zoom.Apply(unzoomed, destination, lens);
        LastZoom = new FrameZoom(unzoomed, Zoom.Map(lens));
        return true;
    }

    public bool TryTake([NotNullWhen(true)] out FrameDrawing? drawing)
    {
        if (!inner.TryTake(out var innerDrawing))
        {
            drawing = null;
            return false;
        }
        if (Zoom.Level == 0)
        {
            drawing = innerDrawing;
            return true;
        }
        // The zoom as it is now: a later change of level shows from the next frame on.
        var zoom = new DigitalZoom(Zoom.MaxZoom);
        zoom.SetZoom(Zoom.Level);
        var lens = inner.Lens;
        drawing = (frame, unzoomedFrame) =>
        {
            innerDrawing(unzoomedFrame, frame);
            zoom.Apply(unzoomedFrame, frame, lens);
            return new FrameZoom(unzoomedFrame, zoom.Map(lens));
        };
        return true;
    }

    public void Dispose()
    {
        inner.Dispose();
        unzoomed.Dispose();
    }
}
