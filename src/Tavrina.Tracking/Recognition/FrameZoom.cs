using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// How a frame was made by a digital zoom: <paramref name="Unzoomed"/> is the camera's own picture it was enlarged
/// from, and <paramref name="UnzoomedToFrame"/> maps that picture's pixels to the frame's.
/// </summary>
public sealed record FrameZoom(Mat Unzoomed, Homography UnzoomedToFrame);
