using System.Numerics;
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// A camera frame the <see cref="TrackingWorker"/> has finished: the picture (the worker's, valid until the next frame
/// is collected), the lens and number it was read with, where the scene's camera stood when it was handed over, and the
/// pages seen in it, best first. When tracking it threw, <see cref="Failure"/> says why and no page is reported.
/// <see cref="Picture"/> is the frame made ready for the backdrop that shows it, when one asked (valid as the frame).
/// </summary>
public sealed record TrackedFrame(Mat Frame, CameraLens Lens, long FrameNumber, Matrix4x4 CameraToWorld, IReadOnlyList<TrackedPage> Pages, Exception? Failure, BackdropPicture? Picture = null);
