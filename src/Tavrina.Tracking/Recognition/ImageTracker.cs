using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Recognises loaded pages in camera frames and follows them from frame to frame. A page is first found by the
/// <see cref="PageRecogniser"/>; from then on each frame aligns the page's reference with the frame starting from
/// where the page was heading, which is cheap and does not drift. A page whose alignment fails, whose shape
/// becomes implausible or that leaves the frame (see <see cref="TrackingOptions"/>) is dropped and searched for again.
/// In multi-target mode the search for further pages runs every few frames while others are followed; the followed
/// pages are aligned side by side and the search runs beside them, which gives the same pages as one after another.
/// A frame made by a digital zoom (see <see cref="FrameZoom"/>) is reported on as it is shown, but its pages are
/// followed in the camera's own picture it was enlarged from: there a page that overflows the zoomed frame is still
/// whole, and a change of zoom moves nothing that is followed. Searches then look by turns in that picture, where the
/// pages have the size their keypoints were made for, and in the zoomed frame, where a distant page is larger.
/// Not safe for use from several threads at once.
/// </summary>
public sealed class ImageTracker : IDisposable
{
    /// <summary>While pages are followed in multi-target mode, the search for others runs once in this many frames.</summary>
    public const int SearchInterval = 5;

    private const int TrackMargin = 24;
    private const int TrackPyramidLevels = 3;
    private const float MinInlierShare = 0.3f;

    private readonly PageRecogniser recogniser = new();
    private readonly List<FollowedPage> followed = [];
    // One aligner for each page followed, as they are aligned side by side; the recogniser's own is the search's.
    private readonly List<TemplateAligner> followAligners = [];
    private Alignment?[] alignments = [];
    // The camera's picture the pages are followed in, and the zoomed frame when there is one, for its searches.
    private readonly Mat grey = new();
    private readonly Mat zoomedGrey = new();
    private readonly Mat channel = new();
    private TrackingOptions options = TrackingOptions.Normal;
    private Size frameSize;
    private Homography? toFrame;
    private int framesSinceSearch;
    private int zoomedSearches;
    private bool disposed;

    public ImageTracker()
    {
    }

    public ImageTracker(TrackingOptions options) => Options = options;

    /// <summary>
    /// The options in effect. Exactly one mode is in effect: Extended when its flag is set, Normal otherwise,
    /// so setting <see cref="TrackingOptions.None"/> or only other flags means Normal.
    /// </summary>
    public TrackingOptions Options
    {
        get => options;
        set
        {
            var mode = value.HasFlag(TrackingOptions.Extended) ? TrackingOptions.Extended : TrackingOptions.Normal;
            var next = mode | (value & (TrackingOptions.MultiTarget | TrackingOptions.JitterReduction));
            if (next.HasFlag(TrackingOptions.JitterReduction) != options.HasFlag(TrackingOptions.JitterReduction))
            {
                foreach (var page in followed)
                {
                    page.Smoother = null;
                }
            }

            options = next;
        }
    }

    public bool IsRunning { get; private set; }

    /// <summary>
    /// For pages that are coloured in, as colouring pages are: frames are read by each pixel's brightest channel, so
    /// a page covered in crayon is recognised by its printed outlines as well as when it was blank. Its targets are
    /// built from the printed page, which is black and white, so they need nothing else.
    /// </summary>
    public bool ColouredPages { get; init; }

    private Mat? BrightestScratch => ColouredPages ? channel : null;

    public IReadOnlyList<TrackerTarget> Targets => recogniser.Targets;

    /// <summary>How many frames were searched for pages rather than only followed.</summary>
    internal int Searches { get; private set; }

    /// <summary>Loads a target; false when one with the same <see cref="TrackerTarget.Id"/> is loaded already.</summary>
    public bool Add(TrackerTarget target)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return recogniser.Add(target);
    }

    /// <summary>Forgets every target and every followed page.</summary>
    public void Clear()
    {
        followed.Clear();
        recogniser.Clear();
    }

    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        IsRunning = true;
    }

    /// <summary>Stops: no results until started again, and followed pages are forgotten.</summary>
    public void Stop()
    {
        IsRunning = false;
        followed.Clear();
    }

    /// <summary>The pages seen in this frame (grey, BGR or BGRA), the best first; without multi-target mode at most one.</summary>
    public IReadOnlyList<TrackedPage> Process(Mat frame, CameraIntrinsics intrinsics) => Process(frame, intrinsics, null);

    /// <summary>The pages seen in a frame that <paramref name="zoom"/> made (null: the frame is the camera's own picture).</summary>
    /// <param name="intrinsics">The lens of <paramref name="frame"/> itself: for a zoomed frame, the zoomed lens.</param>
    /// <returns>As <see cref="Process(Mat, CameraIntrinsics)"/>, with the corners and poses in <paramref name="frame"/>.</returns>
    public IReadOnlyList<TrackedPage> Process(Mat frame, CameraIntrinsics intrinsics, FrameZoom? zoom)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!IsRunning)
        {
            return [];
        }

        ArgumentNullException.ThrowIfNull(frame);
        GreyFrames.Convert(zoom?.Unzoomed ?? frame, grey, zoom is null ? nameof(frame) : nameof(zoom), BrightestScratch);
        if (zoom is not null && frame.Empty())
        {
            throw new ArgumentException("The picture is empty.", nameof(frame));
        }
        frameSize = zoom is null ? grey.Size() : frame.Size();
        toFrame = zoom?.UnzoomedToFrame;

        var multiTarget = options.HasFlag(TrackingOptions.MultiTarget);
        framesSinceSearch++;
        // A search that is due while pages are followed runs beside their following. It looks for the pages not
        // followed now, which is what it would look for afterwards unless a page is lost; then it runs again.
        var beforeFollowing = followed.Count;
        Task<List<(RecognisedPage Page, Homography ReferenceToPicture)>>? early = null;
        var earlyInZoomed = false;
        if (beforeFollowing > 0 && SearchDue(multiTarget))
        {
            earlyInZoomed = PicturePicked(zoom);
            var followedTargets = FollowedTargets();
            early = Task.Run(() => Search(frame, zoom, earlyInZoomed, followedTargets));
        }
        try
        {
            Follow();
        }
        finally
        {
            // The recogniser is the search's until it ends, also when the following failed.
            if (early is not null)
            {
                Task.WaitAny(early);
            }
        }

        var search = followed.Count == 0 || SearchDue(multiTarget);
        if (search)
        {
            framesSinceSearch = 0;
            Searches++;
            // Run again after a page was lost, it looks in the picture the first run looked in, as a single search would.
            var found = early is null ? Search(frame, zoom, PicturePicked(zoom), FollowedTargets())
                : followed.Count == beforeFollowing ? early.GetAwaiter().GetResult()
                : Search(frame, zoom, earlyInZoomed, FollowedTargets());
            var candidates = new List<(FollowedPage Page, float Visible)>();
            foreach (var (page, referenceToPicture) in found)
            {
                var target = recogniser.Loaded[page.TargetIndex];
                var corners = InFrame(target.CornersOf(referenceToPicture));
                if (InView(corners))
                {
                    candidates.Add((new FollowedPage(target, referenceToPicture, page.InlierCount), Prominence(corners)));
                }
            }
            if (multiTarget)
            {
                followed.AddRange(candidates.Select(c => c.Page));
            }
            // One page at a time: the one most in view and nearest the middle is the one the camera is held
            // over, even where a page beside it matches more points.
            else if (followed.Count == 0 && candidates.Count > 0)
            {
                followed.Add(candidates.MaxBy(c => c.Visible).Page);
            }
        }

        followed.Sort((a, b) => b.Inliers.CompareTo(a.Inliers));
        var reported = multiTarget ? followed.Count : Math.Min(1, followed.Count);
        var pages = new List<TrackedPage>(reported);
        for (var i = 0; i < reported; i++)
        {
            pages.Add(Report(followed[i], intrinsics));
        }

        return pages;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        recogniser.Dispose();
        foreach (var aligner in followAligners)
        {
            aligner.Dispose();
        }
        grey.Dispose();
        zoomedGrey.Dispose();
        channel.Dispose();
    }

    /// <summary>Whether pages are followed and the search for the others is due in this frame.</summary>
    private bool SearchDue(bool multiTarget) =>
        multiTarget && framesSinceSearch >= SearchInterval && followed.Count < recogniser.Loaded.Count;

    private HashSet<int> FollowedTargets() => [.. followed.Select(f => f.Target.Index)];

    /// <summary>Which of a zoomed frame's two pictures this search looks in: the zoomed frame by turns; never without a zoom.</summary>
    private bool PicturePicked(FrameZoom? zoom) => zoom is not null && zoomedSearches++ % 2 != 0;

    /// <summary>
    /// The pages recognised among those not followed, each with its map from reference pixels to the camera's
    /// picture. A zoomed frame is searched in turn with the picture it was enlarged from, so a search costs the
    /// same at every zoom.
    /// </summary>
    private List<(RecognisedPage Page, Homography ReferenceToPicture)> Search(Mat frame, FrameZoom? zoom, bool inZoomed, HashSet<int> followedTargets)
    {
        bool Wanted(int index) => !followedTargets.Contains(index);
        if (zoom is null || !inZoomed)
        {
            return [.. recogniser.RecogniseGrey(grey, Wanted).Select(page => (page, page.ReferenceToFrame))];
        }
        GreyFrames.Convert(frame, zoomedGrey, nameof(frame), BrightestScratch);
        var toPicture = zoom.UnzoomedToFrame.Inverse();
        return [.. recogniser.RecogniseGrey(zoomedGrey, Wanted).Select(page => (page, page.ReferenceToFrame.Then(toPicture)))];
    }

    /// <summary>
    /// Aligns every followed page with the frame, each on a thread of its own with its own aligner (they only read
    /// the frame and their own pages), then drops the pages lost and moves the others, in the order they are kept.
    /// </summary>
    private void Follow()
    {
        while (followAligners.Count < followed.Count)
        {
            followAligners.Add(new TemplateAligner());
        }
        if (alignments.Length < followed.Count)
        {
            alignments = new Alignment?[followed.Count];
        }
        if (followed.Count == 1)
        {
            alignments[0] = Follow(followed[0], followAligners[0]);
        }
        else if (followed.Count > 1)
        {
            Parallel.For(0, followed.Count, i => alignments[i] = Follow(followed[i], followAligners[i]));
        }
        for (var i = followed.Count - 1; i >= 0; i--)
        {
            var alignment = alignments[i];
            alignments[i] = null;
            var page = followed[i];
            if (alignment is null || !InView(InFrame(page.Target.CornersOf(alignment.ReferenceToFrame))))
            {
                followed.RemoveAt(i);
                continue;
            }

            page.MoveTo(alignment.ReferenceToFrame, alignment.Inliers);
        }
    }

    /// <summary>Where the page lies in the frame, aligned from where it was heading or else from where it was; null when lost.</summary>
    private Alignment? Follow(FollowedPage page, TemplateAligner aligner)
    {
        var alignment = Align(page, page.Predicted(), aligner);
        if (alignment is null && page.Previous is not null)
        {
            alignment = Align(page, page.Current, aligner);
        }
        return alignment;
    }

    private Alignment? Align(FollowedPage page, Homography guess, TemplateAligner aligner)
    {
        var extended = options.HasFlag(TrackingOptions.Extended);
        var alignment = aligner.Align(grey, page.Target, guess, TrackMargin, TrackPyramidLevels);
        if (alignment is null)
        {
            return null;
        }

        var minPoints = extended ? TemplateAligner.MinPoints : 12;
        if (alignment.Inliers < minPoints || alignment.InlierShare < MinInlierShare)
        {
            return null;
        }

        return IsPlausible(page.Target, page.Target.CornersOf(alignment.ReferenceToFrame)) ? alignment : null;
    }

    /// <summary>
    /// Whether corners in the camera's picture could be the page's there or, zoomed, in the frame: a distant page
    /// enlarged by the zoom may be too small for the picture alone, yet is as large in the frame as any page.
    /// </summary>
    private bool IsPlausible(LoadedTarget target, PageCorners inPicture) =>
        target.IsPlausible(inPicture, grey.Size()) || (toFrame is not null && target.IsPlausible(InFrame(inPicture), frameSize));

    /// <summary>Corners in the camera's picture as the frame shows them.</summary>
    private PageCorners InFrame(PageCorners inPicture) => toFrame is null ? inPicture : inPicture.MappedBy(toFrame);

    /// <summary>
    /// Normal mode keeps a page while at least half of it is in the frame, or its visible part fills half the
    /// frame (a page held close or zoomed in on); Extended mode while a sixth of it is, so a page sliding out stays a
    /// little longer.
    /// </summary>
    private bool InView(PageCorners corners)
    {
        var share = options.HasFlag(TrackingOptions.Extended) ? 1 / 6f : 0.5f;
        var visible = QuadGeometry.VisibleArea(corners, frameSize);
        return visible >= share * QuadGeometry.Area(corners) || visible >= share * frameSize.Width * frameSize.Height;
    }

    /// <summary>How much a page is the one looked at: its area in the frame, less the further it lies from the middle.</summary>
    private float Prominence(PageCorners corners)
    {
        var centre = (corners.TopLeft + corners.TopRight + corners.BottomRight + corners.BottomLeft) / 4;
        var middle = new System.Numerics.Vector2(frameSize.Width / 2f, frameSize.Height / 2f);
        var offCentre = System.Numerics.Vector2.Distance(centre, middle) / middle.Length();
        return QuadGeometry.VisibleArea(corners, frameSize) * (1 - (0.5f * MathF.Min(1, offCentre)));
    }

    private TrackedPage Report(FollowedPage page, CameraIntrinsics intrinsics)
    {
        var homography = page.Target.NormalisedToReference.Then(page.Current);
        var corners = homography.PageCorners();
        // Smoothed in the camera's picture, so a change of zoom is no motion for the smoother to lag behind.
        if (options.HasFlag(TrackingOptions.JitterReduction))
        {
            page.Smoother ??= new CornerSmoother();
            corners = page.Smoother.Smooth(corners);
            homography = Homography.FromPageCorners(corners);
        }

        if (toFrame is not null)
        {
            homography = homography.Then(toFrame);
            corners = homography.PageCorners();
        }

        var target = page.Target.Target;
        var pose = PoseSolver.Solve(corners, target.Width, target.Height, intrinsics);
        return new TrackedPage(target.Name, target.Id, homography, corners, pose, target.Width, target.Height);
    }

    /// <summary>A page being followed: where it is now, where it was one frame before, and its smoother.</summary>
    private sealed class FollowedPage(LoadedTarget target, Homography current, int inliers)
    {
        public LoadedTarget Target { get; } = target;

        public Homography Current { get; private set; } = current;

        public Homography? Previous { get; private set; }

        public int Inliers { get; private set; } = inliers;

        public CornerSmoother? Smoother { get; set; }

        /// <summary>Where the page will be if it keeps the motion it had over the last frame.</summary>
        public Homography Predicted()
        {
            if (Previous is null)
            {
                return Current;
            }

            try
            {
                var motion = Previous.Inverse().Then(Current);
                return Current.Then(motion);
            }
            catch (InvalidOperationException)
            {
                return Current;
            }
        }

        public void MoveTo(Homography next, int inliers)
        {
            Previous = Current;
            Current = next;
            Inliers = inliers;
        }
    }
}
