/*
 * Paints animals on a Skia canvas, each designed in its own space of roughly 100 units where y
 * grows downward, so negative y is up. The public methods share one pattern: divide the requested
 * size by 100, move and scale the canvas, make a pen with the inverse scale, paint from back to
 * front, then restore the canvas. Later shapes hide the rough ends of earlier ones, so the order
 * of the drawing calls is part of each picture. Cat leaves its face to DrawCatFace, which relies
 * on the transform and pen that Cat has set up. Nothing is kept between calls.
 */
using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>The story's animals: Lulu the kitten and her family, the duck and ducklings, fish and a big butterfly.</summary>
internal static class Creatures
{
    /// <summary>
    /// Selects the face in DrawCatFace: Happy swaps the open eyes for closed arcs, Sad adds brows,
    /// a tear and a frown, and Calm keeps open eyes with the smiling mouth.
    /// </summary>
    public enum Mood
    {
        Calm,
        Sad,
        Happy,
    }

    /// <summary>
    /// A sitting cat with its base at (x, y), <paramref name="height"/> tall, in 100 local units. Lulu wears a
    /// red collar with a bell; <paramref name="facing"/> of -1 turns the tail to the other side.
    /// </summary>
    public static void Cat(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float height, Rgba fur, Mood mood, bool bell, int facing = 1)
    {
        // A height of 200 gives a canvas scale of 2 and a pen factor of 0.5, so the two cancel and
        // outlines keep their page thickness. The height must not be zero, because the inverse is
        // taken next.
        var scale = height / 100;
        var local = pen.Scaled(1 / scale);
        canvas.Save();
        canvas.Translate(x, y);
        // Multiplying only the x scale by facing mirrors the whole cat, including the tear and the
        // eye highlights. It has to be 1 or -1; any other value would also stretch or flatten the
        // figure.
        canvas.Scale(scale * facing, scale);
        var stripes = fur.Lighten(-0.28f);

        // The tail goes first so that the body covers its root at (22, -12).
        using var tail = new SKPathBuilder();
        tail.MoveTo(22, -12);
        tail.CubicTo(48, -14, 50, -44, 36, -56);
        using var tailPath = tail.Detach();
        local.Tube(canvas, tailPath, fur, 9);
        // Centred on the end point of the tail curve, so the two must be moved together.
        using var tip = Shapes.Circle(36, -56, 5.2f);
        local.Spot(canvas, tip, stripes);

        using var body = Shapes.Blob(random, 0, -26, 27, 26, 9, 0.04f);
        local.Body(canvas, body, fur);
        canvas.Save();
        // Keeps stripes and belly inside the wobbly body outline. The stripes end at x = 30 while
        // the body is nominally 27 wide on each side, so the clip trims their ends. The inner Save
        // and Restore lift the clip again before the paws, which stick out below the body.
        canvas.ClipPath(body, SKClipOperation.Intersect, true);
        for (var i = 0; i < 3; i++)
        {
            using var stripe = Shapes.Curve(14 + (i * 4), -44 + (i * 9), 24, -38 + (i * 9), 30, -32 + (i * 10));
            local.Line(canvas, stripe, stripes, 3.2f);
        }
        using var belly = Shapes.Ellipse(-2, -20, 13, 17);
        local.Spot(canvas, belly, Palette.Cream);
        canvas.Restore();
        foreach (var px in new[] { -12f, 8f })
        {
            using var paw = Shapes.Ellipse(px, -3, 8.5f, 5);
            local.Body(canvas, paw, fur.Lighten(0.2f));
            using var toe = Shapes.Segment(px, -5, px, -1);
            local.Outline(canvas, toe, local.OutlineWidth * 0.6f);
        }

        // Head, with ears drawn first so the head's outline closes them off.
        foreach (var side in new[] { -1, 1 })
        {
            using var ear = Shapes.Polygon(new SKPoint(side * 23, -78), new SKPoint(side * 22, -102), new SKPoint(side * 6, -86));
            local.Body(canvas, ear, fur);
            using var inner = Shapes.Polygon(new SKPoint(side * 19.5f, -82), new SKPoint(side * 20.5f, -96), new SKPoint(side * 11, -87));
            local.Spot(canvas, inner, Palette.Blush);
        }
        using var head = Shapes.Ellipse(0, -70, 26, 22);
        local.Body(canvas, head, fur);
        foreach (var sx in new[] { -7f, 0f, 7f })
        {
            // Angle 90 points down the screen, so each mark starts just under the top edge of the
            // head and runs 7 units towards the face.
            using var mark = Shapes.Leaf(sx, -91, 7, 1.6f, 90);
            local.Spot(canvas, mark, stripes);
        }
        using var muzzle = Shapes.Union(Shapes.Ellipse(-5, -61, 7, 5.5f), Shapes.Ellipse(5, -61, 7, 5.5f));
        local.Spot(canvas, muzzle, Palette.Cream);
        using var nose = Shapes.Polygon(new SKPoint(-2.8f, -66), new SKPoint(2.8f, -66), new SKPoint(0, -63));
        local.Body(canvas, nose, Palette.Blush.Lighten(-0.15f));
        foreach (var side in new[] { -1, 1 })
        {
            for (var w = 0; w < 2; w++)
            {
                // For w = 0 the whisker rises from -62 to -64, and for w = 1 it drops slightly
                // from -59 to -58, which fans the pair out.
                using var whisker = Shapes.Segment(side * 11, -62 + (w * 3), side * 30, -64 + (w * 6));
                local.Outline(canvas, whisker, local.OutlineWidth * 0.5f);
            }
        }
        DrawCatFace(canvas, local, mood);

        if (bell)
        {
            // Drawn after the head because the two overlap: the head ellipse reaches down to -48,
            // while the collar runs between about -51 and -45.
            using var collar = Shapes.Curve(-17, -51, 0, -45, 17, -51);
            local.Tube(canvas, collar, Palette.Red, 4);
            using var ring = Shapes.Circle(0, -44, 5);
            local.Body(canvas, ring, Palette.Sun);
            using var slot = Shapes.Segment(0, -43, 0, -40);
            local.Outline(canvas, slot, local.OutlineWidth * 0.7f);
        }
        canvas.Restore();
    }

    /// <summary>
    /// Paints eyes, brows and mouth in Cat's local units, so it must be called between Cat's Scale
    /// and Restore and be given the already scaled pen. It changes no canvas state itself.
    /// </summary>
    private static void DrawCatFace(SKCanvas canvas, Pen pen, Mood mood)
    {
        foreach (var side in new[] { -1, 1 })
        {
            if (mood == Mood.Happy)
            {
                // Angles run clockwise from the right, so 200 plus a sweep of 140 ends at 340 and
                // passes through the top at 270: an upward arch that reads as a closed, smiling
                // eye.
                using var closed = Shapes.Arc(side * 10, -71, 4.5f, 200, 140);
                pen.Line(canvas, closed, Palette.Ink, 2.2f);
            }
            else
            {
                using var eye = Shapes.Ellipse(side * 10, -72, 4.6f, 5.6f);
                pen.Body(canvas, eye, Palette.Ink);
                // The offset of +1.5 is not multiplied by side, so both highlights sit on the same
                // side of their pupils, as if lit from one direction.
                using var light = Shapes.Circle((side * 10) + 1.5f, -74, 1.7f);
                pen.Spot(canvas, light, Rgba.White);
            }
            if (mood == Mood.Sad)
            {
                using var brow = Shapes.Segment(side * 5, -80, side * 14, -82.5f);
                pen.Line(canvas, brow, Palette.Ink, 1.6f);
            }
        }
        // The sad mouth replaces the smile, hence the early return. Its middle point lies 4 units
        // above its ends, which turns the corners down, and the single tear hangs below one eye
        // only.
        if (mood == Mood.Sad)
        {
            using var frown = Shapes.Curve(-4, -55, 0, -59, 4, -55);
            pen.Line(canvas, frown, Palette.Ink, 1.4f);
            using var tear = Shapes.Drop(-12, -62, 4.5f);
            pen.Scaled(0.5f).Body(canvas, tear, Palette.Sky);
            return;
        }
        using var mouth = new SKPathBuilder();
        mouth.MoveTo(-5, -59);
        mouth.QuadTo(-2.5f, -55.5f, 0, -59);
        mouth.QuadTo(2.5f, -55.5f, 5, -59);
        using var mouthPath = mouth.Detach();
        pen.Line(canvas, mouthPath, Palette.Ink, 1.4f);
    }

    /// <summary>A duck floating with its waterline at (x, y), <paramref name="length"/> long, facing left or right.</summary>
    public static void Duck(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float length, Rgba feathers, int facing)
    {
        // As in Cat, the pen takes the inverse scale, so length must not be zero.
        var scale = length / 100;
        var local = pen.Scaled(1 / scale);
        canvas.Save();
        canvas.Translate(x, y);
        canvas.Scale(scale * facing, scale);
        using var builder = new SKPathBuilder();
        // Starts at the tail and runs along the back to the breast, then returns underneath. The
        // lowest point is (0, 4), so the hull dips 4 units below the waterline at y = 0.
        builder.MoveTo(-45, -20);
        builder.QuadTo(-58, -38, -40, -34);
        builder.QuadTo(-10, -34, 10, -30);
        builder.QuadTo(40, -28, 42, -8);
        builder.QuadTo(40, 4, 0, 4);
        builder.QuadTo(-40, 4, -45, -20);
        builder.Close();
        using var body = builder.Detach();
        local.Body(canvas, body, feathers);
        // The wing grows from (18, -18) at 195 degrees, which is backwards and slightly up,
        // putting its tip near (-19, -28).
        using var wing = Shapes.Leaf(18, -18, 38, 10, 195);
        local.Body(canvas, wing, feathers.Lighten(-0.12f));
        using var neck = Shapes.Ellipse(28, -38, 11, 16);
        local.Body(canvas, neck, feathers);
        using var head = Shapes.Circle(30, -58, 15);
        local.Body(canvas, head, feathers);
        // The two halves are merged so that Body outlines the beak as one shape.
        using var beak = Shapes.Union(Shapes.Ellipse(48, -55, 11, 4.5f), Shapes.Ellipse(46, -51.5f, 9, 3.5f));
        local.Body(canvas, beak, Palette.Orange);
        using var eye = Shapes.Circle(34, -62, 3.2f);
        local.Body(canvas, eye, Palette.Ink);
        using var light = Shapes.Circle(35, -63, 1);
        local.Spot(canvas, light, Rgba.White);
        using var cheek = Shapes.Circle(27, -53, 3.5f);
        local.Shade(canvas, cheek, Palette.Blush.WithAlpha(160));
        // The tail curl is the only random part of the duck; about half of them get one.
        if (random.Chance(0.5f))
        {
            using var curl = Shapes.Arc(-46, -40, 5, 90, 240);
            local.Outline(canvas, curl);
        }
        canvas.Restore();
    }

    /// <summary>A fish jumping or swimming, centred on (x, y), turned by <paramref name="degrees"/>.</summary>
    public static void Fish(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float length, Rgba colour, float degrees)
    {
        var scale = length / 100;
        var local = pen.Scaled(1 / scale);
        canvas.Save();
        // The move comes before the turn so that the fish rotates about its own centre and not
        // about the page origin. At 0 degrees it faces right, and at 180 it is upside down, since
        // nothing is mirrored.
        canvas.Translate(x, y);
        canvas.RotateDegrees(degrees);
        canvas.Scale(scale);
        // Tail and fin both start inside the body ellipse and are painted before it, so their
        // joints are hidden. From tail tip to nose the fish covers 90 of the 100 units.
        using var tail = Shapes.Polygon(new SKPoint(-30, 0), new SKPoint(-52, -20), new SKPoint(-46, 0), new SKPoint(-52, 20));
        local.Body(canvas, tail, colour.Lighten(-0.15f));
        using var fin = Shapes.Polygon(new SKPoint(-10, -18), new SKPoint(6, -30), new SKPoint(14, -18));
        local.Body(canvas, fin, colour.Lighten(-0.15f));
        using var body = Shapes.Ellipse(0, 0, 38, 21);
        local.Body(canvas, body, colour);
        canvas.Save();
        canvas.ClipPath(body, SKClipOperation.Intersect, true);
        var bands = random.Int(2, 4);
        for (var i = 0; i < bands; i++)
        {
            // Bands start at x = -18, -7, 4 and so on, 11 units apart. They run from -24 to 24
            // while the body is only 21 high each way, so the clip cuts them off at its edge.
            using var band = Shapes.Curve(-18 + (i * 11), -24, -12 + (i * 11), 0, -18 + (i * 11), 24);
            local.Line(canvas, band, colour.Lighten(0.45f), 4.5f);
        }
        canvas.Restore();
        using var eye = Shapes.Circle(22, -5, 5);
        local.Body(canvas, eye, Rgba.White);
        using var pupil = Shapes.Circle(23.5f, -5, 2.6f);
        local.Spot(canvas, pupil, Palette.Ink);
        using var mouth = Shapes.Arc(34, 5, 4, 120, 100);
        local.Outline(canvas, mouth, local.OutlineWidth * 0.7f);
        canvas.Restore();
    }

    /// <summary>A big butterfly with patterned wings, centred on (x, y), <paramref name="span"/> wide.</summary>
    public static void BigButterfly(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float span, Rgba upper, Rgba lower, Rgba marks, bool smiling)
    {
        var scale = span / 100;
        var local = pen.Scaled(1 / scale);
        canvas.Save();
        canvas.Translate(x, y);
        canvas.Scale(scale);
        // Multiplying each x by side gives two mirrored wing pairs that meet at x = 0, where the
        // body painted later covers the seam.
        foreach (var side in new[] { -1, 1 })
        {
            using var top = new SKPathBuilder();
            top.MoveTo(0, -4);
            top.CubicTo(side * 18, -44, side * 56, -46, side * 48, -14);
            top.QuadTo(side * 40, 4, 0, 2);
            top.Close();
            using var topWing = top.Detach();
            local.Body(canvas, topWing, upper);
            using var bottom = new SKPathBuilder();
            bottom.MoveTo(0, 2);
            bottom.CubicTo(side * 40, 4, side * 44, 34, side * 22, 38);
            bottom.QuadTo(side * 6, 38, 0, 6);
            bottom.Close();
            using var bottomWing = bottom.Detach();
            local.Body(canvas, bottomWing, lower);

            using var bigSpot = Shapes.Circle(side * 30, -22, 9);
            local.Body(canvas, bigSpot, marks);
            using var ring = Shapes.Circle(side * 30, -22, 4);
            local.Spot(canvas, ring, Rgba.White);
            using var dropSpot = Shapes.Drop(side * 20, 22, 7);
            local.Spot(canvas, dropSpot, marks.Lighten(0.3f));
            for (var i = 0; i < 4; i++)
            {
                var t = (i + 0.5f) / 4;
                // Places white dots along the upper wing edge: i = 0 gives t = 0.125 and a dot
                // near (19.8, -35.5), i = 3 gives t = 0.875 and one near (42.3, -29). The i % 2
                // term alternates the radius between 2.2 and 3.2.
                using var edge = Shapes.Circle(side * (16 + (t * 30)), -38 + (t * 8) + (MathF.Sin(t * 3) * 4), 2.2f + (i % 2));
                local.Spot(canvas, edge, Rgba.White);
            }
            using var stripe = Shapes.Curve(side * 6, -4, side * 22, -10, side * 42, -8);
            local.Line(canvas, stripe, upper.Lighten(-0.25f), 2);
        }
        using var body = Shapes.Ellipse(0, 4, 4.5f, 26);
        local.Body(canvas, body, Palette.Ink.Lighten(0.1f));
        using var head = Shapes.Circle(0, -24, 7);
        local.Body(canvas, head, Palette.Ink.Lighten(0.1f));
        foreach (var side in new[] { -1, 1 })
        {
            using var feeler = Shapes.Curve(side * 2, -30, side * 6, -44, side * 14, -46);
            local.Outline(canvas, feeler);
            using var knob = Shapes.Circle(side * 14, -46, 2.4f);
            local.Body(canvas, knob, marks);
            // Without smiling the head stays plain, as both the eyes and the mouth depend on this
            // flag.
            if (smiling)
            {
                using var eye = Shapes.Circle(side * 2.8f, -25, 1.4f);
                local.Spot(canvas, eye, Rgba.White);
            }
        }
        if (smiling)
        {
            using var smile = Shapes.Arc(0, -23, 3, 30, 120);
            local.Line(canvas, smile, Rgba.White, 1);
        }
        canvas.Restore();
    }
}
