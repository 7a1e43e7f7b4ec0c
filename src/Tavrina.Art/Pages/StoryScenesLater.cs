/*
 * Paints six story scenes, one per method, in page coordinates that run to about 1000 each way
 * with y growing downward. Each method starts with the sky and works towards the viewer, so the
 * order of calls is the depth: what is painted later covers what lies beneath it. Fixed positions
 * are mixed with values drawn from the shared random source, so adding, dropping or reordering one
 * draw shifts the values that later steps of the scene receive. TavrinaFigure places her by her
 * feet and height, and KittenInArms supplies what goes between her body and her arms.
 */
using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>The story's second half: the bridge, the rain, the rainbow, the blue door, Lulu's family and the night.</summary>
internal static partial class StoryScenes
{
    /// <summary>
    /// Builds depth in bands: far hill and trees, then the river, the two banks over its edges, the
    /// bridge, the fish, and last Tavrina with her feet at y 590.
    /// </summary>
    public static void OnTheBridge(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#9ED8FF"), Rgba.FromHex("#FFE7C7"));
        SkyDetail(c, pen, r, new SKRect(0, 0, 1000, 470), Rgba.FromHex("#9ED8FF"));
        Clouds(c, pen, r, new SKRect(30, 40, 970, 230), 3, Rgba.White);
        Birds(c, pen, r, new SKRect(600, 220, 900, 320), 2);
        using var far = Places.Hill(r, -20, 1020, 420, 1000, 40, 3);
        Places.FillHill(c, pen, far, Palette.Leaf.Lighten(0.4f), Palette.Leaf.Lighten(0.1f));
        // Trees stand near x 90, 360, 630 and 900, each shifted by up to 40. They come before the
        // river so that the water can cover whatever reaches down into it.
        for (var i = 0; i < 4; i++)
        {
            Places.Tree(c, pen, r, 90 + (i * 270) + r.Float(-40, 40), 500 + r.Float(-15, 10), r.Float(150, 210), i % 2 == 0 ? Palette.Grass : Palette.Orange.Lighten(0.1f), i == 1 ? Palette.Red : null);
        }
        using var river = Places.Hill(r, -20, 1020, 620, 1020, 18, 5);
        Places.Water(c, pen, r, river, Palette.Sky.Lighten(0.2f), Palette.Sea.Lighten(-0.2f));
        using var leftBank = Shapes.Polygon(new SKPoint(-20, 560), new SKPoint(120, 565), new SKPoint(210, 640), new SKPoint(150, 730), new SKPoint(-20, 760));
        Places.FillHill(c, pen, leftBank, Palette.Leaf, Palette.Grass);
        using var rightBank = Shapes.Polygon(new SKPoint(1020, 560), new SKPoint(880, 565), new SKPoint(790, 640), new SKPoint(850, 730), new SKPoint(1020, 760));
        Places.FillHill(c, pen, rightBank, Palette.Leaf, Palette.Grass);
        for (var i = 0; i < 6; i++)
        {
            // Even turns go to the left bank and odd ones to the right, which gives three stones a
            // side and leaves x 170 to 830 free for the water.
            var left = i % 2 == 0;
            Motifs.Stone(c, pen, r, left ? r.Float(10, 170) : r.Float(830, 990), r.Float(650, 740), r.Float(30, 55), Palette.Stone.Lighten(r.Float(-0.2f, 0.2f)));
        }
        Places.Reed(c, pen, r, 40, 700, 170);
        Places.Reed(c, pen, r, 965, 710, 190);
        Places.Bridge(c, pen, r, 100, 900, 650, 80);
        var fishColours = new[] { Palette.Orange, Palette.Coral, Palette.Sun, Palette.Grape, Palette.Pink };
        // Each entry is x, y, turn in degrees and length. Colours are looked up by the same index,
        // so a fish added here needs a colour added above or the loop runs off the end of that
        // array.
        var fish = new[] { (240f, 850f, -35f, 150f), (760f, 830f, 210f, 140f), (480f, 930f, 10f, 120f), (900f, 950f, 170f, 100f), (110f, 960f, -10f, 95f) };
        for (var i = 0; i < fish.Length; i++)
        {
            var (x, y, turn, length) = fish[i];
            Creatures.Fish(c, pen, r, x, y, length, fishColours[i], turn);
            for (var d = 0; d < 3; d++)
            {
                // Splashes sit 50 to 90 above the fish's own y; for the first fish, at y 850, that
                // is between 760 and 800.
                using var drop = Shapes.Drop(x + r.Float(-70, 70), y - r.Float(50, 90), r.Float(10, 16));
                pen.Scaled(0.5f).Body(c, drop, Palette.Sky.Lighten(0.5f));
            }
        }
        for (var i = 0; i < 7; i++)
        {
            using var bubble = Shapes.Circle(r.Float(150, 850), r.Float(760, 990), r.Float(6, 14));
            pen.Scaled(0.4f).Body(c, bubble, Palette.Sky.Lighten(0.6f));
        }
        TavrinaFigure.Draw(c, pen, r, 500, 590, 360, TavrinaPose.Hugging, Palette.Pink, KittenInArms(r, Creatures.Mood.Happy));
    }

    /// <summary>
    /// Works out the umbrella's place before painting any weather, because the raindrops, the
    /// figure and the umbrella must all agree on where her hand is.
    /// </summary>
    public static void InTheRain(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#5F6F94"), Rgba.FromHex("#B3C0D8"));
        using var ground = Places.Hill(r, -20, 1020, 740, 1020, 20, 4);
        Places.FillHill(c, pen, ground, Rgba.FromHex("#86C08F"), Rgba.FromHex("#4F8F5E"));
        Places.Tree(c, pen, r, 90, 760, 300, Rgba.FromHex("#4E9A62"), null);
        Places.Tree(c, pen, r, 900, 770, 270, Rgba.FromHex("#5BAA70"), null);

        // Where her hand holds the umbrella is worked out first, so the rain can leave her shelter dry.
        const float TavrinaX = 440;
        const float FootY = 965;
        const float Height = 510;
        // Hands must get the same position, height and pose as the Draw call below, or the
        // umbrella leaves her hand. Here the scale is 510 / 100 = 5.1 and the right hand lies at
        // about (19.5, -78.2) in her own units, which gives roughly (540, 566) on the page.
        var hand = TavrinaFigure.Hands(TavrinaX, FootY, Height, TavrinaPose.HoldingUp).Right;
        var canopyTop = hand.Y - 300;
        // With the hand near (540, 566) this covers about x 280 to 800, from y 266 down to 1000.
        // It hangs on the hand, so it follows any change to her position or pose.
        var shelter = new SKRect(hand.X - 260, canopyTop, hand.X + 260, 1000);

        foreach (var (x, w) in new[] { (180f, 280f), (520f, 360f), (850f, 300f), (350f, 220f), (700f, 240f) })
        {
            Motifs.Cloud(c, pen, r, x + r.Float(-30, 30), r.Float(60, 170), w, w * 0.42f, Rgba.FromHex(r.Chance(0.5f) ? "#C9D1E0" : "#A9B4CB"));
        }
        for (var i = 0; i < 5; i++)
        {
            var px = r.Float(60, 940);
            var py = r.Float(830, 990);
            using var puddle = Shapes.Ellipse(px, py, r.Float(60, 110), r.Float(14, 24));
            pen.Scaled(0.7f).Body(c, puddle, Palette.Sky.Lighten(0.35f));
            // The ripple shares the puddle's y and stays inside it even at the extremes: a shift
            // of 20 plus a radius of 30 is 50, against the smallest puddle radius of 60, and its
            // height of 8 is under 14.
            using var ring = Shapes.Ellipse(px + r.Float(-20, 20), py, r.Float(18, 30), r.Float(5, 8));
            pen.Line(c, ring, Rgba.White, 3);
        }
        Meadow(c, pen, r, new SKRect(0, 780, 1000, 1000), 64, 0.35f, new[] { Palette.Sun, Rgba.White, Palette.Lilac, Palette.Red });
        Motifs.Snail(c, pen, r, 850, 900, 90, Palette.Orange);
        Motifs.Scatter(r, new SKRect(0, 180, 1000, 1000), 52, 0.2f, (x, y) =>
        {
            // Only the drop's anchor point is tested, so a drop just outside may still reach
            // slightly over the edge. Leaving before the size and shade are drawn means that
            // changing the shelter also changes the random values used afterwards.
            if (shelter.Contains(x, y))
            {
                return;
            }
            using var drop = Shapes.Drop(x, y, r.Float(9, 17));
            pen.Scaled(0.35f).Body(c, drop, Palette.Sky.Lighten(r.Float(0.2f, 0.6f)));
        });
        TavrinaFigure.Draw(c, pen, r, TavrinaX, FootY, Height, TavrinaPose.HoldingUp, Palette.Pink, KittenInArms(r, Creatures.Mood.Calm));
        // Painted after Tavrina, so the umbrella lies over her hand. The handle's end is set 12
        // below the hand's centre, and the top is the one the dry area was measured from.
        Places.Umbrella(c, pen, hand.X, canopyTop, hand.Y + 12, 500, Palette.Red);
    }

    /// <summary>
    /// The rainbow goes in before both hills, so they hide whatever part of it reaches below their
    /// ridges. The kitten stands beside her here, so Draw gets nothing for her arms, which are
    /// raised in the cheering pose.
    /// </summary>
    public static void TheRainbow(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#6EC6FF"), Rgba.FromHex("#E9F8FF"));
        SkyDetail(c, pen, r, new SKRect(0, 0, 1000, 650), Rgba.FromHex("#6EC6FF"));
        Motifs.Sun(c, pen, r, 140, 140, 70, face: true);
        Places.Rainbow(c, pen, 520, 800, 470, 30);
        Birds(c, pen, r, new SKRect(380, 120, 760, 260), 3);
        Sparkles(c, pen, r, new SKRect(200, 200, 850, 500), 6, Rgba.White);
        using var far = Places.Hill(r, -20, 1020, 650, 1000, 30, 4);
        Places.FillHill(c, pen, far, Palette.Leaf.Lighten(0.2f), Palette.Leaf);
        // These two clouds come between the far and the near hill, so the near one can cover their
        // lower parts.
        Motifs.Cloud(c, pen, r, 90, 690, 260, 110, Rgba.White);
        Motifs.Cloud(c, pen, r, 950, 700, 260, 110, Rgba.White);
        using var near = Places.Hill(r, -20, 1020, 760, 1020, 22, 3);
        Places.FillHill(c, pen, near, Palette.Leaf.Lighten(0.1f), Palette.Grass);
        Meadow(c, pen, r, new SKRect(0, 780, 1000, 1000), 54, 0.2f, new[] { Palette.Red, Palette.Orange, Palette.Sun, Palette.Sky, Palette.Grape, Palette.Pink });
        Motifs.Scatter(r, new SKRect(0, 670, 1000, 760), 70, 0.4f, (x, y) => Motifs.Flower(c, pen, r, x, y, r.Float(22, 34), r.Pick(Palette.Bright), Motifs.AnyFlower(r)));
        TavrinaFigure.Draw(c, pen, r, 470, 965, 430, TavrinaPose.Cheering, Palette.Pink);
        Creatures.Cat(c, pen, r, 650, 968, 150, Palette.Kitten, Creatures.Mood.Happy, bell: true);
        Foreground(c, pen, r, new[] { Palette.Red, Palette.Sun, Palette.Sky });
    }

    /// <summary>
    /// Sets Tavrina on the left and the calling cat to her right, turned towards her, with the
    /// cottage behind them both.
    /// </summary>
    public static void TheBlueDoor(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#FFB38A"), Rgba.FromHex("#FFEFC9"));
        SkyDetail(c, pen, r, new SKRect(0, 0, 1000, 580), Rgba.FromHex("#FFB38A"));
        Motifs.Sun(c, pen, r, 130, 500, 70, face: false);
        Clouds(c, pen, r, new SKRect(60, 40, 940, 260), 3, Rgba.FromHex("#FFD6E0"));
        using var hill = Places.Hill(r, -20, 1020, 560, 1000, 35, 4);
        Places.FillHill(c, pen, hill, Rgba.FromHex("#B9D46F"), Rgba.FromHex("#7FAE45"));
        Places.Tree(c, pen, r, 330, 650, 320, Palette.Grass, Palette.Red);
        Places.Tree(c, pen, r, 910, 660, 350, Palette.Orange.Lighten(0.05f), Palette.Sun);
        Places.Cottage(c, pen, r, 630, 690, 380);
        using var ground = Places.Hill(r, -20, 1020, 700, 1020, 12, 3);
        Places.FillHill(c, pen, ground, Rgba.FromHex("#9BCB5E"), Palette.Grass);
        // Starts at the cottage's x of 630 and must follow the ground fill, which would otherwise
        // bury it.
        Path(c, pen, r, new SKPoint(630, 715), new SKPoint(700, 1010));
        Meadow(c, pen, r, new SKRect(0, 730, 1000, 1000), 56, 0.25f, new[] { Palette.Sky, Palette.Sea, Rgba.White, Palette.Sun, Palette.Orange });
        Creatures.Cat(c, pen, r, 520, 780, 230, Palette.Orange, Creatures.Mood.Calm, bell: false, facing: -1);
        for (var i = 0; i < 3; i++)
        {
            // Three arcs share one centre with radii 30, 56 and 82 and widths 8, 7 and 6, so the
            // call thins as it spreads. Running from 160 to 220 degrees, they open to the left,
            // towards Tavrina.
            using var call = Shapes.Arc(430, 625, 30 + (i * 26), 160, 60);
            pen.Line(c, call, Palette.Magenta, 8 - i);
        }
        TavrinaFigure.Draw(c, pen, r, 190, 975, 430, TavrinaPose.Hugging, Palette.Pink, KittenInArms(r, Creatures.Mood.Happy));
        Foreground(c, pen, r, new[] { Palette.Sky, Palette.Sun, Rgba.White });
    }

    /// <summary>
    /// Paints the hearts over the cottage and tree but under the cats and Tavrina, so they cannot
    /// cover the faces of the family.
    /// </summary>
    public static void BackWithMother(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#FFC9D9"), Rgba.FromHex("#FFF2D9"));
        Sparkles(c, pen, r, new SKRect(0, 0, 1000, 300), 6, Rgba.White);
        using var hill = Places.Hill(r, -20, 1020, 600, 1000, 25, 4);
        Places.FillHill(c, pen, hill, Palette.Leaf.Lighten(0.3f), Palette.Leaf);
        Places.Cottage(c, pen, r, 860, 640, 300);
        Places.Tree(c, pen, r, 560, 620, 260, Palette.Grass, Palette.Pink);
        using var ground = Places.Hill(r, -20, 1020, 660, 1020, 14, 3);
        Places.FillHill(c, pen, ground, Palette.Leaf.Lighten(0.15f), Palette.Grass);
        Meadow(c, pen, r, new SKRect(0, 690, 1000, 1000), 58, 0.25f, new[] { Palette.Pink, Palette.Coral, Rgba.White, Palette.Sun, Palette.Grape });
        Motifs.Scatter(r, new SKRect(0, 0, 1000, 560), 120, 0.35f, (x, y) =>
            Motifs.Heart(c, pen, r, x, y, r.Float(28, 60), r.Pick(new[] { Palette.Pink, Palette.Red, Palette.Coral, Palette.Magenta })));
        Creatures.Cat(c, pen, r, 560, 960, 400, Palette.Orange, Creatures.Mood.Happy, bell: false);
        c.Save();
        // A negative angle turns anticlockwise, tilting the kitten and its motion lines together
        // so that it leaps up to the right. The kitten's point (380, 700) ends up near (402, 692).
        // The Restore below must come before the other cats, or they would tilt as well.
        c.RotateDegrees(-22, 370, 640);
        for (var i = 0; i < 3; i++)
        {
            using var motion = Shapes.Segment(220 - (i * 10), 560 + (i * 40), 290 - (i * 10), 560 + (i * 40));
            pen.Line(c, motion, Palette.Magenta, 6);
        }
        Creatures.Cat(c, pen, r, 380, 700, 200, Palette.Kitten, Creatures.Mood.Happy, bell: true);
        c.Restore();
        Creatures.Cat(c, pen, r, 790, 975, 170, Palette.Stone.Lighten(0.1f), Creatures.Mood.Happy, bell: false, facing: -1);
        Creatures.Cat(c, pen, r, 915, 985, 150, Palette.Cream, Creatures.Mood.Happy, bell: false);
        TavrinaFigure.Draw(c, pen, r, 160, 980, 420, TavrinaPose.Cheering, Palette.Pink);
    }

    /// <summary>
    /// Paints the night sky first, then the house front over it, then the lit window with Tavrina
    /// clipped inside, and last the things that stand in front of the wall.
    /// </summary>
    public static void GoodNight(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#0E1A45"), Rgba.FromHex("#2E4286"));
        Places.Moon(c, pen, 800, 160, 90);
        Motifs.Scatter(r, new SKRect(0, 0, 1000, 470), 62, 0.15f, (x, y) =>
        {
            // Keeps stars off the moon: 130 is its 90 plus 40, just over the largest star size of
            // 38. Of the points that remain, about 42 in 100 become yellow stars, 18 white stars
            // and 40 sparkles.
            if (SKPoint.Distance(new SKPoint(x, y), new SKPoint(800, 160)) < 130)
            {
                return;
            }
            if (r.Chance(0.6f))
            {
                Motifs.Star(c, pen, r, x, y, r.Float(14, 38), r.Chance(0.7f) ? Palette.Sun : Rgba.White);
            }
            else
            {
                Motifs.Sparkle(c, pen, x, y, r.Float(14, 30), Rgba.White);
            }
        });
        using var trail = Shapes.Curve(120, 120, 250, 60, 380, 90);
        pen.Line(c, trail, Palette.Sun.Lighten(0.5f), 5);
        // Drawn after the trail, whose end at (380, 90) it covers, so the two read as one shooting
        // star.
        Motifs.Star(c, pen, r, 390, 92, 40, Palette.Sun);
        using var hill = Places.Hill(r, -20, 1020, 430, 1000, 25, 4);
        Places.FillHill(c, pen, hill, Rgba.FromHex("#2C5A72"), Rgba.FromHex("#1D3B55"));

        using var roof = Shapes.Polygon(new SKPoint(-40, 520), new SKPoint(500, 380), new SKPoint(1040, 520));
        pen.Body(c, roof, Palette.Magenta.Lighten(-0.3f));
        // Reaches 10 past the page on both sides and at the bottom, which keeps those outlines out
        // of the picture, and its top at 500 covers the roof's lower edge at 520.
        using var wall = Shapes.RoundRect(-10, 500, 1010, 1010, 0);
        pen.Body(c, wall, Rgba.FromHex("#C77FA8"));
        c.Save();
        c.ClipPath(wall, SKClipOperation.Intersect, true);
        for (var row = 0; row < 9; row++)
        {
            // Each row starts at its own offset, so the joints do not line up. The smallest step,
            // 80, exceeds the widest brick, 70, so neighbours stay at least 10 apart.
            for (var bx = r.Float(-40, 0); bx < 1000; bx += r.Float(80, 150))
            {
                using var brick = Shapes.RoundRect(bx, 530 + (row * 55), bx + r.Float(40, 70), 555 + (row * 55), 4);
                pen.Shade(c, brick, Rgba.FromHex("#B56C96"));
            }
        }
        c.Restore();

        var window = new SKRect(270, 560, 730, 930);
        using var opening = new SKPathBuilder();
        opening.MoveTo(window.Left, window.Bottom);
        opening.LineTo(window.Left, window.Top + 150);
        // The control points lie above the arch, not on it. Both ends are at y 710 and both
        // controls at 520, so the curve peaks at (2 * 710 + 6 * 520) / 8 = 567.5, close to the
        // rectangle's top of 560.
        opening.CubicTo(window.Left, window.Top - 40, window.Right, window.Top - 40, window.Right, window.Top + 150);
        opening.LineTo(window.Right, window.Bottom);
        opening.Close();
        using var openingPath = opening.Detach();
        using var light = SKShader.CreateRadialGradient(new SKPoint(window.MidX, window.MidY), 320, new[] { Rgba.FromHex("#FFF1B8"), Palette.Sun, Palette.Orange }.ToSk(), SKShaderTileMode.Clamp);
        pen.Body(c, openingPath, Palette.Sun, light);
        c.Save();
        // Lamp, figure and curtains are all drawn larger than the opening and rely on this clip to
        // trim them to the arch.
        c.ClipPath(openingPath, SKClipOperation.Intersect, true);
        using var lamp = Shapes.Circle(640, 640, 26);
        pen.Scaled(0.7f).Body(c, lamp, Rgba.White);
        // Her feet lie far below the opening on purpose of scale: at 6.4 page units to one of
        // hers, the bottom edge at 930 crosses her at about -40, just under the belt, so she is
        // seen from there up.
        TavrinaFigure.Draw(c, pen, r, 500, 1185, 640, TavrinaPose.Standing, Palette.Grape);
        foreach (var side in new[] { -1, 1 })
        {
            using var curtain = new SKPathBuilder();
            // Subtracting side times a width moves inwards from either edge: 270 + 110 = 380 on
            // the left and 730 - 110 = 620 on the right. One set of formulas thus draws both
            // curtains as mirror images.
            var edge = side < 0 ? window.Left : window.Right;
            curtain.MoveTo(edge, window.Top - 40);
            curtain.LineTo(edge - (side * 110), window.Top - 40);
            curtain.QuadTo(edge - (side * 60), window.MidY, edge - (side * 90), window.Bottom);
            curtain.LineTo(edge, window.Bottom);
            curtain.Close();
            using var curtainPath = curtain.Detach();
            pen.Body(c, curtainPath, Palette.Lilac);
            for (var i = 0; i < 4; i++)
            {
                // A star reaches at most 60 + 9 = 69 in from the edge, while the curtain is about
                // 79 wide at its narrowest, so the stars do not spill onto the lit glass.
                using var dot = Shapes.Star(edge - (side * r.Float(20, 60)), r.Float(window.Top + 40, window.Bottom - 40), 9, 4, 5, r.Float(0, 60));
                pen.Spot(c, dot, Rgba.White);
            }
        }
        c.Restore();
        // Drawn after the clip is lifted, so the heavy frame keeps its full width and covers the
        // cut edges of the figure and curtains.
        pen.Scaled(2.2f).Outline(c, openingPath);

        using var sill = Shapes.RoundRect(window.Left - 40, window.Bottom - 10, window.Right + 40, window.Bottom + 30, 8);
        pen.Body(c, sill, Palette.Wood.Lighten(0.2f));
        for (var i = 0; i < 3; i++)
        {
            var px = window.Left + 40 + (i * 190) + r.Float(-15, 15);
            // The pot's base is level with the sill's top at y 920 and its rim is at 870. The
            // flower is planted 2 below the rim.
            using var pot = Shapes.Polygon(new SKPoint(px - 28, window.Bottom - 60), new SKPoint(px + 28, window.Bottom - 60), new SKPoint(px + 20, window.Bottom - 10), new SKPoint(px - 20, window.Bottom - 10));
            pen.Body(c, pot, Palette.Coral);
            Motifs.StemFlower(c, pen, r, px, window.Bottom - 58, r.Float(70, 100), r.Pick(Palette.Bright), Motifs.AnyFlower(r));
        }
        Places.Window(c, pen, r, 120, 650, 130, night: true);
        Places.Window(c, pen, r, 880, 650, 130, night: true);
        for (var i = 0; i < 7; i++)
        {
            var x = r.Float(20, 980);
            var y = r.Float(760, 990);
            // Points between x 210 and 790 are dropped and not drawn again, so fewer than seven
            // sparkles usually remain, about three on average.
            if (x > window.Left - 60 && x < window.Right + 60)
            {
                continue;
            }
            Motifs.Sparkle(c, pen, x, y, r.Float(20, 34), Palette.Sun.Lighten(0.3f));
        }
        for (var x = r.Float(-20, 20); x < 1010; x += r.Float(90, 150))
        {
            // Leaves the window clear between x 220 and 780. The loop still steps on after a skip,
            // so planting resumes on the far side; the feet at 1005 lie just below the page's
            // edge.
            if (x > window.Left - 50 && x < window.Right + 50)
            {
                continue;
            }
            Motifs.StemFlower(c, pen, r, x, 1005, r.Float(110, 170), r.Pick(new[] { Palette.Lilac, Palette.Sky, Rgba.White }), Motifs.AnyFlower(r));
        }
    }
}
