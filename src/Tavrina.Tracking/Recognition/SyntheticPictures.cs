/*
 * Draws repeatable pictures as 8-bit, three-channel OpenCV images, holding no state between calls.
 * Each public method starts a new generator from its seed, lays down a base (a gradient, white or
 * one colour) and, except for the plain background, paints random shapes over it in a fixed order.
 * The private helpers all draw from the generator they are handed, so adding, removing or
 * reordering a single draw changes everything painted after it for the same seed. The caller owns
 * the returned Mat and must dispose it.
 */
using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Pictures drawn from a seed, for trying the recogniser without the real page art: rich colour pages,
/// line-art pages (black lines on white), and busy backgrounds of the kind a camera sees around a book.
/// </summary>
internal static class SyntheticPictures
{
    /// <summary>A4 portrait at 120 dots per inch.</summary>
    public static readonly Size PageSize = new(992, 1403);

    /// <summary>A4 portrait in metres.</summary>
    public const float PageWidth = 0.21f;

    /// <summary>
    /// Has the same aspect as PageSize: 0.21 / 0.297 and 992 / 1403 are both about 0.707, so a
    /// default page placed at this physical size is not stretched.
    /// </summary>
    public const float PageHeight = 0.297f;

    /// <summary>
    /// ASCII only, because the Hershey fonts used by PutText have no glyphs for other letters.
    /// </summary>
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>A page full of coloured shapes, lines and words over a gradient.</summary>
    public static Mat RichPage(int seed, Size? size = null)
    {
        var random = new Random(seed);
        var s = size ?? PageSize;
        var page = Gradient(s, RandomColour(random), RandomColour(random), random.Next(2) == 0);
        // One hundredth of the width, so shapes grow with the page: at 992 pixels it is 9.92, and
        // the rectangles below have sides of 79 to 297 pixels.
        var unit = s.Width / 100.0;
        for (var i = 0; i < 25; i++)
        {
            Cv2.Rectangle(page, RandomRect(random, s, unit * 8, unit * 30), RandomColour(random), -1);
        }

        for (var i = 0; i < 40; i++)
        {
            // A thickness of -1 fills the circle; about one in three is a ring instead, 7 pixels
            // thick on a default page.
            Cv2.Circle(page, RandomPoint(random, s), (int)(unit * (2 + (random.NextDouble() * 10))), RandomColour(random), random.Next(3) == 0 ? (int)(unit * 0.8) : -1, LineTypes.AntiAlias);
        }

        for (var i = 0; i < 25; i++)
        {
            Cv2.Ellipse(page, RandomPoint(random, s), new Size(unit * (3 + (random.NextDouble() * 12)), unit * (2 + (random.NextDouble() * 6))),
                random.NextDouble() * 180, 0, 360, RandomColour(random), -1, LineTypes.AntiAlias);
        }

        for (var i = 0; i < 20; i++)
        {
            Cv2.FillPoly(page, [RandomPolygon(random, s, unit * 12)], RandomColour(random), LineTypes.AntiAlias);
        }

        for (var i = 0; i < 30; i++)
        {
            // The lower limit of 1 matters on pages narrower than 200 pixels, where half a unit
            // would truncate to a thickness of 0.
            Cv2.Polylines(page, [RandomWalk(random, s, unit * 6, 6)], false, RandomColour(random), Math.Max(1, (int)(unit * 0.5)), LineTypes.AntiAlias);
        }

        for (var i = 0; i < 80; i++)
        {
            Cv2.Circle(page, RandomPoint(random, s), (int)(unit * (0.5 + random.NextDouble())), RandomColour(random), -1, LineTypes.AntiAlias);
        }

        for (var i = 0; i < 14; i++)
        {
            // The upper bound of Next is exclusive, so this picks fonts 0 to 7, the eight Hershey
            // faces. The point is the left end of the baseline, so words may run off the page.
            Cv2.PutText(page, RandomWord(random), RandomPoint(random, s), (HersheyFonts)random.Next(0, 8), unit * (0.15 + (random.NextDouble() * 0.35)), RandomColour(random), Math.Max(1, (int)(unit * 0.4)), LineTypes.AntiAlias);
        }

        return page;
    }

    /// <summary>A colouring page: black outlines, scribbles and words on white, nothing filled.</summary>
    public static Mat LineArtPage(int seed, Size? size = null)
    {
        var random = new Random(seed);
        var s = size ?? PageSize;
        var page = new Mat(s, MatType.CV_8UC3, Scalar.All(255));
        var unit = s.Width / 100.0;
        var ink = Scalar.All(0);
        var pen = Math.Max(2, (int)(unit * 0.5));
        // A frame just inside the edge: on a default page it starts at 29 and is 933 wide, leaving
        // about 30 pixels on either side.
        Cv2.Rectangle(page, new Rect((int)(unit * 3), (int)(unit * 3), s.Width - (int)(unit * 6), s.Height - (int)(unit * 6)), ink, pen);
        for (var i = 0; i < 30; i++)
        {
            Cv2.Circle(page, RandomPoint(random, s), (int)(unit * (2 + (random.NextDouble() * 12))), ink, pen, LineTypes.AntiAlias);
        }

        for (var i = 0; i < 15; i++)
        {
            Cv2.Rectangle(page, RandomRect(random, s, unit * 5, unit * 25), ink, pen, LineTypes.AntiAlias);
        }

        for (var i = 0; i < 15; i++)
        {
            // Polylines with the closed flag draws only the outline, where RichPage fills the same
            // kind of polygon.
            Cv2.Polylines(page, [RandomPolygon(random, s, unit * 14)], true, ink, pen, LineTypes.AntiAlias);
        }

        for (var i = 0; i < 20; i++)
        {
            Cv2.Polylines(page, [RandomWalk(random, s, unit * 7, 8)], false, ink, pen, LineTypes.AntiAlias);
        }

        for (var i = 0; i < 8; i++)
        {
            Cv2.PutText(page, RandomWord(random), RandomPoint(random, s), (HersheyFonts)random.Next(0, 8), unit * (0.2 + (random.NextDouble() * 0.3)), ink, pen, LineTypes.AntiAlias);
        }

        return page;
    }

    /// <summary>A busy background: soft colour blobs, some hard-edged things and grain, like a table or a room.</summary>
    public static Mat Background(int seed, Size size)
    {
        var random = new Random(seed);
        var background = Gradient(size, RandomColour(random), RandomColour(random), random.Next(2) == 0);
        for (var i = 0; i < 30; i++)
        {
            // Sizes here are in pixels and do not scale with the picture: half-axes of 20 to 139
            // by 20 to 99.
            Cv2.Ellipse(background, RandomPoint(random, size), new Size(20 + random.Next(120), 20 + random.Next(80)), random.Next(180), 0, 360, RandomColour(random), -1, LineTypes.AntiAlias);
        }

        // An empty kernel size makes OpenCV derive it from the sigma of 6. The blur must come
        // before the rectangles, lines and words, or their hard edges would be lost.
        Cv2.GaussianBlur(background, background, new Size(0, 0), 6);
        for (var i = 0; i < 25; i++)
        {
            Cv2.Rectangle(background, RandomRect(random, size, 8, 60), RandomColour(random), random.Next(2) == 0 ? -1 : 2);
        }

        for (var i = 0; i < 15; i++)
        {
            Cv2.Line(background, RandomPoint(random, size), RandomPoint(random, size), RandomColour(random), 1 + random.Next(3), LineTypes.AntiAlias);
        }

        for (var i = 0; i < 4; i++)
        {
            Cv2.PutText(background, RandomWord(random), RandomPoint(random, size), HersheyFonts.HersheySimplex, 0.5 + random.NextDouble(), RandomColour(random), 1 + random.Next(2), LineTypes.AntiAlias);
        }

        // Signed 16-bit, since grain is negative as often as positive and a sum can pass 255.
        using var grain = new Mat(size, MatType.CV_16SC3);
        // Going through uint keeps a negative seed from widening to a huge ulong: -1 gives
        // 4294967296 after the addition, and 0 gives 1, so the state is never 0.
        new RNG((ulong)(uint)seed + 1).Fill(grain, DistributionType.Normal, Scalar.All(0), Scalar.All(6));
        using var wide = new Mat();
        background.ConvertTo(wide, MatType.CV_16SC3);
        Cv2.Add(wide, grain, wide);
        // The conversion saturates rather than wraps: 250 + 12 becomes 255, and 3 - 8 becomes 0.
        wide.ConvertTo(background, MatType.CV_8UC3);
        return background;
    }

    /// <summary>A plain background of one colour.</summary>
    public static Mat PlainBackground(int seed, Size size) => new(size, MatType.CV_8UC3, RandomColour(new Random(seed)));

    private static Mat Gradient(Size size, Scalar from, Scalar to, bool vertical)
    {
        using var ends = new Mat(vertical ? 2 : 1, vertical ? 1 : 2, MatType.CV_8UC3);
        ends.Set(0, 0, new Vec3b((byte)from.Val0, (byte)from.Val1, (byte)from.Val2));
        ends.Set(vertical ? 1 : 0, vertical ? 0 : 1, new Vec3b((byte)to.Val0, (byte)to.Val1, (byte)to.Val2));
        var gradient = new Mat();
        // Stretches two pixels over the whole picture. Linear resizing aligns pixel centres, so
        // the outer quarters stay flat: over 1000 pixels the blend runs from about 250 to 749.
        Cv2.Resize(ends, gradient, size, 0, 0, InterpolationFlags.Linear);
        return gradient;
    }

    /// <summary>
    /// Whole values from 0 to 255, so the byte casts in Gradient lose nothing.
    /// </summary>
    private static Scalar RandomColour(Random random) => new(random.Next(256), random.Next(256), random.Next(256));

    private static Point RandomPoint(Random random, Size size) => new(random.Next(size.Width), random.Next(size.Height));

    private static Rect RandomRect(Random random, Size size, double smallest, double largest)
    {
        var width = (int)(smallest + (random.NextDouble() * (largest - smallest)));
        var height = (int)(smallest + (random.NextDouble() * (largest - smallest)));
        // Lets a rectangle hang over an edge by about half while its middle stays inside: a width
        // of 60 gives a left edge from -30 to the picture's width minus 31.
        return new Rect(random.Next(-width / 2, size.Width - (width / 2)), random.Next(-height / 2, size.Height - (height / 2)), width, height);
    }

    private static Point[] RandomPolygon(Random random, Size size, double radius)
    {
        var centre = RandomPoint(random, size);
        var corners = 3 + random.Next(5);
        var start = random.NextDouble() * Math.Tau;
        // Three to seven corners at even angles, each 0.4 to 1 times the radius from the centre,
        // so the outline goes round once. The spread runs the lambda immediately and in index
        // order, which keeps the random sequence fixed.
        return [.. Enumerable.Range(0, corners).Select(i =>
        {
            var angle = start + (i * Math.Tau / corners);
            var reach = radius * (0.4 + (0.6 * random.NextDouble()));
            return new Point(centre.X + (int)(reach * Math.Cos(angle)), centre.Y + (int)(reach * Math.Sin(angle)));
        })];
    }

    /// <summary>
    /// The steps argument counts points, not segments, and must be at least 1: 6 gives five
    /// segments.
    /// </summary>
    private static Point[] RandomWalk(Random random, Size size, double step, int steps)
    {
        var points = new Point[steps];
        points[0] = RandomPoint(random, size);
        var heading = random.NextDouble() * Math.Tau;
        for (var i = 1; i < steps; i++)
        {
            // Turns by at most 1 radian (about 57°) either way, so the line meanders instead of
            // jumping about. Later points may leave the picture, where drawing clips them.
            heading += (random.NextDouble() - 0.5) * 2;
            points[i] = new Point(points[i - 1].X + (int)(step * Math.Cos(heading)), points[i - 1].Y + (int)(step * Math.Sin(heading)));
        }

        return points;
    }

    /// <summary>
    /// Three to eight characters, as Next(6) yields 0 to 5.
    /// </summary>
    private static string RandomWord(Random random) =>
        new([.. Enumerable.Range(0, 3 + random.Next(6)).Select(_ => Letters[random.Next(Letters.Length)])]);
}
