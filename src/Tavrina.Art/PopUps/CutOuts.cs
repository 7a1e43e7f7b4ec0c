using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>
/// The story's characters as pop-up cut-outs: painted with the same drawing code as the printed pages,
/// on a clear background with a white paper edge around them, and put up standing on their feet. Each
/// picture is painted once per process.
/// </summary>
internal static class CutOuts
{
    /// <summary>Pixels per metre: a 9 cm figure gets about 360 pixels, sharp at reading distance.</summary>
    public const float PixelsPerMetre = 4000;

    /// <summary>The white edge of the paper round a figure, in pixels.</summary>
    private const int PaperEdge = 6;

    /// <summary>The pivot of a figure that stands on the page: the middle of the picture's bottom edge.</summary>
    private static readonly Vector2 Standing = new(0.5f, 0);

    private static readonly Dictionary<Sprite, CutOutFace> Faces = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where the face of a figure with one (Tavrina, a cat) is on its picture, in metres from the pivot.</summary>
    public static CutOutFace? FaceOf(Sprite sprite)
    {
        lock (Faces)
        {
            return Faces.TryGetValue(sprite, out var face) ? face : null;
        }
    }

    /// <summary>Tavrina about <paramref name="height"/> metres tall, feet at the pivot; with Lulu in her arms when <paramref name="kitten"/> is given.</summary>
    public static Sprite Tavrina(TavrinaPose pose, float height, Rgba? dress = null, Creatures.Mood? kitten = null)
    {
        var name = Key("tavrina", pose.LeftArm.Upper, pose.LeftArm.Lower, pose.RightArm.Upper, pose.RightArm.Lower, (int)pose.Mouth, height, NameOf(dress), kitten?.ToString());
        // Her drawing is 100 units tall and at most 45 either side with her arms out.
        var units = height * PixelsPerMetre / 100;
        var width = 96 * units;
        var tall = 106 * units;
        var sprite = Paint(name, width, tall, Standing, (canvas, random) =>
        {
            Action<SKCanvas, Pen>? inArms = kitten is { } mood
                ? (c, p) => Creatures.Cat(c, p, random.Fork(), -1, -25, 28, Palette.Kitten, mood, bell: true)
                : null;
            TavrinaFigure.Draw(canvas, Pen.Colour(5 * units / 3.2f), random, width / 2, tall - units, 100 * units, pose, dress, inArms);
        });
        // Her face is 74 units above her feet, 15 across either way.
        return WithFace(sprite, 1 + 74, 15, height);
    }

    /// <summary>Where Tavrina's right hand (the viewer's right) is, from her feet, in metres: up and to the side.</summary>
    public static Vector2 RightHand(TavrinaPose pose, float height)
    {
        var hand = TavrinaFigure.Hands(0, 0, height, pose).Right;
        return new Vector2(hand.X, -hand.Y);
    }

    /// <summary>A sitting cat about <paramref name="height"/> metres tall, paws at the pivot.</summary>
    public static Sprite Cat(Rgba fur, Creatures.Mood mood, bool bell, int facing, float height, string? nameTag = null)
    {
        var name = Key("cat", NameOf(fur), mood.ToString(), bell, facing, height, nameTag);
        var units = height * PixelsPerMetre / 100;
        var width = 120 * units;
        var tall = 108 * units;
        var sprite = Paint(name, width, tall, Standing, (canvas, random) =>
        {
            Creatures.Cat(canvas, Pen.Colour(4.5f * units / 3), random, width / 2, tall - (3 * units), 100 * units, fur, mood, bell, facing);
            if (nameTag is not null)
            {
                Tag(canvas, width / 2, tall - (3 * units) - (41 * units), 11 * units, nameTag);
            }
        });
        // The head is 70 units above the paws, 22 to 26 across either way.
        return WithFace(sprite, 3 + 70, 22, height);
    }

    /// <summary>A duck <paramref name="length"/> metres long, the bottom of its body at the pivot, facing left (-1) or right (1).</summary>
    public static Sprite Duck(Rgba feathers, int facing, float length)
    {
        var name = Key("duck", NameOf(feathers), facing, length);
        var units = length * PixelsPerMetre / 100;
        var width = 128 * units;
        var tall = 84 * units;
        return Paint(name, width, tall, Standing, (canvas, random) =>
            Creatures.Duck(canvas, Pen.Colour(4 * units / 2.6f), random, width / 2, tall - (5 * units), 100 * units, feathers, facing));
    }

    /// <summary>A fish <paramref name="length"/> metres long, nose to the right, centred.</summary>
    public static Sprite Fish(Rgba colour, float length)
    {
        var name = Key("fish", NameOf(colour), length);
        var units = length * PixelsPerMetre / 100;
        var width = 118 * units;
        var tall = 80 * units;
        return Paint(name, width, tall, new Vector2(0.5f, 0.5f), (canvas, random) =>
            Creatures.Fish(canvas, Pen.Colour(4 * units / 2.2f), random, width * 0.53f, tall / 2, 100 * units, colour, 0));
    }

    /// <summary>
    /// One half of the big butterfly, <paramref name="span"/> metres across both wings: the viewer's left half
    /// (side -1) or right half (side 1), its pivot on the body so the two halves flap about it.
    /// </summary>
    public static Sprite ButterflyWing(int side, float span, Rgba upper, Rgba lower, Rgba marks)
    {
        var name = Key("butterfly-wing", side, span, NameOf(upper), NameOf(lower), NameOf(marks));
        var units = span * PixelsPerMetre / 100;
        var half = 54 * units;
        var tall = 104 * units;
        return Paint(name, half, tall, new Vector2(side < 0 ? 1 : 0, 0.5f), (canvas, random) =>
        {
            // The whole butterfly is drawn with its body on this picture's inner edge and clipped to one side.
            var bodyX = side < 0 ? half : 0;
            canvas.ClipRect(new SKRect(side < 0 ? 0 : bodyX, 0, side < 0 ? bodyX : half, tall));
            Creatures.BigButterfly(canvas, Pen.Colour(4 * units / 2.2f), random, bodyX, tall / 2, 100 * units, upper, lower, marks, smiling: true);
        }, edge: false);
    }

    /// <summary>A small butterfly <paramref name="size"/> metres across, centred.</summary>
    public static Sprite Butterfly(Rgba wings, Rgba spots, float size)
    {
        var name = Key("butterfly", NameOf(wings), NameOf(spots), size);
        var px = size * PixelsPerMetre * 1.3f;
        return Paint(name, px, px, new Vector2(0.5f, 0.5f), (canvas, random) =>
            Motifs.Butterfly(canvas, Pen.Colour(3), random, px / 2, px / 2, px / 1.3f, wings, spots));
    }

    /// <summary>Notes where the face of a figure drawn <paramref name="height"/> metres tall is, in units of a hundredth of its height above the picture's bottom edge inside the paper margin.</summary>
    private static Sprite WithFace(Sprite sprite, float centreUnits, float radiusUnits, float height)
    {
        var unit = height / 100;
        var margin = (PaperEdge + 2) / PixelsPerMetre;
        lock (Faces)
        {
            Faces[sprite] = new CutOutFace(new Vector2(0, margin + (centreUnits * unit)), radiusUnits * unit);
        }
        return sprite;
    }

    private static void Tag(SKCanvas canvas, float x, float y, float size, string text)
    {
        using var font = PageText.Font(size);
        var width = PageText.Width(text, font) + size;
        var pen = Pen.Colour(size / 8);
        using var strap = Shapes.Segment(x, y - (size * 0.7f), x, y);
        pen.Line(canvas, strap, Palette.Ink, size / 10);
        using var tag = Shapes.RoundRect(x - (width / 2), y, x + (width / 2), y + (size * 1.5f), size * 0.5f);
        pen.Body(canvas, tag, Palette.Sun.Lighten(0.4f));
        using var shaped = PageText.Centred(text, font, x, y + (size * 1.1f));
        PageText.Fill(canvas, shaped, Palette.Ink);
    }

    private static Sprite Paint(string name, float width, float height, Vector2 pivot, Action<SKCanvas, PageRandom> draw, bool edge = true)
    {
        var margin = edge ? PaperEdge + 2 : 0;
        var w = (int)MathF.Ceiling(width) + (2 * margin);
        var h = (int)MathF.Ceiling(height) + (2 * margin);
        return Pictures.Drawn("cutout:" + name, w, h, PixelsPerMetre, pivot, sheet =>
        {
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var figure = SKSurface.Create(info) ?? throw new InvalidOperationException($"No {w}×{h} surface for the cut-out {name}.");
            figure.Canvas.Clear(SKColors.Transparent);
            figure.Canvas.Translate(margin, margin);
            // A fixed seed per picture, so every run paints the same dots and whiskers.
            draw(figure.Canvas, new PageRandom(StableSeed(name)));
            using var image = figure.Snapshot();
            if (edge)
            {
                // The figure's shape stamped in white all round it: the paper it was cut from. (Stamping is
                // much quicker than a dilation filter and looks the same at this size.)
                using var white = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn);
                using var paint = new SKPaint { ColorFilter = white };
                foreach (var (radius, steps) in new[] { (PaperEdge, 20), (PaperEdge / 2f, 10) })
                {
                    for (var i = 0; i < steps; i++)
                    {
                        var a = 2 * MathF.PI * i / steps;
                        sheet.DrawImage(image, MathF.Cos(a) * radius, MathF.Sin(a) * radius, SKSamplingOptions.Default, paint);
                    }
                }
            }
            sheet.DrawImage(image, 0, 0, SKSamplingOptions.Default);
        });
    }

    private static int StableSeed(string name)
    {
        var hash = 17;
        foreach (var c in name)
        {
            hash = unchecked((hash * 31) + c);
        }
        return hash & 0x7FFFFFFF;
    }

    /// <summary>
    /// A colour as a picture's name spells it, alpha first in small letters: the names give the pictures their
    /// seeds, so they keep the spelling the pictures were first painted under.
    /// </summary>
    private static string? NameOf(Rgba? colour) => colour is { } c ? $"#{c.A:x2}{c.R:x2}{c.G:x2}{c.B:x2}" : null;

    private static string Key(string kind, params object?[] parts) =>
        kind + ":" + string.Join(",", parts.Select(p => p is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : p?.ToString() ?? "-"));
}
