using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>
/// Tavrina as the game shows her, drawn large for the book: brown hair with a bun, a bow, a round
/// friendly face and an A-line dress in her outfit colour (pink unless a page says otherwise). She can
/// also be drawn one layer at a time (<see cref="TavrinaLayer"/>), each layer holding what of her is seen
/// of that part, so the layers stacked from the lowest up give her back whole, whatever the hair, eyes
/// and dress of each.
/// </summary>
internal static class TavrinaFigure
{
    public enum Mouth
    {
        Smile,
        Open,
        Small,
    }

    private const float Units = 100;

    /// <summary>
    /// Draws her standing with her feet at (x, footY), <paramref name="height"/> tall. <paramref name="inArms"/> is
    /// drawn between her body and her arms, in her own units (feet at 0, top of the hair at -100), so a hug wraps it,
    /// and counts as her body. <paramref name="look"/> dresses her up (the book's look when not given), and
    /// <paramref name="onlyLayer"/>, when given, draws that layer alone: the parts of it that nothing drawn over
    /// them in a lower layer hides.
    /// </summary>
    public static void Draw(
        SKCanvas canvas, Pen pen, PageRandom random, float x, float footY, float height, TavrinaPose pose,
        Rgba? dress = null, Action<SKCanvas, Pen>? inArms = null, TavrinaLook? look = null, TavrinaLayer? onlyLayer = null)
    {
        var scale = height / Units;
        var local = pen.Scaled(1 / scale);
        var colour = dress ?? Palette.Pink;
        var style = look ?? TavrinaLook.Book;
        var layers = new Layers(canvas, onlyLayer);
        canvas.Save();
        canvas.Translate(x, footY);
        canvas.Scale(scale);

        var part = layers.Begin(TavrinaLayer.Body);
        DrawLegs(canvas, local);
        layers.End(part);
        part = layers.Begin(TavrinaLayer.Hair);
        DrawHairBack(canvas, local, style.Hair);
        layers.End(part);
        DrawDress(canvas, local, random, colour, style.Pattern, layers);
        DrawHead(canvas, local, pose.Mouth, colour, style, layers);
        part = layers.Begin(TavrinaLayer.Body);
        inArms?.Invoke(canvas, local);
        layers.End(part);
        DrawArm(canvas, local, -1, pose.LeftArm, colour, layers);
        DrawArm(canvas, local, 1, pose.RightArm, colour, layers);

        canvas.Restore();
    }

    private static void DrawLegs(SKCanvas canvas, Pen pen)
    {
        foreach (var side in new[] { -1, 1 })
        {
            using var leg = Shapes.Segment(side * 7, -32, side * 8, -6);
            pen.Tube(canvas, leg, Palette.Skin, 6.5f);
            using var sock = Shapes.Segment(side * 7.9f, -11, side * 8, -6);
            pen.Tube(canvas, sock, Rgba.White, 6.5f);
            using var shoe = Shapes.Ellipse(side * 9.5f, -4, 7.5f, 4.2f);
            pen.Body(canvas, shoe, Palette.Magenta.Lighten(-0.35f));
            using var shine = Shapes.Ellipse(side * 8 - 2, -5.5f, 2, 1);
            pen.Shade(canvas, shine, Rgba.White.WithAlpha(170));
        }
    }

    private static void DrawHairBack(SKCanvas canvas, Pen pen, Rgba hair)
    {
        using var back = Shapes.Union(
            Shapes.Circle(0, -76, 20),
            Shapes.Circle(0, -97, 7.5f),
            Shapes.Ellipse(-15, -66, 7, 11),
            Shapes.Ellipse(15, -66, 7, 11));
        pen.Body(canvas, back, hair);
        using var bunShine = Shapes.Arc(-1, -98, 4.5f, 200, 70);
        pen.Line(canvas, bunShine, hair.Lighten(0.4f), 1.6f);
    }

    private static void DrawDress(SKCanvas canvas, Pen pen, PageRandom random, Rgba colour, DressPattern pattern, Layers layers)
    {
        var part = layers.Begin(TavrinaLayer.Body);
        using var neck = Shapes.RoundRect(-3.5f, -62, 3.5f, -55, 2);
        pen.Body(canvas, neck, Palette.Skin);
        layers.End(part);
        part = layers.Begin(TavrinaLayer.Dress);

        using var builder = new SKPathBuilder();
        builder.MoveTo(-10, -58);
        builder.QuadTo(0, -61, 10, -58);
        builder.LineTo(23, -29);
        var scallops = 5;
        for (var i = 0; i < scallops; i++)
        {
            var x0 = 23 - (i * 46f / scallops);
            var x1 = 23 - ((i + 1) * 46f / scallops);
            builder.QuadTo((x0 + x1) / 2, -22, x1, -29);
        }
        builder.Close();
        using var dress = builder.Detach();
        using var shade = SKShader.CreateLinearGradient(new SKPoint(-20, -58), new SKPoint(20, -25), new[] { colour.Lighten(0.25f), colour, colour.Lighten(-0.12f) }.ToSk(), SKShaderTileMode.Clamp);
        pen.Body(canvas, dress, colour, shade);

        canvas.Save();
        canvas.ClipPath(dress, SKClipOperation.Intersect, true);
        if (pattern == DressPattern.Dots)
        {
            var dots = random.Int(6, 10);
            for (var i = 0; i < dots; i++)
            {
                using var dot = random.Chance(0.5f)
                    ? Shapes.Circle(random.Float(-18, 18), random.Float(-45, -30), random.Float(1.2f, 2.2f))
                    : Shapes.Star(random.Float(-18, 18), random.Float(-45, -30), random.Float(2, 3), 1.1f, 5, random.Float(0, 60));
                pen.Spot(canvas, dot, colour.Lighten(0.6f));
            }
        }
        else
        {
            DrawPrint(canvas, pen, pattern);
        }
        canvas.Restore();

        using var belt = Shapes.RoundRect(-13.5f, -49, 13.5f, -45.5f, 1.5f);
        pen.Body(canvas, belt, Rgba.White);
        using var collar = Shapes.Union(Shapes.Ellipse(-4, -57.5f, 5, 3), Shapes.Ellipse(4, -57.5f, 5, 3));
        pen.Body(canvas, collar, Rgba.White);
        using var button = Shapes.Circle(0, -52, 1.3f);
        pen.Spot(canvas, button, colour.Lighten(-0.3f));
        layers.End(part);
    }

    /// <summary>A printed pattern in fixed places, so every picture of that dress shows the same one.</summary>
    private static void DrawPrint(SKCanvas canvas, Pen pen, DressPattern pattern)
    {
        var spots = new SKPoint[]
        {
            new(-14, -33), new(-5, -36), new(5, -32), new(15, -35), new(-9, -42), new(1, -41.5f), new(11, -42),
            new(-19, -31), new(19, -30),
        };
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, y) = (spots[i].X, spots[i].Y);
            switch (pattern)
            {
                case DressPattern.Stars:
                    {
                        using var star = Shapes.Star(x, y, 2.8f, 1.25f, 5, i * 17);
                        pen.Spot(canvas, star, Palette.Sun.Lighten(0.25f));
                        break;
                    }
                case DressPattern.Hearts:
                    {
                        using var heart = Shapes.Heart(x, y, 3.6f);
                        pen.Spot(canvas, heart, Palette.Pink.Lighten(0.35f));
                        break;
                    }
                default:
                    {
                        for (var petal = 0; petal < 5; petal++)
                        {
                            var a = ((petal * 72) + (i * 20)) * MathF.PI / 180;
                            using var leaf = Shapes.Circle(x + (MathF.Cos(a) * 1.5f), y + (MathF.Sin(a) * 1.5f), 1.2f);
                            pen.Spot(canvas, leaf, Rgba.White);
                        }
                        using var middle = Shapes.Circle(x, y, 0.9f);
                        pen.Spot(canvas, middle, Palette.Sun);
                        break;
                    }
            }
        }
    }

    private static void DrawHead(SKCanvas canvas, Pen pen, Mouth mouth, Rgba bowColour, TavrinaLook look, Layers layers)
    {
        var part = layers.Begin(TavrinaLayer.Body);
        using var face = Shapes.Ellipse(0, -74, 15, 16);
        pen.Body(canvas, face, Palette.Skin);
        foreach (var side in new[] { -1, 1 })
        {
            using var ear = Shapes.Ellipse(side * 15.5f, -73, 2.6f, 4);
            pen.Body(canvas, ear, Palette.Skin);
        }
        layers.End(part);

        using var fringe = new SKPathBuilder();
        fringe.MoveTo(-16, -72);
        fringe.QuadTo(-18, -93, 0, -93);
        fringe.QuadTo(18, -93, 16, -72);
        fringe.QuadTo(12, -83, 5, -81);
        fringe.QuadTo(1, -87, -4, -82);
        fringe.QuadTo(-11, -85, -16, -72);
        fringe.Close();
        using var bangs = fringe.Detach();
        part = layers.Begin(TavrinaLayer.Hair);
        pen.Body(canvas, bangs, look.Hair);
        using var fringeShine = Shapes.Curve(-9, -88, -4, -91, 2, -90.5f);
        pen.Line(canvas, fringeShine, look.Hair.Lighten(0.4f), 1.5f);
        layers.End(part);

        // The bow sits on the right of her head, as in the game.
        part = layers.Begin(TavrinaLayer.Dress);
        using var bow = Shapes.Join(
            Shapes.Polygon(new SKPoint(13, -91), new SKPoint(5, -98), new SKPoint(6, -85)),
            Shapes.Polygon(new SKPoint(13, -91), new SKPoint(22, -99), new SKPoint(21, -84)));
        pen.Body(canvas, bow, bowColour.Lighten(0.1f));
        using var knot = Shapes.Circle(13, -91, 3);
        pen.Body(canvas, knot, bowColour.Lighten(-0.2f));
        layers.End(part);

        foreach (var side in new[] { -1, 1 })
        {
            part = layers.Begin(TavrinaLayer.Eyes);
            using var eye = Shapes.Ellipse(side * 6, -73, 2.7f, 3.5f);
            if (look.Eyes is { } iris)
            {
                // A thin outline leaves room for the colour round the pupil.
                pen.Scaled(0.45f).Body(canvas, eye, iris);
                using var pupil = Shapes.Ellipse(side * 6, -73.3f, 1.35f, 1.8f);
                pen.Spot(canvas, pupil, Palette.Ink);
            }
            else
            {
                pen.Body(canvas, eye, Palette.Ink);
            }
            using var light = Shapes.Circle((side * 6) + 0.9f, -74.3f, 1);
            pen.Spot(canvas, light, Rgba.White);
            // With coloured eyes the face is seen close up, where a straight lash reads as a frown: it curls instead.
            using var lash = look.Eyes is null
                ? Shapes.Segment((side * 6) + (side * 2.2f), -75.5f, (side * 6) + (side * 4), -77)
                : Shapes.Curve(side * 7.9f, -75.9f, side * 9.2f, -76.6f, side * 9.7f, -75.4f);
            pen.Line(canvas, lash, Palette.Ink, 1);
            layers.End(part);
            part = layers.Begin(TavrinaLayer.Body);
            using var cheek = Shapes.Circle(side * 10, -67.5f, 2.8f);
            pen.Shade(canvas, cheek, Palette.Blush.WithAlpha(190));
            layers.End(part);
        }
        part = layers.Begin(TavrinaLayer.Body);
        using var nose = Shapes.Arc(0, -70, 1.4f, 30, 120);
        pen.Line(canvas, nose, Palette.Hair, 0.9f);

        switch (mouth)
        {
            case Mouth.Open:
                {
                    using var builder = new SKPathBuilder();
                    builder.MoveTo(-4.5f, -66.5f);
                    builder.QuadTo(0, -67.5f, 4.5f, -66.5f);
                    builder.QuadTo(0, -59, -4.5f, -66.5f);
                    builder.Close();
                    using var open = builder.Detach();
                    pen.Scaled(0.5f).Body(canvas, open, Palette.Coral.Lighten(-0.2f));
                    using var tongue = Shapes.Ellipse(0, -63.3f, 2, 1);
                    pen.Shade(canvas, tongue, Palette.Blush);
                    break;
                }
            case Mouth.Small:
                {
                    using var o = Shapes.Ellipse(0, -65, 1.8f, 2.1f);
                    pen.Scaled(0.4f).Body(canvas, o, Palette.Coral.Lighten(-0.2f));
                    break;
                }
            default:
                {
                    using var smile = Shapes.Curve(-4.5f, -66.5f, 0, -62, 4.5f, -66.5f);
                    pen.Line(canvas, smile, Palette.Coral.Lighten(-0.3f), 1.6f);
                    break;
                }
        }
        layers.End(part);
    }

    /// <summary>Where her hands will be when she is drawn with these arguments, in page units.</summary>
    public static (SKPoint Left, SKPoint Right) Hands(float x, float footY, float height, TavrinaPose pose)
    {
        var scale = height / Units;
        SKPoint Place(SKPoint local) => new(x + (local.X * scale), footY + (local.Y * scale));
        return (Place(Joints(-1, pose.LeftArm).Hand), Place(Joints(1, pose.RightArm).Hand));
    }

    private static (SKPoint Shoulder, SKPoint Elbow, SKPoint Hand) Joints(int side, (float Upper, float Lower) angles)
    {
        var shoulder = new SKPoint(side * 12, -55);
        var elbow = shoulder + Direction(side, angles.Upper, 13);
        return (shoulder, elbow, elbow + Direction(side, angles.Lower, 12));
    }

    private static void DrawArm(SKCanvas canvas, Pen pen, int side, (float Upper, float Lower) angles, Rgba sleeve, Layers layers)
    {
        var (shoulder, elbow, hand) = Joints(side, angles);
        var part = layers.Begin(TavrinaLayer.Body);
        using var arm = Shapes.Polyline(shoulder, elbow, hand);
        pen.Tube(canvas, arm, Palette.Skin, 5.5f);
        using var palm = Shapes.Circle(hand.X, hand.Y, 3.6f);
        pen.Body(canvas, palm, Palette.Skin);
        layers.End(part);
        part = layers.Begin(TavrinaLayer.Dress);
        using var puff = Shapes.Circle(shoulder.X, shoulder.Y + 0.5f, 5.5f);
        pen.Body(canvas, puff, sleeve.Lighten(0.1f));
        layers.End(part);
    }

    private static SKPoint Direction(int side, float degrees, float length)
    {
        var a = degrees * MathF.PI / 180;
        return new SKPoint(side * MathF.Sin(a) * length, MathF.Cos(a) * length);
    }

    /// <summary>
    /// Draws each part into the one layer asked for, if any. A part of that layer is drawn as it is; a part of a
    /// lower layer drawn after it covers it, so it cuts its shape out of it (the lower layer shows it there once
    /// stacked); a part of a higher layer covers it once stacked anyway and is left out.
    /// </summary>
    private readonly struct Layers(SKCanvas canvas, TavrinaLayer? only)
    {
        private static readonly SKPaint CutOut = new() { BlendMode = SKBlendMode.DstOut };

        /// <summary>Starts a part of <paramref name="layer"/>; hand the answer to <see cref="End"/> when it is drawn.</summary>
        public int Begin(TavrinaLayer layer)
        {
            if (only is not { } shown || layer == shown)
            {
                return -1;
            }
            if (layer < shown)
            {
                return canvas.SaveLayer(CutOut);
            }
            var saved = canvas.Save();
            canvas.ClipRect(SKRect.Empty);
            return saved;
        }

        public void End(int saved)
        {
            if (saved >= 0)
            {
                canvas.RestoreToCount(saved);
            }
        }
    }
}
