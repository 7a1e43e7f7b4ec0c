using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// Where each child of a node with many children reaches, kept in the node's own units and ordered by the
/// children's lower edges, so that a frame finds the few children that reach into a mask's clip without
/// visiting the rest: a list of thousands of cards scrolled under its mask shows a handful of them. It
/// holds while the node's inner version, its size and its scale stay as they were, as the node's own
/// bounds do; the node moving or scrolling leaves it as it is.
/// </summary>
internal sealed class UiChildReach
{
    /// <summary>Pixels added around the clip: more than the slack the draw list's own test allows a reach.</summary>
    private const float Slack = 20;

    private readonly List<int> found = [];
    private int version = -1;
    private Vector2 size;
    private Vector2 scale;
    private int childCount;
    private int count;
    private int[] siblings = [];
    private float[] bottoms = [];
    private float[] tops = [];
    private float[] lefts = [];
    private float[] rights = [];
    private float[] highestTopSoFar = [];

    public bool Holds(int innerVersion, UiBox box, int children) =>
        version == innerVersion && size == box.Size && scale == box.Scale && childCount == children;

    /// <summary>Starts over for <paramref name="children"/> children, which <see cref="Add"/> then gives one by one.</summary>
    public void Begin(int children)
    {
        count = 0;
        if (siblings.Length < children)
        {
            siblings = new int[children];
            bottoms = new float[children];
            tops = new float[children];
            lefts = new float[children];
            rights = new float[children];
            highestTopSoFar = new float[children];
        }
    }

    /// <summary>The child at <paramref name="sibling"/> reaches <paramref name="reach"/> on the screen for the node laid out at <paramref name="box"/>.</summary>
    public void Add(int sibling, Rect reach, UiBox box)
    {
        var (min, max) = ToLocal(reach, box);
        siblings[count] = sibling;
        bottoms[count] = min.Y;
        tops[count] = max.Y;
        lefts[count] = min.X;
        rights[count] = max.X;
        count++;
    }

    public void Keep(int innerVersion, UiBox box, int children)
    {
        version = innerVersion;
        size = box.Size;
        scale = box.Scale;
        childCount = children;
        if (IsOrderedDownwards())
        {
            // Cards made from the top down: turned round where they lie.
            Array.Reverse(siblings, 0, count);
            Array.Reverse(bottoms, 0, count);
            Array.Reverse(tops, 0, count);
            Array.Reverse(lefts, 0, count);
            Array.Reverse(rights, 0, count);
        }
        else if (!IsOrdered())
        {
            var order = new int[count];
            for (var i = 0; i < count; i++)
            {
                order[i] = i;
            }
            Array.Sort(bottoms[..count], order);
            Reorder(siblings, order);
            Reorder(bottoms, order);
            Reorder(tops, order);
            Reorder(lefts, order);
            Reorder(rights, order);
        }
        var highest = float.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            highest = MathF.Max(highest, tops[i]);
            highestTopSoFar[i] = highest;
        }
    }

    /// <summary>The sibling indices, in order, of the children whose reach may show through <paramref name="clip"/>.</summary>
    public List<int> Reaching(Rect clip, UiBox box)
    {
        found.Clear();
        var wide = new Rect(clip.X - Slack, clip.Y - Slack, clip.Width + (2 * Slack), clip.Height + (2 * Slack));
        var (min, max) = ToLocal(wide, box);
        // Before the first child whose top (or one before it) reaches the clip's bottom, every child is below
        // the clip; from the first whose bottom is above the clip's top, every one is above it.
        var first = FirstAtLeast(highestTopSoFar, min.Y);
        var end = FirstAbove(bottoms, max.Y);
        for (var i = first; i < end; i++)
        {
            if (tops[i] >= min.Y && rights[i] >= min.X && lefts[i] <= max.X)
            {
                found.Add(siblings[i]);
            }
        }
        found.Sort();
        return found;
    }

    private static (Vector2 Min, Vector2 Max) ToLocal(Rect rect, UiBox box)
    {
        var a = (new Vector2(rect.X, rect.Y) - box.Origin) / box.Scale;
        var b = (new Vector2(rect.XMax, rect.YMax) - box.Origin) / box.Scale;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // A list's cards come from the top down or the bottom up, so the order is usually there already, or turned round.
    private bool IsOrdered()
    {
        for (var i = 1; i < count; i++)
        {
            if (bottoms[i] < bottoms[i - 1])
            {
                return false;
            }
        }
        return true;
    }

    private bool IsOrderedDownwards()
    {
        for (var i = 1; i < count; i++)
        {
            if (bottoms[i] > bottoms[i - 1])
            {
                return false;
            }
        }
        return count > 1;
    }

    private void Reorder<T>(T[] values, int[] order)
    {
        var copy = values[..count];
        for (var i = 0; i < count; i++)
        {
            values[i] = copy[order[i]];
        }
    }

    private int FirstAtLeast(float[] ascending, float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (ascending[mid] >= value)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        return lo;
    }

    private int FirstAbove(float[] ascending, float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (ascending[mid] > value)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        return lo;
    }
}
