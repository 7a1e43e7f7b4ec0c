using System.Diagnostics;
using System.Globalization;

namespace Tavrina.Desktop;

/// <summary>
/// Counts the frames of a run against the wall clock, for the lines that --report-fps prints. The first
/// frame, which loads the fonts and pictures, only starts the clock; when it ended is kept apart, as the
/// time the program took from its start to a first picture on the screen. Frames that showed the last drawn
/// picture again instead of drawing it are counted apart too, so a figure of an idle screen says so.
/// </summary>
internal sealed class FrameRateReport
{
    private readonly Stopwatch clock = new();
    private DateTime firstFrameEnded;
    private TimeSpan lastFrameEnded;

    public long Frames { get; private set; }

    /// <summary>Of the <see cref="Frames"/>, those that showed the picture kept of the frame before.</summary>
    public long ReusedFrames { get; private set; }

    /// <summary>Whether the frame now being made is counted: every frame after the first.</summary>
    public bool IsCounting => clock.IsRunning;

    public double Seconds => clock.Elapsed.TotalSeconds;

    /// <summary>The longest counted frame and its number (the first counted frame is 1): where a stall was.</summary>
    public (TimeSpan Duration, long Frame) Longest { get; private set; }

    /// <param name="reused">The frame showed the picture kept of the one before instead of drawing it.</param>
    public void FrameEnded(bool reused = false)
    {
        if (clock.IsRunning)
        {
            Frames++;
            var ended = clock.Elapsed;
            if (ended - lastFrameEnded > Longest.Duration)
            {
                Longest = (ended - lastFrameEnded, Frames);
            }
            lastFrameEnded = ended;
            if (reused)
            {
                ReusedFrames++;
            }
        }
        else
        {
            firstFrameEnded = DateTime.UtcNow;
            clock.Start();
        }
    }

    public void Stop() => clock.Stop();

    /// <summary>
    /// Seconds from the start of the process (as the system counts it, so the runtime's own start is in
    /// them) to the end of the first frame; null before that frame ends.
    /// </summary>
    public double? FirstFrameSeconds
    {
        get
        {
            if (firstFrameEnded == default)
            {
                return null;
            }
            using var process = Process.GetCurrentProcess();
            return (firstFrameEnded - process.StartTime.ToUniversalTime()).TotalSeconds;
        }
    }

    public override string ToString()
    {
        var seconds = Seconds;
        var fps = seconds > 0 ? Frames / seconds : 0;
        var milliseconds = Frames > 0 ? seconds * 1000 / Frames : 0;
        var rate = string.Create(CultureInfo.InvariantCulture, $"frames {Frames}, seconds {seconds:F2}, average fps {fps:F1}, average ms per frame {milliseconds:F2}")
            + Environment.NewLine + string.Create(CultureInfo.InvariantCulture, $"frames reused {ReusedFrames} of {Frames}")
            + Environment.NewLine + string.Create(CultureInfo.InvariantCulture, $"longest frame {Longest.Duration.TotalMilliseconds:F1} ms, frame {Longest.Frame}");
        return FirstFrameSeconds is { } firstFrame
            ? rate + Environment.NewLine + string.Create(CultureInfo.InvariantCulture, $"first frame drawn {firstFrame:F3} s after the process started")
            : rate;
    }
}
