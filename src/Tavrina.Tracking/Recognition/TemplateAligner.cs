using System.Numerics;
using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Corrects a guessed placement of a page to sub-pixel accuracy. The reference picture is warped into the frame
/// with the guess, its track points are followed from the warped picture into the frame by pyramidal Lucas-Kanade
/// flow, and the homography is estimated again from where they land. Because the points are always taken from the
/// reference, frame-to-frame tracking built on this does not drift.
/// </summary>
internal sealed class TemplateAligner : IDisposable
{
    public const int MinPoints = 8;

    private const int MaxPoints = 120;
    private const double InlierThreshold = 2.0;
    private const float MaxFlowError = 40f;
    private static readonly Size Window = new(15, 15);
    private static readonly TermCriteria Criteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03);

    private readonly Mat template = new();
    private readonly Mat adjusted = new();
    private readonly Mat mask = new();

    /// <param name="frame">The grey frame.</param>
    /// <param name="guess">The guessed map from reference pixels to frame pixels.</param>
    /// <param name="searchMargin">How far (frame pixels) beyond the guessed page to look.</param>
    /// <param name="pyramidLevels">Levels of the flow pyramid: more follow larger errors of the guess.</param>
    /// <returns>The corrected map, or null when too few points could be followed.</returns>
    public Alignment? Align(Mat frame, LoadedTarget target, Homography guess, int searchMargin, int pyramidLevels)
    {
        var corners = target.CornersOf(guess);
        var frameSize = frame.Size();
        var region = QuadGeometry.Bounds(corners, frameSize, searchMargin);
        if (region.Width < 16 || region.Height < 16)
        {
            return null;
        }

        // The reference level nearest the page's size in the frame, so the warped picture is neither blurred nor aliased.
        var apparentScale = Math.Sqrt(Math.Max(1, QuadGeometry.Area(corners)) / target.ReferenceArea);
        var level = Math.Clamp((int)Math.Round(Math.Log2(1 / apparentScale)), 0, target.Levels.Length - 1);
        var toRegion = Homography.ScaleAndShift(1, 1, -region.X, -region.Y);
        var referenceToRegion = guess.Then(toRegion);
        var levelToRegion = target.LevelToReference(level).Then(referenceToRegion);

        using var frameRegion = new Mat(frame, region);
        var origin = new Vector2(region.X, region.Y);
        var regionCorners = new PageCorners(corners.TopLeft - origin, corners.TopRight - origin, corners.BottomRight - origin, corners.BottomLeft - origin);
        if (!MatchBrightness(frameRegion, regionCorners, target, level))
        {
            return null;
        }

        // Around the page the template shows the frame itself, so windows that reach past the page's edge still agree.
        frameRegion.CopyTo(template);
        using (var warp = levelToRegion.ToMat())
        {
            Cv2.WarpPerspective(adjusted, template, warp, region.Size, InterpolationFlags.Linear, BorderTypes.Transparent);
        }

        var (reference, start) = PointsInside(target.TrackPoints[level], referenceToRegion, region.Size);
        if (reference.Count < MinPoints)
        {
            return null;
        }

        var startPoints = start.ToArray();
        var landed = (Point2f[])startPoints.Clone();
        Cv2.CalcOpticalFlowPyrLK(template, frameRegion, startPoints, ref landed, out var status, out var error, Window, pyramidLevels, Criteria);

        var from = new List<Point2d>(reference.Count);
        var to = new List<Point2d>(reference.Count);
        for (var i = 0; i < landed.Length; i++)
        {
            if (status[i] == 0 || error[i] > MaxFlowError)
            {
                continue;
            }

            var x = landed[i].X + region.X;
            var y = landed[i].Y + region.Y;
            if (x < 0 || y < 0 || x > frameSize.Width - 1 || y > frameSize.Height - 1)
            {
                continue;
            }

            from.Add(new Point2d(reference[i].X, reference[i].Y));
            to.Add(new Point2d(x, y));
        }

        if (from.Count < MinPoints)
        {
            return null;
        }

        using var inlierMask = new Mat();
        using var estimate = Cv2.FindHomography(from, to, HomographyMethods.Rho, InlierThreshold, inlierMask, 1000, 0.995);
        if (estimate.Empty())
        {
            return null;
        }

        var inliers = Cv2.CountNonZero(inlierMask);
        if (inliers < MinPoints)
        {
            return null;
        }

        return new Alignment(Homography.FromMat(estimate), inliers, reference.Count);
    }

    public void Dispose()
    {
        template.Dispose();
        adjusted.Dispose();
        mask.Dispose();
    }

    /// <summary>Gives the reference level the frame's brightness and contrast over the page, so lighting does not pull the flow.</summary>
    private bool MatchBrightness(Mat frameRegion, PageCorners regionCorners, LoadedTarget target, int level)
    {
        mask.Create(frameRegion.Size(), MatType.CV_8UC1);
        mask.SetTo(Scalar.All(0));
        var quad = regionCorners.ToArray().Select(c => new Point((int)MathF.Round(c.X), (int)MathF.Round(c.Y))).ToArray();
        Cv2.FillConvexPoly(mask, quad, Scalar.All(255));
        if (Cv2.CountNonZero(mask) < 64)
        {
            return false;
        }

        Cv2.MeanStdDev(frameRegion, out var mean, out var deviation, mask);
        var gain = Math.Clamp(deviation.Val0 / target.LevelDeviations[level], 0.1, 10);
        var offset = mean.Val0 - (gain * target.LevelMeans[level]);
        target.Levels[level].ConvertTo(adjusted, MatType.CV_8UC1, gain, offset);
        return true;
    }

    private static (List<Point2f> Reference, List<Point2f> InRegion) PointsInside(Point2f[] points, Homography referenceToRegion, Size region)
    {
        var reference = new List<Point2f>(MaxPoints);
        var inRegion = new List<Point2f>(MaxPoints);
        foreach (var point in points)
        {
            var mapped = referenceToRegion.Map(point.X, point.Y);
            if (mapped.X < 2 || mapped.Y < 2 || mapped.X > region.Width - 3 || mapped.Y > region.Height - 3)
            {
                continue;
            }

            reference.Add(point);
            inRegion.Add(new Point2f(mapped.X, mapped.Y));
            if (reference.Count == MaxPoints)
            {
                break;
            }
        }

        return (reference, inRegion);
    }
}
