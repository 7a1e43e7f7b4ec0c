using System.Diagnostics;

namespace Tavrina.Desktop;

/// <summary>
/// Holds the window's frames to a rate by the wall clock. Each frame is due a whole number of steps after the
/// first, so a wait that oversleeps or a frame that runs long is made up by the frames after it waiting less, and
/// a run shows the rate asked for: waiting a step after each frame ends, as the window library does, loses what
/// every late wake-up loses and never gets it back. A frame so late that the next few could not make it up
/// starts the count again from itself, so the frames after a long stall are not hurried through.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How many steps behind its due time a frame may end for the frames after it to make up for it.</summary>
    private const int StepsMadeUp = 6;

    /// <summary>Within this much of the due time the wait spins: a sleep can end a millisecond late.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 1000;

    private readonly Func<long> now;
    private int frameRate;
    private long firstDue;
    private long framesSinceFirst;

    /// <param name="clock">The wall clock in <see cref="Stopwatch"/> ticks; the system's when not given.</param>
    public FramePacer(Func<long>? clock = null) => now = clock ?? Stopwatch.GetTimestamp;

    /// <summary>Frames a second; 0 or less, frames are not held back.</summary>
    public int FrameRate
    {
        get => frameRate;
        set
        {
            frameRate = value;
            firstDue = 0;
        }
    }

    /// <summary>When the frame now ending may end: the time it is due, or now when it is the first or is too late to make up.</summary>
    public long DueTime()
    {
        var time = now();
        if (frameRate <= 0)
        {
            return time;
        }
        if (firstDue != 0)
        {
            framesSinceFirst++;
            var due = firstDue + (long)(framesSinceFirst * (double)Stopwatch.Frequency / frameRate);
            if (time - due <= StepsMadeUp * Stopwatch.Frequency / frameRate)
            {
                return due;
            }
        }
        firstDue = time;
        framesSinceFirst = 0;
        return time;
    }

    /// <summary>Waits until the frame now ending is due.</summary>
    public void WaitForDueTime()
    {
        var due = DueTime();
        while (due - now() is var left && left > 0)
        {
            if (left > SpinTicks)
            {
                Thread.Sleep((int)((left - SpinTicks) * 1000 / Stopwatch.Frequency) + 1);
            }
            else
            {
                Thread.Yield();
            }
        }
    }
}
