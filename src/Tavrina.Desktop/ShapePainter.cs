using System.Numerics;
using Raylib_cs;

namespace Tavrina.Desktop;

/// <summary>
/// Rounded rectangles and ellipses, filled or as a border along the inside of their edge, with a
/// one-pixel soft edge: the software renderers the window meets often have no multisampling, and a
/// hard curved edge looks jagged. Coordinates are window pixels.
/// </summary>
/// <remarks>
/// <para>
/// Widgets mostly stand still, so each shape's triangles are worked out once for its place and size and
/// handed over again from then on. They are kept for the exact place: the same points worked out relative
/// to the shape and moved would round differently and move its soft edge.
/// </para>
/// <para>
/// The triangles go to the batch as quads of four points: the library draws a quad's points as the
/// triangles (0, 1, 2) and (0, 2, 3), which is how a band's pair and two neighbours of a fan share their
/// points, so the same triangles are drawn from two thirds of the points.
/// </para>
/// </remarks>
internal sealed class ShapePainter
{
    /// <summary>Half the width of the soft edge, in pixels.</summary>
    private const float Feather = 0.5f;

    /// <summary>The points the kept shapes may hold in all; past it they are let go and made again as they are drawn.</summary>
    internal const int KeptPointLimit = 1 << 17;

    /// <summary>The most points given room in the batch at once: whole quads, so none is split between two batches.</summary>
    private const int RunOfQuads = BatchVertices.MaxRun / 4 * 4;

    private readonly Dictionary<ShapeKey, Tessellation> kept = [];
    private int keptPoints;

    internal enum ShapeKind
    {
        RoundedRectangle,
        Ellipse,
    }

    /// <summary>The points of all the shapes kept now.</summary>
    internal int KeptPoints => keptPoints;

    /// <param name="premultiplied">Whether <paramref name="colour"/> is multiplied by its alpha, for the premultiplied blend.</param>
    public void RoundedRectangle(Rectangle rect, float radius, float border, Color colour, bool premultiplied)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        var key = new ShapeKey(ShapeKind.RoundedRectangle, rect.X, rect.Y, rect.Width, rect.Height, radius, border);
        Paint(key, colour, premultiplied);
    }

    /// <param name="premultiplied">Whether <paramref name="colour"/> is multiplied by its alpha, for the premultiplied blend.</param>
    public void Ellipse(Vector2 centre, Vector2 radii, float border, Color colour, bool premultiplied)
    {
        var key = new ShapeKey(ShapeKind.Ellipse, centre.X, centre.Y, radii.X, radii.Y, 0, border);
        Paint(key, colour, premultiplied);
    }

    /// <summary>The quads of the shape <paramref name="key"/> names, worked out as <see cref="Paint(ShapeKey, Color, bool)"/> draws them.</summary>
    internal Tessellation TrianglesOf(ShapeKey key)
    {
        if (kept.TryGetValue(key, out var tessellation))
        {
            return tessellation;
        }
        tessellation = Tessellate(key);
        if (keptPoints + tessellation.Points.Length > KeptPointLimit)
        {
            kept.Clear();
            keptPoints = 0;
        }
        kept[key] = tessellation;
        keptPoints += tessellation.Points.Length;
        return tessellation;
    }

    private void Paint(ShapeKey key, Color colour, bool premultiplied)
    {
        var tessellation = TrianglesOf(key);
        var points = tessellation.Points;
        var solid = tessellation.Solid;
        if (points.Length == 0)
        {
            return;
        }
        // The colour is the batch's state, set again only where a point's differs from the one before.
        // Clear is the colour with no alpha, which premultiplied is no colour at all.
        var clear = premultiplied ? default : colour with { A = 0 };
        // Quads like the glyphs' and pictures', so the library would keep the texture of the one before: the
        // shapes' is its blank one, white wherever it is sampled.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var wasSolid = !solid[0];
        for (var start = 0; start < points.Length; start += RunOfQuads)
        {
            var run = points.AsSpan(start, Math.Min(RunOfQuads, points.Length - start));
            var runSolid = solid.AsSpan(start, run.Length);
            BatchVertices.MakeRoom(run.Length);
            for (var i = 0; i < run.Length; i++)
            {
                if (runSolid[i] != wasSolid)
                {
                    wasSolid = runSolid[i];
                    BatchVertices.Colour(wasSolid ? colour : clear);
                }
                BatchVertices.Vertex(run[i].X, run[i].Y);
            }
        }
        Rlgl.End();
    }

    /// <summary>
    /// The fill of the shape, or with a positive border the band that wide inside its edge: quads of points,
    /// each either in the shape's colour or clear at the outside of the soft edge.
    /// </summary>
    private static Tessellation Tessellate(ShapeKey key)
    {
        Func<float, Vector2[]> outline;
        if (key.Kind == ShapeKind.RoundedRectangle)
        {
            var rect = new Rectangle(key.A, key.B, key.C, key.D);
            var segments = Math.Clamp((int)(key.Radius / 3), 4, 24);
            outline = inset => RoundedOutline(rect, key.Radius, segments, inset);
        }
        else
        {
            var centre = new Vector2(key.A, key.B);
            var radii = new Vector2(key.C, key.D);
            var segments = Math.Clamp((int)(MathF.Max(radii.X, radii.Y) * 0.6f), 24, 160);
            outline = inset => EllipseOutline(centre, radii, segments, inset);
        }
        var quads = new QuadList();
        var outer = outline(Feather);
        Band(quads, outline(-Feather), false, outer, true);
        if (key.Border > 2 * Feather)
        {
            var inner = outline(key.Border - Feather);
            Band(quads, outer, true, inner, true);
            Band(quads, inner, true, outline(key.Border + Feather), false);
        }
        else if (key.Border <= 0)
        {
            Fill(quads, outer);
        }
        return quads.ToTessellation();
    }

    /// <summary>The strip between two outlines of as many points: a quad, two triangles, from each pair of neighbours.</summary>
    private static void Band(QuadList quads, Vector2[] a, bool solidA, Vector2[] b, bool solidB)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var j = (i + 1) % a.Length;
            quads.Add(a[i], solidA);
            quads.Add(a[j], solidA);
            quads.Add(b[j], solidB);
            quads.Add(b[i], solidB);
        }
    }

    /// <summary>
    /// The inside of the convex outline in few wide triangles: a quad across the outline, then one across each arc
    /// it leaves, and so on down to single triangles at the edge. A fan from the centre covers the same pixels,
    /// each once, but in long thin wedges that meet many of the rasteriser's blocks of pixels each, so a large
    /// shape's pixels were each shaded several times over; wide triangles meet each block about once.
    /// </summary>
    private static void Fill(QuadList quads, Vector2[] points)
    {
        var n = points.Length;
        if (n < 3)
        {
            return;
        }
        if (n < 8)
        {
            Arc(quads, points, 0, n - 1);
            return;
        }
        var corners = new[] { 0, n / 4, n / 2, 3 * n / 4, n };
        quads.Add(points[corners[0]], true);
        quads.Add(points[corners[1]], true);
        quads.Add(points[corners[2]], true);
        quads.Add(points[corners[3]], true);
        for (var i = 0; i < 4; i++)
        {
            Arc(quads, points, corners[i], corners[i + 1]);
        }
    }

    /// <summary>The part of the outline's inside between its points <paramref name="from"/> and <paramref name="to"/> and the chord joining them.</summary>
    private static void Arc(QuadList quads, Vector2[] points, int from, int to)
    {
        var span = to - from;
        if (span < 2)
        {
            return;
        }
        var n = points.Length;
        if (span == 2)
        {
            // A quad's second triangle, from its first point to its last two, has no area when they are one point.
            quads.Add(points[from % n], true);
            quads.Add(points[from + 1], true);
            quads.Add(points[to % n], true);
            quads.Add(points[to % n], true);
            return;
        }
        var first = from + (span / 3);
        var second = from + (2 * span / 3);
        quads.Add(points[from % n], true);
        quads.Add(points[first], true);
        quads.Add(points[second], true);
        quads.Add(points[to % n], true);
        Arc(quads, points, from, first);
        Arc(quads, points, first, second);
        Arc(quads, points, second, to);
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

    /// <summary>A shape by its kind, place, size, corner radius and border, exactly as it is drawn.</summary>
    /// <param name="A">The rectangle's left, or the ellipse centre's x.</param>
    /// <param name="B">The rectangle's top, or the ellipse centre's y.</param>
    /// <param name="C">The rectangle's width, or the ellipse's radius along x.</param>
    /// <param name="D">The rectangle's height, or the ellipse's radius along y.</param>
    internal readonly record struct ShapeKey(ShapeKind Kind, float A, float B, float C, float D, float Radius, float Border);

    /// <summary>Quads' points in drawing order, each in the shape's colour (solid) or clear.</summary>
    internal sealed class Tessellation(Vector2[] points, bool[] solid)
    {
        public Vector2[] Points { get; } = points;

        public bool[] Solid { get; } = solid;
    }

    private sealed class QuadList
    {
        private readonly List<Vector2> points = [];
        private readonly List<bool> solid = [];

        public void Add(Vector2 point, bool isSolid)
        {
            points.Add(point);
            solid.Add(isSolid);
        }

        public Tessellation ToTessellation() => new([.. points], [.. solid]);
    }
}
