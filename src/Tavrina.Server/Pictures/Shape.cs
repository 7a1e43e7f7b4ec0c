/*
 * Describes filled regions as a bounding box plus a point test, both fixed at creation. The static
 * factories build basic regions by capturing their measurements in a lambda, and the combining
 * methods wrap the Contains calls of two existing shapes in a new one, so a complex region is a
 * tree of tests walked again for each point. Coordinates grow rightwards and downwards. A
 * factory's box must enclose its whole region, because Contains rejects points outside the box
 * before it runs the test.
 */
namespace Tavrina.Server.Pictures;

/// <summary>
/// A filled region of the picture plane, told by a point test and a bounding box. Shapes combine by
/// intersection and difference, which is how stripes stay inside a sock and a moon gets its bite.
/// </summary>
internal sealed class Shape
{
    private readonly Func<float, float, bool> contains;

    private Shape(float left, float top, float right, float bottom, Func<float, float, bool> contains)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
        this.contains = contains;
    }

    public float Left { get; }
    public float Top { get; }
    public float Right { get; }
    public float Bottom { get; }

    /// <summary>
    /// The box is checked first, edges included, which spares the costlier test for far points.
    /// Rectangle relies on this check alone, as its own test accepts everything.
    /// </summary>
    public bool Contains(float x, float y) => x >= Left && x <= Right && y >= Top && y <= Bottom && contains(x, y);

    public static Shape Rectangle(float left, float top, float width, float height) =>
        new(left, top, left + width, top + height, static (_, _) => true);

    public static Shape RoundedRectangle(float left, float top, float width, float height, float radius)
    {
        var right = left + width;
        var bottom = top + height;
        // A radius above half the shorter side would make the corner circles overlap, so it is cut
        // down: 10 by 4 with radius 5 gets radius 2.
        radius = MathF.Min(radius, MathF.Min(width, height) / 2);
        return new Shape(left, top, right, bottom, (x, y) =>
        {
            // dx and dy tell how far the point lies outside the inner rectangle that holds the
            // corner centres, 0 when within it. For a 10 by 10 square at 0, 0 with radius 2, point
            // 1, 1 gives 1 + 1 <= 4 and is inside, while 0, 0 gives 4 + 4 and is cut off.
            var dx = MathF.Max(MathF.Max(left + radius - x, x - (right - radius)), 0);
            var dy = MathF.Max(MathF.Max(top + radius - y, y - (bottom - radius)), 0);
            return dx * dx + dy * dy <= radius * radius;
        });
    }

    public static Shape Circle(float centreX, float centreY, float radius) => Ellipse(centreX, centreY, radius, radius);

    public static Shape Ellipse(float centreX, float centreY, float radiusX, float radiusY) =>
        new(centreX - radiusX, centreY - radiusY, centreX + radiusX, centreY + radiusY, (x, y) =>
        {
            var dx = (x - centreX) / radiusX;
            var dy = (y - centreY) / radiusY;
            return dx * dx + dy * dy <= 1;
        });

    /// <summary>A band of the given thickness along a circle, from one angle to another (degrees, clockwise from the right).</summary>
    public static Shape Arc(float centreX, float centreY, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        var outer = radius + thickness / 2;
        var inner = radius - thickness / 2;
        return new Shape(centreX - outer, centreY - outer, centreX + outer, centreY + outer, (x, y) =>
        {
            var dx = x - centreX;
            var dy = y - centreY;
            var distanceSquared = dx * dx + dy * dy;
            if (distanceSquared > outer * outer || distanceSquared < inner * inner)
            {
                return false;
            }

            var angle = MathF.Atan2(dy, dx) * 180 / MathF.PI;
            // Atan2 yields -180 to 180, so an angle before the start is tried one turn later. For
            // an arc from 90 to 270, -100 becomes 260 and is inside; 80 becomes 440 and is not.
            if (angle < fromDegrees)
            {
                angle += 360;
            }

            return angle <= toDegrees;
        });
    }

    /// <summary>A stroke with round ends from one point to another.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float width)
    {
        var half = width / 2;
        var lengthSquared = (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0);
        return new Shape(MathF.Min(x0, x1) - half, MathF.Min(y0, y1) - half, MathF.Max(x0, x1) + half, MathF.Max(y0, y1) + half,
            (x, y) =>
            {
                // t is the place of the nearest point on the segment, 0 at the start and 1 at the
                // end; clamping it is what rounds the ends. From 0, 0 to 10, 0, a point at 11, 1
                // has t 1.1, cut to 1. A segment of no length would divide by zero, so it takes t
                // 0 and becomes a dot.
                var t = lengthSquared == 0 ? 0 : Math.Clamp(((x - x0) * (x1 - x0) + (y - y0) * (y1 - y0)) / lengthSquared, 0, 1);
                var dx = x - (x0 + t * (x1 - x0));
                var dy = y - (y0 + t * (y1 - y0));
                return dx * dx + dy * dy <= half * half;
            });
    }

    /// <summary>A polygon by its corners as x, y pairs, filled by the even-odd rule.</summary>
    public static Shape Polygon(params float[] corners)
    {
        if (corners.Length < 6 || corners.Length % 2 != 0)
        {
            throw new ArgumentException("a polygon needs at least three x, y pairs", nameof(corners));
        }

        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var i = 0; i < corners.Length; i += 2)
        {
            left = MathF.Min(left, corners[i]);
            right = MathF.Max(right, corners[i]);
            top = MathF.Min(top, corners[i + 1]);
            bottom = MathF.Max(bottom, corners[i + 1]);
        }
        // The lambda keeps the array itself, not a copy, so a caller must not change the corners
        // afterwards.
        return new Shape(left, top, right, bottom, (x, y) =>
        {
            var inside = false;
            // j trails i by one corner and starts at the last, which closes the outline.
            for (int i = 0, j = corners.Length - 2; i < corners.Length; j = i, i += 2)
            {
                float xi = corners[i], yi = corners[i + 1], xj = corners[j], yj = corners[j + 1];
                // Counts the edges crossed by a ray going right from the point; an odd count means
                // inside. The first comparison also skips horizontal edges, so yj - yi is not zero
                // in the division, and counts a corner shared by a rising pair of edges once.
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
                {
                    inside = !inside;
                }
            }
            return inside;
        });
    }

    /// <summary>A star with the given number of points, its first point straight up.</summary>
    public static Shape Star(float centreX, float centreY, float outerRadius, float innerRadius, int points = 5)
    {
        // Each point needs an outer and an inner corner of two floats: 5 points make 10 corners,
        // 36 degrees apart, in 20 floats.
        var corners = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var radius = i % 2 == 0 ? outerRadius : innerRadius;
            var angle = -MathF.PI / 2 + i * MathF.PI / points;
            corners[i * 2] = centreX + radius * MathF.Cos(angle);
            corners[i * 2 + 1] = centreY + radius * MathF.Sin(angle);
        }
        return Polygon(corners);
    }

    /// <summary>
    /// Shapes that don't overlap give a box with Left above Right or Top above Bottom, which
    /// contains no point.
    /// </summary>
    public Shape Intersect(Shape other) =>
        new(MathF.Max(Left, other.Left), MathF.Max(Top, other.Top), MathF.Min(Right, other.Right), MathF.Min(Bottom, other.Bottom),
            (x, y) => Contains(x, y) && other.Contains(x, y));

    /// <summary>
    /// The box stays that of the first shape, so it may be larger than what is left.
    /// </summary>
    public Shape Minus(Shape other) => new(Left, Top, Right, Bottom, (x, y) => Contains(x, y) && !other.Contains(x, y));

    public Shape Union(Shape other) =>
        new(MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom),
            (x, y) => Contains(x, y) || other.Contains(x, y));
}
