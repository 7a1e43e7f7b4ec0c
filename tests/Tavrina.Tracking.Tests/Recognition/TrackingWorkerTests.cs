using System.Numerics;
using OpenCvSharp;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;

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
        worker.Dispose();
        tracker.Dispose();
        camera.Dispose();
    }

    /// <summary>One page and its target, built once for the class.</summary>
    public sealed class Page : IDisposable
    {
        public Page()
        {
            Target = TargetBuilder.Build("Page", Picture, SyntheticPictures.PageWidth, SyntheticPictures.PageHeight);
        }

        public Mat Picture { get; } = SyntheticPictures.RichPage(21);

        public TrackerTarget Target { get; }

        public void Dispose() => Picture.Dispose();
    }

    private void ReadAndSubmit(Matrix4x4 cameraToWorld = default)
    {
        Assert.True(camera.TryRead(worker.FreeFrame));
        worker.Submit(camera.Lens, camera.FrameNumber, camera.LastZoom, TrackingOptions.Normal, cameraToWorld);
    }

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
        Assert.Null(worker.Collect());

        ReadAndSubmit(placement);
        // While the frame is in hand, its picture is the worker's: there is none to read into.
        Assert.Throws<InvalidOperationException>(() => worker.FreeFrame);
        var second = worker.Collect()!;

        Assert.Equal(2, second.FrameNumber);
        Assert.Equal(placement, second.CameraToWorld);
        Assert.Equal("Page", Assert.Single(second.Pages).Name);
        Assert.Null(second.Failure);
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
        Assert.Single(Track().Pages);
        worker.BeforeEachFrame = _ =>
        {
            held.Set();
            Assert.True(holding.Wait(Patience));
        };

        var searches = tracker.Searches;

        ReadAndSubmit();
        Assert.True(held.Wait(Patience));
        camera.LastZoom!.Unzoomed.SetTo(Scalar.All(0));
        holding.Set();

        // Followed in the picture as it was read, not searched for again in a black one.
        Assert.Single(worker.Collect()!.Pages);
        Assert.Equal(searches, tracker.Searches);
    }

    [Fact]
    public void A_frame_that_throws_comes_back_with_its_failure_and_no_page_and_the_next_frame_finds_the_page_afresh()
    {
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
        Assert.Equal(stop, !workerThread!.IsAlive);
        worker.BeforeEachFrame = null;
        tracker.Clear();
        Assert.Empty(Track().Pages);
    }

    [Fact]
    public void A_stopped_worker_starts_another_thread_at_the_next_frame_and_disposing_joins_it_with_a_frame_in_hand()
    {
        var threads = new List<Thread>();
        worker.BeforeEachFrame = _ => threads.Add(Thread.CurrentThread);
        Track();
        worker.Stop();
        Track();
        ReadAndSubmit();

        worker.Dispose();

        Assert.Equal(3, threads.Count);
        Assert.NotSame(threads[0], threads[1]);
        Assert.Same(threads[1], threads[2]);
        Assert.All(threads, thread => Assert.False(thread.IsAlive));
        Assert.Throws<ObjectDisposedException>(() => worker.FreeFrame);
    }
}
