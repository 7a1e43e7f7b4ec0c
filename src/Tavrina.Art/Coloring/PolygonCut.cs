using System.Numerics;

namespace Tavrina.Art.Coloring;

/// <summary>Cuts a polygon in two along a vertical line.</summary>
internal static class PolygonCut
{
    /// <summary>
    /// The parts of <paramref name="polygon"/> left and right of the line at <paramref name="x"/>. The outline
    /// must cross the line exactly twice, or a part would fall apart into pieces joined along the line.
    /// </summary>
    public static (IReadOnlyList<Vector2> Left, IReadOnlyList<Vector2> Right) AtVerticalLine(IReadOnlyList<Vector2> polygon, float x)
    {
        var crossings = 0;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            if ((a.X < x) != (b.X < x))
            {
                crossings++;
            }
        }
        if (crossings != 2)
        {
            throw new ArgumentException($"The outline crosses the line at x = {x} {crossings} times, not twice.", nameof(polygon));
        }
        return (Keep(polygon, x, -1), Keep(polygon, x, 1));
    }

    /// <summary>The part on one side of the line, the cut running along it.</summary>
    private static List<Vector2> Keep(IReadOnlyList<Vector2> polygon, float x, int side)
    {
        var kept = new List<Vector2>();
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var aInside = side * (a.X - x) >= 0;
            var bInside = side * (b.X - x) >= 0;
            if (aInside)
            {
                Add(kept, a);
            }
            if (aInside != bInside && a.X != b.X)
            {
                var t = (x - a.X) / (b.X - a.X);
                Add(kept, new Vector2(x, a.Y + (t * (b.Y - a.Y))));
            }
        }
        if (kept.Count > 1 && kept[0] == kept[^1])
        {
            kept.RemoveAt(kept.Count - 1);
        }
        return kept;
    }

    private static void Add(List<Vector2> points, Vector2 point)
    {
        if (points.Count == 0 || points[^1] != point)
        {
            points.Add(point);
        }
    }
}
