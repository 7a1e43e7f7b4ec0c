using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>A target as the recogniser and tracker use it: its reference pyramid in native memory and the maps between its frames.</summary>
internal sealed class LoadedTarget : IDisposable
{
    public LoadedTarget(TrackerTarget target, int index)
    {
        Target = target;
        Index = index;
        var levelCount = Math.Max(1, target.TrackPointArrays.Length);
        Levels = new Mat[levelCount];
        LevelMeans = new double[levelCount];
        LevelDeviations = new double[levelCount];
        Levels[0] = Mat.FromPixelData(target.ReferenceHeight, target.ReferenceWidth, MatType.CV_8UC1, target.ReferenceArray).Clone();
        for (var level = 0; level < levelCount; level++)
        {
            if (level > 0)
            {
                var above = Levels[level - 1];
                Levels[level] = new Mat();
                Cv2.Resize(above, Levels[level], new Size(Math.Max(1, above.Width / 2), Math.Max(1, above.Height / 2)), 0, 0, InterpolationFlags.Area);
            }

            Cv2.MeanStdDev(Levels[level], out var mean, out var deviation);
            LevelMeans[level] = mean.Val0;
            LevelDeviations[level] = Math.Max(1, deviation.Val0);
        }

        TrackPoints = [.. Enumerable.Range(0, levelCount).Select(level =>
            level < target.TrackPointArrays.Length ? target.TrackPointArrays[level].Select(p => new Point2f(p.X, p.Y)).ToArray() : [])];

        // Normalised page (u, v) to reference pixels, whose centres sit at whole numbers: the page's edges lie half a pixel out.
        NormalisedToReference = Homography.ScaleAndShift(target.ReferenceWidth, target.ReferenceHeight, -0.5, -0.5);
    }

    public TrackerTarget Target { get; }

    /// <summary>Position among the loaded targets.</summary>
    public int Index { get; }

    /// <summary>The reference picture halved 0, 1, 2… times.</summary>
    public Mat[] Levels { get; }

    public double[] LevelMeans { get; }

    public double[] LevelDeviations { get; }

    /// <summary>Points to follow per level, in level-0 reference pixels.</summary>
    public Point2f[][] TrackPoints { get; }

    public Homography NormalisedToReference { get; }

    public double ReferenceArea => (double)Target.ReferenceWidth * Target.ReferenceHeight;

    /// <summary>The printed page's width over its height.</summary>
    public float Aspect => Target.Width / Target.Height;

    /// <summary>Whether corners in a frame of <paramref name="frame"/> could be this page's.</summary>
    public bool IsPlausible(PageCorners corners, Size frame) => QuadGeometry.IsPlausible(corners, frame, Aspect);

    /// <summary>The page's corners in the frame for a map from reference pixels to frame pixels.</summary>
    public PageCorners CornersOf(Homography referenceToFrame) => NormalisedToReference.Then(referenceToFrame).PageCorners();

    /// <summary>Level-<paramref name="level"/> pixels to level-0 reference pixels.</summary>
    public Homography LevelToReference(int level)
    {
        var scaleX = Target.ReferenceWidth / (double)Levels[level].Width;
        var scaleY = Target.ReferenceHeight / (double)Levels[level].Height;
        return Homography.ScaleAndShift(scaleX, scaleY, (0.5 * scaleX) - 0.5, (0.5 * scaleY) - 0.5);
    }

    public void Dispose()
    {
        foreach (var level in Levels)
        {
            level.Dispose();
        }
    }
}
