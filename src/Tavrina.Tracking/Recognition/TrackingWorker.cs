using System.Numerics;
using System.Runtime.CompilerServices;
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Runs an <see cref="ImageTracker"/> on a thread of its own, beside the frame loop. The frame loop takes a camera
/// frame and hands over its drawing (or reads a frame into <see cref="FreeFrame"/> and hands that over) with
/// everything the tracker needs copied into the job (<see cref="Submit(FrameDrawing, CameraLens, long, TrackingOptions, Matrix4x4)"/>);
/// the worker draws the frame and finds the pages while the frame loop goes on; the frame loop takes the frame back
/// with its pages (<see cref="Collect"/>), waiting for it when it is not finished yet, so what it applies is never
/// older than the frame before. One frame is in hand at a time. The worker touches nothing but the tracker and the
/// job's own pictures; the frame loop must leave the tracker alone while a frame is in hand, so whatever changes it
/// (starting, stopping, loading or forgetting targets) calls <see cref="Settle"/> first. The owner disposes the worker
/// before the tracker. Every member is called from the frame loop's thread.
/// </summary>
public sealed class TrackingWorker : IDisposable
{
    private readonly ImageTracker tracker;
    private readonly string threadName;
    // Two of each: the frame in hand, and the one collected last, which the frame loop may still be drawing.
    private readonly Mat[] frames = [new(), new()];
    private readonly Mat[] unzoomed = [new(), new()];
    // The shape the backdrop showing the frames asked for last, and each frame's picture made in it.
    private readonly StrongBox<BackdropShape?> wanted = new();
    private readonly BackdropPicture[] pictures;
    private readonly object gate = new();
    private Thread? thread;
    private Job? queued;
    private Job? inHand;
    private int shown = 1;
    private bool stopping;
    private bool disposed;

    public TrackingWorker(ImageTracker tracker, string threadName)
    {
        ArgumentNullException.ThrowIfNull(tracker);
        this.tracker = tracker;
        this.threadName = threadName;
        pictures = [new(wanted), new(wanted)];
    }

    /// <summary>Whether a frame was handed over and not yet collected or settled.</summary>
    public bool HasFrameInHand => inHand is not null;

    /// <summary>
    /// The picture to read the next camera frame into before <see cref="Submit(CameraLens, long, FrameZoom?, TrackingOptions, Matrix4x4)"/>: neither the frame in hand nor the
    /// one collected last. Only while no frame is in hand.
    /// </summary>
    public Mat FreeFrame
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (inHand is not null)
            {
                throw new InvalidOperationException("A frame is in hand: collect it before reading the next one.");
            }
            return frames[1 - shown];
        }
    }

    /// <summary>Runs on the worker before each frame is tracked, with the frame's number: lets a test hold a frame in hand or make one fail.</summary>
    internal Action<long>? BeforeEachFrame { get; set; }

    /// <summary>
    /// Hands the frame read into <see cref="FreeFrame"/> to the worker, with its lens and number, the zoom it was made
    /// by (whose picture is copied, as the camera reuses it) and the settings to track it with.
    /// </summary>
    public void Submit(CameraLens lens, long frameNumber, FrameZoom? zoom, TrackingOptions options, Matrix4x4 cameraToWorld)
    {
        var index = 1 - shown;
        var frame = FreeFrame;
        FrameZoom? ownZoom = null;
        if (zoom is not null)
        {
            zoom.Unzoomed.CopyTo(unzoomed[index]);
            ownZoom = zoom with { Unzoomed = unzoomed[index] };
        }
        Hand(new Job(index, frame, lens, frameNumber, ownZoom, null, options, cameraToWorld, BeforeEachFrame) { Picture = pictures[index], Shape = wanted.Value });
    }

    /// <summary>
    /// Hands a frame taken from a camera (<see cref="ICameraSource.TryTake"/>) to the worker, which draws it into its
    /// own pictures before tracking it, with its lens and number and the settings to track it with. Only while no
    /// frame is in hand.
    /// </summary>
    public void Submit(FrameDrawing drawing, CameraLens lens, long frameNumber, TrackingOptions options, Matrix4x4 cameraToWorld)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        var index = 1 - shown;
        var frame = FreeFrame;
        Hand(new Job(index, frame, lens, frameNumber, null, drawing, options, cameraToWorld, BeforeEachFrame) { Unzoomed = unzoomed[index], Picture = pictures[index], Shape = wanted.Value });
    }

    /// <summary>The frame in hand once it is tracked, waiting for it when it is not yet; null when none is in hand.</summary>
    public TrackedFrame? Collect()
    {
        if (WaitForFrameInHand() is not { } job)
        {
            return null;
        }
        shown = job.Index;
        return new TrackedFrame(job.Frame, job.Lens, job.FrameNumber, job.CameraToWorld, job.Pages, job.Failure, job.Picture);
    }

    /// <summary>Waits for the frame in hand and drops it, so the tracker may be changed; the frame collected last stays.</summary>
    public void Settle() => WaitForFrameInHand();

    /// <summary>Settles and ends the thread; the next frame handed over starts another.</summary>
    public void Stop()
    {
        Settle();
        Thread? ending;
        lock (gate)
        {
            ending = thread;
            thread = null;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        ending?.Join();
        stopping = false;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        Stop();
        disposed = true;
        foreach (var picture in frames.Concat(unzoomed))
        {
            picture.Dispose();
        }
        foreach (var picture in pictures)
        {
            picture.Dispose();
        }
    }

    private void Hand(Job job)
    {
        lock (gate)
        {
            thread ??= StartThread();
            queued = job;
            inHand = job;
            Monitor.PulseAll(gate);
        }
    }

    private Job? WaitForFrameInHand()
    {
        if (inHand is not { } job)
        {
            return null;
        }
        lock (gate)
        {
            while (!job.Finished)
            {
                Monitor.Wait(gate);
            }
        }
        inHand = null;
        return job;
    }

    private Thread StartThread()
    {
        // A background thread, so a worker someone forgot to dispose never keeps the process from ending.
        var started = new Thread(Run) { IsBackground = true, Name = threadName };
        started.Start();
        return started;
    }

    private void Run()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (queued is null && !stopping)
                {
                    Monitor.Wait(gate);
                }
                if (queued is null)
                {
                    return;
                }
                job = queued;
                queued = null;
            }
            job.Track(tracker);
            lock (gate)
            {
                job.Finished = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>One frame, or its drawing, and everything it is tracked with, copied when it was handed over; then what was found.</summary>
    private sealed class Job(int index, Mat frame, CameraLens lens, long frameNumber, FrameZoom? zoom, FrameDrawing? drawing, TrackingOptions options, Matrix4x4 cameraToWorld, Action<long>? before)
    {
        private FrameZoom? zoom = zoom;

        public int Index { get; } = index;

        public Mat Frame { get; } = frame;

        public CameraLens Lens { get; } = lens;

        public long FrameNumber { get; } = frameNumber;

        public Matrix4x4 CameraToWorld { get; } = cameraToWorld;

        public IReadOnlyList<TrackedPage> Pages { get; private set; } = [];

        public Exception? Failure { get; private set; }

        public bool Finished { get; set; }

        /// <summary>Where a drawing leaves the camera's own picture of a zoomed frame.</summary>
        public Mat? Unzoomed { get; init; }

        /// <summary>The frame made ready for its backdrop, in <see cref="Shape"/>.</summary>
        public BackdropPicture? Picture { get; init; }

        public BackdropShape? Shape { get; init; }

        public void Track(ImageTracker tracker)
        {
            Task? making = null;
            try
            {
                before?.Invoke(FrameNumber);
                if (drawing is not null)
                {
                    zoom = drawing(Frame, Unzoomed!);
                }
                // Both only read the frame, so the picture to draw is made while the pages are searched for: the
                // frame loop waits for the longer of the two, not for both one after the other.
                making = Picture is { } picture ? Task.Run(() => picture.Make(Frame, Shape)) : null;
                tracker.Options = options;
                Pages = tracker.Process(Frame, Lens.ToIntrinsics(), zoom);
                making?.GetAwaiter().GetResult();
            }
            // Whatever goes wrong with one frame is the frame loop's to report; the thread carries on with the next.
            catch (Exception problem)
            {
                // The picture is the frame loop's again once the frame is finished, so its making ends first.
                if (making is not null)
                {
                    Task.WaitAny(making);
                }
                Failure = problem;
                Pages = [];
                // What the tracker was following may be half updated: it searches afresh from the next frame.
                if (tracker.IsRunning)
                {
                    tracker.Stop();
                    tracker.Start();
                }
            }
        }
    }
}
