using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// Draws a frame taken by <see cref="ICameraSource.TryTake"/> into <paramref name="frame"/> (8-bit BGR), possibly on
/// another thread, from what was taken then; a zoomed frame also leaves the camera's own picture it was enlarged from
/// in <paramref name="unzoomed"/> and says how it was zoomed, an unzoomed one returns null.
/// </summary>
public delegate FrameZoom? FrameDrawing(Mat frame, Mat unzoomed);
