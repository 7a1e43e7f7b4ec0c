/*
 * Times page search and page following on pictures drawn before timing starts. SetUp builds the
 * targets, one still view for the recogniser, and a loop of moving frames in a plain and a zoomed
 * copy, then runs each tracker over its loop until it is following the page. The benchmarks carry
 * on from that state, so each tracker must keep receiving its frames in loop order. The two
 * tracking benchmarks step through their loops with one shared index, and CleanUp releases the
 * native images at the end.
 */
using BenchmarkDotNet.Attributes;
using OpenCvSharp;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Benchmarks;

/// <summary>
/// The cost of one camera frame for the page tracker at 640×480 with twelve pages loaded: searching a frame for
/// pages, and following a page already found while it moves a little from frame to frame, as the camera sees it
/// and through the story camera's digital zoom at level 2, where the page overflows the zoomed frame.
/// </summary>
[MemoryDiagnoser]
public class TrackingBenchmarks
{
    public const int Pages = 12;

    private const int MovingFrames = 30;
    private const int ZoomLevel = 2;
    private static readonly Size FrameSize = new(640, 480);
    private static readonly CameraIntrinsics Intrinsics = CameraIntrinsics.Default(FrameSize.Width, FrameSize.Height);

    private readonly List<Mat> moving = [];
    private readonly List<(Mat Frame, FrameZoom Zoom)> zoomedMoving = [];
    private PageRecogniser recogniser = null!;
    private ImageTracker tracker = null!;
    private ImageTracker zoomedTracker = null!;
    private CameraIntrinsics zoomedIntrinsics;
    private Mat view = null!;
    /// <summary>
    /// Index of the next frame for both tracking benchmarks; each wraps it at the end of its own
    /// list.
    /// </summary>
    private int next;

    [GlobalSetup]
    public void SetUp()
    {
        var pictures = Enumerable.Range(1, Pages).Select(seed => SyntheticPictures.RichPage(seed)).ToList();
        var targets = pictures.Select((picture, i) => TargetBuilder.Build($"page-{i + 1}", picture, SyntheticPictures.PageWidth, SyntheticPictures.PageHeight)).ToList();
        recogniser = new PageRecogniser(targets);
        // Index 4 is the picture made from seed 5, named page-5.
        view = Render(pictures[4], new PagePlacement(0.6, 30, 40, 15, 0.48, 0.52), 0);
        // A view without exactly one recognised page would time a different job, so setup stops
        // here.
        if (recogniser.Recognise(view).Count != 1)
        {
            throw new InvalidOperationException("The benchmark's view is not recognised.");
        }

        // There and back again, so going round the frames never jumps.
        for (var i = 0; i < MovingFrames; i++)
        {
            // Rises from 0 at frame 0 to 1 at frame 15, then falls to 1/15 at frame 29, one step
            // away from frame 0 again.
            var t = Math.Min(i, MovingFrames - i) / (MovingFrames / 2.0);
            moving.Add(Render(pictures[7], new PagePlacement(0.55 + (0.05 * t), 20 + (10 * t), 60, -5 + (10 * t), 0.45 + (0.1 * t), 0.5 - (0.04 * t)), i));
        }

        tracker = new ImageTracker();
        foreach (var target in targets)
        {
            tracker.Add(target);
        }

        tracker.Start();
        // Two rounds, so the step from the last frame back to the first is tried too; 60 calls
        // leave the index at 0.
        for (var i = 0; i < 2 * MovingFrames; i++)
        {
            if (TrackingFrame() != 1)
            {
                throw new InvalidOperationException($"The moving page was lost at frame {i}.");
            }
        }

        // The page count alone can't show this: a page lost and found again within a frame still
        // counts as 1, but the benchmark would then time searching.
        if (tracker.Searches != 1)
        {
            throw new InvalidOperationException($"The moving page was searched for {tracker.Searches} times instead of followed.");
        }

        var zoom = new DigitalZoom();
        zoom.SetZoom(ZoomLevel);
        var lens = CameraLens.ForFrame(FrameSize.Width, FrameSize.Height);
        zoomedIntrinsics = zoom.Zoom(lens).ToIntrinsics();
        foreach (var frame in moving)
        {
            var zoomed = new Mat();
            zoom.Apply(frame, zoomed, lens);
            // The FrameZoom refers to the unzoomed frame held in the moving list, so that frame
            // must live as long as this entry.
            zoomedMoving.Add((zoomed, new FrameZoom(frame, zoom.Map(lens))));
        }

        zoomedTracker = new ImageTracker();
        foreach (var target in targets)
        {
            zoomedTracker.Add(target);
        }

        zoomedTracker.Start();
        next = 0;
        for (var i = 0; i < 2 * MovingFrames; i++)
        {
            if (ZoomedTrackingFrame() != 1)
            {
                throw new InvalidOperationException($"The zoomed moving page was lost at frame {i}.");
            }
        }

        if (zoomedTracker.Searches != 1)
        {
            throw new InvalidOperationException($"The zoomed moving page was searched for {zoomedTracker.Searches} times instead of followed.");
        }
        foreach (var picture in pictures)
        {
            picture.Dispose();
        }
    }

    [Benchmark]
    public int RecognitionFrame() => recogniser.Recognise(view).Count;

    /// <summary>
    /// Each call moves the loop on by one frame, and SetUp uses the same method to warm the tracker
    /// up.
    /// </summary>
    [Benchmark]
    public int TrackingFrame()
    {
        var pages = tracker.Process(moving[next], Intrinsics);
        next = (next + 1) % moving.Count;
        return pages.Count;
    }

    [Benchmark]
    public int ZoomedTrackingFrame()
    {
        var (frame, zoom) = zoomedMoving[next];
        var pages = zoomedTracker.Process(frame, zoomedIntrinsics, zoom);
        next = (next + 1) % zoomedMoving.Count;
        return pages.Count;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        recogniser.Dispose();
        tracker.Dispose();
        zoomedTracker.Dispose();
        view.Dispose();
        foreach (var frame in moving)
        {
            frame.Dispose();
        }

        // Only the zoomed images are released here; their unzoomed sources went with the moving
        // list above.
        foreach (var (frame, _) in zoomedMoving)
        {
            frame.Dispose();
        }
    }

    private static Mat Render(Mat page, PagePlacement placement, int frame)
    {
        using var background = SyntheticPictures.Background(31, FrameSize);
        using var synthetic = new SyntheticView(background);
        synthetic.DrawPage(page, SyntheticView.Place(placement, SyntheticPictures.PageWidth, SyntheticPictures.PageHeight, FrameSize, Intrinsics).Homography);
        synthetic.Camera(new CameraEffects(0.5, 2, 0.9, 0, 0.1, 30, (ulong)(frame + 1)));
        // The view is disposed on return, so the caller gets a copy of its own to dispose.
        return synthetic.Frame.Clone();
    }
}
