using System.Diagnostics;

namespace Tavrina.Desktop.Tests;

/// <summary>
/// Frames are due whole steps after the first, so a frame that ends late is made up by the ones after it and a
/// run keeps the rate it asked for; a frame too late to make up starts the count again.
/// </summary>
public sealed class FramePacerTests
{
    private static readonly long Step = Stopwatch.Frequency / 50;

    /// <summary>When each frame ends, in steps of a 50-a-second rate from the first, and when it is due: a frame that ends before then waits.</summary>
    public static TheoryData<double[], double[]> Frames => new()
    {
        // Frames that end early wait for their due time, one step after another.
        { [0, 0.2, 1.1, 2.5], [0, 1, 2, 3] },
        // A frame half a step late does not wait, and the next is still due on the old count.
        { [0, 1.5, 1.7, 3.0], [0, 1, 2, 3] },
        // Six steps late is still made up; more than that starts the count again from the late frame.
        { [0, 7.0, 7.1], [0, 1, 2] },
        { [0, 7.5, 7.6, 8.0], [0, 7.5, 8.5, 9.5] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Each_frame_is_due_on_the_count_from_the_first(double[] ended, double[] due)
    {
        var time = 0L;
        var pacer = new FramePacer(() => time) { FrameRate = 50 };
        var start = 1000 * Step;

        for (var i = 0; i < ended.Length; i++)
        {
            time = start + (long)(ended[i] * Step);
            Assert.Equal(start + (long)(due[i] * Step), pacer.DueTime());
        }
    }

    [Fact]
    public void A_new_rate_starts_the_count_again_and_no_rate_holds_nothing_back()
    {
        var time = 0L;
        var pacer = new FramePacer(() => time) { FrameRate = 50 };
        time = 7 * Step;
        pacer.DueTime();
        time = 7 * Step + 1;
        Assert.Equal(8 * Step, pacer.DueTime());

        pacer.FrameRate = 25;
        Assert.Equal(time, pacer.DueTime());
        Assert.Equal(time + (2 * Step), pacer.DueTime());

        pacer.FrameRate = 0;
        Assert.Equal(time, pacer.DueTime());
        Assert.Equal(time, pacer.DueTime());
    }
}
