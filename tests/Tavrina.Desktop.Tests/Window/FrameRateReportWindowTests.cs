using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>What --report-fps prints at the end of a run in the built program, as the window bench reads it.</summary>
public class FrameRateReportWindowTests
{
    private static readonly Regex RateLine = new(@"^frames (\d+), seconds ([0-9.]+), average fps ([0-9.]+), average ms per frame ([0-9.]+)$", RegexOptions.Multiline);
    private static readonly Regex PhasesLine = new(@"^ms per frame on the frame loop's thread: step ([0-9.]+), world ([0-9.]+), widgets ([0-9.]+), present ([0-9.]+)$", RegexOptions.Multiline);
    private static readonly Regex LongestLine = new(@"^longest frame ([0-9.]+) ms, frame (\d+)$", RegexOptions.Multiline);
    private static readonly Regex FirstFrameLine = new(@"^first frame drawn ([0-9.]+) s after the process started$", RegexOptions.Multiline);

    [Fact]
    public void The_report_counts_the_frames_after_the_first_and_times_the_first_from_the_process_start()
    {
        using var folder = new TempFolder();
        var lifetime = Stopwatch.StartNew();

        var run = TavrinaProgram.Run(folder.Path, withWindow: true, "--scene", "Tavrina", "--fixed-step", "--report-fps", "--quit-after", "30");
        lifetime.Stop();

        Assert.True(run.ExitCode == 0, run.ToString());
        var rate = RateLine.Match(run.Output);
        var firstFrame = FirstFrameLine.Match(run.Output);
        Assert.True(rate.Success && firstFrame.Success, run.ToString());
        Assert.Equal("29", rate.Groups[1].Value);
        var loopSeconds = double.Parse(rate.Groups[2].Value, CultureInfo.InvariantCulture);
        var firstFrameSeconds = double.Parse(firstFrame.Groups[1].Value, CultureInfo.InvariantCulture);
        // The phases are parts of the frames after the first, so together they are no more than a frame's time.
        var phases = PhasesLine.Match(run.Output);
        Assert.True(phases.Success, run.ToString());
        var phaseSum = Enumerable.Range(1, 4).Sum(i => double.Parse(phases.Groups[i].Value, CultureInfo.InvariantCulture));
        var frameMs = double.Parse(rate.Groups[4].Value, CultureInfo.InvariantCulture);
        Assert.InRange(phaseSum, 0.0001, frameMs + 0.01);
        // The longest frame is one of the counted ones, no shorter than their average and no longer than them all.
        var longest = LongestLine.Match(run.Output);
        Assert.True(longest.Success, run.ToString());
        Assert.InRange(double.Parse(longest.Groups[1].Value, CultureInfo.InvariantCulture), frameMs - 0.01, loopSeconds * 1000 + 0.01);
        Assert.InRange(int.Parse(longest.Groups[2].Value, CultureInfo.InvariantCulture), 1, 29);
        // The process start is counted in the system's ticks of 10 ms, so it may read up to one tick early.
        Assert.InRange(firstFrameSeconds, 0.001, lifetime.Elapsed.TotalSeconds - loopSeconds + 0.02);
    }
}
