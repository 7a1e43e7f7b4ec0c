/*
 * Paints page frames on the caller's canvas, and lends its single motifs to the cover's confetti.
 * Band works in layers: it cuts a ring out of two rounded rectangles, walks the ring's centre line
 * placing motifs through Draw, then puts a CornerOrnament on each of the four corners. Along turns
 * the distance walked into a point, and NearCorner keeps the walk's motifs out of the corners. The
 * class holds no state: its random choices come from the PageRandom passed in, so adding, removing
 * or reordering a draw shifts the choices that follow.
 */
using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>
/// The decorative frame around a page: a band with small motifs of mixed kinds and sizes placed along it
/// at uneven steps, and a different ornament in each corner. Each page picks its own kinds and colours,
/// so no two frames match.
/// </summary>
internal static class Borders
{
    /// <summary>
    /// Sparkle has no case of its own in Draw and is reached through default, so a new kind added
    /// here without a case would also come out as a sparkle.
    /// </summary>
    public enum Motif
    {
        Dot,
        Star,
        Heart,
        Diamond,
        Flower,
        Leaf,
        Ring,
        Triangle,
        Spiral,
        Drop,
        Moon,
        Sparkle,
    }

    /// <summary>The band between <paramref name="outer"/> and <paramref name="inner"/> with its motifs.</summary>
    public static void Band(
        SKCanvas canvas, Pen pen, PageRandom random, SKRect outer, SKRect inner, float cornerRadius,
        Rgba band, IReadOnlyList<Rgba> motifColours, IReadOnlyList<Motif> kinds)
    {
        using var outside = Shapes.RoundRect(outer.Left, outer.Top, outer.Right, outer.Bottom, cornerRadius);
        using var inside = Shapes.RoundRect(inner.Left, inner.Top, inner.Right, inner.Bottom, cornerRadius * 0.6f);
        // Op gives null when Skia can't work out the difference. The copy of the outer shape then
        // stands in, filling the area inside the frame too, and it is a copy so that ring and
        // outside can each be disposed.
        using var ring = outside.Op(inside, SKPathOp.Difference) ?? new SKPath(outside);
        using var shade = SKShader.CreateLinearGradient(new SKPoint(outer.Left, outer.Top), new SKPoint(outer.Right, outer.Bottom), new[] { band.Lighten(0.15f), band, band.Lighten(-0.12f) }.ToSk(), SKShaderTileMode.Clamp);
        pen.Body(canvas, ring, band, shade);

        // The left margin stands for all four sides, so inner has to be inset evenly. Insets of 12
        // and 34 give a band 22 wide, and middle then runs along its centre, 11 in from the outer
        // edge.
        var width = inner.Left - outer.Left;
        var middle = new SKRect(outer.Left + (width / 2), outer.Top + (width / 2), outer.Right - (width / 2), outer.Bottom - (width / 2));
        var small = pen.Scaled(0.45f);
        // By their nominal sizes an ornament reaches at most 0.95 widths from its corner (half of
        // 1.9) and a motif 0.36 from its centre (half of 0.72), so a clearance of 1.6 widths keeps
        // them apart.
        var corner = width * 1.6f;
        var perimeter = 2 * (middle.Width + middle.Height);
        var s = random.Float(0, width);
        while (s < perimeter)
        {
            var point = Along(middle, s);
            if (!NearCorner(middle, point, corner))
            {
                var size = width * random.Float(0.38f, 0.72f);
                Draw(canvas, small, random, random.Pick(kinds), point.X, point.Y, size, random.Pick(motifColours));
            }
            // Runs for skipped spots too, otherwise the walk would never leave a corner. For a
            // band 22 wide the step is between 15.4 and 33 points.
            s += width * random.Float(0.7f, 1.5f);
        }

        var corners = new[]
        {
            new SKPoint(middle.Left, middle.Top), new SKPoint(middle.Right, middle.Top),
            new SKPoint(middle.Right, middle.Bottom), new SKPoint(middle.Left, middle.Bottom),
        };
        // Comes after the walk so that the ornaments lie on top. Kind, size and colours are picked
        // afresh for each corner, so two corners can share a kind.
        foreach (var c in corners)
        {
            CornerOrnament(canvas, pen.Scaled(0.6f), random, c.X, c.Y, width * random.Float(1.5f, 1.9f), motifColours);
        }
    }

    /// <summary>One motif of the given kind at (x, y), <paramref name="size"/> across.</summary>
    public static void Draw(SKCanvas canvas, Pen pen, PageRandom random, Motif kind, float x, float y, float size, Rgba colour)
    {
        var r = size / 2;
        switch (kind)
        {
            case Motif.Dot:
                {
                    using var dot = Shapes.Circle(x, y, r * random.Float(0.45f, 0.75f));
                    pen.Body(canvas, dot, colour);
                    break;
                }
            case Motif.Star:
                {
                    using var star = Shapes.Star(x, y, r, r * 0.45f, random.Int(5, 7), random.Float(-20, 20));
                    pen.Body(canvas, star, colour);
                    break;
                }
            case Motif.Heart:
                {
                    // The tilt is made by turning the canvas about the motif's own centre. Without
                    // the matching Restore, everything drawn afterwards would be tilted too.
                    canvas.Save();
                    canvas.RotateDegrees(random.Float(-30, 30), x, y);
                    using var heart = Shapes.Heart(x, y, size * 0.9f);
                    pen.Body(canvas, heart, colour);
                    canvas.Restore();
                    break;
                }
            case Motif.Diamond:
                {
                    using var diamond = Shapes.Polygon(new SKPoint(x, y - r), new SKPoint(x + (r * 0.6f), y), new SKPoint(x, y + r), new SKPoint(x - (r * 0.6f), y));
                    pen.Body(canvas, diamond, colour);
                    break;
                }
            case Motif.Flower:
                Motifs.Flower(canvas, pen, random, x, y, size, colour, random.Chance(0.5f) ? Motifs.FlowerKind.Round : Motifs.FlowerKind.Daisy);
                break;
            case Motif.Leaf:
                {
                    // The starting point lies left of and below the centre because the leaf points
                    // up and to the right, which brings its middle close to (x, y).
                    using var leaf = Shapes.Leaf(x - (r * 0.7f), y + (r * 0.5f), size, r * 0.4f, random.Float(-70, -20));
                    pen.Body(canvas, leaf, colour);
                    break;
                }
            case Motif.Ring:
                {
                    using var ring = Shapes.Circle(x, y, r * 0.7f);
                    pen.Line(canvas, ring, colour, r * 0.35f);
                    break;
                }
            case Motif.Triangle:
                {
                    var turn = random.Float(0, 120);
                    // A three-pointed star whose inner radius is exactly half the outer one (0.45
                    // against 0.9) has its inner corners on the straight sides, so it is a plain
                    // triangle. Any other ratio would bend the sides. Turns up to 120 degrees
                    // cover every distinct position.
                    using var tri = Shapes.Star(x, y, r * 0.9f, r * 0.45f, 3, turn);
                    pen.Body(canvas, tri, colour);
                    break;
                }
            case Motif.Spiral:
                {
                    using var spiral = new SKPathBuilder();
                    var start = random.Float(0, MathF.PI * 2);
                    spiral.MoveTo(x, y);
                    for (var i = 1; i <= 18; i++)
                    {
                        // Eighteen steps of 0.55 radians make 9.9 radians, a little over one and a
                        // half turns, while the distance grows evenly from the centre out to r:
                        // step 9 lies at r / 2.
                        var a = start + (i * 0.55f);
                        var d = r * i / 18f;
                        spiral.LineTo(x + (MathF.Cos(a) * d), y + (MathF.Sin(a) * d));
                    }
                    using var path = spiral.Detach();
                    pen.Line(canvas, path, colour, r * 0.25f);
                    break;
                }
            case Motif.Drop:
                {
                    using var drop = Shapes.Drop(x, y + (r * 0.2f), r);
                    pen.Body(canvas, drop, colour);
                    break;
                }
            case Motif.Moon:
                {
                    using var full = Shapes.Circle(x, y, r * 0.8f);
                    // The bite's centre is about 0.45r up and to the right, so it reaches about
                    // 1.1r that way, past the disc's rim at 0.8r. That opens the rim and leaves a
                    // crescent instead of a hole.
                    using var bite = Shapes.Circle(x + (r * 0.4f), y - (r * 0.2f), r * 0.65f);
                    using var moon = full.Op(bite, SKPathOp.Difference) ?? new SKPath(full);
                    pen.Body(canvas, moon, colour);
                    break;
                }
            default:
                Motifs.Sparkle(canvas, pen, x, y, size * 1.2f, colour);
                break;
        }
    }

    /// <summary>
    /// Draws one of four ornaments centred on (x, y); a kind other than 0, 1 or 2 falls to the
    /// heart on a disc. Each part picks its own colour, so a centre can match what surrounds it.
    /// </summary>
    private static void CornerOrnament(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size, IReadOnlyList<Rgba> colours)
    {
        var kind = random.Int(0, 4);
        switch (kind)
        {
            case 0:
                Motifs.Flower(canvas, pen, random, x, y, size, random.Pick(colours), Motifs.FlowerKind.Sunflower);
                break;
            case 1:
                {
                    using var star = Shapes.Star(x, y, size / 2, size * 0.22f, random.Int(5, 9), random.Float(0, 40));
                    pen.Body(canvas, star, random.Pick(colours));
                    using var middle = Shapes.Circle(x, y, size * 0.12f);
                    pen.Body(canvas, middle, random.Pick(colours));
                    break;
                }
            case 2:
                {
                    for (var i = 0; i < 4; i++)
                    {
                        // The leaves share one starting point and go out along the diagonals, at
                        // 45, 135, 225 and 315 degrees; the circle drawn afterwards covers where
                        // they meet.
                        using var leaf = Shapes.Leaf(x, y, size * 0.55f, size * 0.16f, (i * 90) + 45);
                        pen.Body(canvas, leaf, random.Pick(colours));
                    }
                    using var middle = Shapes.Circle(x, y, size * 0.16f);
                    pen.Body(canvas, middle, random.Pick(colours));
                    break;
                }
            default:
                {
                    using var outer = Shapes.Circle(x, y, size * 0.45f);
                    pen.Body(canvas, outer, random.Pick(colours));
                    using var heart = Shapes.Heart(x, y + (size * 0.02f), size * 0.45f);
                    pen.Body(canvas, heart, random.Pick(colours));
                    break;
                }
        }
    }

    /// <summary>
    /// Walks clockwise from the top left corner, taking off each side's length as it is passed. In
    /// a rectangle 100 by 60, s = 130 leaves 30 after the top side, so the point is 30 down the
    /// right side. The last side has no upper check: s must be at least 0 and below the perimeter,
    /// or the point leaves the rectangle.
    /// </summary>
    private static SKPoint Along(SKRect rect, float s)
    {
        if (s < rect.Width)
        {
            return new SKPoint(rect.Left + s, rect.Top);
        }
        s -= rect.Width;
        if (s < rect.Height)
        {
            return new SKPoint(rect.Right, rect.Top + s);
        }
        s -= rect.Height;
        if (s < rect.Width)
        {
            return new SKPoint(rect.Right - s, rect.Bottom);
        }
        s -= rect.Width;
        return new SKPoint(rect.Left, rect.Bottom - s);
    }

    /// <summary>
    /// Tests a square around each corner: the point must be close to a vertical and a horizontal
    /// side at once. On the top side the second half holds already, so only the distance along it
    /// decides.
    /// </summary>
    private static bool NearCorner(SKRect rect, SKPoint p, float distance) =>
        (MathF.Abs(p.X - rect.Left) < distance || MathF.Abs(p.X - rect.Right) < distance)
        && (MathF.Abs(p.Y - rect.Top) < distance || MathF.Abs(p.Y - rect.Bottom) < distance);
}
