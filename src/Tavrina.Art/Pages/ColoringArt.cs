/*
 * Draws a whole colouring page from a BookPage. Draw lays down white paper, frame, title, picture,
 * picture outline and name line, in that order. The picture comes from art.Picture, called with a
 * canvas, pen and random generator, and Butterfly, House, Fish and Kitten have that same shape.
 * They work in a box 1000 wide and 1260 high, which Draw scales and clips into the window on the
 * page, so their coordinates are not page points. Within a picture later shapes paint over earlier
 * ones, so the order of calls decides what stands in front.
 */
using SkiaSharp;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>
/// The colouring pages: black outlines around white regions, thick enough for a child's crayon to stay
/// inside. Each has a title in hollow Arabic letters (which can be coloured too), one big subject that the
/// app stands up as a model on the page, small things around it and a patterned frame, so the camera finds
/// many distinct corners before and after colouring.
/// </summary>
internal static class ColoringArt
{
    private const float BoxWidth = 1000;
    private const float BoxHeight = 1260;

    private static readonly SKRect Outer = new(12, 12, PagePicture.DesignWidth - 12, PagePicture.DesignHeight - 12);
    private static readonly SKRect Inner = new(34, 34, PagePicture.DesignWidth - 34, PagePicture.DesignHeight - 34);
    /// <summary>
    /// The height follows from the width so that one scale fits both directions. On a page 595 wide
    /// the window is 503 wide and 503 * 1260 / 1000 = 633.8 high, ending near y 774. A taller box
    /// would push it down into the name line.
    /// </summary>
    private static readonly SKRect Picture = new(46, 140, PagePicture.DesignWidth - 46, 140 + ((PagePicture.DesignWidth - 92) * BoxHeight / BoxWidth));

    /// <summary>Draws colouring page <paramref name="page"/>.</summary>
    public static void Draw(SKCanvas canvas, BookPage page)
    {
        var art = page.ColoringArt;
        // The seed depends only on the page number, so each page has its own: page 1 gets 154,729
        // and page 2 gets 259,458.
        var random = new PageRandom(50_000 + (page.Number * 104_729));
        var pen = Pen.LineArt(2.6f);
        using (var white = new SKPaint { Color = SKColors.White })
        {
            canvas.DrawRect(new SKRect(0, 0, PagePicture.DesignWidth, PagePicture.DesignHeight), white);
        }
        // Band and motifs are both white, so only their outlines show and the frame can be
        // coloured in as well.
        Borders.Band(canvas, pen, random.Fork(), Outer, Inner, 22, Rgba.White, new[] { Rgba.White }, art.Frame);
        DrawTitle(canvas, pen, random.Fork(), art.Title);

        using var window = Shapes.RoundRect(Picture.Left, Picture.Top, Picture.Right, Picture.Bottom, 30);
        // Clip, shift and scale apply only until Restore; the outline and name line after it are
        // placed in page points again.
        canvas.Save();
        canvas.ClipPath(window, SKClipOperation.Intersect, true);
        canvas.Translate(Picture.Left, Picture.Top);
        canvas.Scale(Picture.Width / BoxWidth);
        // The pen is wider here because the scale shrinks it: 5.5 * 0.503 is about 2.8 points,
        // close to the 2.6 used for the rest of the page.
        art.Picture(canvas, Pen.LineArt(5.5f), random.Fork());
        canvas.Restore();
        // Has to follow Restore: under the clip, the half of the stroke lying outside the window
        // would be cut away.
        pen.Scaled(1.2f).Outline(canvas, window);
        DrawNameLine(canvas, pen);
    }

    /// <summary>The title in outlined letters, overlaps between joined letters merged so no stray lines cross them.</summary>
    private static void DrawTitle(SKCanvas canvas, Pen pen, PageRandom random, string title)
    {
        var size = 46f;
        using var font = PageText.Font(size);
        // Shrinks in steps of 2 until the title fits or reaches 24, and at 24 it is used even if
        // still too wide. The 130 kept free holds the star and dot on both sides, which reach 34 +
        // 22 + 5 = 61 past each end of the title.
        while (PageText.Width(title, font) > Inner.Width - 130 && size > 24)
        {
            size -= 2;
            font.Size = size;
        }
        using var raw = PageText.Centred(title, font, PagePicture.DesignWidth / 2, 108);
        // Simplify gives null when it fails; the copy then keeps the title on the page, with its
        // overlaps unmerged.
        using var letters = raw.Simplify() ?? new SKPath(raw);
        pen.Body(canvas, letters, Rgba.White);
        // Measured again after the loop, since the font's size may have changed and the stars must
        // sit beside the title as drawn.
        var half = PageText.Width(title, font) / 2;
        foreach (var side in new[] { -1, 1 })
        {
            var x = (PagePicture.DesignWidth / 2) + (side * (half + 34));
            using var star = Shapes.Star(x, 88, 17, 8, random.Int(5, 7), random.Float(0, 30));
            pen.Body(canvas, star, Rgba.White);
            using var dot = Shapes.Circle(x + (side * 22), 112, 5);
            pen.Body(canvas, dot, Rgba.White);
        }
    }

    /// <summary>A line under the picture where the child writes their name.</summary>
    private static void DrawNameLine(SKCanvas canvas, Pen pen)
    {
        using var font = PageText.Font(20, bold: false);
        // The line reads from right to left, so the label is set against the right edge and the
        // dashes fill the space to its left. The baseline is 16 above the frame's inner edge, in
        // the gap under the picture.
        var right = Inner.Right - 24;
        var y = Inner.Bottom - 16;
        using var label = PageText.RightAligned("اسمي:", font, right, y);
        PageText.Fill(canvas, label, Rgba.Black);
        // Leaves 10 points between the dashes and the word. The dashes start at a fixed 200 from
        // the frame's left side, so only this end follows the label's width.
        var end = right - PageText.Width("اسمي:", font) - 10;
        using var dashes = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 1.6f,
            Color = SKColors.Black,
            PathEffect = SKPathEffect.CreateDash(new[] { 6f, 5f }, 0),
        };
        canvas.DrawLine(Inner.Left + 200, y + 2, end, y + 2, dashes);
    }

    /// <summary>
    /// The hill comes before the large butterfly, and the flowers, grass and ladybird come last so
    /// that they stand in front of both.
    /// </summary>
    public static void Butterfly(SKCanvas c, Pen pen, PageRandom r)
    {
        Motifs.Sun(c, pen, r, 880, 120, 60, face: true);
        Motifs.Cloud(c, pen, r, 170, 110, 220, 90, Rgba.White);
        Motifs.Cloud(c, pen, r, 560, 80, 160, 64, Rgba.White);
        using var hill = Places.Hill(r, -20, 1020, 1020, 1300, 30, 3);
        pen.Body(c, hill, Rgba.White);
        Creatures.BigButterfly(c, pen, r, 500, 560, 820, Rgba.White, Rgba.White, Rgba.White, smiling: true);
        Motifs.Butterfly(c, pen, r, 130, 330, 110, Rgba.White, Rgba.White);
        Motifs.Butterfly(c, pen, r, 880, 930, 100, Rgba.White, Rgba.White);
        var kinds = new[] { Motifs.FlowerKind.Daisy, Motifs.FlowerKind.Tulip, Motifs.FlowerKind.Round, Motifs.FlowerKind.Bell, Motifs.FlowerKind.Sunflower, Motifs.FlowerKind.Starry };
        var x = 50f;
        // Steps of 110 to 170 from x = 50 give six to nine flowers before 980. Six is enough for
        // every kind to appear once, and i % kinds.Length starts the list again from the seventh.
        for (var i = 0; x < 980; i++)
        {
            Motifs.StemFlower(c, pen, r, x, 1250, r.Float(150, 250), Rgba.White, kinds[i % kinds.Length]);
            x += r.Float(110, 170);
        }
        for (var i = 0; i < 5; i++)
        {
            Motifs.Grass(c, pen, r, r.Float(30, 970), 1250, r.Float(60, 90), Rgba.White);
        }
        Motifs.Ladybird(c, pen, r, 700, 1120, 50);
    }

    /// <summary>
    /// Painted from back to front: sky, hill, tree, house, fence, and then the path and garden in
    /// the foreground.
    /// </summary>
    public static void House(SKCanvas c, Pen pen, PageRandom r)
    {
        Motifs.Sun(c, pen, r, 130, 130, 62, face: true);
        Motifs.Cloud(c, pen, r, 720, 110, 240, 95, Rgba.White);
        Motifs.Bird(c, pen, r, 420, 150, 50);
        Motifs.Bird(c, pen, r, 500, 110, 40);
        using var hill = Places.Hill(r, -20, 1020, 930, 1300, 20, 3);
        pen.Body(c, hill, Rgba.White);
        Places.Tree(c, pen, r, 880, 980, 420, Rgba.White, Rgba.White);
        Places.TavrinaHouse(c, pen, r, 470, 950, 560, night: false);
        Places.Fence(c, pen, r, -10, 180, 990, 110);
        using var path = new SKPathBuilder();
        path.MoveTo(420, 965);
        path.QuadTo(380, 1100, 300, 1270);
        // A second MoveTo starts a separate contour, so no line joins the path's two edges. They
        // run from 100 apart at the house to 340 apart at the bottom, which makes the path seem to
        // come nearer.
        path.MoveTo(520, 965);
        path.QuadTo(560, 1100, 640, 1270);
        using var pathLines = path.Detach();
        pen.Outline(c, pathLines);
        for (var i = 0; i < 4; i++)
        {
            // t takes 0.125, 0.375, 0.625 and 0.875. Squaring it widens the gaps towards the
            // viewer, with y near 1004, 1035, 1098 and 1191, while the stones grow from 57.5 to
            // 102.5.
            var t = (i + 0.5f) / 4;
            Motifs.Stone(c, pen, r, 470 + r.Float(-15, 15), 1000 + (t * t * 250), 50 + (t * 60), Rgba.White);
        }
        Motifs.StemFlower(c, pen, r, 120, 1230, 200, Rgba.White, Motifs.FlowerKind.Sunflower);
        Motifs.StemFlower(c, pen, r, 220, 1240, 150, Rgba.White, Motifs.FlowerKind.Tulip);
        Motifs.StemFlower(c, pen, r, 760, 1235, 190, Rgba.White, Motifs.FlowerKind.Daisy);
        Motifs.StemFlower(c, pen, r, 880, 1245, 160, Rgba.White, Motifs.FlowerKind.Bell);
        Motifs.Mushroom(c, pen, r, 680, 1150, 60, Rgba.White);
        Motifs.Snail(c, pen, r, 300, 1110, 70, Rgba.White);
    }

    public static void Fish(SKCanvas c, Pen pen, PageRandom r)
    {
        // The water's surface: two wavy lines at the top.
        for (var i = 0; i < 2; i++)
        {
            using var wave = new SKPathBuilder();
            var y = 60 + (i * 56) + r.Float(-6, 6);
            wave.MoveTo(-10, y);
            // Each pass adds one crest and one trough, 80 wide together, with a random height.
            // Starting at -10 and ending at 1030 takes both ends past the box, where the clip
            // hides them.
            for (var x = -10f; x < 1010; x += 80)
            {
                wave.QuadTo(x + 20, y - r.Float(10, 18), x + 40, y);
                wave.QuadTo(x + 60, y + r.Float(10, 18), x + 80, y);
            }
            using var wavePath = wave.Detach();
            pen.Outline(c, wavePath, pen.OutlineWidth * (i == 0 ? 1 : 0.5f));
        }
        using var sand = Places.Hill(r, -20, 1020, 1110, 1300, 25, 4);
        pen.Body(c, sand, Rgba.White);
        foreach (var (x, h) in new[] { (80f, 420f), (190f, 300f), (860f, 460f), (950f, 280f) })
        {
            Seaweed(c, pen, r, x, 1180, h);
        }
        Creatures.Fish(c, pen, r, 500, 600, 760, Rgba.White, -8);
        Creatures.Fish(c, pen, r, 170, 250, 200, Rgba.White, 12);
        Creatures.Fish(c, pen, r, 820, 1000, 180, Rgba.White, 190);
        for (var i = 0; i < 14; i++)
        {
            // The first nine bubbles gather at the upper right and the other five lower down, left
            // of the middle. The same test on i picks all four bounds, so a change to the split
            // must be made in each.
            using var bubble = Shapes.Circle(r.Float(i < 9 ? 600 : 320, i < 9 ? 960 : 560), r.Float(i < 9 ? 180 : 860, i < 9 ? 420 : 1020), r.Float(12, 30));
            pen.Scaled(0.6f).Body(c, bubble, Rgba.White);
        }
        using var starfish = Shapes.Star(330, 1170, 62, 26, 5, 12);
        pen.Body(c, starfish, Rgba.White);
        Shell(c, pen, 620, 1190, 90);
        Motifs.Stone(c, pen, r, 470, 1210, 90, Rgba.White);
        Creatures.Fish(c, pen, r, 700, 1060, 130, Rgba.White, 175);
        Shell(c, pen, 900, 1240, 60);
        using var crab = Shapes.Ellipse(130, 1225, 60, 34);
        pen.Body(c, crab, Rgba.White);
        // Mirrors one claw and one eye about the crab's centre at x = 130, giving claws at 52 and
        // 208 and eyes at 110 and 150.
        foreach (var side in new[] { -1, 1 })
        {
            using var claw = Shapes.Circle(130 + (side * 78), 1185, 22);
            pen.Body(c, claw, Rgba.White);
            using var eye = Shapes.Circle(130 + (side * 20), 1196, 8);
            pen.Body(c, eye, Rgba.White);
        }
        Motifs.Stone(c, pen, r, 740, 1230, 70, Rgba.White);
    }

    public static void Kitten(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Window(c, pen, r, 800, 210, 250, night: false);
        using var floor = Places.Hill(r, -20, 1020, 1000, 1300, 10, 2);
        pen.Body(c, floor, Rgba.White);
        Creatures.Cat(c, pen, r, 470, 1120, 820, Rgba.White, Creatures.Mood.Happy, bell: true);
        using var ball = Shapes.Circle(840, 1110, 95);
        pen.Body(c, ball, Rgba.White);
        for (var i = 0; i < 4; i++)
        {
            // The threads are open arcs, only outlined and in a thinner line, so they add no
            // filled shape over the ball.
            using var thread = Shapes.Arc(840 + r.Float(-30, 30), 1110 + r.Float(-30, 30), r.Float(40, 80), r.Float(0, 360), r.Float(90, 160));
            pen.Outline(c, thread, pen.OutlineWidth * 0.7f);
        }
        // Starts 80 left of and 60 below the ball's centre, a distance of 100, just beyond its
        // radius of 95, so the thread seems to come off the rim.
        using var loose = Shapes.Curve(760, 1170, 680, 1250, 560, 1230);
        pen.Outline(c, loose);
        Motifs.Butterfly(c, pen, r, 160, 260, 130, Rgba.White, Rgba.White);
        Motifs.Heart(c, pen, r, 130, 470, 80, Rgba.White);
        Motifs.Heart(c, pen, r, 860, 560, 70, Rgba.White);
        Motifs.Star(c, pen, r, 300, 120, 70, Rgba.White);
        Motifs.StemFlower(c, pen, r, 90, 1240, 220, Rgba.White, Motifs.FlowerKind.Daisy);
        Motifs.StemFlower(c, pen, r, 190, 1250, 160, Rgba.White, Motifs.FlowerKind.Round);
        using var font = PageText.Font(84);
        using var name = PageText.Centred("لولو", font, 470, 1222);
        // Merges overlapping letters before outlining, as DrawTitle does, and falls back to a copy
        // when Simplify gives null.
        using var letters = name.Simplify() ?? new SKPath(name);
        pen.Scaled(0.6f).Body(c, letters, Rgba.White);
        // Frame, picture and flower are stacked in this order, each smaller than the one before;
        // the cord above meets the frame's top at y 600.
        using var frame = Shapes.RoundRect(70, 600, 210, 760, 12);
        pen.Body(c, frame, Rgba.White);
        using var picture = Shapes.RoundRect(90, 620, 190, 740, 6);
        pen.Body(c, picture, Rgba.White);
        Motifs.Flower(c, pen, r, 140, 680, 70, Rgba.White, Motifs.FlowerKind.Round);
        using var nail = Shapes.Polyline(new SKPoint(80, 600), new SKPoint(140, 560), new SKPoint(200, 600));
        pen.Outline(c, nail);
    }

    /// <summary>
    /// Builds the stalk upwards from baseY in four equal bends. Each bend ends back at x and only
    /// its control point moves aside, so the stalk sways right and left without drifting.
    /// </summary>
    private static void Seaweed(SKCanvas c, Pen pen, PageRandom r, float x, float baseY, float height)
    {
        using var stalk = new SKPathBuilder();
        stalk.MoveTo(x, baseY);
        var y = baseY;
        var step = height / 4;
        for (var i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? 1 : -1;
            stalk.QuadTo(x + (side * r.Float(30, 50)), y - (step / 2), x, y - step);
            y -= step;
        }
        using var path = stalk.Detach();
        pen.Tube(c, path, Rgba.White, 26);
        for (var i = 0; i < 3; i++)
        {
            // Leaves sit at 0.25, 0.47 and 0.69 of the height. The angles 195 to 220 mirror -15 to
            // -40, so the middle leaf points left and the other two right.
            var ly = baseY - (height * (0.25f + (i * 0.22f)));
            using var leaf = Shapes.Leaf(x, ly, r.Float(60, 90), 18, i % 2 == 0 ? r.Float(-40, -15) : r.Float(195, 220));
            pen.Body(c, leaf, Rgba.White);
        }
    }

    private static void Shell(SKCanvas c, Pen pen, float x, float y, float size)
    {
        using var fan = new SKPathBuilder();
        fan.MoveTo(x, y);
        // With forceMoveTo false, the arc is joined to the point at (x, y) by a straight line, and
        // Close draws the other side of the fan. The sweep from 200 to 340 degrees is centred on
        // 270, which is straight up because y grows downwards.
        fan.ArcTo(new SKRect(x - size, y - size, x + size, y + size), 200, 140, false);
        fan.Close();
        using var fanPath = fan.Detach();
        pen.Body(c, fanPath, Rgba.White);
        for (var i = 1; i < 5; i++)
        {
            // The 140 degree sweep is cut into five equal parts of 28, so the four ribs lie at
            // 228, 256, 284 and 312 degrees.
            var a = (200 + (i * 28)) * MathF.PI / 180;
            using var rib = Shapes.Segment(x, y, x + (MathF.Cos(a) * size * 0.95f), y + (MathF.Sin(a) * size * 0.95f));
            pen.Outline(c, rib, pen.OutlineWidth * 0.7f);
        }
        // Drawn last to cover the point where the ribs meet.
        using var hinge = Shapes.RoundRect(x - (size * 0.2f), y - 6, x + (size * 0.2f), y + 14, 6);
        pen.Body(c, hinge, Rgba.White);
    }
}
