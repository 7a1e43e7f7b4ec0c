using System.Numerics;
using Raylib_cs;

namespace Tavrina.Desktop;

/// <summary>
/// Rounded rectangles and ellipses, filled or as a border along the inside of their edge, with a
/// one-pixel soft edge: the software renderers the window meets often have no multisampling, and a
/// hard curved edge looks jagged. Coordinates are window pixels.
/// </summary>
internal static class ShapePainter
{
    /// <summary>Half the width of the soft edge, in pixels.</summary>
    private const float Feather = 0.5f;

    public static void RoundedRectangle(Rectangle rect, float radius, float border, Color colour)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        var segments = Math.Clamp((int)(radius / 3), 4, 24);
        Paint(inset => RoundedOutline(rect, radius, segments, inset), border, colour);
    }

    public static void Ellipse(Vector2 centre, Vector2 radii, float border, Color colour)
    {
        var segments = Math.Clamp((int)(MathF.Max(radii.X, radii.Y) * 0.6f), 24, 160);
        Paint(inset => EllipseOutline(centre, radii, segments, inset), border, colour);
    }

    /// <summary>
    /// Fills the shape, or with a positive <paramref name="border"/> the band that wide inside its edge.
    /// <paramref name="outline"/> gives the edge moved inwards by a number of pixels, always with as many points.
    /// </summary>
    private static void Paint(Func<float, Vector2[]> outline, float border, Color colour)
    {
        var clear = colour with { A = 0 };
        var outer = outline(Feather);
        Rlgl.Begin(DrawMode.Triangles);
        Band(outline(-Feather), clear, outer, colour);
        if (border > 2 * Feather)
        {
            var inner = outline(border - Feather);
            Band(outer, colour, inner, colour);
            Band(inner, colour, outline(border + Feather), clear);
        }
        else if (border <= 0)
        {
            Fan(outer, colour);
        }
        Rlgl.End();
    }

    private static void Band(Vector2[] a, Color colourA, Vector2[] b, Color colourB)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var j = (i + 1) % a.Length;
            Vertex(a[i], colourA);
            Vertex(a[j], colourA);
            Vertex(b[j], colourB);
            Vertex(a[i], colourA);
            Vertex(b[j], colourB);
            Vertex(b[i], colourB);
        }
    }

    private static void Fan(Vector2[] points, Color colour)
    {
        var centre = Vector2.Zero;
        foreach (var p in points)
        {
            centre += p;
        }
        centre /= points.Length;
        for (var i = 0; i < points.Length; i++)
        {
            Vertex(centre, colour);
            Vertex(points[i], colour);
            Vertex(points[(i + 1) % points.Length], colour);
        }
    }

    private static void Vertex(Vector2 p, Color colour)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Vector2[] RoundedOutline(Rectangle rect, float radius, int segments, float inset)
    {
        var left = rect.X + inset;
        var top = rect.Y + inset;
        var right = MathF.Max(rect.X + rect.Width - inset, left);
        var bottom = MathF.Max(rect.Y + rect.Height - inset, top);
        var r = Math.Clamp(radius - inset, 0, MathF.Min(right - left, bottom - top) / 2);
        var corners = new (Vector2 Centre, float StartAngle)[]
        {
            (new Vector2(right - r, top + r), -MathF.PI / 2),
            (new Vector2(right - r, bottom - r), 0),
            (new Vector2(left + r, bottom - r), MathF.PI / 2),
            (new Vector2(left + r, top + r), MathF.PI),
        };
        var points = new Vector2[4 * (segments + 1)];
        var n = 0;
        foreach (var (centre, start) in corners)
        {
            for (var s = 0; s <= segments; s++)
            {
                var angle = start + (MathF.PI / 2 * s / segments);
                points[n++] = centre + (r * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            }
        }
        return points;
    }

    private static Vector2[] EllipseOutline(Vector2 centre, Vector2 radii, int segments, float inset)
    {
        var r = Vector2.Max(radii - new Vector2(inset), Vector2.Zero);
        var points = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            points[i] = centre + (r * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
        return points;
    }
}
