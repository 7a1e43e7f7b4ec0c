using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// Adds a <see cref="DigitalZoom"/> to any camera source: the camera's maximum zoom and set-zoom operations.
/// It owns the source it wraps. Its <see cref="Lens"/> is the zoomed one, which the trackers must use.
/// </summary>
public sealed class ZoomedCameraSource : ICameraSource
{
    private readonly ICameraSource _inner;
    private readonly Mat _unzoomed = new();

    public ZoomedCameraSource(ICameraSource inner, int maxZoom = DigitalZoom.DefaultMaxZoom)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
        Zoom = new DigitalZoom(maxZoom);
    }

    public DigitalZoom Zoom { get; }

    /// <summary>The source being zoomed.</summary>
    public ICameraSource Inner => _inner;

    public int MaxZoom => Zoom.MaxZoom;

    public int ZoomLevel => Zoom.Level;

    public string Description => _inner.Description;

    public bool IsRunning => _inner.IsRunning;

    public int Width => _inner.Width;

    public int Height => _inner.Height;

    public CameraLens Lens => Zoom.Zoom(_inner.Lens);

    public long FrameNumber => _inner.FrameNumber;

    public string? LastError => _inner.LastError;

    /// <summary>
    /// How the last frame read was zoomed, with the camera's own picture it was enlarged from (kept until the next
    /// read); null when it was read unzoomed.
    /// </summary>
    public FrameZoom? LastZoom { get; private set; }

    public void SetZoom(int level) => Zoom.SetZoom(level);

    public int Start() => _inner.Start();

    public int Stop() => _inner.Stop();

    public bool TryRead(Mat destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (Zoom.Level == 0)
        {
            if (!_inner.TryRead(destination))
            {
                return false;
            }
            LastZoom = null;
            return true;
        }
        if (!_inner.TryRead(_unzoomed))
        {
            return false;
        }
        var lens = _inner.Lens;
        Zoom.Apply(_unzoomed, destination, lens);
        LastZoom = new FrameZoom(_unzoomed, Zoom.Map(lens));
        return true;
    }

    public void Dispose()
    {
        _inner.Dispose();
        _unzoomed.Dispose();
    }
}
