using System.Numerics;

namespace Tavrina.Art;

/// <summary>Fills a simple polygon, convex or not, with triangles by cutting off one ear after another.</summary>
internal static class EarClipping
{
    /// <summary>The points in counter-clockwise order, a repeated closing point dropped, as extrusions expect them.</summary>
    public static IReadOnlyList<Vector2> CounterClockwise(IReadOnlyList<Vector2> outline)
    {
        var points = outline.ToList();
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

    /// <summary>Twice the signed area: positive when the points run counter-clockwise (x right, y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }
        return sum;
    }

    /// <summary>Triangles as index triples into <paramref name="polygon"/>, each counter-clockwise whichever way the polygon runs.</summary>
    public static IReadOnlyList<int> Triangulate(IReadOnlyList<Vector2> polygon)
    {
        var remaining = Enumerable.Range(0, polygon.Count).ToList();
        if (SignedArea(polygon) < 0)
        {
            remaining.Reverse();
        }
        var triangles = new List<int>(Math.Max(0, polygon.Count - 2) * 3);
        var at = 0;
        var misses = 0;
        while (remaining.Count > 3)
        {
            var count = remaining.Count;
            at %= count;
            var (a, b, c) = Corner(remaining, at);
            if (IsEar(polygon, remaining, a, b, c))
            {
                triangles.AddRange([a, b, c]);
                remaining.RemoveAt(at);
                misses = 0;
                continue;
            }
            at++;
            if (++misses < count)
            {
                continue;
            }
            // No clean ear is left where the outline touches itself or runs straight: cut the most convex corner
            // and drop corners that enclose nothing, so the rest still fills.
            var best = Enumerable.Range(0, count).MaxBy(i =>
            {
                var (p, q, r) = Corner(remaining, i);
                return Turn(polygon[p], polygon[q], polygon[r]);
            });
            var (ba, bb, bc) = Corner(remaining, best);
            if (Turn(polygon[ba], polygon[bb], polygon[bc]) > 0)
            {
                triangles.AddRange([ba, bb, bc]);
            }
            remaining.RemoveAt(best);
            misses = 0;
        }
        if (remaining.Count == 3 && Turn(polygon[remaining[0]], polygon[remaining[1]], polygon[remaining[2]]) > 0)
        {
            triangles.AddRange(remaining);
        }
        return triangles;
    }

    private static (int Previous, int At, int Next) Corner(List<int> remaining, int at) =>
        (remaining[(at + remaining.Count - 1) % remaining.Count], remaining[at], remaining[(at + 1) % remaining.Count]);

    private static float Turn(Vector2 a, Vector2 b, Vector2 c) => Cross(b - a, c - b);

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static bool IsEar(IReadOnlyList<Vector2> polygon, List<int> remaining, int a, int b, int c)
    {
        var pa = polygon[a];
        var pb = polygon[b];
        var pc = polygon[c];
        if (Turn(pa, pb, pc) <= 0)
        {
            return false;
        }
        foreach (var i in remaining)
        {
            if (i == a || i == b || i == c)
            {
                continue;
            }
            var p = polygon[i];
            // A point on the ear's edge blocks it too: cutting there would cross the outline where it touches itself.
            if (Cross(pb - pa, p - pa) >= 0 && Cross(pc - pb, p - pb) >= 0 && Cross(pa - pc, p - pc) >= 0)
            {
                return false;
            }
        }
        return true;
    }
}
