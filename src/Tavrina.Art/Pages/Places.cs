/*
 * Draws the scenery of the book's pages onto a canvas the caller supplies, from back to front, so
 * later shapes cover the joins of earlier ones. Nearly all shapes go through the given Pen, which
 * turns the same geometry into coloured shapes or black outlines on white. Sizes are mostly
 * fractions of the width, height or radius passed in, with y growing downwards. The class keeps no
 * state: variation comes from the caller's PageRandom, so adding, removing or reordering a draw
 * changes whatever is drawn later from that source. Details that must stay inside a shape are
 * drawn between Save and Restore under a clip.
 */
using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>The places and big props of the story: houses, trees, bushes, hills, water, the bridge, the umbrella, the rainbow.</summary>
internal static class Places
{
    /// <summary>A sky from <paramref name="top"/> colour down to <paramref name="bottom"/>.</summary>
    public static void Sky(SKCanvas canvas, Pen pen, SKRect area, Rgba top, Rgba bottom)
    {
        // Line art has no sky at all; the method leaves the canvas as it was, so the paper stays
        // white and there is nothing to colour behind the scene.
        if (pen.IsLineArt)
        {
            return;
        }
        using var shader = SKShader.CreateLinearGradient(new SKPoint(area.MidX, area.Top), new SKPoint(area.MidX, area.Bottom), new[] { top, bottom }.ToSk(), SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(area, paint);
    }

    /// <summary>A rolling hill whose top wanders around <paramref name="top"/>, filled down to <paramref name="bottom"/>.</summary>
    public static SKPath Hill(PageRandom random, float left, float right, float top, float bottom, float wave, int bumps)
    {
        // The caller owns the returned path and must dispose it. At least one bump is needed for a
        // ridge; with zero the loop is skipped and the shape falls straight from the left edge to
        // the bottom right corner.
        using var path = new SKPathBuilder();
        var step = (right - left) / bumps;
        var y = top + random.Float(-wave, wave);
        path.MoveTo(left, bottom);
        path.LineTo(left, y);
        for (var i = 0; i < bumps; i++)
        {
            var x0 = left + (i * step);
            var ny = top + random.Float(-wave, wave);
            // Both control points lie at or above the joints they belong to, so the ground swells
            // between joints and dips at them. Joints stay within wave of top and control points
            // go at most wave higher, so with top 500 and wave 20 the ridge stays between 460 and
            // 520.
            path.CubicTo(x0 + (step * 0.35f), y - random.Float(0, wave), x0 + (step * 0.65f), ny - random.Float(0, wave), x0 + step, ny);
            // The end height of this bump becomes the start height of the next, which keeps the
            // ridge unbroken.
            y = ny;
        }
        path.LineTo(right, bottom);
        path.Close();
        return path.Detach();
    }

    /// <summary>
    /// Fills a hill with a gradient from light at the crest to dark at the foot, then outlines it.
    /// In line art the pen ignores both colours and the shader and fills with white.
    /// </summary>
    public static void FillHill(SKCanvas canvas, Pen pen, SKPath hill, Rgba light, Rgba dark)
    {
        // Skia's path bounds take in curve control points, so the gradient can begin slightly
        // above the visible ridge.
        var bounds = hill.Bounds;
        using var shader = SKShader.CreateLinearGradient(new SKPoint(bounds.MidX, bounds.Top), new SKPoint(bounds.MidX, bounds.Bottom), new[] { light, dark }.ToSk(), SKShaderTileMode.Clamp);
        pen.Body(canvas, hill, light, shader);
    }

    /// <summary>Tavrina's pink house, its ground line at <paramref name="groundY"/>; lit windows at night.</summary>
    public static void TavrinaHouse(SKCanvas canvas, Pen pen, PageRandom random, float x, float groundY, float width, bool night)
    {
        // The measures hang on width: x is the centre, the wall is 0.8 widths high and the roof
        // adds 0.55. A house 200 wide has a wall of 160 and a peak 270 above groundY, and its
        // eaves reach 20 past the wall on both sides.
        var h = width * 0.8f;
        var left = x - (width / 2);
        var right = x + (width / 2);
        var wallTop = groundY - h;

        // The chimney comes before the roof because its lower end, 0.1 widths above the wall top,
        // lies behind the roof slope and is hidden when the roof is painted.
        using var chimney = Shapes.RoundRect(right - (width * 0.28f), wallTop - (width * 0.45f), right - (width * 0.14f), wallTop - (width * 0.1f), 3);
        pen.Body(canvas, chimney, Palette.Coral.Lighten(-0.1f));
        using var wall = Shapes.RoundRect(left, wallTop, right, groundY, width * 0.03f);
        pen.Body(canvas, wall, Palette.Pink.Lighten(0.45f));
        // The clip cuts off bricks that run past the wall. It must be undone before the roof,
        // which is wider than the wall and would otherwise be cut too.
        canvas.Save();
        canvas.ClipPath(wall, SKClipOperation.Intersect, true);
        for (var row = 0; row < 6; row++)
        {
            var y = wallTop + (h * (0.12f + (row * 0.16f)));
            var offset = random.Float(0, width * 0.2f);
            // Rows start at a random offset and bricks follow at uneven steps, so the courses
            // don't line up. In line art Shade paints nothing, but the random numbers are still
            // used up, so the windows and flowers below start from the same random state with
            // either pen.
            for (var bx = left + offset; bx < right; bx += width * random.Float(0.18f, 0.3f))
            {
                using var brick = Shapes.RoundRect(bx, y, bx + (width * 0.1f), y + (h * 0.05f), 2);
                pen.Shade(canvas, brick, Palette.Pink.Lighten(0.25f));
            }
        }
        canvas.Restore();

        using var roof = Shapes.Polygon(new SKPoint(left - (width * 0.1f), wallTop + 4), new SKPoint(x, wallTop - (width * 0.55f)), new SKPoint(right + (width * 0.1f), wallTop + 4));
        pen.Body(canvas, roof, Palette.Magenta);
        canvas.Save();
        canvas.ClipPath(roof, SKClipOperation.Intersect, true);
        for (var row = 1; row < 5; row++)
        {
            var y = wallTop - (width * 0.55f) + (row * width * 0.12f);
            // Tiles are spaced 0.11 widths apart, twice their radius, so the scallops of a row
            // touch. Odd rows shift by half a tile. The run starts and ends a full width outside
            // the walls and the clip trims it to the roof.
            for (var tx = left - width; tx < right + width; tx += width * 0.11f)
            {
                using var tile = Shapes.Arc(tx + ((row % 2) * width * 0.055f), y, width * 0.055f, 0, 180);
                pen.Outline(canvas, tile, pen.OutlineWidth * 0.5f);
            }
        }
        canvas.Restore();
        using var attic = Shapes.Circle(x, wallTop - (width * 0.2f), width * 0.08f);
        pen.Body(canvas, attic, night ? Palette.Sun : Palette.Sky.Lighten(0.4f));
        using var cross = Shapes.Join(
            Shapes.Segment(x - (width * 0.08f), wallTop - (width * 0.2f), x + (width * 0.08f), wallTop - (width * 0.2f)),
            Shapes.Segment(x, wallTop - (width * 0.28f), x, wallTop - (width * 0.12f)));
        pen.Outline(canvas, cross, pen.OutlineWidth * 0.6f);

        var doorW = width * 0.22f;
        using var door = new SKPathBuilder();
        door.MoveTo(x - (doorW / 2), groundY);
        door.LineTo(x - (doorW / 2), groundY - (h * 0.5f));
        // The arc's box is centred on the top of the straight sides, so starting at 180 degrees
        // and sweeping 180 goes from the left side over the top to the right. For a house 200 wide
        // the door is 44 wide, with sides of 80 and an arch of 22 above them. The false joins the
        // arc to the current outline instead of starting a new one.
        door.ArcTo(new SKRect(x - (doorW / 2), groundY - (h * 0.5f) - (doorW / 2), x + (doorW / 2), groundY - (h * 0.5f) + (doorW / 2)), 180, 180, false);
        door.LineTo(x + (doorW / 2), groundY);
        door.Close();
        using var doorPath = door.Detach();
        pen.Body(canvas, doorPath, Palette.Grape);
        using var knob = Shapes.Circle(x + (doorW * 0.28f), groundY - (h * 0.28f), width * 0.015f);
        pen.Body(canvas, knob, Palette.Sun);
        using var heart = Shapes.Heart(x, groundY - (h * 0.5f), doorW * 0.35f);
        pen.Spot(canvas, heart, Palette.Pink);

        foreach (var wx in new[] { left + (width * 0.2f), right - (width * 0.2f) })
        {
            Window(canvas, pen, random, wx, wallTop + (h * 0.38f), width * 0.2f, night);
            // The box hangs from the window's centre: half the window is 0.1 widths, so a drop of
            // 0.13 leaves a narrow strip of wall between sill and box.
            var boxTop = wallTop + (h * 0.38f) + (width * 0.13f);
            using var box = Shapes.RoundRect(wx - (width * 0.13f), boxTop, wx + (width * 0.13f), boxTop + (width * 0.06f), 2);
            pen.Body(canvas, box, Palette.Wood);
            for (var f = 0; f < 3; f++)
            {
                // Three flowers stand 0.08 widths apart around the window's centre. They are drawn
                // after the box so that they overlap its top edge.
                Motifs.Flower(canvas, pen, random, wx - (width * 0.08f) + (f * width * 0.08f), boxTop - (width * 0.01f), width * random.Float(0.06f, 0.09f), random.Pick(Palette.Bright), Motifs.AnyFlower(random));
            }
        }
        // The doorstep goes last because it starts 4 units above the ground line and covers the
        // foot of the door.
        using var step = Shapes.RoundRect(x - (doorW * 0.7f), groundY - 4, x + (doorW * 0.7f), groundY + (width * 0.03f), 3);
        pen.Body(canvas, step, Palette.Stone);
    }

    /// <summary>A window with a frame, panes and curtains; warm light inside at night.</summary>
    public static void Window(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size, bool night)
    {
        var half = size / 2;
        using var frame = Shapes.RoundRect(x - half, y - half, x + half, y + half, size * 0.12f);
        // Night changes only the fill colour, so in line art a window looks the same by day and by
        // night.
        pen.Body(canvas, frame, night ? Palette.Sun.Lighten(0.2f) : Palette.Sky.Lighten(0.45f));
        // The side factor mirrors one curtain shape: -1 hangs it from the left edge and 1 from the
        // right. At the top a curtain reaches to 0.35 of the half width from the centre, leaving
        // the middle of the pane open.
        foreach (var side in new[] { -1, 1 })
        {
            using var curtain = new SKPathBuilder();
            curtain.MoveTo(x + (side * half), y - half);
            curtain.LineTo(x + (side * half * 0.35f), y - half);
            curtain.QuadTo(x + (side * half * 0.55f), y, x + (side * half), y + (half * 0.6f));
            curtain.Close();
            using var path = curtain.Detach();
            // The colour is drawn once per curtain, so the two curtains of a window can differ.
            pen.Body(canvas, path, random.Chance(0.5f) ? Palette.Lilac : Palette.Coral.Lighten(0.3f));
        }
        // The bars come after the curtains, so they run across them in front.
        using var bars = Shapes.Join(Shapes.Segment(x, y - half, x, y + half), Shapes.Segment(x - half, y, x + half, y));
        pen.Outline(canvas, bars, pen.OutlineWidth * 0.7f);
    }

    /// <summary>The small cottage of Lulu's family with its blue door.</summary>
    public static void Cottage(SKCanvas canvas, Pen pen, PageRandom random, float x, float groundY, float width)
    {
        var h = width * 0.7f;
        var left = x - (width / 2);
        var right = x + (width / 2);
        var wallTop = groundY - h;
        using var wall = Shapes.RoundRect(left, wallTop, right, groundY, 4);
        pen.Body(canvas, wall, Palette.Sun.Lighten(0.55f));
        canvas.Save();
        canvas.ClipPath(wall, SKClipOperation.Intersect, true);
        for (var i = 0; i < 9; i++)
        {
            // Stones are placed by their centres anywhere across the wall, so some overlap its
            // edges; the clip keeps those parts off the background.
            using var stone = Shapes.Blob(random, left + random.Float(0, width), wallTop + random.Float(h * 0.1f, h), width * random.Float(0.03f, 0.06f), width * random.Float(0.02f, 0.04f), 6, 0.2f);
            pen.Spot(canvas, stone, Palette.Sun.Lighten(0.2f));
        }
        canvas.Restore();
        using var roof = new SKPathBuilder();
        roof.MoveTo(left - (width * 0.12f), wallTop + 6);
        // The control points lie almost level with the peak, which makes the thatch steep at the
        // eaves and rounded on top, unlike the straight roof of the pink house.
        roof.QuadTo(x - (width * 0.3f), wallTop - (width * 0.5f), x, wallTop - (width * 0.52f));
        roof.QuadTo(x + (width * 0.3f), wallTop - (width * 0.5f), right + (width * 0.12f), wallTop + 6);
        roof.Close();
        using var roofPath = roof.Detach();
        pen.Body(canvas, roofPath, Palette.DarkWood);
        canvas.Save();
        canvas.ClipPath(roofPath, SKClipOperation.Intersect, true);
        for (var i = 0; i < 14; i++)
        {
            var sx = left - (width * 0.1f) + (i * width * 0.095f) + random.Float(-3, 3);
            // A straw's upper end keeps only a fifth of its foot's distance from the centre, so
            // the straws gather towards the ridge: one that starts 50 left of x ends 10 left of
            // it. The jitter is in fixed units and does not grow with the cottage.
            using var straw = Shapes.Curve(sx, wallTop + 6, sx + random.Float(-10, 10), wallTop - (width * 0.25f), x + ((sx - x) * 0.2f), wallTop - (width * 0.5f));
            pen.Line(canvas, straw, Palette.Wood.Lighten(0.2f), 2.5f);
        }
        canvas.Restore();

        var doorW = width * 0.26f;
        using var door = Shapes.RoundRect(x - (doorW / 2), groundY - (h * 0.62f), x + (doorW / 2), groundY, doorW * 0.45f);
        using var blue = SKShader.CreateLinearGradient(new SKPoint(x, groundY - (h * 0.62f)), new SKPoint(x, groundY), new[] { Palette.Sea.Lighten(0.2f), Palette.Sea }.ToSk(), SKShaderTileMode.Clamp);
        pen.Body(canvas, door, Palette.Sea, blue);
        for (var p = 0; p < 3; p++)
        {
            // The three lines stand at one, two and three quarters of the door's width and divide
            // it into four planks.
            using var plank = Shapes.Segment(x - (doorW / 2) + ((p + 1) * doorW / 4), groundY - (h * 0.55f), x - (doorW / 2) + ((p + 1) * doorW / 4), groundY - 4);
            pen.Outline(canvas, plank, pen.OutlineWidth * 0.45f);
        }
        using var knob = Shapes.Circle(x + (doorW * 0.3f), groundY - (h * 0.3f), width * 0.018f);
        pen.Body(canvas, knob, Palette.Sun);
        using var round = Shapes.Circle(x - (width * 0.3f), wallTop + (h * 0.4f), width * 0.09f);
        pen.Body(canvas, round, Palette.Sky.Lighten(0.4f));
        using var roundBars = Shapes.Join(
            Shapes.Segment(x - (width * 0.39f), wallTop + (h * 0.4f), x - (width * 0.21f), wallTop + (h * 0.4f)),
            Shapes.Segment(x - (width * 0.3f), wallTop + (h * 0.31f), x - (width * 0.3f), wallTop + (h * 0.49f)));
        pen.Outline(canvas, roundBars, pen.OutlineWidth * 0.6f);
        Window(canvas, pen, random, x + (width * 0.31f), wallTop + (h * 0.42f), width * 0.2f, false);
        using var paw = Shapes.Circle(x, groundY - (h * 0.68f) - (width * 0.06f), width * 0.05f);
        pen.Body(canvas, paw, Rgba.White);
        foreach (var t in new[] { -1.2f, -0.4f, 0.4f, 1.2f })
        {
            // The absolute value lowers the two outer toes a little more than the inner ones,
            // because y grows downwards, so the toes follow a curve above the pad.
            using var toe = Shapes.Circle(x + (t * width * 0.03f), groundY - (h * 0.68f) - (width * 0.12f) + (MathF.Abs(t) * width * 0.012f), width * 0.014f);
            pen.Spot(canvas, toe, Palette.Kitten);
        }
    }

    /// <summary>A tree with a lumpy crown; some fruit or blossoms at random.</summary>
    public static void Tree(SKCanvas canvas, Pen pen, PageRandom random, float x, float groundY, float height, Rgba crown, Rgba? fruit)
    {
        var trunkW = height * 0.12f;
        using var trunk = new SKPathBuilder();
        // The trunk ends at 0.6 of the height, while the main crown circle reaches down to 0.4, so
        // the crown, drawn later, hides the trunk's top.
        trunk.MoveTo(x - (trunkW * 0.9f), groundY);
        trunk.QuadTo(x - (trunkW * 0.4f), groundY - (height * 0.3f), x - (trunkW * 0.45f), groundY - (height * 0.6f));
        trunk.LineTo(x + (trunkW * 0.45f), groundY - (height * 0.6f));
        trunk.QuadTo(x + (trunkW * 0.4f), groundY - (height * 0.3f), x + (trunkW * 0.9f), groundY);
        trunk.Close();
        using var trunkPath = trunk.Detach();
        pen.Body(canvas, trunkPath, Palette.Wood);
        using var bark = Shapes.Curve(x - (trunkW * 0.1f), groundY - (height * 0.1f), x + (trunkW * 0.2f), groundY - (height * 0.25f), x, groundY - (height * 0.4f));
        pen.Outline(canvas, bark, pen.OutlineWidth * 0.6f);

        var cy = groundY - (height * 0.72f);
        var r = height * 0.32f;
        var parts = new List<SKPath> { Shapes.Circle(x, cy, r) };
        // The upper limit is exclusive, so there are 4 to 6 lumps. At most they reach 1.15 r above
        // the crown's centre, so a tree can stand about 9 percent taller than height.
        var lumps = random.Int(4, 7);
        for (var i = 0; i < lumps; i++)
        {
            var a = random.Float(0, MathF.PI * 2);
            parts.Add(Shapes.Circle(x + (MathF.Cos(a) * r * 0.6f), cy + (MathF.Sin(a) * r * 0.5f), r * random.Float(0.45f, 0.65f)));
        }
        // Merging the circles first means the pen outlines only the outer edge of the crown; drawn
        // one by one, they would show their inner edges as well.
        using var top = Shapes.Union(parts.ToArray());
        var bounds = top.Bounds;
        using var shade = SKShader.CreateRadialGradient(new SKPoint(bounds.MidX - (r * 0.3f), bounds.MidY - (r * 0.4f)), r * 1.6f, new[] { crown.Lighten(0.3f), crown, crown.Lighten(-0.2f) }.ToSk(), SKShaderTileMode.Clamp);
        pen.Body(canvas, top, crown, shade);
        var curls = random.Int(3, 6);
        for (var i = 0; i < curls; i++)
        {
            using var curl = Shapes.Arc(x + random.Float(-r * 0.7f, r * 0.7f), cy + random.Float(-r * 0.6f, r * 0.5f), r * random.Float(0.1f, 0.18f), random.Float(0, 360), 160);
            pen.Line(canvas, curl, crown.Lighten(-0.3f), pen.OutlineWidth * 0.7f);
        }
        // Fruit is drawn whenever a colour is given. With null the block uses no random numbers,
        // so anything drawn later from the same source comes out differently than it would with
        // fruit.
        if (fruit is { } colour)
        {
            var count = random.Int(4, 8);
            for (var i = 0; i < count; i++)
            {
                var a = random.Float(0, MathF.PI * 2);
                // The centre of a fruit is at most 0.85 r out and its radius at most 0.12 r, which
                // keeps it within the main circle of the crown.
                var d = random.Float(0.2f, 0.85f) * r;
                using var apple = Shapes.Circle(x + (MathF.Cos(a) * d), cy + (MathF.Sin(a) * d * 0.8f), r * random.Float(0.08f, 0.12f));
                pen.Scaled(0.6f).Body(canvas, apple, colour);
            }
        }
    }

    /// <summary>A round bush, optionally dotted with roses.</summary>
    public static void Bush(SKCanvas canvas, Pen pen, PageRandom random, float x, float groundY, float width, Rgba leaves, Rgba? roses)
    {
        var h = width * 0.6f;
        var parts = new List<SKPath>();
        var lumps = random.Int(4, 7);
        for (var i = 0; i < lumps; i++)
        {
            var t = (i + 0.5f) / lumps;
            var bx = x - (width / 2) + (t * width);
            // Lumps shrink away from the middle: with four of them the outer ones have t of 0.125
            // and 0.875 and get 0.775 of the full radius. Together with the lift in the next step
            // this gives the bush its domed outline.
            var rr = h * random.Float(0.35f, 0.5f) * (1 - (MathF.Abs(t - 0.5f) * 0.6f));
            parts.Add(Shapes.Circle(bx, groundY - rr - (h * 0.1f * (1 - (MathF.Abs(t - 0.5f) * 2))), rr));
        }
        // Round lumps leave gaps along the ground, and the middle ones are lifted slightly above
        // it. This low block joins them into one shape with a level foot.
        parts.Add(Shapes.RoundRect(x - (width * 0.45f), groundY - (h * 0.4f), x + (width * 0.45f), groundY, h * 0.15f));
        using var bush = Shapes.Union(parts.ToArray());
        var bounds = bush.Bounds;
        using var shade = SKShader.CreateLinearGradient(new SKPoint(x, bounds.Top), new SKPoint(x, bounds.Bottom), new[] { leaves.Lighten(0.2f), leaves.Lighten(-0.2f) }.ToSk(), SKShaderTileMode.Clamp);
        pen.Body(canvas, bush, leaves, shade);
        canvas.Save();
        canvas.ClipPath(bush, SKClipOperation.Intersect, true);
        var leafPen = pen.Scaled(0.45f);
        Motifs.Scatter(random, bounds, MathF.Max(18, width * 0.07f), 0.3f, (lx, ly) =>
        {
            using var leaf = Shapes.Leaf(lx, ly, width * random.Float(0.04f, 0.08f), width * random.Float(0.012f, 0.022f), random.Float(0, 360));
            leafPen.Body(canvas, leaf, leaves.Lighten(random.Float(-0.3f, 0.3f)));
        });
        canvas.Restore();
        // The leaves were painted over the inner half of the first outline, so the edge is drawn
        // again once the clip is gone.
        pen.Outline(canvas, bush);
        if (roses is { } rose)
        {
            var count = random.Int(4, 7);
            for (var i = 0; i < count; i++)
            {
                // Roses are drawn outside the clip, so a flower near the edge may overhang the
                // leaves instead of being cut.
                Motifs.Flower(canvas, pen, random, x + random.Float(-width * 0.38f, width * 0.38f), groundY - random.Float(h * 0.25f, h * 0.85f), width * random.Float(0.1f, 0.15f), rose.Lighten(random.Float(-0.15f, 0.2f)), Motifs.FlowerKind.Rose);
            }
        }
    }

    /// <summary>A wooden fence along the ground with posts of uneven height.</summary>
    public static void Fence(SKCanvas canvas, Pen pen, PageRandom random, float left, float right, float groundY, float height)
    {
        using var rail = Shapes.Join(
            Shapes.RoundRect(left, groundY - (height * 0.75f), right, groundY - (height * 0.62f), 3),
            Shapes.RoundRect(left, groundY - (height * 0.35f), right, groundY - (height * 0.22f), 3));
        pen.Body(canvas, rail, Palette.Wood.Lighten(0.25f));
        // Height must be above zero, since it sets the step and a step of zero would never reach
        // right. Posts are 0.18 heights wide and 0.32 to 0.45 apart, which leaves gaps between
        // them. Only a post's left edge is tested, so the last one can stick out past right.
        for (var x = left + random.Float(0, height * 0.2f); x < right; x += height * random.Float(0.32f, 0.45f))
        {
            var top = groundY - (height * random.Float(0.9f, 1.05f));
            using var post = Shapes.Polygon(
                new SKPoint(x, groundY), new SKPoint(x, top + (height * 0.08f)), new SKPoint(x + (height * 0.09f), top),
                new SKPoint(x + (height * 0.18f), top + (height * 0.08f)), new SKPoint(x + (height * 0.18f), groundY));
            pen.Body(canvas, post, Palette.Wood.Lighten(0.35f));
        }
    }

    /// <summary>Water with wavy highlight lines, filling <paramref name="water"/>.</summary>
    public static void Water(SKCanvas canvas, Pen pen, PageRandom random, SKPath water, Rgba light, Rgba deep)
    {
        var b = water.Bounds;
        using var shade = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom), new[] { light, deep }.ToSk(), SKShaderTileMode.Clamp);
        pen.Body(canvas, water, light, shade);
        canvas.Save();
        canvas.ClipPath(water, SKClipOperation.Intersect, true);
        Motifs.Scatter(random, b, MathF.Max(30, b.Width / 18), 0.15f, (x, y) =>
        {
            // One roll chooses the marking: below 0.15 a sparkle, from there to 0.25 a ripple
            // ring, and otherwise a wave, so about three points in four get a wave. The returns
            // leave only this callback, not the scattering.
            var roll = random.Float(0, 1);
            if (roll < 0.15f)
            {
                Motifs.Sparkle(canvas, pen, x, y, random.Float(14, 28), Rgba.White);
                return;
            }
            if (roll < 0.25f)
            {
                using var ripple = Shapes.Ellipse(x, y, random.Float(14, 30), random.Float(4, 8));
                pen.Line(canvas, ripple, deep.Lighten(-0.25f), random.Float(2, 3.5f));
                return;
            }
            var w = random.Float(14, 48);
            using var wave = new SKPathBuilder();
            wave.MoveTo(x - w, y);
            // The two halves bend opposite ways, up and then down, to make a flat S. A quadratic
            // curve rises half as far as its control point, so with w at 40 the control is 10
            // above and the crest 5.
            wave.QuadTo(x - (w / 2), y - (w * 0.25f), x, y);
            wave.QuadTo(x + (w / 2), y + (w * 0.25f), x + w, y);
            using var path = wave.Detach();
            pen.Line(canvas, path, light.Lighten(random.Float(0.55f, 0.85f)), random.Float(2.5f, 5));
        });
        canvas.Restore();
    }

    /// <summary>An arched wooden bridge with planks and a railing, spanning left to right at deck height.</summary>
    public static void Bridge(SKCanvas canvas, Pen pen, PageRandom random, float left, float right, float deckY, float rise)
    {
        var mid = (left + right) / 2;
        using var deck = new SKPathBuilder();
        deck.MoveTo(left, deckY);
        // The control point is raised by twice the rise because the curve reaches only half of
        // that; the deck's middle is therefore exactly rise above its ends. The lower edge repeats
        // the curve 26 units down, which keeps the deck equally thick when measured vertically.
        deck.QuadTo(mid, deckY - (rise * 2), right, deckY);
        deck.LineTo(right, deckY + 26);
        deck.QuadTo(mid, deckY - (rise * 2) + 26, left, deckY + 26);
        deck.Close();
        using var deckPath = deck.Detach();
        pen.Body(canvas, deckPath, Palette.Wood);
        canvas.Save();
        canvas.ClipPath(deckPath, SKClipOperation.Intersect, true);
        for (var x = left + random.Float(10, 20); x < right; x += random.Float(18, 30))
        {
            using var gap = Shapes.Segment(x, deckY - (rise * 2), x + random.Float(-4, 4), deckY + 40);
            pen.Outline(canvas, gap, pen.OutlineWidth * 0.55f);
        }
        canvas.Restore();

        float DeckAt(float x)
        {
            // This solves the deck's own curve for y. Since mid is halfway, x runs evenly with t
            // and can be turned into it directly. With left 0, right 400, deckY 300 and rise 40, x
            // of 100 gives t of 0.25 and a deck height of 270. A change to the deck curve must be
            // made here too, or the posts will float or sink.
            var t = (x - left) / (right - left);
            return deckY + ((deckY - (rise * 2) - deckY) * 2 * t * (1 - t));
        }
        var posts = random.Int(6, 9);
        // The inclusive end gives one more post than the number drawn, 7 to 9 in all, with the
        // first and last 10 units in from the ends.
        for (var i = 0; i <= posts; i++)
        {
            var x = left + 10 + (i * (right - left - 20) / posts);
            var y = DeckAt(x);
            using var post = Shapes.RoundRect(x - 5, y - 58 - random.Float(0, 6), x + 5, y + 4, 3);
            pen.Body(canvas, post, Palette.DarkWood);
        }
        using var handrail = new SKPathBuilder();
        // The rail runs 52 above the deck and the posts rise at least 58, so their tops show above
        // it. Both rails come after the posts and pass in front of them.
        handrail.MoveTo(left + 5, deckY - 52);
        handrail.QuadTo(mid, deckY - (rise * 2) - 52, right - 5, deckY - 52);
        using var railPath = handrail.Detach();
        pen.Tube(canvas, railPath, Palette.Wood.Lighten(0.2f), 9);
        using var low = new SKPathBuilder();
        low.MoveTo(left + 5, deckY - 26);
        low.QuadTo(mid, deckY - (rise * 2) - 26, right - 5, deckY - 26);
        using var lowPath = low.Detach();
        pen.Tube(canvas, lowPath, Palette.Wood.Lighten(0.2f), 6);
    }

    /// <summary>A red umbrella open above (x, handleY), <paramref name="width"/> across.</summary>
    public static void Umbrella(SKCanvas canvas, Pen pen, float x, float topY, float handleY, float width, Rgba colour)
    {
        using var shaft = Shapes.Segment(x, topY, x, handleY);
        pen.Tube(canvas, shaft, Palette.Ink.Lighten(0.3f), 4);
        // The arc's centre is one radius left of the shaft, so its right end meets the shaft's
        // foot and the handle curls to the left.
        using var hook = Shapes.Arc(x - 9, handleY, 9, 0, 180);
        pen.Tube(canvas, hook, Palette.Ink.Lighten(0.3f), 4);
        var half = width / 2;
        var rim = topY + (width * 0.32f);
        using var canopy = new SKPathBuilder();
        canopy.MoveTo(x - half, rim);
        // The dome's crest ends about 0.04 widths below topY, so the end of the shaft stands out
        // above the canopy, where the round tip caps it.
        canopy.CubicTo(x - half, topY - (width * 0.05f), x + half, topY - (width * 0.05f), x + half, rim);
        var panels = 6;
        for (var i = 0; i < panels; i++)
        {
            // The dome finishes at the right rim, so the scallops run from right to left back to
            // its start. For a width of 180 each spans 30.
            var x0 = x + half - (i * width / panels);
            var x1 = x0 - (width / panels);
            canopy.QuadTo((x0 + x1) / 2, rim - (width * 0.06f), x1, rim);
        }
        canopy.Close();
        using var canopyPath = canopy.Detach();
        using var shade = SKShader.CreateLinearGradient(new SKPoint(x - half, topY), new SKPoint(x + half, rim), new[] { colour.Lighten(0.3f), colour, colour.Lighten(-0.2f) }.ToSk(), SKShaderTileMode.Clamp);
        pen.Body(canvas, canopyPath, colour, shade);
        for (var i = 1; i < panels; i++)
        {
            // The ribs use the same division as the scallops so that they end at the points
            // between them; the two formulas must change together.
            var rx = x + half - (i * width / panels);
            using var rib = Shapes.Curve(x, topY + (width * 0.02f), (x + rx) / 2 + ((rx - x) * 0.1f), topY + (width * 0.1f), rx, rim);
            pen.Outline(canvas, rib, pen.OutlineWidth * 0.6f);
        }
        using var tip = Shapes.Circle(x, topY + (width * 0.01f), 5);
        pen.Body(canvas, tip, Palette.Sun);
        for (var i = 0; i < 4; i++)
        {
            using var dot = Shapes.Circle(x - (half * 0.6f) + (i * half * 0.4f), topY + (width * (0.16f + ((i % 2) * 0.05f))), width * 0.025f);
            pen.Spot(canvas, dot, Rgba.White);
        }
    }

    /// <summary>A rainbow of seven bands centred on (x, y).</summary>
    public static void Rainbow(SKCanvas canvas, Pen pen, float x, float y, float radius, float band)
    {
        var colours = new[] { Palette.Red, Palette.Orange, Palette.Sun, Palette.Leaf, Palette.Sky, Palette.Sea, Palette.Grape };
        for (var i = 0; i < colours.Length; i++)
        {
            // Radius is the middle of the outermost band and the others step inwards, so it must
            // be more than 6.5 bands. With radius 200 and band 20, red covers 210 to 190 and the
            // innermost band ends at 70.
            using var arc = Shapes.Arc(x, y, radius - (i * band), 180, 180);
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = band + 0.5f,
                Color = pen.IsLineArt ? SKColors.White : colours[i].ToSk(),
            };
            canvas.DrawPath(arc, paint);
        }
        for (var i = 0; i <= colours.Length; i++)
        {
            using var edge = Shapes.Arc(x, y, radius + (band / 2) - (i * band), 180, 180);
            // Seven bands have eight edges. Numbers 0 and 7 are the outside ones and get the full
            // line; the 7 must follow the number of colours if that changes.
            pen.Outline(canvas, edge, pen.OutlineWidth * (i is 0 or 7 ? 1 : 0.4f));
        }
    }

    /// <summary>A lily pad with its notch, and sometimes a pink flower on it.</summary>
    public static void LilyPad(SKCanvas canvas, Pen pen, PageRandom random, float x, float y, float size, bool flower)
    {
        var notch = random.Float(0, 360);
        using var pad = Shapes.Ellipse(x, y, size / 2, size * 0.2f);
        using var cut = new SKPathBuilder();
        cut.MoveTo(x, y);
        var a = notch * MathF.PI / 180;
        // The wedge reaches twice as far as the pad's edge, so the notch cuts right through. The
        // factor 0.4 is the pad's own ratio of height to width, which flattens the wedge to match.
        cut.LineTo(x + (MathF.Cos(a - 0.25f) * size), y + (MathF.Sin(a - 0.25f) * size * 0.4f));
        cut.LineTo(x + (MathF.Cos(a + 0.25f) * size), y + (MathF.Sin(a + 0.25f) * size * 0.4f));
        cut.Close();
        using var cutPath = cut.Detach();
        // If Skia can't subtract the wedge, a copy of the whole pad is used. It has to be a copy
        // because both paths are disposed at the end.
        using var shape = pad.Op(cutPath, SKPathOp.Difference) ?? new SKPath(pad);
        pen.Scaled(0.8f).Body(canvas, shape, Palette.Leaf.Lighten(random.Float(-0.2f, 0.1f)));
        if (flower)
        {
            for (var i = 0; i < 6; i++)
            {
                // Six petals, 36 degrees apart, turn from 180 to 360, so they make a half fan
                // rather than a full ring.
                using var petal = Shapes.Leaf(x, y - (size * 0.05f), size * 0.25f, size * 0.07f, 180 + (i * 36));
                pen.Scaled(0.6f).Body(canvas, petal, Palette.Blush);
            }
        }
    }

    /// <summary>A reed with its brown head, leaning a little.</summary>
    public static void Reed(SKCanvas canvas, Pen pen, PageRandom random, float x, float groundY, float height)
    {
        var lean = random.Float(-height * 0.12f, height * 0.12f);
        using var stalk = Shapes.Curve(x, groundY, x + (lean * 0.3f), groundY - (height * 0.5f), x + lean, groundY - height);
        pen.Tube(canvas, stalk, Palette.Grass, 3);
        // The head follows the lean only in position and stays upright itself. It covers the tip
        // of the stalk, from 6 above it to 26 below.
        using var head = Shapes.RoundRect(x + lean - 5, groundY - height - 6, x + lean + 5, groundY - height + 26, 5);
        pen.Scaled(0.7f).Body(canvas, head, Palette.DarkWood);
        using var blade = Shapes.Leaf(x, groundY, height * 0.6f, 5, random.Chance(0.5f) ? -70 : -110);
        pen.Scaled(0.6f).Body(canvas, blade, Palette.Leaf);
    }

    /// <summary>A crescent moon with a sleepy face.</summary>
    public static void Moon(SKCanvas canvas, Pen pen, float x, float y, float radius)
    {
        using var full = Shapes.Circle(x, y, radius);
        // The bite is shifted right and up, which leaves the crescent on the lower left. For
        // radius 100 it reaches only to 30 left of the centre, so the eye, 38 to 62 left, stays on
        // the moon.
        using var bite = Shapes.Circle(x + (radius * 0.55f), y - (radius * 0.25f), radius * 0.85f);
        using var crescent = full.Op(bite, SKPathOp.Difference) ?? new SKPath(full);
        if (!pen.IsLineArt)
        {
            // The glow fades to nothing at 1.7 radii, exactly where the painted circle ends, so it
            // has no visible rim. It is drawn before the crescent to lie behind it.
            using var halo = SKShader.CreateRadialGradient(new SKPoint(x, y), radius * 1.7f, new[] { Palette.Sun.WithAlpha(110), Palette.Sun.WithAlpha(0) }.ToSk(), SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = halo };
            canvas.DrawCircle(x, y, radius * 1.7f, paint);
        }
        pen.Body(canvas, crescent, Palette.Sun.Lighten(0.3f));
        using var eye = Shapes.Arc(x - (radius * 0.5f), y - (radius * 0.1f), radius * 0.12f, 0, 180);
        pen.Line(canvas, eye, Palette.Ink, radius * 0.05f);
        using var smile = Shapes.Arc(x - (radius * 0.45f), y + (radius * 0.35f), radius * 0.15f, 20, 120);
        pen.Line(canvas, smile, Palette.Ink, radius * 0.05f);
    }
}
