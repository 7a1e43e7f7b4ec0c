using System.Numerics;
using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>Makes a page picture into a <see cref="TrackerTarget"/>: keypoints at several scales, a grey reference and its track points.</summary>
public static class TargetBuilder
{
    /// <summary>Length of the reference picture's long side; about the size of a page that fills a 640×480 frame.</summary>
    public const int ReferenceLongSide = 480;

    /// <summary>Levels of the reference pyramid that carry track points: 480, 240 and 120 pixels on the long side.</summary>
    public const int TrackLevels = 3;

    /// <summary>Fewer keypoints than this and the page cannot be told apart from others.</summary>
    public const int MinFeatures = 20;

    // Views of the page whose keypoints are kept: its size as a fraction of the reference, how much it is squeezed
    // (a tilt of the page foreshortens it along one direction: 0.7 is about 45°), along which direction, and how
    // many keypoints to keep. Frames are searched at one scale only, so the sizes cover pages from about a quarter
    // of a 640×480 frame to somewhat larger than the frame; the squeezed views let steeply tilted pages match.
    private static readonly FeatureView[] FeatureViews =
    [
        new(1.4f, 1, 0, 300), new(1.0f, 1, 0, 300), new(0.71f, 1, 0, 300), new(0.5f, 1, 0, 220), new(0.36f, 1, 0, 150), new(0.25f, 1, 0, 110),
        .. new[] { 0f, 45f, 90f, 135f }.SelectMany(direction => new FeatureView[]
        {
            new(1.0f, 0.7f, direction, 220), new(0.6f, 0.7f, direction, 160), new(0.36f, 0.7f, direction, 110),
        }),
    ];

    // Room around each view so keypoints can be taken near the page's edges.
    private const int Margin = 31;
    private const int FastThreshold = 10;
    private static readonly int[] MaxTrackPoints = [300, 200, 120];

    /// <summary>Builds a target from a grey, BGR or BGRA picture of the whole page.</summary>
    /// <param name="width">The page's physical width in scene units.</param>
    /// <param name="height">The page's physical height in scene units.</param>
    public static TrackerTarget Build(string name, Mat pageImage, float width, float height)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        using var grey = new Mat();
        GreyFrames.Convert(pageImage, grey, nameof(pageImage));
        if (grey.Width < 32 || grey.Height < 32)
        {
            throw new ArgumentException($"The page picture is {grey.Width}×{grey.Height}; at least 32×32 pixels are needed.", nameof(pageImage));
        }

        var referenceSize = ReferenceSize(grey.Size());
        using var reference = new Mat();
        Cv2.Resize(grey, reference, referenceSize, 0, 0, InterpolationFlags.Area);

        var (features, descriptors) = Features(grey, referenceSize);
        if (features.Count < MinFeatures)
        {
            throw new ArgumentException($"The page picture of '{name}' has too little detail to be recognised ({features.Count} keypoints, {MinFeatures} needed).", nameof(pageImage));
        }

        var trackPoints = TrackPoints(reference);
        reference.GetArray(out byte[] referencePixels);
        return new TrackerTarget(name, width, height, referenceSize.Width, referenceSize.Height, features, descriptors, trackPoints, referencePixels);
    }

    /// <summary>Builds a target from a picture file (PNG, JPEG, BMP or WebP), checked as <see cref="PictureFile"/> checks it.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The user may not read the file.</exception>
    /// <exception cref="InvalidDataException">The file is not a picture that can be read, or is larger than a picture may be.</exception>
    public static TrackerTarget Build(string name, string imagePath, float width, float height)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(imagePath);
        if (!File.Exists(imagePath))
        {
            throw new FileNotFoundException($"There is no page picture at '{imagePath}'.", imagePath);
        }

        Mat picture;
        try
        {
            picture = PictureFile.Read(imagePath, ImreadModes.Grayscale);
        }
        catch (InvalidDataException problem)
        {
            throw new InvalidDataException($"'{imagePath}' is not a picture that can be read: {problem.Message}", problem);
        }
        using (picture)
        {
            return Build(name, picture, width, height);
        }
    }

    /// <summary>The reference's size: the long side <see cref="ReferenceLongSide"/>, the short one a multiple of 8 so every pyramid level halves exactly.</summary>
    internal static Size ReferenceSize(Size page)
    {
        var longSide = Math.Max(page.Width, page.Height);
        var shortSide = Math.Min(page.Width, page.Height);
        var scaledShort = Math.Max(8, (int)Math.Round(shortSide * (double)ReferenceLongSide / longSide / 8) * 8);
        return page.Width >= page.Height ? new Size(ReferenceLongSide, scaledShort) : new Size(scaledShort, ReferenceLongSide);
    }

    private static (List<TargetFeature> Features, byte[] Descriptors) Features(Mat grey, Size referenceSize)
    {
        var features = new List<TargetFeature>();
        var descriptorBytes = new List<byte>();
        foreach (var view in FeatureViews)
        {
            var size = new Size(Math.Max(16, (int)Math.Round(referenceSize.Width * view.Scale)), Math.Max(16, (int)Math.Round(referenceSize.Height * view.Scale)));
            using var scaled = new Mat();
            Cv2.Resize(grey, scaled, size, 0, 0, size.Width < grey.Width ? InterpolationFlags.Area : InterpolationFlags.Linear);

            // Squeeze along the view's direction, and leave a margin all round.
            var angle = view.Direction * Math.PI / 180;
            var (cos, sin) = (Math.Cos(angle), Math.Sin(angle));
            var squeeze = 1 - view.Squeeze;
            var a = 1 - (squeeze * cos * cos);
            var b = -squeeze * cos * sin;
            var d = 1 - (squeeze * sin * sin);
            double[] xs = [0, a * (size.Width - 1), b * (size.Height - 1), (a * (size.Width - 1)) + (b * (size.Height - 1))];
            double[] ys = [0, b * (size.Width - 1), d * (size.Height - 1), (b * (size.Width - 1)) + (d * (size.Height - 1))];
            var shiftX = Margin - xs.Min();
            var shiftY = Margin - ys.Min();
            var canvas = new Size((int)Math.Ceiling(xs.Max() - xs.Min()) + (2 * Margin) + 1, (int)Math.Ceiling(ys.Max() - ys.Min()) + (2 * Margin) + 1);
            using var warp = new Mat(2, 3, MatType.CV_64FC1);
            warp.SetArray(new[] { a, b, shiftX, b, d, shiftY });
            using var viewed = new Mat();
            Cv2.WarpAffine(scaled, viewed, warp, canvas, InterpolationFlags.Linear, BorderTypes.Replicate);

            using var orb = ORB.Create(view.Keypoints, 1.2f, 1, Margin, 0, 2, ORBScoreType.Harris, 31, FastThreshold);
            using var descriptors = new Mat();
            orb.DetectAndCompute(viewed, null, out var keypoints, descriptors);
            if (keypoints.Length == 0)
            {
                continue;
            }

            descriptors.GetArray(out byte[] rows);
            var determinant = (a * d) - (b * b);
            var toReferenceX = referenceSize.Width / (double)size.Width;
            var toReferenceY = referenceSize.Height / (double)size.Height;
            for (var i = 0; i < keypoints.Length; i++)
            {
                // Back through the squeeze to the scaled page; keypoints found in the margin lie off the page.
                var u = keypoints[i].Pt.X - shiftX;
                var v = keypoints[i].Pt.Y - shiftY;
                var x = ((d * u) - (b * v)) / determinant;
                var y = ((a * v) - (b * u)) / determinant;
                if (x < 0 || y < 0 || x > size.Width - 1 || y > size.Height - 1)
                {
                    continue;
                }

                // The angle stays the one seen in the view: it is what a frame's keypoint is compared with.
                features.Add(new TargetFeature(
                    (float)(((x + 0.5) * toReferenceX) - 0.5),
                    (float)(((y + 0.5) * toReferenceY) - 0.5),
                    (float)(keypoints[i].Size * toReferenceX),
                    keypoints[i].Angle));
                descriptorBytes.AddRange(rows.AsSpan(i * TrackerTarget.DescriptorLength, TrackerTarget.DescriptorLength));
            }
        }

        return (features, [.. descriptorBytes]);
    }

    private static Vector2[][] TrackPoints(Mat reference)
    {
        var levels = new Vector2[TrackLevels][];
        var level = reference.Clone();
        try
        {
            for (var l = 0; l < TrackLevels; l++)
            {
                if (l > 0)
                {
                    var smaller = new Mat();
                    Cv2.Resize(level, smaller, new Size(level.Width / 2, level.Height / 2), 0, 0, InterpolationFlags.Area);
                    level.Dispose();
                    level = smaller;
                }

                var corners = Cv2.GoodFeaturesToTrack(level, MaxTrackPoints[l], 0.01, 6, null!, 5, false, 0.04);
                var scale = 1 << l;
                levels[l] = [.. corners
                    .Where(c => c.X >= 3 && c.Y >= 3 && c.X <= level.Width - 4 && c.Y <= level.Height - 4)
                    .Select(c => new Vector2(((c.X + 0.5f) * scale) - 0.5f, ((c.Y + 0.5f) * scale) - 0.5f))];
            }

            return levels;
        }
        finally
        {
            level.Dispose();
        }
    }

    private readonly record struct FeatureView(float Scale, float Squeeze, float Direction, int Keypoints);
}
