/*
 * Draws small decorations directly in page coordinates, with nearly every measure a fraction of
 * the requested size, and offers two helpers for filling an area with them. Most methods first
 * shrink the pen within limits, so that small items do not drown in their outlines and large ones
 * do not get heavier lines. Only Ladybird, Butterfly and Heart turn the canvas, and they restore
 * it before returning. StemFlower ends by calling Flower, GroundThing picks one motif by weight,
 * and Scatter only supplies positions to a callback, which may call GroundThing or anything else.
 * The sole shared state is the list of flower kinds.
 */
using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>
/// The small things that fill a page: flowers of several kinds, grass, stones, leaves, bugs, stars
/// and clouds. Each comes out a little different every time it is drawn (size, turn, petals,
/// colours), which keeps the pages free of repeated identical marks.
/// </summary>
internal static class Motifs
{
    /// <summary>
    /// Each member added here becomes a candidate for AnyFlower at once. Flower has no case for
    /// Rose, which is drawn by the default branch, so a new kind without its own case would look
    /// like a rose too.
    /// </summary>
    public enum FlowerKind
    {
        Daisy,
        Round,
        Tulip,
        Bell,
        Sunflower,
        Starry,
        Rose,
    }

    /// <summary>
    /// Read once because Enum.GetValues builds a new array on each call. The array is shared, so it
    /// must not be changed.
    /// </summary>
    private static readonly FlowerKind[] AllKinds = Enum.GetValues<FlowerKind>();

    public static FlowerKind AnyFlower(PageRandom random) => random.Pick(AllKinds);

    /// <summary>A flower head centred on (x, y), <paramref name="size"/> across.</summary>
    public static void Flower(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size, Rgba colour, FlowerKind kind)
    {
        var r = size / 2;
        // The turn is drawn before the switch for every kind, but Tulip and Bell ignore it and
        // stay upright.
        var turn = random.Float(0, 360);
        // A size of 30 gives a pen factor of 0.5. From 60 upwards the pen stays at full strength,
        // and below 21 it stops shrinking at 0.35.
        var small = pen.Scaled(Math.Clamp(size / 60, 0.35f, 1));
        switch (kind)
        {
            case FlowerKind.Daisy:
                {
                    var petals = random.Int(8, 13);
                    for (var i = 0; i < petals; i++)
                    {
                        // Stays in degrees, which is what Shapes.Leaf takes. The float 360f avoids
                        // integer division, which would leave a gap with petal counts such as 11.
                        var a = turn + (i * 360f / petals);
                        using var petal = Shapes.Leaf(x, y, r, r * 0.28f, a);
                        small.Body(canvas, petal, colour);
                    }
                    // Painted last to cover the point where all petals meet.
                    using var middle = Shapes.Circle(x, y, r * 0.3f);
                    small.Body(canvas, middle, Palette.Sun);
                    break;
                }
            case FlowerKind.Round:
                {
                    var petals = random.Int(5, 7);
                    for (var i = 0; i < petals; i++)
                    {
                        // Converted to radians here because MathF.Cos and MathF.Sin need them,
                        // unlike the leaf petals above.
                        var a = (turn + (i * 360f / petals)) * MathF.PI / 180;
                        // The centre lies 0.55r out and the petal radius is 0.45r, so the petals
                        // reach exactly r and the flower keeps its requested size. They stop 0.1r
                        // short of the centre, and the middle disc fills that hole.
                        using var petal = Shapes.Circle(x + (MathF.Cos(a) * r * 0.55f), y + (MathF.Sin(a) * r * 0.55f), r * 0.45f);
                        small.Body(canvas, petal, colour);
                    }
                    using var middle = Shapes.Circle(x, y, r * 0.32f);
                    small.Body(canvas, middle, colour.Lighten(0.6f));
                    using var dot = Shapes.Circle(x - (r * 0.08f), y - (r * 0.08f), r * 0.1f);
                    small.Spot(canvas, dot, Palette.Orange);
                    break;
                }
            case FlowerKind.Tulip:
                {
                    using var path = new SKPathBuilder();
                    // Traces the rim from the left tip through two dips and a taller middle tip,
                    // then rounds the cup underneath. The last curve ends on the starting point,
                    // so Close adds no extra edge.
                    path.MoveTo(x - r * 0.7f, y - r * 0.55f);
                    path.LineTo(x - r * 0.35f, y - r * 0.2f);
                    path.LineTo(x, y - r * 0.75f);
                    path.LineTo(x + r * 0.35f, y - r * 0.2f);
                    path.LineTo(x + r * 0.7f, y - r * 0.55f);
                    path.QuadTo(x + r * 0.8f, y + r * 0.6f, x, y + r * 0.6f);
                    path.QuadTo(x - r * 0.8f, y + r * 0.6f, x - r * 0.7f, y - r * 0.55f);
                    path.Close();
                    using var cup = path.Detach();
                    small.Body(canvas, cup, colour);
                    using var shine = Shapes.Ellipse(x - r * 0.3f, y + r * 0.1f, r * 0.1f, r * 0.25f);
                    small.Shade(canvas, shine, colour.Lighten(0.45f));
                    break;
                }
            case FlowerKind.Bell:
                {
                    using var path = new SKPathBuilder();
                    // Goes over the dome, down the right flank, and back along the rim from right
                    // to left. The rim's control points at 0.35r lie above its end points, which
                    // pulls each section up into a scallop.
                    path.MoveTo(x - r * 0.45f, y - r * 0.7f);
                    path.QuadTo(x, y - r * 0.95f, x + r * 0.45f, y - r * 0.7f);
                    path.QuadTo(x + r * 0.6f, y + r * 0.2f, x + r * 0.8f, y + r * 0.55f);
                    path.QuadTo(x + r * 0.45f, y + r * 0.35f, x + r * 0.25f, y + r * 0.6f);
                    path.QuadTo(x, y + r * 0.35f, x - r * 0.25f, y + r * 0.6f);
                    path.QuadTo(x - r * 0.45f, y + r * 0.35f, x - r * 0.8f, y + r * 0.55f);
                    path.QuadTo(x - r * 0.6f, y + r * 0.2f, x - r * 0.45f, y - r * 0.7f);
                    path.Close();
                    using var bell = path.Detach();
                    small.Body(canvas, bell, colour);
                    // Centred just below the rim and painted over the bell, so that it seems to
                    // hang out of the opening.
                    using var tongue = Shapes.Circle(x, y + r * 0.62f, r * 0.12f);
                    small.Body(canvas, tongue, Palette.Sun);
                    break;
                }
            case FlowerKind.Sunflower:
                {
                    // This kind has fixed colours, so the colour argument has no effect on it. The
                    // petals are more numerous and narrower than a daisy's.
                    var petals = random.Int(12, 17);
                    for (var i = 0; i < petals; i++)
                    {
                        var a = turn + (i * 360f / petals);
                        using var petal = Shapes.Leaf(x, y, r, r * 0.22f, a);
                        small.Body(canvas, petal, Palette.Sun);
                    }
                    using var middle = Shapes.Circle(x, y, r * 0.42f);
                    small.Body(canvas, middle, Palette.Wood);
                    var seeds = random.Int(4, 8);
                    for (var i = 0; i < seeds; i++)
                    {
                        // Offsets of up to 0.25r on each axis put a seed's centre at most about
                        // 0.35r out, inside the middle's radius of 0.42r.
                        using var seed = Shapes.Circle(x + random.Float(-r * 0.25f, r * 0.25f), y + random.Float(-r * 0.25f, r * 0.25f), r * random.Float(0.04f, 0.08f));
                        small.Shade(canvas, seed, Palette.Hair);
                    }
                    break;
                }
            case FlowerKind.Starry:
                {
                    var points = random.Int(5, 8);
                    using var star = Shapes.Star(x, y, r, r * 0.5f, points, turn);
                    using var round = new SKPath(star);
                    small.Body(canvas, round, colour);
                    // Uses the same number of points, turned by half a step, so its tips aim at
                    // the notches of the outer star. With 5 points the step is 72 degrees and the
                    // extra turn 36.
                    using var middle = Shapes.Star(x, y, r * 0.32f, r * 0.18f, points, turn + 180f / points);
                    small.Spot(canvas, middle, colour.Lighten(0.55f));
                    break;
                }
            default:
                {
                    using var outer = Shapes.Blob(random, x, y, r * 0.95f, r * 0.9f, 7, 0.12f);
                    small.Body(canvas, outer, colour);
                    var turns = random.Int(2, 4);
                    for (var i = 0; i < turns; i++)
                    {
                        // The radii shrink through 0.7r, 0.5r and 0.3r. A fifth turn would make
                        // the factor negative (0.7 - 0.8), so the count cannot be raised without
                        // changing the step.
                        var rr = r * (0.7f - (i * 0.2f));
                        // Each arc sweeps 250 degrees and leaves a gap. Starting 70 degrees
                        // further each time and shifting the centre left and right in turn makes
                        // the rings read as one loose spiral.
                        using var swirl = Shapes.Arc(x + (i % 2 == 0 ? 1 : -1) * r * 0.05f, y, rr, turn + (i * 70), 250);
                        small.Outline(canvas, swirl, small.OutlineWidth * 0.8f);
                    }
                    break;
                }
        }
    }

    /// <summary>A flower on a stem with a leaf or two, standing on (x, groundY).</summary>
    public static void StemFlower(SKCanvas canvas, Pen pen, PageRandom random, float x, float groundY, float height, Rgba colour, FlowerKind kind)
    {
        // The head may drift sideways by up to 18% of the height, so a flower 100 tall leans at
        // most 18 either way.
        var lean = random.Float(-height * 0.18f, height * 0.18f);
        var headX = x + lean;
        var headY = groundY - height;
        // The lower limit of 2 takes over for flowers shorter than 40, whose stems would otherwise
        // become too thin.
        var stemWidth = MathF.Max(2, height * 0.05f);
        var small = pen.Scaled(Math.Clamp(height / 120, 0.35f, 1));
        // The middle point takes only a fifth of the lean at half height, so the stem leaves the
        // ground almost upright and bends mostly near the top.
        using var stem = Shapes.Curve(x, groundY, x + (lean * 0.2f), groundY - (height * 0.5f), headX, headY);
        small.Tube(canvas, stem, Palette.Grass, stemWidth);
        var leaves = random.Int(1, 3);
        for (var i = 0; i < leaves; i++)
        {
            // The leaf's height as a fraction of the stem. Half of lean * t roughly follows the
            // stem's curve, so the leaf starts close to the stem without the exact point being
            // computed.
            var t = random.Float(0.25f, 0.6f);
            var side = i % 2 == 0 ? -1 : 1;
            // Leaves alternate, beginning on the left. The two angle ranges mirror each other: -15
            // and -55 point up to the right, 195 and 235 point up to the left.
            using var leaf = Shapes.Leaf(x + (lean * t * 0.5f), groundY - (height * t), height * random.Float(0.22f, 0.32f), height * 0.07f, side < 0 ? random.Float(195, 235) : random.Float(-55, -15));
            small.Body(canvas, leaf, Palette.Leaf);
        }
        // Receives the original pen and not the small one, because Flower scales the pen for
        // itself and would otherwise shrink it twice. The head is centred on the stem's end, so
        // its upper half rises above the given height by up to a quarter of it.
        Flower(canvas, pen, random, headX, headY, height * random.Float(0.38f, 0.5f), colour, kind);
    }

    /// <summary>A tuft of grass blades rooted at (x, y).</summary>
    public static void Grass(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float height, Rgba colour)
    {
        var blades = random.Int(3, 7);
        var small = pen.Scaled(Math.Clamp(height / 80, 0.3f, 0.8f));
        for (var i = 0; i < blades; i++)
        {
            var baseX = x + random.Float(-height * 0.25f, height * 0.25f);
            var h = height * random.Float(0.5f, 1);
            // The tip moves sideways by at most half of the blade's own height, so short blades
            // bend less than tall ones.
            var bend = random.Float(-h * 0.5f, h * 0.5f);
            // This is half the width at the root, as the blade spans from baseX - w to baseX + w.
            var w = h * random.Float(0.08f, 0.14f);
            using var blade = new SKPathBuilder();
            blade.MoveTo(baseX - w, y);
            // Both control points take only 0.3 of the bend while the tip takes all of it, which
            // curves the blade and does not merely slant it.
            blade.QuadTo(baseX - (w * 0.5f) + (bend * 0.3f), y - (h * 0.6f), baseX + bend, y - h);
            blade.QuadTo(baseX + (w * 0.5f) + (bend * 0.3f), y - (h * 0.5f), baseX + w, y);
            blade.Close();
            using var path = blade.Detach();
            // About half of the blades keep the given colour exactly; a tone shift is drawn only
            // for the others.
            small.Body(canvas, path, random.Chance(0.5f) ? colour : colour.Lighten(random.Float(-0.2f, 0.25f)));
        }
    }

    /// <summary>A rounded stone with a highlight, never the same outline twice.</summary>
    public static void Stone(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size, Rgba colour)
    {
        var small = pen.Scaled(Math.Clamp(size / 70, 0.3f, 0.9f));
        // The half-height is 0.28 to 0.42 of the size against a half-width of 0.5, so a stone is
        // always meant to be wider than it is high. The point count and wobble then make the
        // outline uneven.
        using var stone = Shapes.Blob(random, x, y, size / 2, size * random.Float(0.28f, 0.42f), random.Int(5, 9), 0.22f);
        small.Body(canvas, stone, colour);
        using var shine = Shapes.Ellipse(x - (size * 0.15f), y - (size * 0.1f), size * 0.12f, size * 0.06f);
        small.Shade(canvas, shine, colour.Lighten(0.4f));
        // The crack has a fixed zigzag shape to the right of the centre, away from the highlight
        // on the left.
        if (random.Chance(0.4f))
        {
            using var crack = Shapes.Polyline(
                new SKPoint(x + (size * 0.05f), y - (size * 0.12f)),
                new SKPoint(x + (size * 0.12f), y),
                new SKPoint(x + (size * 0.08f), y + (size * 0.1f)));
            small.Outline(canvas, crack, small.OutlineWidth * 0.7f);
        }
    }

    /// <summary>A leaf lying at an angle, with its middle vein.</summary>
    public static void LooseLeaf(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size, Rgba colour)
    {
        var small = pen.Scaled(Math.Clamp(size / 70, 0.3f, 0.8f));
        var angle = random.Float(0, 360);
        // (x, y) is the leaf's base and not its middle: the blade extends a full size from there
        // in the direction of the angle. Callers should allow that much room on every side.
        using var leaf = Shapes.Leaf(x, y, size, size * random.Float(0.22f, 0.35f), angle);
        small.Body(canvas, leaf, colour);
        // The vein must follow the same angle as the leaf, which was given in degrees, and it
        // stops at 80% of the length, short of the tip.
        var a = angle * MathF.PI / 180;
        using var vein = Shapes.Segment(x, y, x + (MathF.Cos(a) * size * 0.8f), y + (MathF.Sin(a) * size * 0.8f));
        small.Outline(canvas, vein, small.OutlineWidth * 0.6f);
    }

    /// <summary>
    /// Stands on groundY. The cap's curve has its control point at 1.25 of the size but peaks
    /// halfway between that and its base at 0.5, so the mushroom is about 0.875 of the size tall.
    /// </summary>
    public static void Mushroom(SKCanvas canvas, Pen pen, PageRandom random, float x, float groundY, float size, Rgba cap)
    {
        var small = pen.Scaled(Math.Clamp(size / 80, 0.3f, 0.9f));
        // Reaches 0.05 of the size above the cap's lower edge, so the cap painted afterwards hides
        // the stem's top.
        using var stem = Shapes.RoundRect(x - (size * 0.14f), groundY - (size * 0.55f), x + (size * 0.14f), groundY, size * 0.08f);
        small.Body(canvas, stem, Palette.Cream);
        using var builder = new SKPathBuilder();
        builder.MoveTo(x - (size * 0.5f), groundY - (size * 0.5f));
        builder.QuadTo(x, groundY - (size * 1.25f), x + (size * 0.5f), groundY - (size * 0.5f));
        builder.Close();
        using var top = builder.Detach();
        small.Body(canvas, top, cap);
        var dots = random.Int(2, 5);
        for (var i = 0; i < dots; i++)
        {
            using var dot = Shapes.Circle(x + random.Float(-size * 0.28f, size * 0.28f), groundY - (size * random.Float(0.6f, 0.8f)), size * random.Float(0.05f, 0.09f));
            small.Spot(canvas, dot, Rgba.White);
        }
    }

    /// <summary>
    /// Size is the length of the shell alone; the head sticks out a further 0.14 of it.
    /// </summary>
    public static void Ladybird(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size)
    {
        var small = pen.Scaled(Math.Clamp(size / 60, 0.3f, 0.7f));
        canvas.Save();
        // Turning about (x, y) keeps the bug in place, and everything up to Restore can be laid
        // out as if it pointed straight up.
        canvas.RotateDegrees(random.Float(-40, 40), x, y);
        // Painted before the shell, which covers the lower part of the circle.
        using var head = Shapes.Circle(x, y - (size * 0.42f), size * 0.22f);
        small.Body(canvas, head, Palette.Ink);
        using var shell = Shapes.Ellipse(x, y, size * 0.45f, size * 0.5f);
        small.Body(canvas, shell, Palette.Red);
        using var split = Shapes.Segment(x, y - (size * 0.48f), x, y + (size * 0.48f));
        small.Outline(canvas, split);
        var spots = random.Int(2, 4);
        for (var i = 0; i < spots; i++)
        {
            // Alternating sides gives both halves spots. A spot's centre is at least 0.15 of the
            // size from the split and its radius 0.09, so it does not touch the line.
            var side = i % 2 == 0 ? -1 : 1;
            using var spot = Shapes.Circle(x + (side * size * random.Float(0.15f, 0.28f)), y + random.Float(-size * 0.3f, size * 0.3f), size * 0.09f);
            small.Spot(canvas, spot, Palette.Ink);
        }
        canvas.Restore();
    }

    /// <summary>
    /// The snail always faces right, with its foot flat on groundY. Apart from the passed shell
    /// colour, only the starting angle of the spiral varies.
    /// </summary>
    public static void Snail(SKCanvas canvas, Pen pen, PageRandom random, float x, float groundY, float size, Rgba shell)
    {
        var small = pen.Scaled(Math.Clamp(size / 70, 0.3f, 0.8f));
        using var foot = new SKPathBuilder();
        // Runs along the ground to the right, up the raised neck and head, then back along the top
        // of the foot to the tail.
        foot.MoveTo(x - (size * 0.6f), groundY);
        foot.LineTo(x + (size * 0.45f), groundY);
        foot.QuadTo(x + (size * 0.62f), groundY - (size * 0.05f), x + (size * 0.55f), groundY - (size * 0.45f));
        foot.LineTo(x + (size * 0.4f), groundY - (size * 0.42f));
        foot.LineTo(x + (size * 0.32f), groundY - (size * 0.15f));
        foot.LineTo(x - (size * 0.6f), groundY - (size * 0.1f));
        foot.Close();
        using var body = foot.Detach();
        small.Body(canvas, body, Palette.Sun.Lighten(0.3f));
        // Painted over the body so that it hides the foot's upper edge. Its lowest point is 0.04
        // of the size above the ground.
        using var house = Shapes.Circle(x - (size * 0.1f), groundY - (size * 0.38f), size * 0.34f);
        small.Body(canvas, house, shell);
        using var spiral = Shapes.Arc(x - (size * 0.08f), groundY - (size * 0.36f), size * 0.17f, random.Float(0, 90), 280);
        small.Outline(canvas, spiral);
        using var feeler = Shapes.Segment(x + (size * 0.5f), groundY - (size * 0.42f), x + (size * 0.62f), groundY - (size * 0.62f));
        small.Outline(canvas, feeler);
        using var eye = Shapes.Circle(x + (size * 0.49f), groundY - (size * 0.3f), size * 0.04f);
        small.Spot(canvas, eye, Palette.Ink);
    }

    /// <summary>A small butterfly, wings spread, turned a little.</summary>
    public static void Butterfly(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size, Rgba wings, Rgba spots)
    {
        var small = pen.Scaled(Math.Clamp(size / 90, 0.3f, 1));
        canvas.Save();
        canvas.RotateDegrees(random.Float(-30, 30), x, y);
        // Half the size is the unit below. An upper wing is centred 0.5s out with a half-width of
        // 0.5s, so it reaches exactly s and the wingspan equals the requested size.
        var s = size / 2;
        foreach (var side in new[] { -1, 1 })
        {
            using var upper = Shapes.Ellipse(x + (side * s * 0.5f), y - (s * 0.35f), s * 0.5f, s * 0.42f);
            small.Body(canvas, upper, wings);
            using var lower = Shapes.Ellipse(x + (side * s * 0.38f), y + (s * 0.38f), s * 0.34f, s * 0.3f);
            small.Body(canvas, lower, wings.Lighten(0.25f));
            // The radius is drawn anew for each side, so the two wings differ slightly.
            using var spot = Shapes.Circle(x + (side * s * 0.55f), y - (s * 0.4f), s * random.Float(0.12f, 0.2f));
            small.Spot(canvas, spot, spots);
        }
        // Comes after both wing pairs to cover the place where they meet.
        using var body = Shapes.Ellipse(x, y, s * 0.1f, s * 0.55f);
        small.Body(canvas, body, Palette.Ink);
        foreach (var side in new[] { -1, 1 })
        {
            using var feeler = Shapes.Curve(x, y - (s * 0.5f), x + (side * s * 0.1f), y - (s * 0.85f), x + (side * s * 0.3f), y - (s * 0.9f));
            small.Outline(canvas, feeler);
        }
        canvas.Restore();
    }

    /// <summary>A bird far away in the sky: two curved strokes.</summary>
    public static void Bird(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size)
    {
        var w = size / 2;
        // How far the strokes arch up, 25% to 50% of the half-width. Only the right stroke varies
        // it again, by up to a fifth, so the wings are not perfectly symmetrical.
        var lift = random.Float(0.25f, 0.5f) * w;
        using var builder = new SKPathBuilder();
        builder.MoveTo(x - w, y - (lift * 0.3f));
        builder.QuadTo(x - (w * 0.5f), y - lift, x, y);
        builder.QuadTo(x + (w * 0.5f), y - lift * random.Float(0.8f, 1.2f), x + w, y - (lift * 0.3f));
        using var path = builder.Detach();
        // The stroke follows the bird's size but stays at 2 or more, a limit that applies below a
        // size of 25. The pen itself is not scaled.
        pen.Line(canvas, path, Palette.Ink, MathF.Max(2, size * 0.08f));
    }

    /// <summary>A puffy cloud with an outline.</summary>
    public static void Cloud(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float width, float height, Rgba colour)
    {
        using var cloud = Shapes.Cloud(random, x, y, width, height);
        pen.Scaled(Math.Clamp(height / 90, 0.4f, 1)).Body(canvas, cloud, colour);
        using var shine = Shapes.Ellipse(x - (width * 0.15f), y, width * 0.18f, height * 0.1f);
        pen.Shade(canvas, shine, colour.Lighten(0.6f));
    }

    /// <summary>A star with a random number of tips and a random turn.</summary>
    public static void Star(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size, Rgba colour)
    {
        var tips = random.Int(4, 8);
        // The inner radius is 0.18 to 0.28 of the size and the outer one 0.5, so the notches stay
        // well inside the tips whatever is drawn.
        using var star = Shapes.Star(x, y, size / 2, size * random.Float(0.18f, 0.28f), tips, random.Float(0, 60));
        pen.Scaled(Math.Clamp(size / 60, 0.25f, 0.8f)).Body(canvas, star, colour);
    }

    /// <summary>A four-pointed twinkle without outline.</summary>
    public static void Sparkle(SKCanvas canvas, Pen pen, float x, float y, float size, Rgba colour)
    {
        // An inner radius one fifth of the outer one gives the long, thin points.
        using var star = Shapes.Star(x, y, size / 2, size * 0.1f, 4);
        // Line art gets a thin outline in place of the coloured fill, and the fill below is
        // skipped.
        if (pen.IsLineArt)
        {
            pen.Scaled(0.4f).Outline(canvas, star);
            return;
        }
        pen.Spot(canvas, star, colour);
    }

    public static void Heart(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size, Rgba colour)
    {
        canvas.Save();
        // The highlight is drawn under the same turn as the heart, so it keeps its place on the
        // left lobe.
        canvas.RotateDegrees(random.Float(-25, 25), x, y);
        using var heart = Shapes.Heart(x, y, size);
        var small = pen.Scaled(Math.Clamp(size / 60, 0.3f, 0.9f));
        small.Body(canvas, heart, colour);
        using var shine = Shapes.Ellipse(x - (size * 0.2f), y - (size * 0.15f), size * 0.08f, size * 0.05f);
        small.Shade(canvas, shine, colour.Lighten(0.6f));
        canvas.Restore();
    }

    /// <summary>A sun with rays of varied length.</summary>
    public static void Sun(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float radius, bool face)
    {
        var rays = random.Int(11, 16);
        for (var i = 0; i < rays; i++)
        {
            // Rays are spread evenly and then shifted by up to 6 degrees. Even 16 rays are 22.5
            // degrees apart, so two neighbours shifted towards each other still keep 10.5 degrees
            // between them.
            var a = ((i * 360f / rays) + random.Float(-6, 6)) * MathF.PI / 180;
            // Starting at 1.2 times the radius leaves a gap between the disc and its rays.
            var inner = radius * 1.2f;
            var outer = radius * random.Float(1.45f, 1.8f);
            using var ray = Shapes.Segment(x + (MathF.Cos(a) * inner), y + (MathF.Sin(a) * inner), x + (MathF.Cos(a) * outer), y + (MathF.Sin(a) * outer));
            pen.Tube(canvas, ray, Palette.Sun, radius * 0.12f);
        }
        using var disc = Shapes.Circle(x, y, radius);
        // The centre is shifted up and to the left to suggest light from there. The far rim lies
        // about 1.42 radii from it, beyond the gradient's 1.3, and Clamp fills that remainder with
        // the last colour.
        using var glow = SKShader.CreateRadialGradient(new SKPoint(x - (radius * 0.3f), y - (radius * 0.3f)), radius * 1.3f, new[] { Palette.Sun.Lighten(0.5f), Palette.Sun, Palette.Orange }.ToSk(), SKShaderTileMode.Clamp);
        pen.Body(canvas, disc, Palette.Sun, glow);
        if (!face)
        {
            return;
        }
        foreach (var side in new[] { -1, 1 })
        {
            // As with a happy cat's eyes, 200 to 340 degrees passes over the top and gives closed,
            // arched eyes. The mouth below runs from 25 to 155 degrees through the bottom, which
            // makes it a smile.
            using var eye = Shapes.Arc(x + (side * radius * 0.32f), y - (radius * 0.1f), radius * 0.13f, 200, 140);
            pen.Line(canvas, eye, Palette.Ink, radius * 0.07f);
            using var cheek = Shapes.Circle(x + (side * radius * 0.5f), y + (radius * 0.22f), radius * 0.13f);
            pen.Shade(canvas, cheek, Palette.Coral.WithAlpha(150));
        }
        using var smile = Shapes.Arc(x, y + (radius * 0.1f), radius * 0.35f, 25, 130);
        pen.Line(canvas, smile, Palette.Ink, radius * 0.07f);
    }

    /// <summary>A small thing for open ground, chosen at random: flower, tuft, stone, leaf, mushroom or bug.</summary>
    public static void GroundThing(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size, IReadOnlyList<Rgba> flowerColours)
    {
        // One roll is compared with rising limits, so each share is the difference from the limit
        // before: 34% stem flowers, 22% grass, 14% stones, 10% flower heads, 8% leaves, 6%
        // mushrooms, 3% ladybirds and 3% snails. Changing one limit also changes the share of the
        // next branch. The flower colours serve the snail's shell as well, so the list needs at
        // least one entry.
        var roll = random.Float(0, 1);
        if (roll < 0.34f)
        {
            StemFlower(canvas, pen, random, x, y, size * random.Float(1.1f, 1.8f), random.Pick(flowerColours), AnyFlower(random));
        }
        else if (roll < 0.56f)
        {
            Grass(canvas, pen, random, x, y, size * random.Float(0.7f, 1.2f), random.Chance(0.5f) ? Palette.Grass : Palette.Leaf.Lighten(-0.15f));
        }
        else if (roll < 0.7f)
        {
            Stone(canvas, pen, random, x, y, size * random.Float(0.5f, 1), Palette.Stone.Lighten(random.Float(-0.25f, 0.2f)));
        }
        else if (roll < 0.8f)
        {
            // Flower takes a centre and not a ground line, so it is lifted a little above y; the
            // ladybird below is lifted for the same reason.
            Flower(canvas, pen, random, x, y - (size * 0.2f), size * random.Float(0.5f, 0.8f), random.Pick(flowerColours), AnyFlower(random));
        }
        else if (roll < 0.88f)
        {
            LooseLeaf(canvas, pen, random, x, y, size * random.Float(0.5f, 0.8f), random.Chance(0.5f) ? Palette.Leaf : Palette.Sun.Lighten(-0.1f));
        }
        else if (roll < 0.94f)
        {
            Mushroom(canvas, pen, random, x, y, size * random.Float(0.6f, 0.9f), random.Chance(0.6f) ? Palette.Red : Palette.Orange);
        }
        else if (roll < 0.97f)
        {
            Ladybird(canvas, pen, random, x, y - (size * 0.2f), size * 0.45f);
        }
        else
        {
            Snail(canvas, pen, random, x, y, size * 0.8f, random.Pick(flowerColours));
        }
    }

    /// <summary>
    /// Calls <paramref name="place"/> at irregular spots over <paramref name="area"/>: one per cell of a grid
    /// of roughly <paramref name="spacing"/>, each shifted at random and some left out, back rows first.
    /// </summary>
    public static void Scatter(PageRandom random, SKRect area, float spacing, float skip, Action<float, float> place)
    {
        // The division is cut to a whole number and kept at 1 or more, so a narrow area still gets
        // one cell. Spacing must be greater than zero.
        var rows = Math.Max(1, (int)(area.Height / spacing));
        var columns = Math.Max(1, (int)(area.Width / spacing));
        // Cells are stretched to fill the area exactly: a width of 100 with spacing 30 gives 3
        // columns of about 33.3.
        var cellW = area.Width / columns;
        var cellH = area.Height / rows;
        // Rows run from top to bottom, so things lower on the page are placed later and overlap
        // those behind them. Within a row the order is by column, not by exact y.
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                if (random.Chance(skip))
                {
                    continue;
                }
                // Staying 5% away from each cell edge keeps spots in neighbouring columns at least
                // a tenth of a cell apart, and the same holds for rows below.
                var x = area.Left + ((column + random.Float(0.05f, 0.95f)) * cellW);
                var y = area.Top + ((row + random.Float(0.05f, 0.95f)) * cellH);
                // Runs at once, before the next cell is drawn. If the callback uses the same
                // random source, the numbers it takes also affect the positions that follow.
                place(x, y);
            }
        }
    }
}
