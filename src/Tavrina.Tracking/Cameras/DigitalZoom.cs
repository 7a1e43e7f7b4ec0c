using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// Zoom by enlarging the middle of the frame, for cameras without an optical zoom. Level 0 is no zoom; each level
/// adds <see cref="FactorPerLevel"/> to the enlargement, so level n enlarges 1 + 0.5·n times (level 4: 3 times).
/// The picture is enlarged about the lens's principal point, where its axis meets the frame (the frame's middle, for
/// the lenses the cameras assume): the zoomed frame is then just what a lens of n times the focal length sees, and a
/// scene camera drawn about the middle of the picture stays on it at every level.
/// </summary>
public sealed class DigitalZoom
{
    public const int DefaultMaxZoom = 4;
    public const double FactorPerLevel = 0.5;

    public DigitalZoom(int maxZoom = DefaultMaxZoom)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxZoom);
        MaxZoom = maxZoom;
    }

    /// <summary>The highest zoom level.</summary>
    public int MaxZoom { get; }

    /// <summary>The zoom level, 0..<see cref="MaxZoom"/>.</summary>
    public int Level { get; private set; }

    /// <summary>How many times the current level enlarges the picture.</summary>
    public double Factor => FactorOf(Level);

    public static double FactorOf(int level) => 1 + (FactorPerLevel * level);

    /// <summary>Zooms to <paramref name="level"/>, brought into 0..<see cref="MaxZoom"/>.</summary>
    public void SetZoom(int level) => Level = Math.Clamp(level, 0, MaxZoom);

    /// <summary>Zooms <paramref name="frame"/>, seen through <paramref name="lens"/>, in place.</summary>
    public void Apply(Mat frame, CameraLens lens)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (Level == 0)
        {
            return;
        }
        using var zoomed = new Mat();
        Apply(frame, zoomed, lens);
        zoomed.CopyTo(frame);
    }

    /// <summary>Writes the zoomed <paramref name="source"/>, seen through <paramref name="lens"/>, into <paramref name="destination"/>, which takes the source's size.</summary>
    public void Apply(Mat source, Mat destination, CameraLens lens)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (Level == 0)
        {
            source.CopyTo(destination);
            return;
        }
        // An exact scaling rather than a whole-pixel crop, so the zoomed lens stays exact too.
        var map = Map(lens);
        using var scaling = Mat.FromPixelData(2, 3, MatType.CV_64FC1, new[]
        {
            map[0, 0], map[0, 1], map[0, 2],
            map[1, 0], map[1, 1], map[1, 2],
        });
        Cv2.WarpAffine(source, destination, scaling, source.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
    }

    /// <summary>Where each pixel of an unzoomed frame seen through <paramref name="lens"/> lands in the zoomed frame (beyond its edges when far from the middle).</summary>
    public Homography Map(CameraLens lens)
    {
        var factor = Factor;
        return Homography.ScaleAndShift(factor, factor, lens.Cx * (1 - factor), lens.Cy * (1 - factor));
    }

    /// <summary>The lens of the zoomed frames of a camera with <paramref name="lens"/>: the same principal point, longer focal lengths.</summary>
    public CameraLens Zoom(CameraLens lens) => lens with { Fx = lens.Fx * Factor, Fy = lens.Fy * Factor };
}
