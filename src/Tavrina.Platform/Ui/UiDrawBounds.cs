using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// Where everything a node and the nodes below it draw, or catch the pointer with, can reach, kept in the
/// node's own units so that the node moving or scrolling does not make it stale: it holds while the node's
/// inner version and its size and scale stay as they were.
/// </summary>
internal sealed class UiDrawBounds
{
    /// <summary>
    /// Pixels added around the reach: rounding between the node's units and the screen, the soft edges of
    /// the shapes, and a window that shakes its widgets aside by a few pixels (the scissor stays put).
    /// </summary>
    private const float Slack = 16;

    private int version = -1;
    private Vector2 size;
    private Vector2 scale;
    private Vector2 min;
    private Vector2 max;
    private bool empty = true;

    public bool Holds(int innerVersion, UiBox box) => version == innerVersion && size == box.Size && scale == box.Scale;

    public void Keep(int innerVersion, UiBox box, Rect? reach)
    {
        version = innerVersion;
        size = box.Size;
        scale = box.Scale;
        empty = reach is null;
        if (reach is { } r)
        {
            var a = (new Vector2(r.X, r.Y) - box.Origin) / box.Scale;
            var b = (new Vector2(r.XMax, r.YMax) - box.Origin) / box.Scale;
            min = Vector2.Min(a, b);
            max = Vector2.Max(a, b);
        }
    }

    /// <summary>The reach on the screen for the node laid out at <paramref name="box"/>; null when nothing is there.</summary>
    public Rect? On(UiBox box)
    {
        if (empty)
        {
            return null;
        }
        var a = box.ToScreen(min);
        var b = box.ToScreen(max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>Whether nothing of the reach can show through, or be pressed through, <paramref name="clip"/>.</summary>
    public bool OutsideOf(Rect clip, UiBox box)
    {
        if (On(box) is not { } r)
        {
            return true;
        }
        var reach = new Rect(r.X - Slack, r.Y - Slack, r.Width + (2 * Slack), r.Height + (2 * Slack));
        // The window's scissor takes in every pixel the clip touches.
        var left = MathF.Floor(clip.X);
        var bottom = MathF.Floor(clip.Y);
        var drawn = new Rect(left, bottom, MathF.Ceiling(clip.XMax) - left, MathF.Ceiling(clip.YMax) - bottom);
        return !reach.Overlaps(drawn);
    }
}
