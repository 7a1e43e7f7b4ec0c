/*
 * Turns signed distance functions, negative inside a shape and positive outside, into soft-edged
 * pixels. The shape methods build a bounding box and a distance function and hand both to Shape,
 * which scales them, walks the pixels in reach and blends the colour over what the texture already
 * holds. Later calls therefore cover earlier ones, and returning the painter lets calls be
 * chained. Nothing here calls Apply on the texture; the code that creates the painter does so once
 * painting is done.
 */
using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>
/// Paints smooth shapes into a texture from their distance functions, one pixel of soft edge,
/// so generated pictures look clean at any size. Coordinates are pixels, y up.
/// </summary>
internal sealed class Painter
{
    private readonly Texture2D target;
    private readonly float scale;

    /// <param name="scale">Target pixels per pixel of the shapes' coordinates: a picture laid out at one size painted crisply at another.</param>
    public Painter(Texture2D target, float scale = 1)
    {
        this.target = target;
        this.scale = scale;
    }

    public Texture2D Target => target;

    public Painter Circle(Vector2 centre, float radius, Rgba colour) =>
        Shape(colour, centre - new Vector2(radius), centre + new Vector2(radius), p => Vector2.Distance(p, centre) - radius);

    public Painter Ellipse(Vector2 centre, Vector2 radii, Rgba colour) =>
        Shape(colour, centre - radii, centre + radii, p =>
        {
            // An approximation unless the radii are equal: zero on the outline with the right
            // sign, but the size follows the smaller radius. With radii 10 and 5, a point 12 along
            // x gives k = 1.2 and a result of 1, not 2.
            var q = (p - centre) / radii;
            var k = q.Length();
            return (k - 1) * MathF.Min(radii.X, radii.Y);
        });

    public Painter RoundedRect(Vector2 min, Vector2 max, float radius, Rgba colour)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        return Shape(colour, min, max, p =>
        {
            // Measures from an inner box shrunk by the radius, which is what rounds the corners.
            // With half 10 by 10 and radius 4, offset (10, 0) gives q = (4, -6) and 4 + 0 - 4 = 0,
            // on the edge.
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        });
    }

    /// <summary>A thick line with round ends.</summary>
    public Painter Line(Vector2 a, Vector2 b, float width, Rgba colour)
    {
        var r = width / 2;
        return Shape(colour, Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), p =>
        {
            var ab = b - a;
            // Clamping to the segment makes the round ends; equal ends give t = 0, so a dot is
            // drawn rather than dividing by zero.
            var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + (t * ab)) - r;
        });
    }

    /// <summary>An arc of a circle drawn as a thick line, angles in degrees counter-clockwise from +x.</summary>
    public Painter Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float width, Rgba colour)
    {
        const int Segments = 24;
        for (var i = 0; i < Segments; i++)
        {
            var a0 = (fromDegrees + ((toDegrees - fromDegrees) * i / Segments)) * MathF.PI / 180;
            var a1 = (fromDegrees + ((toDegrees - fromDegrees) * (i + 1) / Segments)) * MathF.PI / 180;
            // Neighbouring segments share an end point, and their round ends close the joints.
            Line(centre + (radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0))), centre + (radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1))), width, colour);
        }
        return this;
    }

    /// <summary>A filled polygon given counter-clockwise or clockwise.</summary>
    public Painter Polygon(IReadOnlyList<Vector2> points, Rgba colour)
    {
        // Aggregate without a seed throws on an empty list, so at least one point is needed.
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        return Shape(colour, min, max, p =>
        {
            var distance = float.MaxValue;
            var inside = false;
            // Starting j at the last point closes the outline.
            for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
            {
                var a = points[j];
                var b = points[i];
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                distance = MathF.Min(distance, Vector2.Distance(p, a + (t * ab)));
                // Even-odd test: each edge crossed to the right of p flips inside. The first
                // comparison also rejects horizontal edges, so the division never meets a zero
                // height.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * ab.X))
                {
                    inside = !inside;
                }
            }
            return inside ? -distance : distance;
        });
    }

    /// <summary>A five-pointed star.</summary>
    public Painter Star(Vector2 centre, float outer, float inner, Rgba colour)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at 90 degrees so an outer point faces up, then alternates outer and inner
            // every 36.
            var angle = (90 + (i * 36)) * MathF.PI / 180;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = centre + (r * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
        return Polygon(points, colour);
    }

    private Painter Shape(Rgba colour, Vector2 min, Vector2 max, Func<Vector2, float> distance)
    {
        // The lambda must call the unscaled copy, because distance itself is reassigned here and
        // would call itself endlessly.
        if (scale != 1)
        {
            // The edge stays one target pixel soft: distances are measured in the shapes' units and scaled back.
            var unscaled = distance;
            (min, max, distance) = (min * scale, max * scale, p => unscaled(p / scale) * scale);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(min.X) - 2);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 2);
        var x1 = Math.Min(target.Width - 1, (int)MathF.Ceiling(max.X) + 2);
        var y1 = Math.Min(target.Height - 1, (int)MathF.Ceiling(max.Y) + 2);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                // Sampled at the pixel's centre: distance 0 gives half coverage, -0.5 or less
                // full, 0.5 or more none.
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
                if (coverage > 0)
                {
                    target.SetPixel(x, y, Blend(target.GetPixel(x, y), colour, coverage));
                }
            }
        }
        return this;
    }

    private static Rgba Blend(Rgba under, Rgba over, float coverage)
    {
        // Source-over blending with colours not multiplied by alpha, hence the division by outA.
        // Opaque colour at coverage 0.5 over a clear pixel keeps its RGB and gets alpha 128.
        var a = over.A / 255f * coverage;
        var outA = a + (under.A / 255f * (1 - a));
        if (outA <= 0)
        {
            return Rgba.Clear;
        }
        byte Mix(byte o, byte u) => (byte)Math.Clamp(MathF.Round(((o * a) + (u * (under.A / 255f) * (1 - a))) / outA), 0, 255);
        return new Rgba(Mix(over.R, under.R), Mix(over.G, under.G), Mix(over.B, under.B), (byte)MathF.Round(outA * 255));
    }
}
