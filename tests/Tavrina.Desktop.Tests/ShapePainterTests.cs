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
}
