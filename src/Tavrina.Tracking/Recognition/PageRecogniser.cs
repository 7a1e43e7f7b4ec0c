using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Finds loaded pages in single frames. Keypoints are taken once per frame and matched against the keypoints of
/// every loaded page at once; the matches of each page that agree on its turn get a robust (RANSAC-family)
/// homography, which must describe a plausible page and is then refined by aligning the page's reference picture
/// with the frame.
/// Not safe for use from several threads at once.
/// </summary>
public sealed class PageRecogniser : IDisposable
{
    /// <summary>Matches that must agree with a page's homography before it counts as seen.</summary>
    public const int MinInliers = 15;

    /// <summary>Share of a page's matches that must agree with its homography.</summary>
    public const float MinInlierRatio = 0.25f;

    /// <summary>
    /// Share of the page's track points that must land where its homography puts them. A page that only shares
    /// a border or a title with the one in view matches there, but its own pictures do not line up.
    /// </summary>
    public const float MinAlignedShare = 0.5f;

    /// <summary>Two pages cannot lie in the same place: of two overlapping by more than this share, the weaker is dropped.</summary>
    public const float MaxOverlap = 0.3f;

    /// <summary>Frames larger than this are searched at a reduced size, which the page keypoints are made for.</summary>
    public static readonly Size SearchSize = new(640, 480);

    private const double RansacThreshold = 3.0;
    private const int RefineMargin = 12;
    private const int RefineLevels = 2;
    private const int MaxRefineRounds = 3;
    private const float SettledShift = 1.5f;

    private readonly List<LoadedTarget> loaded = [];
    private readonly FrameFeatureDetector detector = new();
    private readonly TemplateAligner aligner = new();
    private readonly Mat grey = new();
    private readonly Mat searched = new();
    private DescriptorIndex? index;
    private bool disposed;

    public PageRecogniser()
    {
    }

    public PageRecogniser(IEnumerable<TrackerTarget> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        foreach (var target in targets)
        {
            Add(target);
        }
    }

    public IReadOnlyList<TrackerTarget> Targets => [.. loaded.Select(l => l.Target)];

    internal IReadOnlyList<LoadedTarget> Loaded => loaded;

    /// <summary>Loads a target; false when one with the same <see cref="TrackerTarget.Id"/> is loaded already.</summary>
    public bool Add(TrackerTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (loaded.Any(l => l.Target.Id == target.Id))
        {
            return false;
        }

        loaded.Add(new LoadedTarget(target, loaded.Count));
        index = null;
        return true;
    }

    public void Clear()
    {
        foreach (var target in loaded)
        {
            target.Dispose();
        }

        loaded.Clear();
        index = null;
    }

    /// <summary>Every loaded page seen in the frame (grey, BGR or BGRA), the best (most agreeing matches) first.</summary>
    public IReadOnlyList<RecognisedPage> Recognise(Mat frame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        GreyFrames.Convert(frame, grey, nameof(frame));
        return RecogniseGrey(grey, null);
    }

    /// <param name="wanted">Which loaded targets (by index) to look for; null for all.</param>
    internal IReadOnlyList<RecognisedPage> RecogniseGrey(Mat frameGrey, Func<int, bool>? wanted)
    {
        if (loaded.Count == 0)
        {
            return [];
        }

        index ??= new DescriptorIndex(loaded);

        // Keypoints are taken at the size the page keypoints were made for; the refinement then works at full size.
        var scale = Math.Min(1.0, Math.Min(SearchSize.Width / (double)frameGrey.Width, SearchSize.Height / (double)frameGrey.Height));
        var searchFrame = frameGrey;
        if (scale < 1)
        {
            Cv2.Resize(frameGrey, searched, new Size((int)Math.Round(frameGrey.Width * scale), (int)Math.Round(frameGrey.Height * scale)), 0, 0, InterpolationFlags.Area);
            searchFrame = searched;
        }

        var features = detector.Detect(searchFrame);
        var matches = index.Match(features, wanted);
        var toFrame = scale < 1
            ? Homography.ScaleAndShift(frameGrey.Width / (double)searchFrame.Width, frameGrey.Height / (double)searchFrame.Height, (0.5 * frameGrey.Width / searchFrame.Width) - 0.5, (0.5 * frameGrey.Height / searchFrame.Height) - 0.5)
            : null;

        var found = new List<RecognisedPage>();
        foreach (var group in matches.GroupBy(m => m.Target))
        {
            var page = Verify(frameGrey, loaded[group.Key], [.. group], features, toFrame);
            if (page is not null)
            {
                found.Add(page);
            }
        }

        found.Sort((a, b) => b.InlierCount.CompareTo(a.InlierCount));
        var kept = new List<RecognisedPage>(found.Count);
        foreach (var page in found)
        {
            if (!kept.Any(better => Overlap(better.Corners, page.Corners) > MaxOverlap))
            {
                kept.Add(page);
            }
        }

        return kept;
    }

    /// <summary>The area two pages share, as a share of the smaller one.</summary>
    private static float Overlap(PageCorners a, PageCorners b)
    {
        var shared = Cv2.IntersectConvexConvex(a.ToPoints(), b.ToPoints(), out _, true);
        return shared / Math.Max(1, Math.Min(QuadGeometry.Area(a), QuadGeometry.Area(b)));
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Clear();
        detector.Dispose();
        aligner.Dispose();
        grey.Dispose();
        searched.Dispose();
    }

    /// <summary>
    /// The matches that agree on how far the page is turned in the frame: a real page turns all its keypoints
    /// alike (give or take what perspective bends), while chance matches scatter over every angle.
    /// </summary>
    internal static List<FeatureMatch> SameTurn(List<FeatureMatch> matches, TargetFeature[] targetFeatures, FrameFeatures features)
    {
        const int Bins = 12;
        Span<int> counts = stackalloc int[Bins];
        var bins = new int[matches.Count];
        for (var i = 0; i < matches.Count; i++)
        {
            var turn = features.Angles[matches[i].Query] - targetFeatures[matches[i].Feature].Angle;
            var bin = (int)MathF.Floor((((turn % 360) + 360) % 360) / (360f / Bins)) % Bins;
            bins[i] = bin;
            counts[bin]++;
        }

        var best = 0;
        var bestCount = -1;
        for (var b = 0; b < Bins; b++)
        {
            var window = counts[(b + Bins - 1) % Bins] + counts[b] + counts[(b + 1) % Bins];
            if (window > bestCount)
            {
                bestCount = window;
                best = b;
            }
        }

        var kept = new List<FeatureMatch>(bestCount);
        for (var i = 0; i < matches.Count; i++)
        {
            var offset = (bins[i] - best + Bins) % Bins;
            if (offset is 0 or 1 or Bins - 1)
            {
                kept.Add(matches[i]);
            }
        }

        return kept;
    }

    private RecognisedPage? Verify(Mat frameGrey, LoadedTarget target, List<FeatureMatch> matches, FrameFeatures features, Homography? toFrame)
    {
        matches = SameTurn(matches, target.Target.FeatureArray, features);
        if (matches.Count < MinInliers)
        {
            return null;
        }

        // Best matches first: the estimator draws its samples from the front.
        matches.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var targetFeatures = target.Target.FeatureArray;
        var from = matches.Select(m => new Point2d(targetFeatures[m.Feature].X, targetFeatures[m.Feature].Y)).ToArray();
        var to = matches.Select(m => new Point2d(features.Points[m.Query].X, features.Points[m.Query].Y)).ToArray();
        using var inlierMask = new Mat();
        using var estimate = Cv2.FindHomography(from, to, HomographyMethods.Rho, RansacThreshold, inlierMask, 2000, 0.995);
        if (estimate.Empty())
        {
            return null;
        }

        var inliers = Cv2.CountNonZero(inlierMask);
        if (inliers < MinInliers || inliers < MinInlierRatio * matches.Count)
        {
            return null;
        }

        var referenceToFrame = Homography.FromMat(estimate);
        if (toFrame is not null)
        {
            referenceToFrame = referenceToFrame.Then(toFrame);
        }

        var frameSize = frameGrey.Size();
        if (!target.IsPlausible(target.CornersOf(referenceToFrame), frameSize))
        {
            return null;
        }

        // A guess far off leaves distortion after one round of alignment: then a second round from the better guess.
        for (var round = 0; round < MaxRefineRounds; round++)
        {
            var aligned = aligner.Align(frameGrey, target, referenceToFrame, RefineMargin, RefineLevels);
            if (aligned is null || aligned.InlierShare < MinAlignedShare)
            {
                return null;
            }

            var moved = target.CornersOf(aligned.ReferenceToFrame).MaxDistanceTo(target.CornersOf(referenceToFrame));
            referenceToFrame = aligned.ReferenceToFrame;
            if (moved < SettledShift)
            {
                break;
            }
        }

        var homography = target.NormalisedToReference.Then(referenceToFrame);
        var corners = homography.PageCorners();
        if (!target.IsPlausible(corners, frameSize))
        {
            return null;
        }

        return new RecognisedPage(target.Target, homography, corners, inliers)
        {
            ReferenceToFrame = referenceToFrame,
            TargetIndex = target.Index,
        };
    }
}
