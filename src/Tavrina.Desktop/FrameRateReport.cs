using System.Diagnostics;
using System.Globalization;

namespace Tavrina.Desktop;

/// <summary>
/// Counts the frames of a run against the wall clock, for the line that --report-fps prints. The first
/// frame, which loads the fonts and pictures, only starts the clock.
/// </summary>
internal sealed class FrameRateReport
{
    private readonly Stopwatch clock = new();

    public long Frames { get; private set; }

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
        }
    }

    public void Stop() => clock.Stop();

    public override string ToString()
    {
        var seconds = Seconds;
        var fps = seconds > 0 ? Frames / seconds : 0;
        var milliseconds = Frames > 0 ? seconds * 1000 / Frames : 0;
        return string.Create(CultureInfo.InvariantCulture, $"frames {Frames}, seconds {seconds:F2}, average fps {fps:F1}, average ms per frame {milliseconds:F2}");
    }
}
