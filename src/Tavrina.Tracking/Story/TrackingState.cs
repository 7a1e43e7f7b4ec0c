using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Story;

/// <summary>
/// The tracker's view of the newest camera frame: the picture (owned by the tracker, valid until the
/// next update), the lens it was taken with, and what was recognised in it.
/// </summary>
public sealed record TrackingState(Mat? Frame, CameraLens Lens, long FrameNumber, TrackingResult Result)
{
    public TrackingResult GetTrackingResult() => Result;
}
