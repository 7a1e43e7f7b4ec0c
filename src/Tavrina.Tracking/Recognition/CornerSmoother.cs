using System.Numerics;

namespace Tavrina.Tracking.Recognition;

/// <summary>Smooths a page's corners frame by frame, one one-euro filter per coordinate.</summary>
internal sealed class CornerSmoother
{
    // Frames carry no time stamps, so the filter assumes the camera's usual rate.
    private const double FrameSeconds = 1 / 30.0;

    // Cut-off of a still page (Hz), how fast it rises with speed (Hz per pixel a second), and the cut-off of the
    // speed estimate itself: quick enough that a page starting to move is let through within a few frames.
    private const double StillCutoff = 1.0;
    private const double SpeedCoefficient = 0.5;
    private const double SpeedCutoff = 3.0;

    private readonly OneEuroFilter[] filters = [.. Enumerable.Range(0, 2 * PageCorners.Count).Select(_ => new OneEuroFilter(StillCutoff, SpeedCoefficient, SpeedCutoff))];

    public PageCorners Smooth(PageCorners corners)
    {
        Span<Vector2> smoothed = stackalloc Vector2[PageCorners.Count];
        for (var i = 0; i < PageCorners.Count; i++)
        {
            smoothed[i] = new Vector2(
                (float)filters[2 * i].Filter(corners[i].X, FrameSeconds),
                (float)filters[(2 * i) + 1].Filter(corners[i].Y, FrameSeconds));
        }

        return PageCorners.FromArray(smoothed);
    }
}
