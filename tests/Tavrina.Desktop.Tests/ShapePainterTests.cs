using static Tavrina.Desktop.ShapePainter;

namespace Tavrina.Desktop.Tests;

public sealed class ShapePainterTests
{
    [Fact]
    public void Shapes_sliding_across_the_window_keep_a_bounded_store_and_the_triangles_of_a_fresh_painter()
    {
        var painter = new ShapePainter();
        var first = new ShapeKey(ShapeKind.RoundedRectangle, 0, 40, 300, 200, 24, 0);
        var firstTriangles = painter.TrianglesOf(first);
        var peak = 0;
        // A card with a round, bordered badge sliding by a fraction of a pixel a frame: a new shape every frame.
        for (var frame = 1; frame < 5000; frame++)
        {
            var x = frame * 0.37f;
            painter.TrianglesOf(first with { A = x });
            painter.TrianglesOf(new ShapeKey(ShapeKind.Ellipse, x + 150, 140, 90, 90, 0, 6));
            peak = Math.Max(peak, painter.KeptPoints);
        }

        Assert.InRange(peak, 1, KeptPointLimit);
        // The first card was let go with the others and is worked out again the same.
        var again = painter.TrianglesOf(first);
        Assert.NotSame(firstTriangles, again);
        Assert.Equal(firstTriangles.Points, again.Points);
        Assert.Equal(firstTriangles.Solid, again.Solid);
    }

    /// <summary>
    /// Shapes by the areas their quads cover, drawn as the library draws a quad's points, as the triangles (0, 1, 2)
    /// and (0, 2, 3): all of them, and those wholly in the shape's colour. Ellipses of an even and an odd number of
    /// points, a rounded rectangle, and borders.
    /// </summary>
    [Theory]
    [InlineData(true, 50f, 50f, 0f, 0f)]
    [InlineData(true, 45f, 30f, 0f, 0f)]
    [InlineData(true, 45f, 45f, 0f, 6f)]
    [InlineData(false, 300f, 120f, 24f, 0f)]
    [InlineData(false, 300f, 120f, 24f, 5f)]
    public void The_quads_cover_the_shape_and_its_soft_edge_without_holes_or_overlaps(bool ellipse, float c, float d, float radius, float border)
    {
        var kind = ellipse ? ShapeKind.Ellipse : ShapeKind.RoundedRectangle;
        var key = new ShapeKey(kind, 100, 100, c, d, radius, border);
        var tessellation = new ShapePainter().TrianglesOf(key);
        var points = tessellation.Points;
        Assert.Equal(0, points.Length % 4);
        var all = 0f;
        var solid = 0f;
        for (var q = 0; q < points.Length; q += 4)
        {
            foreach (var (a, b, e) in new[] { (q, q + 1, q + 2), (q, q + 2, q + 3) })
            {
                var area = MathF.Abs(Cross(points[b] - points[a], points[e] - points[a])) / 2;
                all += area;
                if (tessellation.Solid[a] && tessellation.Solid[b] && tessellation.Solid[e])
                {
                    solid += area;
                }
            }
        }

        // The soft edges run half a pixel either side of the shape's edge and of a border's inner edge.
        var ring = Area(kind, c, d, radius, 0.5f) - (border > 0 ? Area(kind, c, d, radius, -border - 0.5f) : 0);
        var inside = Area(kind, c, d, radius, -0.5f) - (border > 0 ? Area(kind, c, d, radius, -border + 0.5f) : 0);
        Assert.InRange(all, ring * 0.99f, ring * 1.001f);
        Assert.InRange(solid, inside * 0.99f, inside * 1.001f);
    }

    private static float Cross(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>The shape's area with its edge moved out by <paramref name="grow"/> pixels.</summary>
    private static float Area(ShapeKind kind, float c, float d, float radius, float grow) => kind == ShapeKind.Ellipse
        ? MathF.PI * (c + grow) * (d + grow)
        : ((c + (2 * grow)) * (d + (2 * grow))) - ((4 - MathF.PI) * (radius + grow) * (radius + grow));
}
