/*
 * Builds closed outlines and open lines as Skia paths, in the caller's own coordinates with y
 * pointing down. The basic shapes collect their segments in a short-lived SKPathBuilder and detach
 * the finished path, which then belongs to the caller, who has to dispose it. Star goes through
 * Polygon, while Cloud merges circles into a rounded rectangle. Join and Union also take ownership
 * of their inputs, so a path handed to them must not be used again. Blob and Cloud draw from the
 * PageRandom they are given, so the number and order of those draws affects what the same source
 * yields afterwards.
 */
using SkiaSharp;

namespace Tavrina.Art.Pages;

/// <summary>Outlines of the simple friendly shapes the pictures are built from.</summary>
internal static class Shapes
{
    public static SKPath Circle(float x, float y, float radius)
    {
        using var path = new SKPathBuilder();
        path.AddCircle(x, y, radius);
        return path.Detach();
    }

    public static SKPath Ellipse(float x, float y, float radiusX, float radiusY)
    {
        using var path = new SKPathBuilder();
        path.AddOval(new SKRect(x - radiusX, y - radiusY, x + radiusX, y + radiusY));
        return path.Detach();
    }

    public static SKPath RoundRect(float left, float top, float right, float bottom, float radius)
    {
        using var path = new SKPathBuilder();
        path.AddRoundRect(new SKRect(left, top, right, bottom), radius, radius);
        return path.Detach();
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        using var path = new SKPathBuilder();
        path.AddPoly(points, close: true);
        return path.Detach();
    }

    public static SKPath Polyline(params SKPoint[] points)
    {
        using var path = new SKPathBuilder();
        path.AddPoly(points, close: false);
        return path.Detach();
    }

    public static SKPath Segment(float x0, float y0, float x1, float y1)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x0, y0);
        path.LineTo(x1, y1);
        return path.Detach();
    }

    /// <summary>A curved line from one point to another through a control point.</summary>
    public static SKPath Curve(float x0, float y0, float cx, float cy, float x1, float y1)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x0, y0);
        path.QuadTo(cx, cy, x1, y1);
        return path.Detach();
    }

    /// <summary>An arc of a circle, angles in degrees clockwise from +x (y points down).</summary>
    public static SKPath Arc(float x, float y, float radius, float startDegrees, float sweepDegrees)
    {
        using var path = new SKPathBuilder();
        path.AddArc(new SKRect(x - radius, y - radius, x + radius, y + radius), startDegrees, sweepDegrees);
        return path.Detach();
    }

    /// <summary>A star with <paramref name="points"/> tips, one tip pointing up when <paramref name="turnDegrees"/> is 0.</summary>
    public static SKPath Star(float x, float y, float outer, float inner, int points = 5, float turnDegrees = 0)
    {
        var corners = new SKPoint[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // Starting at -90 degrees puts corner 0 straight above the centre, because y points
            // down. Corners are half a tip apart: with 5 points that is 36 degrees, so tips fall
            // 72 degrees apart.
            var angle = ((-90 + turnDegrees) * MathF.PI / 180) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = new SKPoint(x + (r * MathF.Cos(angle)), y + (r * MathF.Sin(angle)));
        }
        return Polygon(corners);
    }

    /// <summary>A heart standing on its tip, <paramref name="size"/> wide.</summary>
    public static SKPath Heart(float x, float y, float size)
    {
        var s = size / 2;
        using var path = new SKPathBuilder();
        // Both halves start and end on the centre line, at the tip (0.9 * s below y) and the notch
        // (0.45 * s above it). The curves are only pulled towards their control points, so each
        // lobe reaches about 0.83 * s sideways, not 1.3 * s.
        path.MoveTo(x, y + (s * 0.9f));
        path.CubicTo(x - (s * 1.3f), y + (s * 0.1f), x - (s * 0.9f), y - (s * 1.1f), x, y - (s * 0.45f));
        path.CubicTo(x + (s * 0.9f), y - (s * 1.1f), x + (s * 1.3f), y + (s * 0.1f), x, y + (s * 0.9f));
        path.Close();
        return path.Detach();
    }

    /// <summary>A drop with its point up, as rain falls.</summary>
    public static SKPath Drop(float x, float y, float size)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x, y - size);
        path.CubicTo(x + (size * 0.35f), y - (size * 0.4f), x + (size * 0.55f), y + (size * 0.1f), x + (size * 0.45f), y + (size * 0.35f));
        // The arc sweeps clockwise from 20 to 160 degrees, through the bottom of the oval. Passing
        // false keeps the contour unbroken: a short line bridges the side curve's end at (0.45,
        // 0.35) and the arc's start near (0.47, 0.32), in units of size.
        path.ArcTo(new SKRect(x - (size * 0.5f), y - (size * 0.15f), x + (size * 0.5f), y + (size * 0.55f)), 20, 140, false);
        path.CubicTo(x - (size * 0.55f), y + (size * 0.1f), x - (size * 0.35f), y - (size * 0.4f), x, y - size);
        path.Close();
        return path.Detach();
    }

    /// <summary>A pointed leaf or petal from its base along <paramref name="angleDegrees"/>.</summary>
    public static SKPath Leaf(float x, float y, float length, float width, float angleDegrees)
    {
        var a = angleDegrees * MathF.PI / 180;
        var dir = new SKPoint(MathF.Cos(a), MathF.Sin(a));
        var side = new SKPoint(-dir.Y, dir.X);
        var tip = new SKPoint(x + (dir.X * length), y + (dir.Y * length));
        // The control points sit 45% of the way along, which puts the widest part a little nearer
        // the base. A quadratic curve reaches half its control point's offset, so each side bulges
        // by width / 2 and the whole leaf is about width across.
        var mid = new SKPoint(x + (dir.X * length * 0.45f), y + (dir.Y * length * 0.45f));
        using var path = new SKPathBuilder();
        path.MoveTo(x, y);
        path.QuadTo(mid.X + (side.X * width), mid.Y + (side.Y * width), tip.X, tip.Y);
        path.QuadTo(mid.X - (side.X * width), mid.Y - (side.Y * width), x, y);
        path.Close();
        return path.Detach();
    }

    /// <summary>A lumpy closed outline around a centre, as stones, bushes and clouds have.</summary>
    public static SKPath Blob(PageRandom random, float x, float y, float radiusX, float radiusY, int lumps, float roughness)
    {
        // One radius factor per lump, between 1 - roughness and 1 + roughness. At least one lump
        // is needed, since At takes a remainder by lumps.
        var radii = new float[lumps];
        for (var i = 0; i < lumps; i++)
        {
            radii[i] = 1 + random.Float(-roughness, roughness);
        }
        var start = random.Float(0, MathF.PI * 2);
        SKPoint At(int i)
        {
            var angle = start + (i * MathF.PI * 2 / lumps);
            // Indexes past the end wrap round, so with 8 lumps At(9) has the factor and direction
            // of At(1). The closing curve depends on this to meet the start.
            var r = radii[((i % lumps) + lumps) % lumps];
            return new SKPoint(x + (MathF.Cos(angle) * radiusX * r), y + (MathF.Sin(angle) * radiusY * r));
        }
        using var path = new SKPathBuilder();
        var first = Mid(At(0), At(1));
        path.MoveTo(first);
        for (var i = 1; i <= lumps; i++)
        {
            // The lump points are control points and the curves join halfway between them.
            // Neighbouring curves share a tangent there, so the outline has no corners, and the
            // last one ends back at first.
            path.QuadTo(At(i), Mid(At(i), At(i + 1)));
        }
        path.Close();
        return path.Detach();
    }

    /// <summary>A cloud of overlapping bumps along its base, merged into one outline.</summary>
    public static SKPath Cloud(PageRandom random, float x, float y, float width, float height)
    {
        // A cloud 100 wide and 50 high gets 4 bumps (4.4 cut down); narrow ones still get 3.
        var bumps = Math.Max(3, (int)(width / height * 2.2f));
        var outline = RoundRect(x - (width / 2), y - (height * 0.15f), x + (width / 2), y + (height / 2), height * 0.3f);
        for (var i = 0; i < bumps; i++)
        {
            var t = (i + 0.5f) / bumps;
            var bx = x - (width / 2) + (t * width) + random.Float(-width * 0.04f, width * 0.04f);
            // This is 1 at the middle and falls towards both ends, making the middle bumps larger.
            // With 4 bumps the first has t = 0.125 and peak 0.55, so its radius factor is 1.03
            // against 1.3 at the very centre.
            var peak = 1 - (MathF.Abs(t - 0.5f) * 1.2f);
            var r = height * random.Float(0.28f, 0.42f) * (0.7f + (peak * 0.6f));
            using var bump = Circle(bx, y + (height * 0.2f) - (r * 0.7f), r);
            // Op gives null when it fails. The copy then keeps the outline without this bump, and
            // it has to be a copy because the old outline is disposed next.
            var merged = outline.Op(bump, SKPathOp.Union) ?? new SKPath(outline);
            outline.Dispose();
            outline = merged;
        }
        return outline;
    }

    /// <summary>One path holding all of <paramref name="parts"/>, which are disposed.</summary>
    public static SKPath Join(params SKPath[] parts)
    {
        using var path = new SKPathBuilder();
        foreach (var part in parts)
        {
            // Parts are added as separate contours with no line between them, and overlapping
            // edges stay, unlike in Union.
            path.AddPath(part, SKPathAddMode.Append);
            part.Dispose();
        }
        return path.Detach();
    }

    /// <summary>The union of <paramref name="parts"/> as one outline without inner lines; the parts are disposed.</summary>
    public static SKPath Union(params SKPath[] parts)
    {
        // Working on a copy lets the last loop dispose every part, the first included, without
        // touching the result. An empty list fails here, so at least one part is required.
        var outline = new SKPath(parts[0]);
        foreach (var part in parts.Skip(1))
        {
            var merged = outline.Op(part, SKPathOp.Union) ?? new SKPath(outline);
            outline.Dispose();
            outline = merged;
        }
        foreach (var part in parts)
        {
            part.Dispose();
        }
        return outline;
    }

    private static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);
}
