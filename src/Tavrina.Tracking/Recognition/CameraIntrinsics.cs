namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Pinhole intrinsics of a camera in image pixels (origin top-left, x right, y down):
/// focal lengths <paramref name="Fx"/>, <paramref name="Fy"/> and the principal point (<paramref name="Cx"/>, <paramref name="Cy"/>).
/// </summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy)
{
    /// <summary>The focal length, in frame heights, of a 60° vertical field of view, the same as the scene camera's.</summary>
    public const double FocalPerHeight = 0.866;

    /// <summary>Intrinsics for a <paramref name="width"/> × <paramref name="height"/> frame seen with the scene camera's 60° vertical field of view.</summary>
    public static CameraIntrinsics Default(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var focal = FocalPerHeight * height;
        return new CameraIntrinsics(focal, focal, width / 2.0, height / 2.0);
    }
}
