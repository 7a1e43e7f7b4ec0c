/*
 * Draws a fixed set of shop pictures on demand and hands them out as PNG bytes. Find looks a name
 * up in Drawings; on the first request Render paints the background, a pale disc and the drawing,
 * and the encoded result stays in Encoded for later requests. The drawing methods rely on order:
 * what is filled later covers what was filled before, so moving a line can hide a part. Their
 * coordinates are pixels with y pointing down, so a larger y is lower and growing angles turn
 * clockwise.
 */
using System.Collections.Concurrent;
using Tavrina.Imaging;

namespace Tavrina.Server.Pictures;

/// <summary>
/// The shop's product pictures, drawn in code from simple shapes and kept as PNG bytes once drawn.
/// The names are the only pictures the server serves; nothing is read from disk.
/// </summary>
internal static class ProductPictures
{
    /// <summary>
    /// The drawings use fixed coordinates laid out around 128 and do not scale with this constant:
    /// a larger value would leave them in the top left corner, a smaller one would cut them off.
    /// </summary>
    public const int Size = 256;

    private static readonly Rgba White = Rgba.FromHex("#FFFFFF");
    private static readonly Rgba Ink = Rgba.FromHex("#3B2A2A");
    private static readonly Rgba Skin = Rgba.FromHex("#F6CDA8");
    private static readonly Rgba Hair = Rgba.FromHex("#6B3A2A");
    private static readonly Rgba Pink = Rgba.FromHex("#FF8FB8");
    private static readonly Rgba DeepPink = Rgba.FromHex("#E8457F");
    private static readonly Rgba Red = Rgba.FromHex("#F25C54");
    private static readonly Rgba Orange = Rgba.FromHex("#FF9F45");
    private static readonly Rgba Yellow = Rgba.FromHex("#FFD23F");
    private static readonly Rgba Green = Rgba.FromHex("#6BCB77");
    private static readonly Rgba Blue = Rgba.FromHex("#4D96FF");
    private static readonly Rgba Purple = Rgba.FromHex("#9B72CF");
    private static readonly Rgba Brown = Rgba.FromHex("#B07848");
    private static readonly Rgba LightBrown = Rgba.FromHex("#E2B889");
    private static readonly Rgba Shadow = Rgba.FromHex("#00000022");

    /// <summary>
    /// Names and Find both read this table, so an entry here is enough to publish a picture. The
    /// comparison is ordinal, which makes "Toy-1.png" an unknown name.
    /// </summary>
    private static readonly Dictionary<string, (Rgba Background, Action<Canvas> Draw)> Drawings = new(StringComparer.Ordinal)
    {
        ["toy-1.png"] = (Rgba.FromHex("#FFE3EE"), DrawDoll),
        ["toy-2.png"] = (Rgba.FromHex("#FFF1DC"), DrawTeddyBear),
        ["toy-3.png"] = (Rgba.FromHex("#E3F2FF"), DrawBlocks),
        ["toy-4.png"] = (Rgba.FromHex("#F0E8FF"), DrawColouringSet),
        ["toy-5.png"] = (Rgba.FromHex("#E6FFF0"), DrawPuzzle),
        ["toy-6.png"] = (Rgba.FromHex("#FFF7D6"), DrawBall),
        ["toy-7.png"] = (Rgba.FromHex("#DDF3FF"), DrawKite),
        ["toy-8.png"] = (Rgba.FromHex("#FFEDE6"), DrawTeaSet),
        ["cloth-1.png"] = (Rgba.FromHex("#FFE8F1"), DrawDress),
        ["cloth-2.png"] = (Rgba.FromHex("#FFF8D9"), DrawTShirt),
        ["cloth-3.png"] = (Rgba.FromHex("#E4E6FF"), DrawPyjamas),
        ["cloth-4.png"] = (Rgba.FromHex("#E7F8EC"), DrawHoodie),
        ["cloth-5.png"] = (Rgba.FromHex("#FFF0E0"), DrawSkirt),
        ["cloth-6.png"] = (Rgba.FromHex("#E8F0FF"), DrawJacket),
        ["cloth-7.png"] = (Rgba.FromHex("#DFF6FF"), DrawSunHat),
        ["cloth-8.png"] = (Rgba.FromHex("#F3E9FF"), DrawSocks),
    };

    /// <summary>
    /// Holds a Lazy rather than the bytes, so that an entry can be claimed before its picture has
    /// been drawn.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Encoded = new(StringComparer.Ordinal);

    public static IEnumerable<string> Names => Drawings.Keys;

    /// <summary>The PNG file of a picture name such as "toy-1.png", or null when there is no such picture.</summary>
    public static byte[]? Find(string name)
    {
        // Unknown names stop here, before the cache, so Encoded cannot grow beyond the names in
        // Drawings whatever is asked for.
        if (!Drawings.TryGetValue(name, out var drawing))
        {
            return null;
        }

        // Threads that race may each build a Lazy, but GetOrAdd returns the one that was stored,
        // and its Value runs Render once while the others wait. An exception from Render is kept
        // as well and thrown again on later requests. Callers share one array per picture, so they
        // must not write to it.
        return Encoded.GetOrAdd(name, _ => new Lazy<byte[]>(() => Render(drawing.Background, drawing.Draw))).Value;
    }

    private static byte[] Render(Rgba background, Action<Canvas> draw)
    {
        var canvas = new Canvas(Size, background);
        // The disc goes on before the drawing to stay behind it. A radius of 114 around 128 leaves
        // 14 pixels to each side, and alpha 150 lets about 41 % of the background through.
        canvas.Fill(Shape.Circle(128, 128, 114), White.WithAlpha(150));
        draw(canvas);
        return PngEncoder.Encode(Size, Size, PngColour.Rgb, canvas.ToRgb(), PngPacking.Smallest);
    }

    /// <summary>
    /// Has to be called before the object that stands on it, because the shadow would otherwise
    /// darken the object's lower edge.
    /// </summary>
    private static void Ground(Canvas c, float width, float y = 224) => c.Fill(Shape.Ellipse(128, y, width, 9), Shadow);

    /// <summary>
    /// Five circles of radius petal sit at the distance petal from the centre, so they meet there
    /// and the flower reaches 2 × petal outwards: a petal of 8 needs 16 pixels of room on each
    /// side. The middle is filled last to cover the meeting point.
    /// </summary>
    private static void Flower(Canvas c, float x, float y, float petal, Rgba petals, Rgba middle)
    {
        for (var i = 0; i < 5; i++)
        {
            // Starts straight up, at -90°, and goes on in steps of 72°.
            var angle = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            c.Fill(Shape.Circle(x + petal * MathF.Cos(angle), y + petal * MathF.Sin(angle), petal), petals);
        }
        c.Fill(Shape.Circle(x, y, petal * 0.8f), middle);
    }

    /// <summary>
    /// The highlight follows the dark circle and sits up and to the right in both eyes, as if lit
    /// from one side. With radius 5 it is 1.75 pixels off centre in each direction and 1.75 in
    /// radius, so it stays inside the eye.
    /// </summary>
    private static void Eyes(Canvas c, float leftX, float rightX, float y, float radius)
    {
        foreach (var x in new[] { leftX, rightX })
        {
            c.Fill(Shape.Circle(x, y, radius), Ink);
            c.Fill(Shape.Circle(x + radius * 0.35f, y - radius * 0.35f, radius * 0.35f), White);
        }
    }

    /// <summary>
    /// Works from back to front: hair, limbs, dress, head, then the fringe and the face. The hair
    /// must come before the skin, or it would cover the face.
    /// </summary>
    private static void DrawDoll(Canvas c)
    {
        Ground(c, 60);
        c.Fill(Shape.Ellipse(128, 92, 46, 50), Hair);
        c.Fill(Shape.RoundedRectangle(84, 90, 88, 72, 30), Hair);
        c.Fill(Shape.Line(114, 180, 114, 212, 12), Skin);
        c.Fill(Shape.Line(142, 180, 142, 212, 12), Skin);
        c.Fill(Shape.Ellipse(111, 216, 12, 7), DeepPink);
        c.Fill(Shape.Ellipse(145, 216, 12, 7), DeepPink);
        c.Fill(Shape.Line(102, 128, 80, 166, 11), Skin);
        c.Fill(Shape.Line(154, 128, 176, 166, 11), Skin);
        var dress = Shape.Polygon(108, 118, 148, 118, 178, 192, 78, 192);
        c.Fill(dress, Pink);
        foreach (var (x, y) in new[] { (104f, 172f), (128f, 160f), (152f, 174f), (118f, 184f), (140f, 186f), (128f, 140f) })
        {
            // Clipping to the dress keeps a dot that is moved near the edge from spilling onto the
            // background.
            c.Fill(Shape.Circle(x, y, 4).Intersect(dress), White);
        }

        c.Fill(Shape.RoundedRectangle(106, 112, 44, 24, 8), DeepPink);
        c.Fill(Shape.Rectangle(122, 104, 12, 12), Skin);
        c.Fill(Shape.Circle(128, 84, 32), Skin);
        // The fringe is a slice of a circle slightly larger than the head, cut off at y = 44 + 26
        // = 70. The eyes begin at 87 - 4.5 = 82.5, so it stays clear of them.
        c.Fill(Shape.Circle(128, 84, 34).Intersect(Shape.Rectangle(90, 44, 76, 26)), Hair);
        c.Fill(Shape.Polygon(128, 52, 108, 40, 108, 64), DeepPink);
        c.Fill(Shape.Polygon(128, 52, 148, 40, 148, 64), DeepPink);
        c.Fill(Shape.Circle(128, 52, 6), Pink);
        Eyes(c, 116, 140, 87, 4.5f);
        c.Fill(Shape.Circle(108, 98, 5.5f), Pink.WithAlpha(170));
        c.Fill(Shape.Circle(148, 98, 5.5f), Pink.WithAlpha(170));
        c.Fill(Shape.Arc(128, 94, 9, 3, 20, 160), DeepPink);
    }

    /// <summary>
    /// The ears come before the head, which hides their inner halves, and the arms before the body
    /// for the same reason. The bow is last, over the seam between head and body.
    /// </summary>
    private static void DrawTeddyBear(Canvas c)
    {
        Ground(c, 70);
        c.Fill(Shape.Circle(90, 66, 18), Brown);
        c.Fill(Shape.Circle(166, 66, 18), Brown);
        c.Fill(Shape.Circle(90, 66, 9), LightBrown);
        c.Fill(Shape.Circle(166, 66, 9), LightBrown);
        c.Fill(Shape.Ellipse(82, 160, 16, 27), Brown);
        c.Fill(Shape.Ellipse(174, 160, 16, 27), Brown);
        c.Fill(Shape.Ellipse(128, 170, 48, 50), Brown);
        c.Fill(Shape.Ellipse(128, 178, 30, 32), LightBrown);
        c.Fill(Shape.Ellipse(98, 210, 23, 16), Brown);
        c.Fill(Shape.Ellipse(158, 210, 23, 16), Brown);
        c.Fill(Shape.Circle(98, 212, 9), LightBrown);
        c.Fill(Shape.Circle(158, 212, 9), LightBrown);
        c.Fill(Shape.Circle(128, 100, 44), Brown);
        c.Fill(Shape.Ellipse(128, 116, 21, 16), LightBrown);
        c.Fill(Shape.Ellipse(128, 108, 8, 6), Ink);
        c.Fill(Shape.Arc(122, 115, 6, 2.5f, 10, 170), Ink);
        c.Fill(Shape.Arc(134, 115, 6, 2.5f, 10, 170), Ink);
        Eyes(c, 111, 145, 92, 5);
        c.Fill(Shape.Polygon(128, 142, 106, 131, 106, 153), Red);
        c.Fill(Shape.Polygon(128, 142, 150, 131, 150, 153), Red);
        c.Fill(Shape.Circle(128, 142, 6), DeepPink);
    }

    private static void DrawBlocks(Canvas c)
    {
        Ground(c, 84);
        c.Fill(Shape.RoundedRectangle(50, 154, 72, 66, 10), Red);
        c.Fill(Shape.RoundedRectangle(134, 154, 72, 66, 10), Blue);
        c.Fill(Shape.RoundedRectangle(92, 84, 72, 66, 10), Yellow);
        c.Fill(Shape.Polygon(128, 28, 174, 80, 82, 80), Green);
        // These are the top left corners of the three blocks above and must move with them. The
        // pale panel is inset by 8 on each side, which makes it 72 - 16 = 56 wide and 66 - 16 = 50
        // high.
        foreach (var (x, y) in new[] { (50f, 154f), (134f, 154f), (92f, 84f) })
        {
            c.Fill(Shape.RoundedRectangle(x + 8, y + 8, 56, 50, 7), White.WithAlpha(60));
        }

        c.Fill(Shape.Circle(86, 187, 14), White);
        c.Fill(Shape.Star(170, 189, 18, 8), White);
        c.Fill(Shape.Polygon(128, 100, 146, 134, 110, 134), White);
        c.Fill(Shape.Circle(128, 64, 7), White);
    }

    private static void DrawColouringSet(Canvas c)
    {
        Ground(c, 100, 226);
        // The same rectangle as the page, moved by 4 pixels right and down and filled first, so
        // that just a strip of it shows as the page's shadow.
        c.Fill(Shape.RoundedRectangle(32, 70, 124, 150, 10), Rgba.FromHex("#D9CCEF"));
        c.Fill(Shape.RoundedRectangle(28, 66, 124, 150, 10), White);
        // Gives seven rings, at 42, 58 and so on up to 138; the next would be at 154, past the
        // limit and off the page, which ends at 152.
        for (var x = 42f; x <= 140; x += 16)
        {
            c.Fill(Shape.Circle(x, 66, 5), Rgba.FromHex("#8A8AA0"));
        }

        c.Fill(Shape.Circle(62, 104, 14), Yellow);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4;
            // Eight rays, 45° apart, run from 19 to 25 pixels from the sun's centre, which leaves
            // a gap around its radius of 14.
            c.Fill(Shape.Line(62 + 19 * MathF.Cos(angle), 104 + 19 * MathF.Sin(angle),
                62 + 25 * MathF.Cos(angle), 104 + 25 * MathF.Sin(angle), 3), Yellow);
        }
        c.Fill(Shape.RoundedRectangle(40, 188, 100, 14, 7), Green.WithAlpha(200));
        c.Fill(Shape.Line(110, 190, 110, 146, 4), Green);
        c.Fill(Shape.Ellipse(100, 170, 9, 5), Green);
        Flower(c, 110, 138, 8, Pink, Yellow);
        // Each entry is the left edge, the colour and an offset added to the top. As y points
        // down, a positive offset lowers the crayon: 12 puts the top at 116, while -6 puts it at
        // 98.
        var crayons = new[] { (166f, Red, 0f), (186f, Yellow, 12f), (206f, Blue, -6f), (226f, Green, 8f) };
        foreach (var (x, colour, lift) in crayons)
        {
            var top = 104 + lift;
            c.Fill(Shape.Polygon(x, top, x + 16, top, x + 8, top - 22), colour);
            c.Fill(Shape.RoundedRectangle(x, top, 16, 100, 3), colour);
            c.Fill(Shape.Rectangle(x, top + 30, 16, 34), White.WithAlpha(120));
        }
    }

    private static void DrawPuzzle(Canvas c)
    {
        Ground(c, 80);
        // Two sides and a gap make 130, so a start of 63 ends at 193 and centres the puzzle on
        // 128.
        const float side = 62, gap = 6, knob = 11, start = 63;
        var colours = new[,] { { Red, Yellow }, { Blue, Green } };
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 2; column++)
            {
                // The last piece sits a little apart, as if it were being put in.
                var lift = row == 1 && column == 1 ? 10f : 0f;
                var x = start + column * (side + gap) + lift;
                var y = start + row * (side + gap) + lift;
                var piece = Shape.RoundedRectangle(x, y, side, side, 6);
                // Left pieces carry a knob on the right and upper pieces one below; the right and
                // lower pieces have the matching sockets. Both are centred in the middle of the
                // gap: in the top row the knob is at 63 + 62 + 3 = 128 and the socket at 131 - 3 =
                // 128.
                if (column == 0)
                {
                    piece = piece.Union(Shape.Circle(x + side + gap / 2, y + side / 2, knob));
                }

                if (row == 0)
                {
                    piece = piece.Union(Shape.Circle(x + side / 2, y + side + gap / 2, knob));
                }

                if (column == 1)
                {
                    // The socket's radius is 2 larger than the knob's, which leaves a visible seam
                    // around it. It is cut out of the shape rather than painted over, so the
                    // neighbour's knob, already drawn, stays visible inside it.
                    piece = piece.Minus(Shape.Circle(x - gap / 2, y + side / 2, knob + 2));
                }

                if (row == 1)
                {
                    piece = piece.Minus(Shape.Circle(x + side / 2, y - gap / 2, knob + 2));
                }

                c.Fill(piece, colours[row, column]);
                c.Fill(Shape.Circle(x + 18, y + 18, 6), White.WithAlpha(110));
            }
        }
    }

    private static void DrawBall(Canvas c)
    {
        Ground(c, 64);
        const float x = 128, y = 122, radius = 84;
        var ball = Shape.Circle(x, y, radius);
        var colours = new[] { Red, White, Blue, Yellow, White, Green };
        for (var i = 0; i < colours.Length; i++)
        {
            // Six wedges of 60° fill the circle, the first starting straight up. The number of
            // colours must stay at six, because the angle is fixed at a third of π.
            var from = i * MathF.PI / 3 - MathF.PI / 2;
            var to = from + MathF.PI / 3;
            // The wedge's corners lie 130 from the centre, so even its straight outer edges stay
            // about 125.6 away, well beyond the radius of 84. Intersecting with the ball therefore
            // leaves a round outer edge.
            var wedge = Shape.Polygon(x, y, x + 130 * MathF.Cos(from), y + 130 * MathF.Sin(from),
                x + 130 * MathF.Cos((from + to) / 2), y + 130 * MathF.Sin((from + to) / 2),
                x + 130 * MathF.Cos(to), y + 130 * MathF.Sin(to));
            c.Fill(wedge.Intersect(ball), colours[i]);
        }
        // Covers the point where the wedges meet.
        c.Fill(Shape.Circle(x, y, 14), White);
        c.Fill(Shape.Ellipse(94, 86, 20, 12), White.WithAlpha(130));
    }

    private static void DrawKite(Canvas c)
    {
        foreach (var (x, y, r) in new[] { (52f, 204f, 16f), (72f, 194f, 20f), (94f, 206f, 15f), (200f, 50f, 12f), (216f, 44f, 15f), (232f, 52f, 11f) })
        {
            c.Fill(Shape.Circle(x, y, r), White.WithAlpha(220));
        }

        // The tail starts at the kite's lowest corner, (128, 190), and zigzags down. Each bow is a
        // pair of triangles that touch at a bend of the tail, so a bend and its bow must move
        // together.
        c.Fill(Shape.Line(128, 190, 142, 208, 3), Ink);
        c.Fill(Shape.Line(142, 208, 120, 226, 3), Ink);
        c.Fill(Shape.Line(120, 226, 136, 244, 3), Ink);
        c.Fill(Shape.Polygon(142, 208, 130, 200, 130, 216), Pink);
        c.Fill(Shape.Polygon(142, 208, 154, 200, 154, 216), Pink);
        c.Fill(Shape.Polygon(120, 226, 108, 218, 108, 234), Purple);
        c.Fill(Shape.Polygon(120, 226, 132, 218, 132, 234), Purple);
        c.Fill(Shape.Polygon(128, 30, 128, 100, 60, 100), Red);
        c.Fill(Shape.Polygon(128, 30, 196, 100, 128, 100), Yellow);
        c.Fill(Shape.Polygon(128, 100, 196, 100, 128, 190), Blue);
        c.Fill(Shape.Polygon(128, 100, 128, 190, 60, 100), Green);
        // The sticks are filled last, along the seams where the four coloured triangles meet, and
        // are partly transparent so that the colours show through.
        c.Fill(Shape.Line(128, 32, 128, 188, 3), Hair.WithAlpha(160));
        c.Fill(Shape.Line(62, 100, 194, 100, 3), Hair.WithAlpha(160));
    }

    private static void DrawTeaSet(Canvas c)
    {
        Ground(c, 104, 212);
        var teapot = Rgba.FromHex("#7EC8E3");
        var teapotDark = Rgba.FromHex("#4FA8C9");
        // Handle and spout go first, so that the pot's body covers the ends that reach into it.
        // The arc from 90° to 270° is the left half of a ring; the cup's handle below uses -90° to
        // 90°, the right half.
        c.Fill(Shape.Arc(46, 146, 22, 9, 90, 270), teapotDark);
        c.Fill(Shape.Polygon(136, 150, 176, 108, 186, 114, 150, 172), teapot);
        c.Fill(Shape.Ellipse(94, 150, 52, 46), teapot);
        c.Fill(Shape.Ellipse(94, 108, 28, 9), teapotDark);
        c.Fill(Shape.Circle(94, 96, 7), teapotDark);
        foreach (var (x, y) in new[] { (74f, 140f), (104f, 130f), (94f, 166f), (122f, 160f), (66f, 170f) })
        {
            Flower(c, x, y, 4, White, Yellow);
        }

        c.Fill(Shape.Ellipse(204, 208, 42, 9), White);
        c.Fill(Shape.Arc(228, 180, 10, 5, -90, 90), DeepPink);
        c.Fill(Shape.Polygon(176, 162, 232, 162, 222, 202, 186, 202), Pink);
        c.Fill(Shape.Ellipse(204, 200, 18, 5), Pink);
        c.Fill(Shape.Ellipse(204, 162, 28, 5), DeepPink);
        c.Fill(Shape.Circle(204, 182, 6), White);
    }

    private static void DrawDress(Canvas c)
    {
        var grey = Rgba.FromHex("#8A8AA0");
        // The hook runs from 150° to 390°, over the top at 270°, and leaves its opening at the
        // bottom, between 30° and 150°.
        c.Fill(Shape.Arc(128, 22, 7, 3.5f, 150, 390), grey);
        c.Fill(Shape.Line(128, 29, 128, 38, 4), grey);
        c.Fill(Shape.Line(128, 38, 84, 60, 4), grey);
        c.Fill(Shape.Line(128, 38, 172, 60, 4), grey);
        c.Fill(Shape.Line(84, 60, 172, 60, 4), grey);
        c.Fill(Shape.Line(108, 60, 104, 84, 6), DeepPink);
        c.Fill(Shape.Line(148, 60, 152, 84, 6), DeepPink);
        var skirt = Shape.Polygon(106, 128, 150, 128, 196, 212, 60, 212);
        // Circles of radius 8 set 16 apart just touch, which gives the hem a row of scallops. They
        // are joined to the skirt before the fill, so hem and cloth are painted as one shape.
        for (var x = 68f; x <= 188; x += 16)
        {
            skirt = skirt.Union(Shape.Circle(x, 212, 8));
        }

        c.Fill(skirt, Pink);
        c.Fill(Shape.Polygon(100, 80, 156, 80, 150, 126, 106, 126), DeepPink);
        c.Fill(Shape.Rectangle(104, 120, 48, 10), White);
        c.Fill(Shape.Polygon(128, 125, 116, 118, 116, 132), White);
        c.Fill(Shape.Polygon(128, 125, 140, 118, 140, 132), White);
        c.Fill(Shape.Circle(128, 125, 4), Yellow);
        foreach (var (x, y) in new[] { (96f, 190f), (128f, 168f), (160f, 192f), (112f, 148f), (146f, 150f), (128f, 204f) })
        {
            Flower(c, x, y, 5, White, Yellow);
        }
    }

    private static void DrawTShirt(Canvas c)
    {
        var shirt = Rgba.FromHex("#4FC3C9");
        var shirtDark = Rgba.FromHex("#2FA3A9");
        // The outline runs along the neck and clockwise around both sleeves. The neckline is
        // subtracted, not painted, so the backdrop shows through it whatever its colour.
        var body = Shape.Polygon(100, 42, 156, 42, 204, 66, 224, 108, 188, 124, 182, 104, 182, 216, 74, 216, 74, 104, 68, 124, 32, 108, 52, 66)
            .Minus(Shape.Ellipse(128, 42, 26, 14));
        c.Fill(body, shirt);
        c.Fill(Shape.Arc(128, 42, 27, 5, 0, 180), shirtDark);
        c.Fill(Shape.Line(34, 108, 68, 122, 5), shirtDark);
        c.Fill(Shape.Line(188, 122, 222, 108, 5), shirtDark);
        c.Fill(Shape.Star(128, 142, 38, 17), Yellow);
        c.Fill(Shape.Star(172, 92, 9, 3.5f), White);
        c.Fill(Shape.Star(90, 186, 7, 3), White);
    }

    private static void DrawPyjamas(Canvas c)
    {
        var cloth = Rgba.FromHex("#7A8CE0");
        var clothDark = Rgba.FromHex("#5868C0");
        c.Fill(Shape.Polygon(84, 146, 172, 146, 178, 232, 136, 232, 128, 180, 120, 232, 78, 232), cloth);
        c.Fill(Shape.Rectangle(84, 144, 88, 8), clothDark);
        c.Fill(Shape.Polygon(100, 30, 156, 30, 196, 50, 212, 96, 184, 106, 178, 90, 178, 140, 78, 140, 78, 90, 72, 106, 44, 96, 60, 50), cloth);
        c.Fill(Shape.Polygon(110, 30, 146, 30, 128, 54), clothDark);
        foreach (var y in new[] { 70f, 94f, 118f })
        {
            c.Fill(Shape.Circle(128, y, 4), White);
        }

        // The moon is a circle with a smaller one taken out, moved 7 right and 5 up. The centres
        // are about 8.6 apart, and 8.6 + 12 exceeds 14, so the cut breaks through the rim and
        // leaves a crescent instead of a ring.
        c.Fill(Shape.Circle(100, 82, 14).Minus(Shape.Circle(107, 77, 12)), Yellow);
        c.Fill(Shape.Star(156, 74, 8, 3.5f), Yellow);
        c.Fill(Shape.Star(152, 114, 6, 2.5f), Yellow);
        c.Fill(Shape.Star(104, 204, 7, 3), Yellow);
        c.Fill(Shape.Star(154, 212, 6, 2.5f), Yellow);
    }

    private static void DrawHoodie(Canvas c)
    {
        var cloth = Purple;
        var clothDark = Rgba.FromHex("#7B55B5");
        // The hood is filled before the body, which covers its lower part; the dark opening comes
        // after the body, so that it lies over the neckline.
        c.Fill(Shape.Ellipse(128, 58, 42, 36), clothDark);
        c.Fill(Shape.Polygon(92, 56, 164, 56, 206, 82, 226, 196, 200, 202, 184, 112, 184, 222, 72, 222, 72, 112, 56, 202, 30, 196, 50, 82), cloth);
        c.Fill(Shape.Ellipse(128, 60, 26, 22), Rgba.FromHex("#5A3C8C"));
        c.Fill(Shape.Line(116, 80, 112, 116, 3), White);
        c.Fill(Shape.Line(140, 80, 144, 116, 3), White);
        c.Fill(Shape.Circle(112, 118, 3.5f), White);
        c.Fill(Shape.Circle(144, 118, 3.5f), White);
        c.Fill(Shape.RoundedRectangle(92, 160, 72, 36, 14), clothDark);
        c.Fill(Shape.Rectangle(72, 212, 112, 10), clothDark);
        c.Fill(Shape.Line(31, 194, 55, 200, 8), clothDark);
        c.Fill(Shape.Line(201, 200, 225, 194, 8), clothDark);
        c.Fill(Shape.Circle(128, 136, 10), Pink);
        c.Fill(Shape.Circle(120, 130, 6), Pink);
        c.Fill(Shape.Circle(136, 130, 6), Pink);
    }

    private static void DrawSkirt(Canvas c)
    {
        var cloth = Rgba.FromHex("#43C6AC");
        var skirt = Shape.Polygon(86, 76, 170, 76, 214, 196, 42, 196);
        // The scallops have to be part of the skirt before the dots are drawn, because the dots
        // are clipped to this shape and would otherwise stop at the straight hem.
        for (var x = 50f; x <= 206; x += 26)
        {
            skirt = skirt.Union(Shape.Circle(x, 196, 13));
        }

        c.Fill(skirt, cloth);
        for (var row = 0; row < 6; row++)
        {
            for (var column = 0; column < 9; column++)
            {
                // Odd rows are shifted by 11, half the spacing of 22, so the dots are staggered.
                // The grid is wider than the skirt and relies on the clipping: at y = 96 the cloth
                // starts near x = 79, so the dots at 40 and 62 vanish and the one at 84 stays.
                var x = 40 + column * 22 + (row % 2) * 11;
                var y = 96 + row * 22;
                c.Fill(Shape.Circle(x, y, 5).Intersect(skirt), White);
            }
        }
        var pleat = Rgba.FromHex("#2E9C86");
        c.Fill(Shape.Line(108, 80, 92, 196, 3), pleat);
        c.Fill(Shape.Line(128, 80, 128, 200, 3), pleat);
        c.Fill(Shape.Line(148, 80, 164, 196, 3), pleat);
        c.Fill(Shape.RoundedRectangle(82, 60, 92, 18, 6), DeepPink);
        c.Fill(Shape.Polygon(156, 69, 144, 61, 144, 77), Pink);
        c.Fill(Shape.Polygon(156, 69, 168, 61, 168, 77), Pink);
        c.Fill(Shape.Circle(156, 69, 4), White);
    }

    private static void DrawJacket(Canvas c)
    {
        var cloth = Rgba.FromHex("#FFC93C");
        var clothDark = Rgba.FromHex("#E5A91E");
        // The outline is symmetric about x = 128, as are the collar, pockets and cuffs below: a
        // point at x has its twin at 256 - x, such as 94 and 162. A change to one side needs the
        // same change on the other.
        c.Fill(Shape.Polygon(94, 40, 162, 40, 204, 64, 222, 200, 196, 206, 182, 104, 182, 224, 74, 224, 74, 104, 60, 206, 34, 200, 52, 64), cloth);
        c.Fill(Shape.Polygon(94, 38, 128, 76, 110, 84, 86, 50), clothDark);
        c.Fill(Shape.Polygon(162, 38, 128, 76, 146, 84, 170, 50), clothDark);
        c.Fill(Shape.Line(128, 78, 128, 224, 3), clothDark);
        c.Fill(Shape.RoundedRectangle(84, 168, 30, 8, 3), clothDark);
        c.Fill(Shape.RoundedRectangle(142, 168, 30, 8, 3), clothDark);
        c.Fill(Shape.Line(35, 198, 59, 204, 8), Blue);
        c.Fill(Shape.Line(197, 204, 221, 198, 8), Blue);
        foreach (var y in new[] { 104f, 136f, 168f, 200f })
        {
            c.Fill(Shape.Circle(128, y, 8), Blue);
            c.Fill(Shape.Circle(126, y - 2, 2.5f), White);
        }
    }

    private static void DrawSunHat(Canvas c)
    {
        c.Fill(Shape.Circle(206, 54, 20), Yellow);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4;
            c.Fill(Shape.Line(206 + 26 * MathF.Cos(angle), 54 + 26 * MathF.Sin(angle),
                206 + 34 * MathF.Cos(angle), 54 + 34 * MathF.Sin(angle), 4), Yellow);
        }
        Ground(c, 96, 196);
        c.Fill(Shape.Ellipse(128, 160, 102, 30), Rgba.FromHex("#F2C26B"));
        // The rectangle spans the full width, so it limits just the height: the crown ends at 60 +
        // 98 = 158, close to the middle of the brim. The ribbon is cut from the crown in the same
        // way and so follows its curved sides.
        var crown = Shape.Ellipse(128, 146, 54, 60).Intersect(Shape.Rectangle(0, 60, 256, 98));
        c.Fill(crown, Rgba.FromHex("#E8B04F"));
        c.Fill(crown.Intersect(Shape.Rectangle(0, 130, 256, 18)), Rgba.FromHex("#FF6FA5"));
        Flower(c, 166, 136, 6, White, Yellow);
    }

    private static void DrawSocks(Canvas c)
    {
        var stripes = new[] { Red, Orange, Yellow, Green, Blue, Purple };
        // One sock is finished before the next begins, and everything is measured from x and top,
        // so a pair of numbers places a whole sock.
        foreach (var (x, top) in new[] { (70f, 34f), (156f, 50f) })
        {
            // Two thick lines, leg and foot, overlap at the heel and are joined to one shape that
            // clips the stripes, cuff, toe and heel patch.
            var sock = Shape.Line(x, top + 10, x, top + 130, 46).Union(Shape.Line(x, top + 136, x + 36, top + 146, 46));
            c.Fill(sock, White);
            for (var i = 0; i < 6; i++)
            {
                // Bands 9 high every 18 pixels leave equal white gaps; with top at 34 the first
                // runs from 56 to 65. The loop's count of six must not exceed the number of
                // stripes.
                c.Fill(sock.Intersect(Shape.Rectangle(0, top + 22 + i * 18, 256, 9)), stripes[i]);
            }

            c.Fill(sock.Intersect(Shape.Rectangle(0, top - 20, 256, 30)), Pink);
            c.Fill(sock.Intersect(Shape.Circle(x + 44, top + 146, 18)), Pink);
            c.Fill(sock.Intersect(Shape.Circle(x - 18, top + 150, 16)), Pink);
        }
    }
}
