/*
 * Six story pictures are painted here back to front: sky, distant hills, scenery, ground, figures
 * and last the things nearest the viewer. Nothing is sorted, so the order of the calls alone
 * decides what covers what. Each scene method sets the composition with fixed coordinates and
 * hands the filling-in to shared helpers such as SkyDetail, Clouds, Meadow and Foreground. One
 * PageRandom is passed through all of them, so adding, removing or moving a random draw also
 * changes the values that later draws receive.
 */
using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>
/// The pictures of the story pages, each drawn in a 1000 by 1000 box: Tavrina finds Lulu the lost
/// kitten, asks the butterfly and the duck the way, crosses the bridge, shelters from the rain, sees the
/// rainbow and brings Lulu home to her mother.
/// </summary>
internal static partial class StoryScenes
{
    /// <summary>
    /// The backdrop follows SceneSize, but the scenes place everything else with literal numbers
    /// meant for a side of 1000, so the two have to stay in step.
    /// </summary>
    private static readonly SKRect Box = new(0, 0, StoryPageLayout.SceneSize, StoryPageLayout.SceneSize);

    public static void MorningAtHome(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#8FD6FF"), Rgba.FromHex("#FFF3C4"));
        SkyDetail(c, pen, r, new SKRect(0, 0, 1000, 600), Rgba.FromHex("#8FD6FF"));
        Motifs.Sun(c, pen, r, 165, 165, 82, face: true);
        Clouds(c, pen, r, new SKRect(380, 60, 980, 330), 3, Rgba.White);
        Birds(c, pen, r, new SKRect(420, 260, 700, 380), 3);
        // Hills run from x -20 to 1020, past both sides of the box, so the ends of the outline
        // don't show inside the picture. The path is disposed when the method ends, after it has
        // been filled.
        using var back = Places.Hill(r, -20, 1020, 560, 1000, 40, 4);
        Places.FillHill(c, pen, back, Palette.Leaf.Lighten(0.35f), Palette.Leaf);
        Places.Tree(c, pen, r, 70, 600, 250, Palette.Grass, Palette.Red);
        Places.Tree(c, pen, r, 930, 610, 300, Palette.Leaf.Lighten(-0.1f), Palette.Orange);
        Places.TavrinaHouse(c, pen, r, 640, 720, 360, night: false);
        // The near ground comes after the trees and the house so that it paints over their bases:
        // the house is set at y 720 and this hill starts around 712.
        using var ground = Places.Hill(r, -20, 1020, 712, 1020, 14, 3);
        Places.FillHill(c, pen, ground, Palette.Leaf.Lighten(0.15f), Palette.Grass);
        Places.Fence(c, pen, r, -10, 430, 740, 95);
        // The path starts just below the house and ends at y 1010, beyond the lower edge, so it
        // seems to lead out of the picture towards the viewer. It must follow the ground fill,
        // which would otherwise cover it.
        Path(c, pen, r, new SKPoint(640, 735), new SKPoint(560, 1010));
        Meadow(c, pen, r, new SKRect(0, 760, 1000, 1000), 58, 0.25f, Palette.Bright);
        TavrinaFigure.Draw(c, pen, r, 270, 965, 470, TavrinaPose.Waving);
        Motifs.Butterfly(c, pen, r, 440, 560, 60, Palette.Grape, Palette.Sun);
        Motifs.Butterfly(c, pen, r, 880, 820, 50, Palette.Sun, Palette.Red);
        Foreground(c, pen, r, Palette.Bright);
    }

    public static void HearingAMeow(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#BDE8FF"), Rgba.FromHex("#F3E9FF"));
        SkyDetail(c, pen, r, new SKRect(0, 0, 1000, 560), Rgba.FromHex("#BDE8FF"));
        Clouds(c, pen, r, new SKRect(40, 50, 960, 240), 2, Rgba.White);
        using var back = Places.Hill(r, -20, 1020, 520, 1000, 30, 5);
        Places.FillHill(c, pen, back, Palette.Leaf.Lighten(0.4f), Palette.Leaf.Lighten(0.1f));
        // Each entry holds x, size and crown colour. The x value is shifted by up to 20 either way
        // when drawn, while the base stays at 560 until the ground hill covers it.
        var trees = new[] { (60f, 250f, Palette.Grass), (250f, 200f, Palette.Teal), (470f, 270f, Palette.Leaf), (900f, 230f, Palette.Grass.Lighten(0.2f)) };
        foreach (var (x, h, crown) in trees)
        {
            Places.Tree(c, pen, r, x + r.Float(-20, 20), 560, h, crown, r.Chance(0.5f) ? Palette.Pink : null);
        }
        using var ground = Places.Hill(r, -20, 1020, 600, 1020, 18, 4);
        Places.FillHill(c, pen, ground, Palette.Leaf.Lighten(0.25f), Palette.Grass);
        // The step is drawn anew after each tulip. Starting at 20 with steps of 40 to 70, the row
        // holds between 8 and 14 tulips and ends before x 560, leaving the right side to the bush.
        for (var x = 20f; x < 560; x += r.Float(40, 70))
        {
            Motifs.StemFlower(c, pen, r, x, 650 + r.Float(-10, 20), r.Float(90, 140), r.Pick(new[] { Palette.Lilac, Palette.Pink, Palette.Grape, Rgba.White }), Motifs.FlowerKind.Tulip);
        }
        // Lulu's tail peeks out from behind the bush she hides under.
        using var tail = Shapes.Curve(930, 790, 985, 760, 960, 700);
        pen.Tube(c, tail, Palette.Kitten, 22);
        // The bush has to come after the tail, because it hides the lower part of the stroke and
        // leaves the tip in view.
        Places.Bush(c, pen, r, 740, 800, 470, Palette.Grass, Palette.Lilac);
        // Three arcs around the same centre grow by 32 a step, with radii 40, 72 and 104, while
        // the stroke thins from 9 to 8 to 7, so the sound seems to fade as it spreads.
        for (var i = 0; i < 3; i++)
        {
            using var sound = Shapes.Arc(560, 560, 40 + (i * 32), 150, 70);
            pen.Line(c, sound, Palette.Magenta, 9 - i);
        }
        Notes(c, pen, r, new SKRect(430, 430, 590, 520));
        Meadow(c, pen, r, new SKRect(0, 770, 1000, 1000), 52, 0.2f, new[] { Palette.Lilac, Palette.Pink, Rgba.White, Palette.Grape, Palette.Sun });
        TavrinaFigure.Draw(c, pen, r, 280, 968, 470, TavrinaPose.Listening, Palette.Pink);
        Foreground(c, pen, r, new[] { Palette.Lilac, Palette.Pink, Palette.Sun });
    }

    public static void KittenUnderTheBush(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#CFEFFF"), Rgba.FromHex("#FFF0F3"));
        SkyDetail(c, pen, r, new SKRect(0, 0, 1000, 300), Rgba.FromHex("#CFEFFF"));
        Places.Fence(c, pen, r, -10, 1010, 420, 200);
        Places.Bush(c, pen, r, 140, 660, 460, Palette.Grass.Lighten(0.1f), Palette.Pink);
        Places.Bush(c, pen, r, 870, 650, 480, Palette.Grass, Palette.Red);
        Places.Bush(c, pen, r, 500, 700, 820, Palette.Grass.Lighten(-0.1f), Palette.Red);
        // This ground is filled after the fence and the three bushes and covers their lower edges.
        // The middle bush is the last of the three, so it overlaps the two at the sides.
        using var ground = Places.Hill(r, -20, 1020, 690, 1020, 10, 3);
        Places.FillHill(c, pen, ground, Palette.Grass, Palette.Grass.Lighten(-0.3f));
        Motifs.Scatter(r, new SKRect(0, 710, 1000, 1000), 46, 0.25f, (x, y) =>
        {
            // One roll is tested against rising limits, so each share is the gap between two
            // limits: 30% petals, 25% stones, 25% grass and 20% loose leaves. Moving one limit
            // changes the shares on both sides of it.
            var roll = r.Float(0, 1);
            if (roll < 0.3f)
            {
                using var petal = Shapes.Leaf(x, y, r.Float(16, 26), 7, r.Float(0, 360));
                pen.Scaled(0.5f).Body(c, petal, r.Chance(0.5f) ? Palette.Pink : Palette.Red);
            }
            else if (roll < 0.55f)
            {
                Motifs.Stone(c, pen, r, x, y, r.Float(24, 46), Palette.Stone.Lighten(r.Float(-0.2f, 0.2f)));
            }
            else if (roll < 0.8f)
            {
                Motifs.Grass(c, pen, r, x, y, r.Float(30, 50), Palette.Leaf);
            }
            else
            {
                Motifs.LooseLeaf(c, pen, r, x, y, r.Float(22, 36), Palette.Leaf.Lighten(-0.1f));
            }
        });
        Creatures.Cat(c, pen, r, 500, 935, 360, Palette.Kitten, Creatures.Mood.Sad, bell: true);
        // The tag is drawn over the finished cat, and its position is a literal that matches a cat
        // placed at (500, 935) with size 360. If the cat is moved or resized, the tag must be
        // moved by hand.
        NameTag(c, pen, 500, 812, "لولو");
        // These petals are still in the air: they keep to y 120 to 480, above the tag, and come
        // last so that they pass in front of the bushes.
        for (var i = 0; i < 5; i++)
        {
            using var falling = Shapes.Leaf(r.Float(100, 900), r.Float(120, 480), r.Float(18, 28), 7, r.Float(0, 360));
            pen.Scaled(0.5f).Body(c, falling, Palette.Pink);
        }
    }

    public static void HuggingLulu(SKCanvas c, Pen pen, PageRandom r)
    {
        // Line art skips the gradient and leaves the background unpainted. In colour, the three
        // shades are spread evenly, at 0, 350 and 700 units from the centre. The bottom corners
        // lie about 766 units away, and Clamp fills them with the last shade, Lilac.
        if (!pen.IsLineArt)
        {
            using var glow = SKShader.CreateRadialGradient(new SKPoint(500, 420), 700, new[] { Rgba.FromHex("#FFF4FB"), Rgba.FromHex("#E9DBFF"), Palette.Lilac }.ToSk(), SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = glow };
            c.DrawRect(Box, paint);
        }
        using var hill = Places.Hill(r, -20, 1020, 760, 1020, 25, 4);
        Places.FillHill(c, pen, hill, Palette.Leaf.Lighten(0.3f), Palette.Leaf);
        Places.Bush(c, pen, r, 110, 820, 300, Palette.Grass, Palette.Pink);
        Places.Bush(c, pen, r, 900, 830, 320, Palette.Grass.Lighten(0.1f), Palette.Sun);
        Motifs.Scatter(r, new SKRect(0, 0, 1000, 760), 105, 0.15f, (x, y) =>
        {
            // Points in the column from x 310 to 690 below y 230 are dropped to keep the space for
            // the two figures free. A point at (350, 300) is skipped, while (350, 200) is still
            // drawn.
            if (MathF.Abs(x - 500) < 190 && y > 230)
            {
                return;
            }
            if (r.Chance(0.55f))
            {
                Motifs.Heart(c, pen, r, x, y, r.Float(30, 70), r.Pick(new[] { Palette.Pink, Palette.Coral, Palette.Magenta, Palette.Blush }));
            }
            else
            {
                Motifs.Sparkle(c, pen, x, y, r.Float(26, 50), Rgba.White);
            }
        });
        Meadow(c, pen, r, new SKRect(0, 830, 1000, 1000), 60, 0.3f, new[] { Palette.Pink, Rgba.White, Palette.Sun });
        // This is a close-up: the size is 780 against 470 on the first page, and the base at 1040
        // lies below the box, so the feet fall outside it. KittenInArms returns a delegate, and
        // its r.Fork() runs when that delegate is called, not when it is created here. The two
        // large hearts follow so that they lie on top.
        TavrinaFigure.Draw(c, pen, r, 500, 1040, 780, TavrinaPose.Hugging, Palette.Pink, KittenInArms(r, Creatures.Mood.Happy));
        Motifs.Heart(c, pen, r, 720, 300, 70, Palette.Red);
        Motifs.Heart(c, pen, r, 290, 250, 50, Palette.Pink);
    }

    public static void AskingTheButterfly(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#7CCBFF"), Rgba.FromHex("#E6F7FF"));
        SkyDetail(c, pen, r, new SKRect(0, 0, 1000, 520), Rgba.FromHex("#7CCBFF"));
        Motifs.Sun(c, pen, r, 900, 110, 70, face: false);
        Clouds(c, pen, r, new SKRect(40, 60, 760, 260), 2, Rgba.White);
        using var far = Places.Hill(r, -20, 1020, 500, 1000, 35, 3);
        Places.FillHill(c, pen, far, Palette.Teal.Lighten(0.45f), Palette.Teal.Lighten(0.2f));
        using var near = Places.Hill(r, -20, 1020, 590, 1000, 25, 4);
        Places.FillHill(c, pen, near, Palette.Leaf.Lighten(0.2f), Palette.Grass);
        var yellows = new[] { Palette.Sun, Palette.Orange, Rgba.White, Palette.Sun.Lighten(0.3f), Palette.Red };
        Motifs.Scatter(r, new SKRect(0, 610, 1000, 1000), 62, 0.2f, (x, y) =>
        {
            // Depth is 0 at the back edge (y 610) and 1 at the front (y 1000). Grass therefore
            // grows from 40 to 80 and flowers from 50 to 150, which gives the meadow its
            // perspective.
            var depth = (y - 610) / 390;
            if (r.Chance(0.2f))
            {
                Motifs.Grass(c, pen, r, x, y, 40 + (depth * 40), Palette.Leaf);
                return;
            }
            // The second chance is tried only when the first fails, so the flowers split into 20%
            // sunflowers, 40% daisies and 40% of any kind.
            var kind = r.Chance(0.2f) ? Motifs.FlowerKind.Sunflower : r.Chance(0.5f) ? Motifs.FlowerKind.Daisy : Motifs.AnyFlower(r);
            Motifs.StemFlower(c, pen, r, x, y, 50 + (depth * 100), r.Pick(yellows), kind);
        });
        Creatures.BigButterfly(c, pen, r, 670, 330, 330, Palette.Orange, Palette.Sun, Palette.Grape, smiling: true);
        Motifs.Butterfly(c, pen, r, 180, 330, 70, Palette.Pink, Rgba.White);
        Motifs.Butterfly(c, pen, r, 420, 180, 55, Palette.Sky, Palette.Sun);
        Motifs.Butterfly(c, pen, r, 900, 560, 60, Palette.Grape, Palette.Pink);
        Sparkles(c, pen, r, new SKRect(500, 200, 860, 480), 5, Rgba.White);
        // Tavrina is drawn after the meadow and the butterflies, and before Foreground, whose
        // flowers may overlap her feet.
        TavrinaFigure.Draw(c, pen, r, 300, 975, 460, TavrinaPose.Hugging, Palette.Pink, KittenInArms(r, Creatures.Mood.Calm));
        Foreground(c, pen, r, yellows);
    }

    public static void AtThePond(SKCanvas c, Pen pen, PageRandom r)
    {
        Places.Sky(c, pen, Box, Rgba.FromHex("#A8E6FF"), Rgba.FromHex("#F0FFF8"));
        SkyDetail(c, pen, r, new SKRect(0, 0, 1000, 470), Rgba.FromHex("#A8E6FF"));
        Clouds(c, pen, r, new SKRect(60, 50, 940, 250), 3, Rgba.White);
        using var far = Places.Hill(r, -20, 1020, 450, 1000, 25, 4);
        Places.FillHill(c, pen, far, Palette.Leaf.Lighten(0.3f), Palette.Grass);
        // The loop below indexes this array directly, so it needs at least as many colours as
        // there are trees, here five. The trees stand near x 60, 210, 360, 510 and 660, which
        // keeps the right side open for the bridge.
        var crowns = new[] { Palette.Grass, Palette.Teal, Palette.Leaf, Palette.Grass.Lighten(0.25f), Palette.Teal.Lighten(-0.1f) };
        for (var i = 0; i < 5; i++)
        {
            Places.Tree(c, pen, r, 60 + (i * 150) + r.Float(-30, 30), 500 + r.Float(-10, 15), r.Float(170, 260), crowns[i], null);
        }
        // The bridge that the duck points to, far away on the right.
        Places.Bridge(c, pen, r, 760, 990, 520, 25);
        // The water goes over the hill and the lower part of the distance. Lily pads and reeds
        // come after it, then the bank covers the pond's left side.
        using var pond = Shapes.Blob(r, 560, 850, 620, 330, 10, 0.06f);
        Places.Water(c, pen, r, pond, Palette.Teal.Lighten(0.35f), Palette.Sea);
        for (var i = 0; i < 11; i++)
        {
            Places.LilyPad(c, pen, r, r.Float(380, 980), r.Float(620, 980), r.Float(60, 110), r.Chance(0.35f));
        }
        // Steps of 22 to 36 from x 880 give 4 to 6 reeds, crowded against the right edge.
        for (var x = 880f; x < 1010; x += r.Float(22, 36))
        {
            Places.Reed(c, pen, r, x, 700 + r.Float(0, 60), r.Float(150, 230));
        }
        // The bank's edge curves from (-20, 700) down to (470, 1020), passing about (289, 748)
        // halfway. The outline then closes through the lower left corner outside the box, so its
        // straight sides stay out of sight. Tavrina stands on it at (190, 950).
        using var bank = new SKPathBuilder();
        bank.MoveTo(-20, 700);
        bank.CubicTo(200, 660, 420, 760, 470, 1020);
        bank.LineTo(-20, 1020);
        bank.Close();
        using var bankPath = bank.Detach();
        Places.FillHill(c, pen, bankPath, Palette.Leaf.Lighten(0.2f), Palette.Grass);
        Motifs.Scatter(r, new SKRect(0, 720, 360, 1000), 50, 0.3f, (x, y) => Motifs.GroundThing(c, pen, r, x, y, 40, Palette.Bright));
        // The first ripple shares its centre with the large duck and is drawn before it, so the
        // duck sits inside the ring. Moving the duck means changing both places.
        foreach (var (x, y) in new[] { (640f, 760f), (560f, 900f) })
        {
            using var ripple = Shapes.Ellipse(x, y, 170, 28);
            pen.Line(c, ripple, Rgba.White.WithAlpha(200), 4);
        }
        Creatures.Duck(c, pen, r, 640, 760, 260, Rgba.White, -1);
        Creatures.Duck(c, pen, r, 800, 830, 95, Palette.Sun, -1);
        Creatures.Duck(c, pen, r, 900, 880, 90, Palette.Sun, -1);
        Creatures.Duck(c, pen, r, 760, 930, 85, Palette.Sun.Lighten(0.2f), -1);
        TavrinaFigure.Draw(c, pen, r, 190, 950, 420, TavrinaPose.Hugging, Palette.Pink, KittenInArms(r, Creatures.Mood.Calm));
        Motifs.Butterfly(c, pen, r, 420, 560, 48, Palette.Sky, Rgba.White);
    }

    /// <summary>Lulu held against Tavrina's chest, in Tavrina's own units.</summary>
    private static Action<SKCanvas, Pen> KittenInArms(PageRandom r, Creatures.Mood mood) =>
        (canvas, pen) => Creatures.Cat(canvas, pen, r.Fork(), -1, -25, 28, Palette.Kitten, mood, bell: true);

    /// <summary>
    /// Small things all over an open sky (little clouds, wind curls, birds, twinkles), so it is never one flat
    /// colour; drawn right after the sky so everything else stands in front.
    /// </summary>
    private static void SkyDetail(SKCanvas c, Pen pen, PageRandom r, SKRect area, Rgba tint)
    {
        // The roll gives 30% clouds, 25% wind curls, 17% birds and 28% sparkles. Scenes pass the
        // first colour of their sky as the tint, and clouds, curls and sparkles use lighter
        // versions of it, so they stay close to the sky behind them.
        Motifs.Scatter(r, area, 92, 0.3f, (x, y) =>
        {
            var roll = r.Float(0, 1);
            if (roll < 0.3f)
            {
                var w = r.Float(50, 100);
                Motifs.Cloud(c, pen.Scaled(0.6f), r, x, y, w, w * r.Float(0.35f, 0.5f), tint.Lighten(0.75f));
            }
            else if (roll < 0.55f)
            {
                using var curl = new SKPathBuilder();
                var w = r.Float(40, 80);
                curl.MoveTo(x - w, y);
                curl.QuadTo(x - (w * 0.3f), y - r.Float(8, 20), x + (w * 0.2f), y);
                // The circle has radius 12 and is centred on the end of the curve. The arc starts
                // at its lowest point and turns 250 degrees counter-clockwise, over the right side
                // and the top to the left. The false flag joins it to the curve with a short line,
                // so the curl remains one stroke.
                curl.ArcTo(new SKRect(x + (w * 0.2f) - 12, y - 12, x + (w * 0.2f) + 12, y + 12), 90, -250, false);
                using var path = curl.Detach();
                pen.Line(c, path, tint.Lighten(0.6f), r.Float(3, 5));
            }
            else if (roll < 0.72f)
            {
                Motifs.Bird(c, pen, r, x, y, r.Float(22, 40));
            }
            else
            {
                Motifs.Sparkle(c, pen, x, y, r.Float(14, 28), tint.Lighten(0.8f));
            }
        });
    }

    private static void Clouds(SKCanvas c, Pen pen, PageRandom r, SKRect area, int count, Rgba colour)
    {
        // The area is cut into equal slots with one cloud in each, so clouds spread over the whole
        // width. For x 380 to 980 and three clouds, a slot is 200 wide and the centres are 480,
        // 680 and 880.
        var slot = area.Width / count;
        for (var i = 0; i < count; i++)
        {
            var w = r.Float(150, 240);
            // The sideways shift is at most a fifth of a slot, 40 in that example, which keeps
            // neighbours from trading places. The height is drawn between Top + 40 and Bottom -
            // 30, so the area must be more than 70 high.
            Motifs.Cloud(c, pen, r, area.Left + (slot * (i + 0.5f)) + r.Float(-slot * 0.2f, slot * 0.2f), r.Float(area.Top + 40, area.Bottom - 30), w, w * r.Float(0.36f, 0.46f), colour);
        }
    }

    /// <summary>
    /// Positions are drawn independently, without slots as in Clouds, so birds may come close
    /// together or overlap.
    /// </summary>
    private static void Birds(SKCanvas c, Pen pen, PageRandom r, SKRect area, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Motifs.Bird(c, pen, r, r.Float(area.Left, area.Right), r.Float(area.Top, area.Bottom), r.Float(30, 55));
        }
    }

    private static void Sparkles(SKCanvas c, Pen pen, PageRandom r, SKRect area, int count, Rgba colour)
    {
        for (var i = 0; i < count; i++)
        {
            Motifs.Sparkle(c, pen, r.Float(area.Left, area.Right), r.Float(area.Top, area.Bottom), r.Float(18, 40), colour);
        }
    }

    /// <summary>Little music notes, for a sound that is heard.</summary>
    private static void Notes(SKCanvas c, Pen pen, PageRandom r, SKRect area)
    {
        for (var i = 0; i < 2; i++)
        {
            var x = r.Float(area.Left, area.Right);
            var y = r.Float(area.Top, area.Bottom);
            using var head = Shapes.Ellipse(x, y, 13, 10);
            pen.Scaled(0.6f).Body(c, head, Palette.Magenta);
            // The stem rises 48 from the right side of the head, and the flag then falls 12 while
            // going 17 to the right. Notes can therefore reach 48 above the given area.
            using var stem = Shapes.Polyline(new SKPoint(x + 11, y), new SKPoint(x + 11, y - 48), new SKPoint(x + 28, y - 36));
            pen.Line(c, stem, Palette.Magenta, 5);
        }
    }

    /// <summary>The open ground full of small things, larger towards the front.</summary>
    private static void Meadow(SKCanvas c, Pen pen, PageRandom r, SKRect area, float spacing, float skip, IReadOnlyList<Rgba> flowers)
    {
        Motifs.Scatter(r, area, spacing, skip, (x, y) =>
        {
            // Depth runs from 0 at the top of the area to 1 at the bottom, so sizes go from 0.55
            // to 1.15 times the spacing. With a spacing of 58 that is about 32 at the back and 67
            // in front. The area must have a height above zero.
            var depth = (y - area.Top) / area.Height;
            Motifs.GroundThing(c, pen, r, x, y, spacing * (0.55f + (depth * 0.6f)), flowers);
        });
    }

    /// <summary>A few big flowers and tufts along the bottom edge, in front of everything.</summary>
    private static void Foreground(SKCanvas c, Pen pen, PageRandom r, IReadOnlyList<Rgba> flowers)
    {
        // The random start and the steps of 140 to 260 give 4 to 8 plants. They are rooted at y
        // 1005, just under the lower edge, so their bases don't show.
        for (var x = r.Float(-10, 30); x < 1010; x += r.Float(140, 260))
        {
            if (r.Chance(0.6f))
            {
                Motifs.StemFlower(c, pen, r, x, 1005, r.Float(120, 170), r.Pick(flowers), Motifs.AnyFlower(r));
            }
            else
            {
                Motifs.Grass(c, pen, r, x, 1005, r.Float(70, 110), Palette.Grass);
            }
        }
    }

    /// <summary>Stepping stones getting bigger as they come nearer.</summary>
    private static void Path(SKCanvas c, Pen pen, PageRandom r, SKPoint from, SKPoint to)
    {
        var steps = 6;
        for (var i = 0; i < steps; i++)
        {
            // The cast avoids integer division, which would give 0 for every stone but the last.
            // At least two steps are needed, because one would divide zero by zero.
            var t = i / (float)(steps - 1);
            var x = from.X + ((to.X - from.X) * t) + r.Float(-12, 12);
            // Squaring t widens the gaps towards the viewer. From y 735 to 1010 the stones lie at
            // 735, 746, 779, 834, 911 and 1010, while their size grows evenly from 50 to 120.
            var y = from.Y + ((to.Y - from.Y) * t * t);
            Motifs.Stone(c, pen, r, x, y, 50 + (t * 70), Palette.Stone.Lighten(r.Float(-0.1f, 0.3f)));
        }
    }

    /// <summary>A little tag with a name on it, hanging from a collar.</summary>
    private static void NameTag(SKCanvas c, Pen pen, float x, float y, string name)
    {
        using var font = PageText.Font(34);
        // The tag is measured with the font that also draws the name, so it fits a name of any
        // length with 15 units to spare on each side.
        var width = PageText.Width(name, font) + 30;
        // The strap ends 2 units below the tag's top edge and is drawn first, so the tag covers
        // its end and no gap appears.
        using var strap = Shapes.Segment(x, y - 22, x, y - 8);
        pen.Line(c, strap, Palette.Ink, 3);
        using var tag = Shapes.RoundRect(x - (width / 2), y - 10, x + (width / 2), y + 40, 16);
        pen.Scaled(0.7f).Body(c, tag, Palette.Sun.Lighten(0.4f));
        using var text = PageText.Centred(name, font, x, y + 26);
        // Line art gets pure black lettering, and coloured pages get the softer Ink.
        PageText.Fill(c, text, pen.IsLineArt ? Rgba.Black : Palette.Ink);
    }
}
