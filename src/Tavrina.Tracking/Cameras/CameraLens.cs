using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// A pinhole lens in frame pixels: focal lengths and the principal point, with pixel coordinates as the image library
/// counts them (origin top-left, x right, y down, integer coordinates at pixel centres).
/// </summary>
public readonly record struct CameraLens(double Fx, double Fy, double Cx, double Cy)
{
    /// <summary>The vertical field of view of a webcam and of the scene camera.</summary>
    public const double VerticalFieldOfViewDegrees = 60;

    /// <summary>
    /// Focal length over frame height of a webcam and of the scene camera: a 60° vertical field of view, rounded as
    /// the trackers round it so that they and the virtual camera use the very same lens.
    /// </summary>
    public const double FocalPerHeight = CameraIntrinsics.FocalPerHeight;

    /// <summary>The lens a webcam of this frame size is assumed to have: a 60° vertical field of view, centred.</summary>
    public static CameraLens ForFrame(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var focal = FocalPerHeight * height;
        return new CameraLens(focal, focal, width / 2.0, height / 2.0);
    }

    /// <summary>
    /// Where a point in the camera frame (x right, y up, z forward, in front when z &gt; 0) lands in the frame.
    /// </summary>
    public Point2d Project(double x, double y, double z) => new(Cx + (Fx * x / z), Cy - (Fy * y / z));

    /// <summary>The direction, in the camera frame with z = 1, of the ray through a frame pixel.</summary>
    public (double X, double Y) RayThrough(double u, double v) => ((u - Cx) / Fx, (Cy - v) / Fy);

    /// <summary>The same lens as the trackers take it.</summary>
    public CameraIntrinsics ToIntrinsics() => new(Fx, Fy, Cx, Cy);
}
