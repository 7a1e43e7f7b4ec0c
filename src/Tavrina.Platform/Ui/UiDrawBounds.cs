using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// Where everything a node and the nodes below it draw, or catch the pointer with, can reach, kept in the
/// parent's own units so that the parent scrolling does not make it stale: it holds while the node's
/// subtree version and the parent's size and scale stay as they were.
/// </summary>
internal sealed class UiDrawBounds
{
    /// <summary>
    /// Pixels added around the reach: rounding between the parent's units and the screen, the soft edges of
    /// the shapes, and a window that shakes its widgets aside by a few pixels (the scissor stays put).
    /// </summary>
    private const float Slack = 16;

    private int version;
    private Vector2 parentSize;
    private Vector2 parentScale;
    private Vector2 min;
    private Vector2 max;
    private bool empty;

    public bool Holds(int subtreeVersion, UiBox parent) =>
        version == subtreeVersion && parentSize == parent.Size && parentScale == parent.Scale;

    public void Keep(int subtreeVersion, UiBox parent, Rect? reach)
    {
        version = subtreeVersion;
        parentSize = parent.Size;
        parentScale = parent.Scale;
        empty = reach is null;
        if (reach is { } r)
        {
            var a = (new Vector2(r.X - Slack, r.Y - Slack) - parent.Origin) / parent.Scale;
            var b = (new Vector2(r.XMax + Slack, r.YMax + Slack) - parent.Origin) / parent.Scale;
            min = Vector2.Min(a, b);
            max = Vector2.Max(a, b);
        }
    }

    /// <summary>Whether nothing of the reach can show through, or be pressed through, <paramref name="clip"/>.</summary>
    public bool OutsideOf(Rect clip, UiBox parent)
    {
        if (empty)
        {
            return true;
        }
        var a = parent.ToScreen(min);
        var b = parent.ToScreen(max);
        var reach = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        // The window's scissor takes in every pixel the clip touches.
        var left = MathF.Floor(clip.X);
        var bottom = MathF.Floor(clip.Y);
        var drawn = new Rect(left, bottom, MathF.Ceiling(clip.XMax) - left, MathF.Ceiling(clip.YMax) - bottom);
        return !reach.Overlaps(drawn);
    }
}
