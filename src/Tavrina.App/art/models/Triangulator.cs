/*
 * Turns an outline into triangle indices for a mesh. Callers pass the outline through
 * CounterClockwise first and give its result to Triangulate, because the ear test takes a left
 * turn as a convex corner and the returned indices count into that cleaned list, not the raw
 * outline. No state is kept between calls.
 */
using System.Numerics;

namespace Tavrina.App.Art.Models;

/// <summary>Cuts a simple polygon (no holes, edges not crossing) into triangles by clipping ears.</summary>
internal static class Triangulator
{
    /// <summary>The points in counter-clockwise order, as the triangulation and the extrusion's side normals expect.</summary>
    public static IReadOnlyList<Vector2> CounterClockwise(IReadOnlyList<Vector2> outline)
    {
        var points = outline.ToList();
        // An outline closed by repeating its first point loses the repeat, which would otherwise
        // make a zero-length edge. The limit is a squared distance, so points closer than 1e-7
        // count as the same.
        if (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-14f)
        {
            points.RemoveAt(points.Count - 1);
        }
        if (SignedArea(points) < 0)
        {
            points.Reverse();
        }
        return points;
    }

    /// <summary>Indices into the counter-clockwise <paramref name="points"/>, three per triangle.</summary>
    public static IReadOnlyList<int> Triangulate(IReadOnlyList<Vector2> points)
    {
        var remaining = Enumerable.Range(0, points.Count).ToList();
        var result = new List<int>();
        var guard = points.Count * points.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var previous = remaining[(i + remaining.Count - 1) % remaining.Count];
                var current = remaining[i];
                var next = remaining[(i + 1) % remaining.Count];
                if (!IsEar(points, remaining, previous, current, next))
                {
                    continue;
                }
                result.AddRange(new[] { previous, current, next });
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Nearly straight runs can leave no clean ear; a fan closes what is left rather than leaving a hole.
                break;
            }
        }
        // Also emits the last triangle of a normal run: a square has one ear clipped, and the
        // three corners left give one more. Fewer than three points give none.
        for (var i = 1; i + 1 < remaining.Count; i++)
        {
            result.AddRange(new[] { remaining[0], remaining[i], remaining[i + 1] });
        }
        return result;
    }

    private static float SignedArea(IReadOnlyList<Vector2> points)
    {
        // Shoelace sum, positive for counter-clockwise order with y up: the unit square from (0,0)
        // through (1,0) sums to 2, giving area 1.
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        return area / 2;
    }

    /// <summary>
    /// Twice the signed area of triangle abc, positive when c lies left of the line from a to b.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    private static bool IsEar(IReadOnlyList<Vector2> points, List<int> remaining, int previous, int current, int next)
    {
        var a = points[previous];
        var b = points[current];
        var c = points[next];
        // Rejects inward and nearly straight corners.
        if (Cross(a, b, c) <= 1e-12f)
        {
            return false;
        }
        foreach (var other in remaining)
        {
            if (other == previous || other == current || other == next)
            {
                continue;
            }
            var p = points[other];
            // Points on the triangle's border count as inside, so a corner touching it also blocks
            // the ear.
            if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0)
            {
                return false;
            }
        }
        return true;
    }
}
