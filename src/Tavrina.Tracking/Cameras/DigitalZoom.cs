using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// Zoom by enlarging the middle of the frame, for cameras without an optical zoom. Level 0 is no zoom; each level
/// adds <see cref="FactorPerLevel"/> to the enlargement, so level n enlarges 1 + 0.5·n times (level 4: 3 times).
/// The frame's centre stays where it is.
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

    /// <summary>Zooms <paramref name="frame"/> in place.</summary>
    public void Apply(Mat frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (Level == 0)
        {
            return;
        }
        using var zoomed = new Mat();
        Apply(frame, zoomed);
        zoomed.CopyTo(frame);
    }

    /// <summary>Writes the zoomed <paramref name="source"/> into <paramref name="destination"/>, which takes the source's size.</summary>
    public void Apply(Mat source, Mat destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (Level == 0)
        {
            source.CopyTo(destination);
            return;
        }
        // An exact scaling about the centre rather than a whole-pixel crop, so the zoomed lens stays exact too.
        var map = Map(source.Cols, source.Rows);
        using var scaling = Mat.FromPixelData(2, 3, MatType.CV_64FC1, new[]
        {
            map[0, 0], map[0, 1], map[0, 2],
            map[1, 0], map[1, 1], map[1, 2],
        });
        Cv2.WarpAffine(source, destination, scaling, source.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
    }

    /// <summary>Where each pixel of an unzoomed frame of this size lands in the zoomed frame (beyond its edges when far from the centre).</summary>
    public Homography Map(int width, int height)
    {
        var factor = Factor;
        var (centreX, centreY) = Centre(width, height);
        return Homography.ScaleAndShift(factor, factor, centreX * (1 - factor), centreY * (1 - factor));
    }

    /// <summary>The lens of the zoomed frames of a camera with <paramref name="lens"/> and this frame size.</summary>
    public CameraLens Zoom(CameraLens lens, int width, int height)
    {
        var factor = Factor;
        var (centreX, centreY) = Centre(width, height);
        return new CameraLens(
            lens.Fx * factor,
            lens.Fy * factor,
            centreX + ((lens.Cx - centreX) * factor),
            centreY + ((lens.Cy - centreY) * factor));
    }

    // The centre of the middle pixel, or between the two middle pixels, with integer coordinates at pixel centres.
    private static (double X, double Y) Centre(int width, int height) => ((width - 1) / 2.0, (height - 1) / 2.0);
}
