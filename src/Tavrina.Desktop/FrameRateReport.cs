using System.Diagnostics;
using System.Globalization;

namespace Tavrina.Desktop;

/// <summary>
/// Counts the frames of a run against the wall clock, for the lines that --report-fps prints. The first
/// frame, which loads the fonts and pictures, only starts the clock; how long after the process started it
/// was drawn is the start-up time.
/// </summary>
internal sealed class FrameRateReport
{
    private readonly Stopwatch clock = new();

    public long Frames { get; private set; }

    /// <summary>Seconds from the start of the process to the end of the first frame; null until it is drawn.</summary>
    public double? FirstFrameSeconds { get; private set; }

    public double Seconds => clock.Elapsed.TotalSeconds;

    public void FrameEnded()
    {
        if (clock.IsRunning)
        {
            Frames++;
        }
        else
        {
            clock.Start();
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        }
    }

    public void Stop() => clock.Stop();

    public string FirstFrameLine() =>
        string.Create(CultureInfo.InvariantCulture, $"first frame drawn {FirstFrameSeconds ?? 0:F3} s after the process started");

    public override string ToString()
    {
        var seconds = Seconds;
        var fps = seconds > 0 ? Frames / seconds : 0;
        var milliseconds = Frames > 0 ? seconds * 1000 / Frames : 0;
        return string.Create(CultureInfo.InvariantCulture, $"frames {Frames}, seconds {seconds:F2}, average fps {fps:F1}, average ms per frame {milliseconds:F2}");
    }
}
