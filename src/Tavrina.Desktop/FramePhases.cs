using System.Diagnostics;
using System.Globalization;

namespace Tavrina.Desktop;

/// <summary>
/// Where the frame loop's own thread spends a frame, for the line --report-fps prints: the step (input, the
/// scene's scripts, the trackers' hand-over), the world (cameras, meshes, sprites), the widgets and the present.
/// The drawing phases count what it takes to hand the work to the window library; the software rasteriser
/// finishes it on threads of its own, and what is left of that when the frame is shown is in the present.
/// A frame that shows the kept picture of the one before counts writing down its signature and showing
/// the picture in the world, and nothing in the widgets. Like the frame rate, the first frame is left out.
/// </summary>
internal sealed class FramePhases
{
    private static readonly string[] Names = ["step", "world", "widgets", "present"];

    private readonly long[] ticks = new long[Names.Length];
    private long frames;
    private long since;
    private bool counting;

    /// <summary>Starts timing a frame; the frame before it, if it was the first, is not counted.</summary>
    public void BeginFrame(bool counted)
    {
        counting = counted;
        since = Stopwatch.GetTimestamp();
        if (counting)
        {
            frames++;
        }
    }

    public void EndStep() => End(0);

    public void EndWorld() => End(1);

    public void EndWidgets() => End(2);

    public void EndPresent() => End(3);

    public override string ToString()
    {
        var parts = Names.Select((name, i) => string.Create(CultureInfo.InvariantCulture, $"{name} {Milliseconds(i):F2}"));
        return "ms per frame on the frame loop's thread: " + string.Join(", ", parts);
    }

    private double Milliseconds(int phase) =>
        frames == 0 ? 0 : ticks[phase] * 1000.0 / Stopwatch.Frequency / frames;

    private void End(int phase)
    {
        var now = Stopwatch.GetTimestamp();
        if (counting)
        {
            ticks[phase] += now - since;
        }
        since = now;
    }
}
