using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Story;

/// <summary>
/// The tracker's view of the newest camera frame: the picture (owned by the tracker, valid until the
/// next update), the lens it was taken with, and what was recognised in it; with the picture made ready for the
/// backdrop that shows it, when the backdrop asked for one.
/// </summary>
public sealed record TrackingState(Mat? Frame, CameraLens Lens, long FrameNumber, TrackingResult Result, BackdropPicture? Picture = null)
{
    public TrackingResult GetTrackingResult() => Result;
}
