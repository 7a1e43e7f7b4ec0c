using OpenCvSharp;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// A printed page lying on the <see cref="VirtualDesk"/>: its picture, its paper size and where it lies.
/// Desk coordinates, in metres: origin at the desk's centre, x to the right and y away from the child sitting at it,
/// z down into the desk. The page keeps what is painted on it until <see cref="ClearPaint"/>; the eraser and
/// clearing bring back the print itself, never white paint over it. Paint goes on like a crayon: it colours
/// the paper and darkens nothing to lighter, so the printed outlines stay black under it, as they do on
/// paper, and the page is still recognised once it is coloured in.
/// </summary>
public sealed class DeskPage : IDisposable
{
    // The drawing calls take fixed-point coordinates; four fraction bits keep a slow stroke smooth.
    private const int SubpixelBits = 4;
    private const double SubpixelScale = 1 << SubpixelBits;

    private static readonly Scalar Unpainted = Scalar.All(255);

    // The halvings of the picture the camera draws; only the camera's drawing touches them, and the hand-over.
    private readonly List<Mat> levels = [];

    private readonly Size size;
    private readonly object pictureGate = new();

    // Makes the picture, for a page whose picture is decoded when first needed; null when it was given.
    private readonly Func<Mat>? decode;
    private Mat? picture;
    private Task<Mat>? decoding;

    // The page as printed, kept apart from the picture from the first stroke on, as most pages never get one.
    private Mat? printed;

    // The colours laid on the paper, white where there are none; made at the first stroke, as most pages never get one.
    private Mat? paint;

    // The picture as of the last hand-over, which the camera draws, possibly on another thread, while the brush goes
    // on: from the first stroke on, the brush paints a picture of its own and the hand-over brings this one up to it.
    // Null until the first stroke, when the picture itself is the one drawn.
    private Mat? drawn;
    private int drawnVersion;
    private Rect? changedSinceHandOver;

    /// <param name="picture">The page as printed, 8-bit BGR (grey and BGRA are converted); it is copied.</param>
    /// <param name="widthMetres">The paper's width (A4 portrait: 0.21).</param>
    /// <param name="heightMetres">The paper's height (A4 portrait: 0.297).</param>
    /// <param name="x">Where the page's centre lies on the desk, to the right of the desk's centre.</param>
    /// <param name="y">Where the page's centre lies on the desk, away from the child from the desk's centre.</param>
    /// <param name="rotationDegrees">The page's turn on the desk, anticlockwise as seen from above; 0 is upright for the child.</param>
    /// <param name="name">What the page is called, so what was painted on it can be kept and laid on a new desk's copy of it.</param>
    /// <param name="paintable">Whether the brush and the eraser reach it: a colouring page is, a story page is not.</param>
    public DeskPage(Mat picture, double widthMetres, double heightMetres, double x = 0, double y = 0, double rotationDegrees = 0, string name = "", bool paintable = true)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Empty())
        {
            throw new ArgumentException("A page needs a picture.", nameof(picture));
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(widthMetres);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(heightMetres);
        this.picture = new Mat();
        FrameFormat.ToBgr(picture, this.picture);
        size = this.picture.Size();
        WidthMetres = widthMetres;
        HeightMetres = heightMetres;
        X = x;
        Y = y;
        RotationDegrees = rotationDegrees;
        Name = name ?? string.Empty;
        Paintable = paintable;
    }

    /// <summary>
    /// A page whose picture is made by <paramref name="decode"/> when it is first needed (drawn, painted on, or asked
    /// for), so pages that are never looked at cost no memory. <paramref name="decode"/> may run on another thread, at
    /// most once; a picture that is not 8-bit of <paramref name="cols"/> × <paramref name="rows"/> pixels is taken as
    /// blank paper. The page takes the decoded picture over.
    /// </summary>
    public DeskPage(Func<Mat> decode, int cols, int rows, double widthMetres, double heightMetres, double x = 0, double y = 0, double rotationDegrees = 0, string name = "", bool paintable = true)
    {
        ArgumentNullException.ThrowIfNull(decode);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cols);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rows);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(widthMetres);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(heightMetres);
        this.decode = decode;
        size = new Size(cols, rows);
        WidthMetres = widthMetres;
        HeightMetres = heightMetres;
        X = x;
        Y = y;
        RotationDegrees = rotationDegrees;
        Name = name ?? string.Empty;
        Paintable = paintable;
    }

    /// <summary>
    /// The page as it looks now, with what was painted on it; decoded here if it was not yet. The first stroke moves
    /// the page to a picture of its own, as the camera may still be drawing this one: read it again after painting.
    /// </summary>
    public Mat Picture
    {
        get
        {
            Task<Mat> pending;
            lock (pictureGate)
            {
                if (picture is not null)
                {
                    return picture;
                }
                pending = decoding ??= Task.Run(Decoded);
            }
            var decoded = pending.GetAwaiter().GetResult();
            lock (pictureGate)
            {
                picture ??= decoded;
                decoding = null;
                return picture;
            }
        }
    }

    /// <summary>The picture's size in pixels, known without decoding it.</summary>
    public Size PictureSize => size;

    /// <summary>Whether the picture is in memory (always for a page given its picture).</summary>
    public bool IsDecoded
    {
        get
        {
            lock (pictureGate)
            {
                return picture is not null;
            }
        }
    }

    public double WidthMetres { get; }

    public double HeightMetres { get; }

    public double X { get; }

    public double Y { get; }

    public double RotationDegrees { get; }

    public string Name { get; }

    public bool Paintable { get; }

    /// <summary>Changes whenever the page's picture does (a brush, the eraser, clearing or a kept painting laid on it).</summary>
    public int PaintVersion { get; private set; }

    /// <summary>The page's turn on the desk: takes page-local directions (x across, y up the page) to desk directions.</summary>
    internal Matrix3d Orientation => Matrix3d.RotationZ(RotationDegrees * Math.PI / 180);

    internal Vector3d Centre => new(X, Y, 0);

    /// <summary>
    /// Takes a picture pixel (integer coordinates at pixel centres, y down) to page-local metres (origin at the centre,
    /// y up the page), so that the picture's outer edges fall exactly on the paper's edges.
    /// </summary>
    internal Matrix3d PixelToLocal => new(
        WidthMetres / size.Width, 0, (WidthMetres / size.Width * 0.5) - (WidthMetres / 2),
        0, -HeightMetres / size.Height, (HeightMetres / 2) - (HeightMetres / size.Height * 0.5),
        0, 0, 1);

    /// <summary>The four corners of the printed page in page-local metres: top-left, top-right, bottom-right, bottom-left.</summary>
    internal Vector3d[] LocalCorners()
    {
        var halfWidth = WidthMetres / 2;
        var halfHeight = HeightMetres / 2;
        return [new(-halfWidth, halfHeight, 0), new(halfWidth, halfHeight, 0), new(halfWidth, -halfHeight, 0), new(-halfWidth, -halfHeight, 0)];
    }

    internal Vector3d LocalToDesk(Vector3d local) => (Orientation * local) + Centre;

    /// <summary>The picture pixel at a desk point, when the point lies on this page.</summary>
    internal bool TryDeskToPixel(Vector3d deskPoint, out Point2d pixel)
    {
        var local = Orientation.Transposed * (deskPoint - Centre);
        if (Math.Abs(local.X) > WidthMetres / 2 || Math.Abs(local.Y) > HeightMetres / 2)
        {
            pixel = default;
            return false;
        }
        pixel = new Point2d(
            (((local.X / WidthMetres) + 0.5) * size.Width) - 0.5,
            ((0.5 - (local.Y / HeightMetres)) * size.Height) - 0.5);
        return true;
    }

    /// <summary>Which paint the camera's drawing shows: the <see cref="PaintVersion"/> of the last <see cref="HandOver"/>.</summary>
    internal int DrawnVersion => drawnVersion;

    /// <summary>The colours painted on the page, white where there are none; null while it was never painted.</summary>
    public Mat? Paint => paint;

    /// <summary>Puts the picture back as printed.</summary>
    public void ClearPaint()
    {
        paint?.SetTo(Unpainted);
        if (printed is not null)
        {
            printed.CopyTo(OwnPicture());
        }
        Changed(new Rect(0, 0, size.Width, size.Height));
    }

    /// <summary>
    /// Lays the colours of a painting of this page kept earlier (its <see cref="Paint"/>) on the paper; false, with
    /// the picture left as it is, when <paramref name="paint"/> is not of this page's size and kind.
    /// </summary>
    public bool LoadPaint(Mat paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (paint.IsDisposed || paint.Size() != size || paint.Type() != MatType.CV_8UC3)
        {
            return false;
        }
        paint.CopyTo(PaintLayer());
        var whole = new Rect(0, 0, size.Width, size.Height);
        Compose(whole);
        Changed(whole);
        return true;
    }

    /// <summary>
    /// The picture as of the last <see cref="HandOver"/>, halved <paramref name="level"/> times (0 is the picture
    /// itself), smoothed as it shrinks, so a page seen from afar is drawn without the flicker and jagged edges of
    /// skipped pixels. Kept until a hand-over brings paint. For the camera's drawing, which may run on another thread
    /// while the brush paints; never at the same time as a hand-over.
    /// </summary>
    /// <param name="level">How many times the picture is halved.</param>
    /// <param name="fullSizeSoon">
    /// Whether the page is drawn near the size at which its own picture is needed. When it is not, a page that is only
    /// ever its print lets the full-size picture go and keeps the halvings; it is decoded again, ahead, once it is.
    /// </param>
    internal Mat Level(int level, bool fullSizeSoon = true)
    {
        // The halvings made once are kept, and a picture too small to halve again is its own smallest level.
        if (level > 0 && levels.Count > 0 && (levels.Count >= level || levels[^1].Cols < 16 || levels[^1].Rows < 16))
        {
            KeepFullSize(fullSizeSoon);
            return levels[Math.Min(level, levels.Count) - 1];
        }
        var picture = DrawnPicture();
        if (level <= 0)
        {
            return picture;
        }
        while (levels.Count < level)
        {
            var previous = levels.Count == 0 ? picture : levels[^1];
            if (previous.Cols < 16 || previous.Rows < 16)
            {
                return previous;
            }
            var smaller = new Mat();
            Cv2.PyrDown(previous, smaller);
            levels.Add(smaller);
        }
        KeepFullSize(fullSizeSoon);
        return levels[level - 1];
    }

    internal void PaintDot(Point2d centre, double radiusMetres, Scalar colour) => PaintLine(centre, centre, radiusMetres, colour);

    internal void PaintLine(Point2d from, Point2d to, double radiusMetres, Scalar colour)
    {
        var radius = RadiusInPixels(radiusMetres);
        if (BrushBounds(from, to, radius) is not { } bounds)
        {
            return;
        }
        Stroke(PaintLayer(), from, to, radius, colour, LineTypes.AntiAlias);
        Compose(bounds);
        Changed(bounds);
    }

    /// <summary>Brings the print back under a round brush.</summary>
    internal void EraseDot(Point2d centre, double radiusMetres) => EraseLine(centre, centre, radiusMetres);

    /// <summary>Brings the print back along a brush line.</summary>
    internal void EraseLine(Point2d from, Point2d to, double radiusMetres)
    {
        // A brush of the same size smooths its edge a pixel beyond its radius; the eraser takes that pixel too.
        var radius = RadiusInPixels(radiusMetres) + 1;
        if (paint is null || BrushBounds(from, to, radius) is not { } bounds)
        {
            return;
        }
        // Without smoothing, so the print comes back whole to the brush's edge rather than half mixed with paint.
        Stroke(paint, from, to, radius, Unpainted, LineTypes.Link8);
        Compose(bounds);
        Changed(bounds);
    }

    /// <summary>
    /// Lets the decoded picture go, for a page out of sight for a while; it is decoded again when next needed. Only a
    /// page that takes no paint and has none is let go, as its picture is then its print; false for the others.
    /// </summary>
    internal bool Forget()
    {
        lock (pictureGate)
        {
            TakeFinishedDecoding();
            if (!MayDecodeAgain() || (picture is null && levels.Count == 0))
            {
                return false;
            }
            ForgetLevels();
            picture?.Dispose();
            picture = null;
            return true;
        }
    }

    /// <summary>Whether the page holds a picture of any size, its own or a halving: what <see cref="Forget"/> lets go.</summary>
    internal bool HoldsPictures
    {
        get
        {
            lock (pictureGate)
            {
                return picture is not null || levels.Count > 0;
            }
        }
    }

    /// <summary>
    /// Brings the picture the camera draws up to the page as it is now, paint included. Called between two of the
    /// camera's drawings, never during one.
    /// </summary>
    internal void HandOver()
    {
        if (drawnVersion == PaintVersion)
        {
            return;
        }
        drawnVersion = PaintVersion;
        if (drawn is not null && changedSinceHandOver is { } changed)
        {
            using var from = new Mat(picture!, changed);
            using var to = new Mat(drawn, changed);
            from.CopyTo(to);
        }
        changedSinceHandOver = null;
        ForgetLevels();
    }

    /// <summary>Starts decoding the picture on another thread, for a page that is about to be drawn.</summary>
    internal void Prefetch()
    {
        lock (pictureGate)
        {
            if (picture is null && decoding is null)
            {
                decoding = Task.Run(Decoded);
            }
        }
    }

    public void Dispose()
    {
        ForgetLevels();
        Task<Mat>? pending;
        lock (pictureGate)
        {
            pending = decoding;
            decoding = null;
        }
        if (pending is not null)
        {
            // A decoding under way finishes before its picture is let go.
            pending.GetAwaiter().GetResult().Dispose();
        }
        picture?.Dispose();
        drawn?.Dispose();
        printed?.Dispose();
        paint?.Dispose();
    }

    /// <summary>The decoded picture as 8-bit BGR of the page's size; blank paper when it is not what was promised.</summary>
    private Mat Decoded()
    {
        var decoded = decode!();
        if (decoded.Size() == size && decoded.Type() == MatType.CV_8UC3)
        {
            return decoded;
        }
        using (decoded)
        {
            if (decoded.Size() == size && decoded.Depth() == MatType.CV_8U && decoded.Channels() is 1 or 4)
            {
                var converted = new Mat();
                FrameFormat.ToBgr(decoded, converted);
                return converted;
            }
        }
        return new Mat(size, MatType.CV_8UC3, Unpainted);
    }

    /// <summary>A round brush from one point to another; a dot where they are the same.</summary>
    private static void Stroke(Mat target, Point2d from, Point2d to, double radiusPixels, Scalar colour, LineTypes edge)
    {
        if (from == to)
        {
            Dot(target, from, radiusPixels, colour, edge);
        }
        else
        {
            Line(target, from, to, radiusPixels, colour, edge);
        }
    }

    private static void Dot(Mat target, Point2d centre, double radiusPixels, Scalar colour, LineTypes edge) =>
        Cv2.Circle(target, Subpixel(centre), (int)Math.Round(radiusPixels * SubpixelScale), colour, -1, edge, SubpixelBits);

    private static void Line(Mat target, Point2d from, Point2d to, double radiusPixels, Scalar colour, LineTypes edge) =>
        Cv2.Line(target, Subpixel(from), Subpixel(to), colour, Math.Max(1, (int)Math.Round(2 * radiusPixels)), edge, SubpixelBits);

    private Mat PaintLayer() => paint ??= new Mat(size, MatType.CV_8UC3, Unpainted);

    /// <summary>The part of the picture a brush line touches, or null when it lies off the page.</summary>
    private Rect? BrushBounds(Point2d from, Point2d to, double radius)
    {
        // Only this box is composed again, so a long session of small strokes stays cheap.
        var reach = radius + 2;
        var left = Math.Max(0, (int)Math.Floor(Math.Min(from.X, to.X) - reach));
        var top = Math.Max(0, (int)Math.Floor(Math.Min(from.Y, to.Y) - reach));
        var right = Math.Min(size.Width, (int)Math.Ceiling(Math.Max(from.X, to.X) + reach) + 1);
        var bottom = Math.Min(size.Height, (int)Math.Ceiling(Math.Max(from.Y, to.Y) + reach) + 1);
        return right <= left || bottom <= top ? null : new Rect(left, top, right - left, bottom - top);
    }

    /// <summary>The print under the paint, as a crayon leaves it: each channel of the paper times the paint's.</summary>
    private void Compose(Rect bounds)
    {
        // Until now the picture was the print itself; it is kept before the paint goes on it.
        this.printed ??= Picture.Clone();
        using var printed = new Mat(this.printed, bounds);
        using var paint = new Mat(this.paint!, bounds);
        using var picture = new Mat(OwnPicture(), bounds);
        Cv2.Multiply(printed, paint, picture, 1.0 / 255);
    }

    /// <summary>
    /// The picture the brush may paint: at the first stroke, the one the camera may be drawing is left to it and the
    /// brush goes on in a copy.
    /// </summary>
    private Mat OwnPicture()
    {
        var current = Picture;
        lock (pictureGate)
        {
            if (drawn is null)
            {
                drawn = current;
                picture = current.Clone();
            }
            return picture!;
        }
    }

    /// <summary>What the camera draws: the picture as of the last hand-over.</summary>
    private Mat DrawnPicture()
    {
        // Decoded first, then both read at once: a first stroke in between leaves the picture read here to the camera.
        var current = Picture;
        lock (pictureGate)
        {
            return drawn ?? picture ?? current;
        }
    }

    private void Changed(Rect bounds)
    {
        PaintVersion++;
        changedSinceHandOver = changedSinceHandOver is { } earlier ? earlier.Union(bounds) : bounds;
    }

    /// <summary>
    /// Whether the picture is only ever the print, decoded again the same: a page that takes no paint and has none.
    /// Called under <see cref="pictureGate"/>.
    /// </summary>
    private bool MayDecodeAgain() =>
        decode is not null && !Paintable && decoding is null && paint is null && printed is null && drawn is null;

    /// <summary>
    /// Keeps the full-size picture of a page about to be drawn at its own size, decoding it ahead when it was let go;
    /// lets it go for a page drawn from its halvings, which are kept. A page's picture is six megabytes; a desk shows many.
    /// </summary>
    private void KeepFullSize(bool fullSizeSoon)
    {
        if (fullSizeSoon)
        {
            Prefetch();
            return;
        }
        lock (pictureGate)
        {
            TakeFinishedDecoding();
            if (picture is not null && MayDecodeAgain())
            {
                picture.Dispose();
                picture = null;
            }
        }
    }

    /// <summary>Makes a decoding ahead that has finished the picture, so it can be let go. Called under <see cref="pictureGate"/>.</summary>
    private void TakeFinishedDecoding()
    {
        if (decoding is not { IsCompletedSuccessfully: true } finished)
        {
            return;
        }
        var decoded = finished.Result;
        if (picture is null)
        {
            picture = decoded;
        }
        else if (!ReferenceEquals(picture, decoded))
        {
            decoded.Dispose();
        }
        decoding = null;
    }

    private void ForgetLevels()
    {
        levels.ForEach(l => l.Dispose());
        levels.Clear();
    }

    private static Point Subpixel(Point2d p) => new((int)Math.Round(p.X * SubpixelScale), (int)Math.Round(p.Y * SubpixelScale));

    private double RadiusInPixels(double radiusMetres) =>
        Math.Max(0.5, radiusMetres * ((size.Width / WidthMetres) + (size.Height / HeightMetres)) / 2);
}
