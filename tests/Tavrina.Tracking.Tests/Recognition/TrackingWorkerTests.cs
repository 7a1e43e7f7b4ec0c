/*
 * Drives a TrackingWorker from the test thread, which plays the frame loop: a frame is read or
 * taken from a zoomed virtual camera, submitted, tracked on the worker's thread and fetched with
 * Collect. BeforeEachFrame runs on that thread ahead of a frame, and the tests use it to hold the
 * worker, make it throw or note its thread. Where a test holds the worker, it waits for "held",
 * acts, then sets "holding", which fixes the order of the two threads without sleeping. The
 * tracker, camera and worker are new for each test, while the page and its target are shared by
 * the class.
 */
using System.Numerics;
using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;
using Tavrina.Tracking.Scene;
using Tavrina.Tracking.Tests.Cameras;

namespace Tavrina.Tracking.Tests.Recognition;

/// <summary>
/// The tracking worker as a tracker's owner drives it: a frame read into the free picture and handed over, the frame
/// loop going on, the finished frame taken back with its pages; and what happens around a frame in hand.
/// </summary>
public sealed class TrackingWorkerTests : IClassFixture<TrackingWorkerTests.Page>, IDisposable
{
    // Long enough never to be reached by a worker that works; it only keeps a broken one from hanging the run.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ImageTracker tracker = new();
    private readonly ZoomedCameraSource camera;
    private readonly TrackingWorker worker;

    /// <summary>
    /// The desk gets a clone of the picture, so a stroke painted in one test cannot reach the
    /// picture the class shares. The orbit is the starting view for every test here, and the camera
    /// must be started before the first read.
    /// </summary>
    public TrackingWorkerTests(Page page)
    {
        tracker.Add(page.Target);
        tracker.Start();
        var desk = new VirtualDesk();
        desk.Add(new DeskPage(page.Picture.Clone(), SyntheticPictures.PageWidth, SyntheticPictures.PageHeight));
        var virtualCamera = new VirtualCamera(desk);
        virtualCamera.SetOrbit(0, 10, 0.45);
        camera = new ZoomedCameraSource(virtualCamera);
        camera.Start();
        worker = new TrackingWorker(tracker, "Test page tracking");
    }

    public void Dispose()
    {
        // The worker goes first: its disposal joins the thread, which may still be using the
        // tracker.
        worker.Dispose();
        tracker.Dispose();
        camera.Dispose();
    }

    /// <summary>One page and its target, built once for the class.</summary>
    public sealed class Page : IDisposable
    {
        public Page()
        {
            // Property initialisers run before the constructor's body, so Picture is already drawn
            // when the target is built from it.
            Target = TargetBuilder.Build("Page", Picture, SyntheticPictures.PageWidth, SyntheticPictures.PageHeight);
        }

        public Mat Picture { get; } = SyntheticPictures.RichPage(21);

        public TrackerTarget Target { get; }

        public void Dispose() => Picture.Dispose();
    }

    /// <summary>
    /// FreeFrame has to be filled before Submit, which hands that same picture to the worker. Lens,
    /// frame number and zoom are taken right after the read, so they belong to this frame.
    /// </summary>
    private void ReadAndSubmit(Matrix4x4 cameraToWorld = default)
    {
        Assert.True(camera.TryRead(worker.FreeFrame));
        worker.Submit(camera.Lens, camera.FrameNumber, camera.LastZoom, TrackingOptions.Normal, cameraToWorld);
    }

    /// <summary>
    /// Collect waits for the submitted frame to finish, so this is one whole round; it returns null
    /// only when no frame is in hand, which cannot be the case here.
    /// </summary>
    private TrackedFrame Track()
    {
        ReadAndSubmit();
        return worker.Collect()!;
    }

    [Fact]
    public void A_collected_frame_is_the_one_handed_over_with_its_own_picture_which_the_next_read_leaves_alone()
    {
        var placement = Matrix4x4.CreateTranslation(1, 2, 3);
        ReadAndSubmit(placement);
        Assert.NotNull(worker.Collect());
        // A frame is given out once; with none in hand, Collect returns null at once instead of
        // waiting.
        Assert.Null(worker.Collect());

        ReadAndSubmit(placement);
        // While the frame is in hand, its picture is the worker's: there is none to read into.
        Assert.Throws<InvalidOperationException>(() => worker.FreeFrame);
        var second = worker.Collect()!;

        // Frames are counted from 1 by the camera, so the second read gives 2.
        Assert.Equal(2, second.FrameNumber);
        Assert.Equal(placement, second.CameraToWorld);
        Assert.Equal("Page", Assert.Single(second.Pages).Name);
        Assert.Null(second.Failure);
        // The clone is made before the camera moves and reads again. If that read went into the
        // collected picture, the new view would differ from the clone and the norm would not be 0.
        using var expected = second.Frame.Clone();
        ((VirtualCamera)camera.Inner).SetOrbit(90, 40, 1);
        Assert.True(camera.TryRead(worker.FreeFrame));
        Assert.NotSame(second.Frame, worker.FreeFrame);
        Assert.Equal(0, Cv2.Norm(second.Frame, expected, NormTypes.L1));
    }

    [Fact]
    public void A_zoomed_frame_is_tracked_in_a_copy_of_the_camera_s_picture_the_camera_may_overwrite_meanwhile()
    {
        camera.SetZoom(2);
        using var holding = new ManualResetEventSlim();
        using var held = new ManualResetEventSlim();
        // This round runs before the hook is set, so the page is already followed when the
        // searches are counted below.
        Assert.Single(Track().Pages);
        worker.BeforeEachFrame = _ =>
        {
            held.Set();
            Assert.True(holding.Wait(Patience));
        };

        var searches = tracker.Searches;

        ReadAndSubmit();
        Assert.True(held.Wait(Patience));
        // The worker is held before it tracks, so this blackens the camera's picture before the
        // tracker looks at it. A tracker reading that picture instead of a copy would lose the
        // page and search again.
        camera.LastZoom!.Unzoomed.SetTo(Scalar.All(0));
        holding.Set();

        // Followed in the picture as it was read, not searched for again in a black one.
        Assert.Single(worker.Collect()!.Pages);
        Assert.Equal(searches, tracker.Searches);
    }

    [Fact]
    public void A_frame_that_throws_comes_back_with_its_failure_and_no_page_and_the_next_frame_finds_the_page_afresh()
    {
        // The hook gets the frame's number, so of the three rounds below only the second throws.
        // The exception comes back in that frame's Failure, not out of Collect, and the thread
        // lives on for the third.
        worker.BeforeEachFrame = number =>
        {
            if (number == 2)
            {
                throw new InvalidOperationException("a broken frame");
            }
        };

        var first = Track();
        var broken = Track();
        var next = Track();

        Assert.Single(first.Pages);
        Assert.Equal("a broken frame", broken.Failure?.Message);
        Assert.Empty(broken.Pages);
        Assert.Null(next.Failure);
        Assert.Single(next.Pages);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Settling_or_stopping_while_a_frame_is_tracked_waits_for_it_and_drops_it_so_the_tracker_may_change(bool stop)
    {
        using var holding = new ManualResetEventSlim();
        using var held = new ManualResetEventSlim();
        Thread? workerThread = null;
        worker.BeforeEachFrame = _ =>
        {
            workerThread = Thread.CurrentThread;
            held.Set();
            Assert.True(holding.Wait(Patience));
        };
        ReadAndSubmit();
        Assert.True(held.Wait(Patience));

        // Stop and Settle block until the held frame is done, so they run on another thread while
        // this one releases the worker. Called here directly, they would wait for a signal that is
        // only set afterwards.
        var settling = Task.Run(() =>
        {
            if (stop)
            {
                worker.Stop();
            }
            else
            {
                worker.Settle();
            }
        });
        holding.Set();
        await settling.WaitAsync(Patience);

        Assert.False(worker.HasFrameInHand);
        Assert.Null(worker.Collect());
        // Both drop the frame, but only Stop ends the thread: for true it must be dead, for false
        // still alive.
        Assert.Equal(stop, !workerThread!.IsAlive);
        worker.BeforeEachFrame = null;
        // With nothing in hand the tracker can be changed from this thread. The next round then
        // finds no page, and after Stop it also shows that a frame starts the worker again.
        tracker.Clear();
        Assert.Empty(Track().Pages);
    }

    [Fact]
    public void A_taken_frame_is_drawn_as_the_camera_stood_and_the_page_was_painted_when_it_was_taken()
    {
        var virtualCamera = (VirtualCamera)camera.Inner;
        var centre = new Point2f((float)virtualCamera.Lens.Cx, (float)virtualCamera.Lens.Cy);
        using var asTaken = new Mat();
        // The reference is rendered before the frame is taken, while the camera and page are still
        // as the taken frame must show them.
        virtualCamera.Render(asTaken);
        using var holding = new ManualResetEventSlim();
        using var held = new ManualResetEventSlim();
        worker.BeforeEachFrame = _ =>
        {
            held.Set();
            Assert.True(holding.Wait(Patience));
        };

        TakeAndSubmit();
        Assert.True(held.Wait(Patience));
        // The frame loop goes on while the worker has not drawn the frame yet: the brush and a drag come after it.
        Assert.True(virtualCamera.PaintStroke(centre - new Point2f(40, 0), centre + new Point2f(40, 0), TestPictures.Red, 0.01f));
        virtualCamera.Drag(30, 12);
        holding.Set();
        var taken = worker.Collect()!;
        worker.BeforeEachFrame = null;

        // The INF norm is the largest difference of any one value, so 0 means the frames are equal
        // in every pixel.
        Assert.Equal(0, Cv2.Norm(asTaken, taken.Frame, NormTypes.INF));
        Assert.False(RedAround(taken.Frame, centre));
        Assert.Single(taken.Pages);
        TakeAndSubmit();
        var next = worker.Collect()!;
        using var now = new Mat();
        virtualCamera.Render(now);
        Assert.Equal(0, Cv2.Norm(now, next.Frame, NormTypes.INF));
        // The camera circles the page's centre, which the stroke crossed: it lies where the lens's axis meets the frame.
        Assert.True(RedAround(next.Frame, centre));
    }

    [Fact]
    public void Two_runs_of_the_same_moves_strokes_and_noise_draw_the_same_frames()
    {
        using var first = new Run(camera, worker);
        // Both runs share one tracker from two workers. That holds because Step collects its frame
        // before it returns, so the two threads are never tracking at the same time.
        using var second = Run.OverNewDesk(tracker);

        // Eight frames take in the scripted changes at 2, 3 and 4 and leave three more to show
        // that the runs stay equal afterwards.
        for (var frame = 0; frame < 8; frame++)
        {
            var a = first.Step(frame);
            var b = second.Step(frame);
            Assert.Equal(0, Cv2.Norm(a, b, NormTypes.INF));
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_picture_made_on_the_worker_is_the_one_the_backdrop_would_make_and_a_new_shape_is_made_at_once(bool scaleToView, bool mipChain)
    {
        using var prepared = new CameraBackdrop(mipChain) { ScaleToView = scaleToView };
        using var own = new CameraBackdrop(mipChain) { ScaleToView = scaleToView };
        // The first frame of each shape is made on the frame loop, which asks for the next ones in it. A frame of a
        // still camera, the same as the one shown, leaves the texture as it is, so the window has nothing new to show;
        // only a texture whose mip chain the driver was left to make takes the one made with the picture.
        var steps = new[]
        {
            (Width: 1280, Height: 720, Moved: false, Changed: true, ChangedWithMipChain: true),
            (Width: 1280, Height: 720, Moved: false, Changed: false, ChangedWithMipChain: true),
            (Width: 1280, Height: 720, Moved: false, Changed: false, ChangedWithMipChain: false),
            (Width: 1280, Height: 720, Moved: true, Changed: true, ChangedWithMipChain: true),
            (Width: 720, Height: 1280, Moved: false, Changed: true, ChangedWithMipChain: true),
            (Width: 720, Height: 1280, Moved: false, Changed: false, ChangedWithMipChain: true),
        };
        var given = 0;
        foreach (var (width, height, moved, changedWithoutMipChain, changedWithMipChain) in steps)
        {
            if (moved)
            {
                ((VirtualCamera)camera.Inner).Drag(6, 0);
            }
            var frame = Track();
            var versionBefore = prepared.Picture.Version;
            // Looked at before Update, because a backdrop that takes the picture clears its Shape;
            // made stays true only if there was one and it was taken.
            var made = frame.Picture?.Shape is not null;
            prepared.Update(frame.Frame, width, height, frame.Picture);
            // A picture the backdrop took leaves none behind.
            made = made && frame.Picture!.Shape is null;
            own.Update(frame.Frame, width, height);

            // The second step shows the difference: the first picture came from the frame loop
            // without levels, so with a mip chain the worker's picture replaces it even though the
            // view is the same. By the third step the levels are there and nothing changes.
            var changed = mipChain ? changedWithMipChain : changedWithoutMipChain;
            Assert.Equal(changed ? versionBefore + 1 : versionBefore, prepared.Picture.Version);
            Assert.Equal((own.Picture.Width, own.Picture.Height), (prepared.Picture.Width, prepared.Picture.Height));
            Assert.True(own.Picture.GetPixels().SequenceEqual(prepared.Picture.GetPixels()));
            given += made ? 1 : 0;
            Assert.Equal(made && mipChain, prepared.Picture.MipLevels is not null);
            if (prepared.Picture.MipLevels is { } levels)
            {
                AssertLevelsAreHalvings(prepared.Picture, levels);
            }
        }
        // Six steps less the first of each shape, steps 1 and 5, leave four pictures made on the
        // worker and taken.
        Assert.Equal(4, given);
    }

    /// <summary>Whether red crayon covers the frame around a point: on the print, it leaves only the paper's red.</summary>
    private static bool RedAround(Mat frame, Point2f point)
    {
        // A patch of 9 by 5 pixels with the point in its middle. In OpenCV's blue, green, red
        // order the two means tested are blue and green: red crayon leaves both low, while bare
        // paper keeps them high.
        using var around = new Mat(frame, new OpenCvSharp.Rect((int)point.X - 4, (int)point.Y - 2, 9, 5));
        var mean = Cv2.Mean(around);
        return mean.Val0 < 20 && mean.Val1 < 20;
    }

    /// <summary>
    /// Each level is compared with an area-averaged halving of the one above it, not of the full
    /// picture. Sizes round down but never below 1, so 1280 by 720 would go 640 by 360, and later 5
    /// by 2, 2 by 1, 1 by 1. The last check demands that the chain goes all the way down to a
    /// single pixel.
    /// </summary>
    private static void AssertLevelsAreHalvings(Texture2D picture, IReadOnlyList<Rgba[]> levels)
    {
        var above = picture.GetPixels().ToArray();
        var (width, height) = (picture.Width, picture.Height);
        foreach (var level in levels)
        {
            var (levelWidth, levelHeight) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            using var aboveMat = Mat.FromPixelData(height, width, MatType.CV_8UC4, above);
            using var expected = new Mat();
            Cv2.Resize(aboveMat, expected, new Size(levelWidth, levelHeight), 0, 0, InterpolationFlags.Area);
            using var actual = Mat.FromPixelData(levelHeight, levelWidth, MatType.CV_8UC4, level);
            Assert.Equal(0, Cv2.Norm(expected, actual, NormTypes.INF));
            (above, width, height) = (level, levelWidth, levelHeight);
        }
        Assert.Equal(1, Math.Max(width, height));
    }

    /// <summary>
    /// Unlike ReadAndSubmit, this hands over a drawing that the worker turns into pixels itself, so
    /// FreeFrame is not touched here.
    /// </summary>
    private void TakeAndSubmit()
    {
        Assert.True(camera.TryTake(out var drawing));
        worker.Submit(drawing, camera.Lens, camera.FrameNumber, TrackingOptions.Normal, Matrix4x4.Identity);
    }

    /// <summary>A scripted session over the page: a drag, a zoom and a stroke at set frames, sensor noise throughout.</summary>
    private sealed class Run(ZoomedCameraSource camera, TrackingWorker worker, IDisposable? owned = null) : IDisposable
    {
        public static Run OverNewDesk(ImageTracker tracker)
        {
            var desk = new VirtualDesk();
            desk.Add(new DeskPage(SyntheticPictures.RichPage(21), SyntheticPictures.PageWidth, SyntheticPictures.PageHeight));
            var virtualCamera = new VirtualCamera(desk);
            virtualCamera.SetOrbit(0, 10, 0.45);
            var camera = new ZoomedCameraSource(virtualCamera);
            camera.Start();
            var worker = new TrackingWorker(tracker, "Second page tracking");
            // The camera is passed a second time as the owned part, so Dispose ends the worker and
            // then the camera. The tracker stays the caller's.
            return new Run(camera, worker, camera);
        }

        /// <summary>
        /// Must be called with rising frame numbers from 0, since each change builds on the
        /// camera's state. The change is made before the frame is taken, so frame 2 already shows
        /// its drag. The returned picture belongs to the worker, so the caller compares it at once
        /// and does not dispose it.
        /// </summary>
        public Mat Step(int frame)
        {
            var virtualCamera = (VirtualCamera)camera.Inner;
            virtualCamera.NoiseLevel = 6;
            switch (frame)
            {
                case 2:
                    virtualCamera.Drag(25, -10);
                    break;
                case 3:
                    camera.SetZoom(2);
                    break;
                case 4:
                    var centre = new Point2f((float)virtualCamera.Lens.Cx, (float)virtualCamera.Lens.Cy);
                    virtualCamera.PaintStroke(centre, centre + new Point2f(50, 20), TestPictures.Red, 0.006f);
                    break;
            }
            Assert.True(camera.TryTake(out var drawing));
            worker.Submit(drawing, camera.Lens, camera.FrameNumber, TrackingOptions.Normal, Matrix4x4.Identity);
            return worker.Collect()!.Frame;
        }

        public void Dispose()
        {
            if (owned is not null)
            {
                worker.Dispose();
                owned.Dispose();
            }
        }
    }

    [Fact]
    public void A_stopped_worker_starts_another_thread_at_the_next_frame_and_disposing_joins_it_with_a_frame_in_hand()
    {
        var threads = new List<Thread>();
        // A plain list is enough: only one worker thread runs at a time, and the list is read
        // after Dispose has joined the last one.
        worker.BeforeEachFrame = _ => threads.Add(Thread.CurrentThread);
        Track();
        worker.Stop();
        Track();
        // Submitted and not collected, so the worker is disposed with this frame still in hand.
        ReadAndSubmit();

        worker.Dispose();

        // One entry from the thread that Stop ended and two from its successor; the third shows
        // that the uncollected frame was still begun before the thread was joined.
        Assert.Equal(3, threads.Count);
        Assert.NotSame(threads[0], threads[1]);
        Assert.Same(threads[1], threads[2]);
        Assert.All(threads, thread => Assert.False(thread.IsAlive));
        Assert.Throws<ObjectDisposedException>(() => worker.FreeFrame);
    }
}
