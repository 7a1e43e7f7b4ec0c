using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using OpenCvSharp;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// A camera over a <see cref="VirtualDesk"/>, for working on the AR scenes without a webcam. It circles the selected
/// page like a tablet held by a child: <see cref="YawDegrees"/> turns around the page, <see cref="PitchDegrees"/>
/// tilts from straight down toward the child's side of the desk, <see cref="DistanceMetres"/> is how far the lens
/// is from the page's centre. Its lens is a webcam's (a 60° vertical field of view, centred), and each page is drawn
/// with the exact perspective of that lens, so <see cref="Corners"/>, <see cref="PageHomography"/> and
/// <see cref="PoseOf"/> are the ground truth of every frame. <see cref="NextPage"/>, <see cref="PreviousPage"/> and
/// <see cref="StartOver"/> keep to a range of the desk's pages (a scene's own), and the brush and the eraser reach only
/// the pages that are <see cref="DeskPage.Paintable"/>.
/// As a camera source it draws a new frame on every read while running; a frame taken with
/// <see cref="ICameraSource.TryTake"/> is drawn later, on whichever thread runs its drawing, from the view, the noise
/// level and the pages' paint as they were when it was taken, while the frame loop goes on moving the camera and
/// painting. Everything else is called from one thread; pages are laid on the desk before frames are drawn of it.
/// </summary>
public sealed class VirtualCamera : CameraSource
{
    public const int DefaultWidth = 640;
    public const int DefaultHeight = 480;
    public const double MinPitchDegrees = 0;
    public const double MaxPitchDegrees = 65;
    public const double MinDistanceMetres = 0.15;
    public const double MaxDistanceMetres = 1.2;
    public const double DefaultPitchDegrees = 15;
    public const double DefaultDistanceMetres = 0.45;

    /// <summary>How far one pixel of mouse drag turns (sideways) or tilts (up and down) the camera.</summary>
    public const double DegreesPerDragPixel = 0.25;

    /// <summary>What one wheel step toward the page multiplies the distance by.</summary>
    public const double DistanceFactorPerWheelStep = 0.9;

    /// <summary>Renders a story page may stay out of sight before its decoded picture is let go (about ten seconds of camera frames).</summary>
    internal const int RendersKeptOutOfView = 300;

    // A page drawn larger than this many halvings of its picture keeps the picture itself at hand, decoded ahead of
    // being drawn at its own size; one drawn smaller is drawn from its halvings alone.
    private const double FullSizeAheadHalvings = 1.5;

    // Gains are stored as bytes with this value meaning 1, so the light may brighten a little as well as darken.
    private const double LightingScale = 200;

    // Page parts closer to the lens than this are cut off, as a real lens cannot see them either.
    private const double NearPlaneMetres = 0.005;

    // Normal noise is slow to draw for a whole frame, so a few frames of it are drawn once and each frame takes a
    // shifted window of one of them.
    private const int NoisePoolSize = 4;
    private const int NoiseShift = 16;

    // The wall and floor beyond the desk's edges.
    private static readonly Scalar RoomColour = new(112, 122, 130);

    private readonly Mat background = new();

    // The frame drawn last without noise and what it was drawn from, and the pages of the frame being drawn.
    private readonly Mat lastFrame = new();
    private readonly List<PageDrawing> lastPageDrawings = [];
    private readonly List<PageDrawing> pageDrawings = [];
    private FrameKey? lastFrameKey;

    // One drawing at a time, and no hand-over of the pages' paint during one: a frame drawn on the frame loop (Render)
    // waits for a taken frame being drawn on another thread.
    private readonly object drawGate = new();

    // When each page was last in view or next to it, counted in renders.
    private readonly Dictionary<DeskPage, long> lastNearView = new(ReferenceEqualityComparer.Instance);
    private long renders;
    private readonly Mat lighting;
    private readonly List<Mat> noisePool = [];
    private readonly CameraLens lens;

    // A mutable value: each fill moves its state on, so it must not be a readonly field.
    private RNG noiseGenerator;
    private double noisePoolLevel;
    private int noiseFrame;
    private BackgroundKey? backgroundKey;
    private int selected;
    private int rangeFirst;
    private int? rangeCount;

    /// <param name="desk">The desk to look at; the camera takes it over and disposes it.</param>
    /// <param name="width">Frame width in pixels.</param>
    /// <param name="height">Frame height in pixels.</param>
    /// <param name="noiseSeed">Where the sensor noise's random sequence starts, so noisy runs repeat.</param>
    public VirtualCamera(VirtualDesk desk, int width = DefaultWidth, int height = DefaultHeight, ulong noiseSeed = 1)
    {
        ArgumentNullException.ThrowIfNull(desk);
        Desk = desk;
        Width = width;
        Height = height;
        lens = CameraLens.ForFrame(width, height);
        noiseGenerator = new RNG(noiseSeed);
        lighting = CreateLighting(width, height);
        Reset();
    }

    public VirtualDesk Desk { get; }

    public override CameraLens Lens => lens;

    public override string Description => $"Virtual camera over a desk with {Desk.Pages.Count} page(s)";

    /// <summary>The turn around the page, in −180..180; 0 shows the selected page upright.</summary>
    public double YawDegrees { get; private set; }

    /// <summary>The tilt from straight down, in <see cref="MinPitchDegrees"/>..<see cref="MaxPitchDegrees"/>.</summary>
    public double PitchDegrees { get; private set; }

    /// <summary>From the lens to the selected page's centre, in <see cref="MinDistanceMetres"/>..<see cref="MaxDistanceMetres"/>.</summary>
    public double DistanceMetres { get; private set; }

    /// <summary>The page the camera circles; −1 while the desk has no pages (the camera then circles the desk's centre).</summary>
    public int SelectedPage => Desk.Pages.Count == 0 ? -1 : Math.Min(selected, Desk.Pages.Count - 1);

    /// <summary>The first page <see cref="NextPage"/>, <see cref="PreviousPage"/> and <see cref="StartOver"/> keep to.</summary>
    public int RangeFirst => rangeFirst;

    /// <summary>How many pages, from <see cref="RangeFirst"/>, they keep to: the rest of the desk unless a range was set.</summary>
    public int RangeCount => Math.Max(0, Math.Min(rangeCount ?? int.MaxValue, Desk.Pages.Count - rangeFirst));

    /// <summary>The sensor noise's standard deviation in grey levels; 0, the default, draws clean frames.</summary>
    public double NoiseLevel { get; set; }

    /// <summary>Places the camera; each value is brought into its range and the yaw wrapped.</summary>
    public void SetOrbit(double yawDegrees, double pitchDegrees, double distanceMetres)
    {
        if (!double.IsFinite(yawDegrees) || !double.IsFinite(pitchDegrees) || !double.IsFinite(distanceMetres))
        {
            throw new ArgumentOutOfRangeException(nameof(yawDegrees), "The camera's place needs finite numbers.");
        }
        YawDegrees = WrapDegrees(yawDegrees);
        PitchDegrees = Math.Clamp(pitchDegrees, MinPitchDegrees, MaxPitchDegrees);
        DistanceMetres = Math.Clamp(distanceMetres, MinDistanceMetres, MaxDistanceMetres);
    }

    /// <summary>A mouse drag: to the right turns the camera anticlockwise around the page, downward tilts it further from straight down.</summary>
    public void Drag(float dxPixels, float dyPixels) =>
        SetOrbit(YawDegrees + (dxPixels * DegreesPerDragPixel), PitchDegrees + (dyPixels * DegreesPerDragPixel), DistanceMetres);

    /// <summary>Wheel steps: positive comes closer to the page, negative goes away.</summary>
    public void Wheel(float steps) =>
        SetOrbit(YawDegrees, PitchDegrees, DistanceMetres * Math.Pow(DistanceFactorPerWheelStep, steps));

    /// <summary>Circles page <paramref name="index"/> from now on, keeping the turn, tilt and distance.</summary>
    public void SelectPage(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Desk.Pages.Count);
        selected = index;
    }

    /// <summary>
    /// Keeps <see cref="NextPage"/>, <see cref="PreviousPage"/> and <see cref="StartOver"/> to the <paramref name="count"/>
    /// pages from <paramref name="first"/>, as a scene keeps to its own pages of the desk.
    /// </summary>
    public void SetPageRange(int first, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(first);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(first + count, Desk.Pages.Count, nameof(count));
        rangeFirst = first;
        rangeCount = count;
    }

    /// <summary>The range's next page, round from its last to its first; from outside the range, its first.</summary>
    public void NextPage() => StepPage(1);

    /// <summary>The range's previous page, round from its first to its last; from outside the range, its last.</summary>
    public void PreviousPage() => StepPage(-1);

    /// <summary>Back to the starting view of the selected page: upright, slightly tilted, the page filling most of the frame.</summary>
    public void Reset() => SetOrbit(0, DefaultPitchDegrees, DefaultDistanceMetres);

    /// <summary>The range's first page in the starting view.</summary>
    public void StartOver()
    {
        if (RangeCount > 0)
        {
            selected = rangeFirst;
        }
        Reset();
    }

    /// <summary>Draws the current view into <paramref name="destination"/> (8-bit BGR, <see cref="ICameraSource.Width"/> × <see cref="ICameraSource.Height"/>).</summary>
    public void Render(Mat destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        lock (drawGate)
        {
            Draw(destination, TakeShot());
        }
    }

    /// <summary>
    /// The page's corners in frame pixels for the current view: top-left, top-right, bottom-right, bottom-left of the
    /// page as printed. A corner behind the lens (z ≤ 0 in <see cref="PoseOf"/>) has no meaningful place.
    /// </summary>
    public Point2f[] Corners(int pageIndex)
    {
        var page = PageAt(pageIndex);
        var view = CurrentView();
        return page.LocalCorners()
            .Select(corner => view.ToCamera(page.LocalToDesk(corner)))
            .Select(p => lens.Project(p.X, p.Y, p.Z))
            .Select(p => new Point2f((float)p.X, (float)p.Y))
            .ToArray();
    }

    /// <summary>
    /// The homography from the page's picture pixels to frame pixels for the current view, 3×3 row by row
    /// (frame = H · (column, row, 1), then divided by the third component).
    /// </summary>
    public double[] PageHomography(int pageIndex)
    {
        var page = PageAt(pageIndex);
        return PlaneHomography(CurrentView(), page.Orientation, page.Centre, page.PixelToLocal).ToRowMajor();
    }

    /// <summary>
    /// The page's pose in the camera frame (camera at the origin, x right, y up, z forward) as a 4×4 matrix row by row,
    /// for column vectors: camera point = M · (x, y, z, 1) for a page-local point (origin at the page's centre,
    /// x across the page, y up the page, z into the page). Rotation in elements 0–2, 4–6, 8–10; translation in 3, 7, 11.
    /// </summary>
    public double[] PoseOf(int pageIndex)
    {
        var page = PageAt(pageIndex);
        var view = CurrentView();
        var rotation = view.DeskToCamera * page.Orientation;
        var translation = view.ToCamera(page.Centre);
        return
        [
            rotation.M00, rotation.M01, rotation.M02, translation.X,
            rotation.M10, rotation.M11, rotation.M12, translation.Y,
            rotation.M20, rotation.M21, rotation.M22, translation.Z,
            0, 0, 0, 1,
        ];
    }

    /// <summary>Which page the frame pixel shows (the topmost where pages overlap) and where on its picture.</summary>
    public bool TryFindPage(Point2f framePixel, out int pageIndex, out Point2d pagePixel)
    {
        pageIndex = -1;
        pagePixel = default;
        var view = CurrentView();
        var (x, y) = lens.RayThrough(framePixel.X, framePixel.Y);
        var direction = view.CameraToDesk * new Vector3d(x, y, 1);
        // The desk is the plane z = 0 below the camera; a ray at or above the horizon never reaches it.
        if (direction.Z <= 1e-12)
        {
            return false;
        }
        var hit = view.Position + (-view.Position.Z / direction.Z * direction);
        for (var i = Desk.Pages.Count - 1; i >= 0; i--)
        {
            if (Desk.Pages[i].TryDeskToPixel(hit, out pagePixel))
            {
                pageIndex = i;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Paints a round dot on the page under the frame pixel, as a brush on the paper would; false when no page is there
    /// or the page there is not <see cref="DeskPage.Paintable"/>.
    /// </summary>
    public bool Paint(Point2f framePixel, Scalar bgrColour, float brushRadiusMetres) =>
        Dab(framePixel, (page, pixel) => page.PaintDot(pixel, brushRadiusMetres, bgrColour));

    /// <summary>
    /// Paints along the frame line from <paramref name="from"/> to <paramref name="to"/> on whatever paintable pages it
    /// crosses; false when it crosses none.
    /// </summary>
    public bool PaintStroke(Point2f from, Point2f to, Scalar bgrColour, float brushRadiusMetres) =>
        Stroke(from, to, (page, start, end) => page.PaintLine(start, end, brushRadiusMetres, bgrColour));

    /// <summary>Brings the print back under a round eraser at the frame pixel; false when no paintable page is there.</summary>
    public bool Erase(Point2f framePixel, float brushRadiusMetres) =>
        Dab(framePixel, (page, pixel) => page.EraseDot(pixel, brushRadiusMetres));

    /// <summary>Brings the print back along the frame line on whatever paintable pages it crosses; false when it crosses none.</summary>
    public bool EraseStroke(Point2f from, Point2f to, float brushRadiusMetres) =>
        Stroke(from, to, (page, start, end) => page.EraseLine(start, end, brushRadiusMetres));

    /// <summary>Puts page <paramref name="pageIndex"/> back as printed.</summary>
    public void ClearPaint(int pageIndex) => PageAt(pageIndex).ClearPaint();

    protected override int OnStart() => CameraResult.Ok;

    protected override bool OnRead(Mat destination)
    {
        Render(destination);
        return true;
    }

    protected override bool OnTake([NotNullWhen(true)] out FrameDrawing? drawing)
    {
        var shot = TakeShot();
        drawing = (frame, _) =>
        {
            lock (drawGate)
            {
                Draw(frame, shot);
            }
            return null;
        };
        return true;
    }

    protected override void OnStop()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Desk.Dispose();
            background.Dispose();
            lastFrame.Dispose();
            lighting.Dispose();
            DisposeNoisePool();
        }
    }

    private static double WrapDegrees(double degrees)
    {
        var wrapped = (degrees + 180) % 360;
        return (wrapped < 0 ? wrapped + 360 : wrapped) - 180;
    }

    private void StepPage(int step)
    {
        var count = RangeCount;
        if (count == 0)
        {
            return;
        }
        var place = SelectedPage - rangeFirst;
        if (place < 0 || place >= count)
        {
            selected = step > 0 ? rangeFirst : rangeFirst + count - 1;
            return;
        }
        selected = rangeFirst + ((place + step + count) % count);
    }

    /// <summary>The page under a frame pixel and the place on its picture, when the brush may reach it.</summary>
    private bool TryFindPaintablePage(Point2f framePixel, [NotNullWhen(true)] out DeskPage? page, out Point2d pagePixel)
    {
        page = TryFindPage(framePixel, out var index, out pagePixel) && Desk.Pages[index].Paintable ? Desk.Pages[index] : null;
        return page is not null;
    }

    private bool Dab(Point2f framePixel, Action<DeskPage, Point2d> brush)
    {
        if (!TryFindPaintablePage(framePixel, out var page, out var pixel))
        {
            return false;
        }
        brush(page, pixel);
        return true;
    }

    private bool Stroke(Point2f from, Point2f to, Action<DeskPage, Point2d, Point2d> brush)
    {
        // A frame line is a line on the desk too, so each run over one page is one brush line; the frame is only
        // walked pixel by pixel to find where the line enters and leaves the pages.
        var steps = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(Math.Pow(to.X - from.X, 2) + Math.Pow(to.Y - from.Y, 2))));
        var painted = false;
        DeskPage? runPage = null;
        Point2d runStart = default;
        Point2d runEnd = default;
        for (var step = 0; step <= steps; step++)
        {
            var t = (float)step / steps;
            var sample = new Point2f(from.X + ((to.X - from.X) * t), from.Y + ((to.Y - from.Y) * t));
            var found = TryFindPaintablePage(sample, out var page, out var pixel);
            if (runPage is not null && (!found || page != runPage))
            {
                brush(runPage, runStart, runEnd);
                runPage = null;
            }
            if (!found)
            {
                continue;
            }
            if (runPage is null)
            {
                runPage = page;
                runStart = pixel;
            }
            runEnd = pixel;
            painted = true;
        }
        if (runPage is not null)
        {
            brush(runPage, runStart, runEnd);
        }
        return painted;
    }

    /// <summary>A soft vignette and a light from the top left, as gains with <see cref="LightingScale"/> meaning 1.</summary>
    private static Mat CreateLighting(int width, int height)
    {
        var gains = new byte[width * height * 3];
        var halfDiagonalSquared = ((width * width) + (height * height)) / 4.0;
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                var dx = col - (width / 2.0);
                var dy = row - (height / 2.0);
                var vignette = 1 - (0.22 * ((dx * dx) + (dy * dy)) / halfDiagonalSquared);
                var gradient = 1.04 - (0.07 * ((0.6 * col / width) + (0.4 * row / height)));
                var gain = (byte)Math.Clamp(Math.Round(vignette * gradient * LightingScale), 0, 255);
                var i = ((row * width) + col) * 3;
                gains[i] = gains[i + 1] = gains[i + 2] = gain;
            }
        }
        using var view = Mat.FromPixelData(height, width, MatType.CV_8UC3, gains);
        return view.Clone();
    }

    private static Mat ToMat(Matrix3d matrix) => Mat.FromPixelData(3, 3, MatType.CV_64FC1, matrix.ToRowMajor());

    /// <summary>Cuts the part of a polygon (in camera coordinates) that lies closer than the near plane.</summary>
    private static List<Vector3d> ClipToNearPlane(IReadOnlyList<Vector3d> polygon)
    {
        var clipped = new List<Vector3d>(polygon.Count + 2);
        for (var i = 0; i < polygon.Count; i++)
        {
            var current = polygon[i];
            var next = polygon[(i + 1) % polygon.Count];
            var currentInside = current.Z > NearPlaneMetres;
            if (currentInside)
            {
                clipped.Add(current);
            }
            if (currentInside != next.Z > NearPlaneMetres)
            {
                clipped.Add(Vector3d.Lerp(current, next, (NearPlaneMetres - current.Z) / (next.Z - current.Z)));
            }
        }
        return clipped;
    }

    private DeskPage PageAt(int pageIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pageIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pageIndex, Desk.Pages.Count);
        return Desk.Pages[pageIndex];
    }

    private DeskView CurrentView()
    {
        var selected = SelectedPage;
        var page = selected >= 0 ? Desk.Pages[selected] : null;
        var target = page?.Centre ?? new Vector3d(0, 0, 0);
        var heading = (page?.RotationDegrees ?? 0) + YawDegrees;
        return DeskView.Orbit(target, heading, PitchDegrees, DistanceMetres);
    }

    /// <summary>
    /// The homography from a flat picture lying on the desk to frame pixels: picture pixels to the plane's local metres,
    /// the plane's turn and place on the desk, the camera's view, then the lens (with the frame's y pointing down).
    /// </summary>
    private Matrix3d PlaneHomography(DeskView view, Matrix3d orientation, Vector3d origin, Matrix3d pixelToLocal)
    {
        var rotation = view.DeskToCamera * orientation;
        var plane = Matrix3d.FromColumns(rotation.Column0, rotation.Column1, view.ToCamera(origin));
        var lens = new Matrix3d(this.lens.Fx, 0, this.lens.Cx, 0, -this.lens.Fy, this.lens.Cy, 0, 0, 1);
        return lens * plane * pixelToLocal;
    }

    /// <summary>The desk with its shadows as seen from this view, drawn again only when the view or the pages' places change.</summary>
    private Mat Background(DeskView view, double pitchDegrees)
    {
        var key = new BackgroundKey(view, Desk.Version);
        if (backgroundKey == key)
        {
            return background;
        }
        var homography = PlaneHomography(view, Matrix3d.Identity, new Vector3d(0, 0, 0), Desk.SurfacePixelToDesk);
        using (var matrix = ToMat(homography))
        {
            Cv2.WarpPerspective(Desk.Surface(), background, matrix, new Size(Width, Height), InterpolationFlags.Linear, BorderTypes.Constant, RoomColour);
        }
        // Rays above the horizon meet the desk's plane behind the camera; the warp would draw the desk there too.
        if (pitchDegrees > 0)
        {
            var horizonRow = lens.Cy - (lens.Fy / Math.Tan(pitchDegrees * Math.PI / 180));
            var rowsAbove = (int)Math.Clamp(Math.Ceiling(horizonRow) + 1, 0, Height);
            if (rowsAbove > 0)
            {
                using var sky = background.RowRange(0, rowsAbove);
                sky.SetTo(RoomColour);
            }
        }
        backgroundKey = key;
        return background;
    }

    /// <summary>
    /// The part of the frame, grown by <paramref name="margin"/> pixels on every side, that the page covers, with its
    /// outline in frame pixels and whether all of it lies in front of the lens; null when it covers none of it.
    /// </summary>
    private (Rect Bounds, Point2d[] Projected, bool WholeInFront)? ProjectedBounds(DeskPage page, DeskView view, int margin)
    {
        var corners = page.LocalCorners().Select(corner => view.ToCamera(page.LocalToDesk(corner))).ToArray();
        var wholeInFront = corners.All(corner => corner.Z > NearPlaneMetres);
        IReadOnlyList<Vector3d> outline = wholeInFront ? corners : ClipToNearPlane(corners);
        if (outline.Count < 3)
        {
            return null;
        }
        var projected = outline.Select(p => lens.Project(p.X, p.Y, p.Z)).ToArray();
        var left = Math.Max(-margin, (int)Math.Floor(projected.Min(p => p.X)) - 1);
        var top = Math.Max(-margin, (int)Math.Floor(projected.Min(p => p.Y)) - 1);
        var right = Math.Min(Width + margin, (int)Math.Ceiling(projected.Max(p => p.X)) + 2);
        var bottom = Math.Min(Height + margin, (int)Math.Ceiling(projected.Max(p => p.Y)) + 2);
        return right <= left || bottom <= top ? null : (new Rect(left, top, right - left, bottom - top), projected, wholeInFront);
    }

    /// <summary>What decides a frame, taken on the frame loop: the view, its tilt and the noise; the pages' paint is handed over with it.</summary>
    private Shot TakeShot()
    {
        lock (drawGate)
        {
            Desk.HandOver();
        }
        return new Shot(CurrentView(), PitchDegrees, NoiseLevel);
    }

    private void Draw(Mat destination, Shot shot)
    {
        var view = shot.View;
        destination.Create(Height, Width, MatType.CV_8UC3);
        // Pages in view or next to it are decoded side by side, ahead of the camera reaching them; pages long out of
        // sight let their pictures go.
        renders++;
        foreach (var page in Desk.Pages)
        {
            if (ProjectedBounds(page, view, Math.Max(Width, Height) / 4) is not null)
            {
                lastNearView[page] = renders;
                // A page drawn from its halvings alone has them; its own picture is decoded when it is drawn larger.
                if (!page.HoldsPictures)
                {
                    page.Prefetch();
                }
            }
            else if (page.HoldsPictures && renders - lastNearView.GetValueOrDefault(page) > RendersKeptOutOfView)
            {
                page.Forget();
            }
        }
        pageDrawings.Clear();
        foreach (var page in Desk.Pages)
        {
            if (PageDrawingOf(page, view) is { } drawing)
            {
                pageDrawings.Add(drawing);
            }
        }
        // A still camera over a desk that did not change sees what it saw: the frame is the last one again.
        var frame = new FrameKey(shot, Desk.Version);
        if (shot.NoiseLevel == 0 && lastFrameKey == frame && pageDrawings.SequenceEqual(lastPageDrawings))
        {
            lastFrame.CopyTo(destination);
            return;
        }
        Background(view, shot.PitchDegrees).CopyTo(destination);
        foreach (var drawing in pageDrawings)
        {
            DrawPage(destination, drawing);
        }
        Cv2.Multiply(destination, lighting, destination, 1 / LightingScale);
        if (shot.NoiseLevel > 0)
        {
            AddNoise(destination, shot.NoiseLevel);
            lastFrameKey = null;
            return;
        }
        destination.CopyTo(lastFrame);
        lastFrameKey = frame;
        lastPageDrawings.Clear();
        lastPageDrawings.AddRange(pageDrawings);
    }

    /// <summary>Where and from which of its pictures a page is drawn in this view; null when it covers none of the frame.</summary>
    private PageDrawing? PageDrawingOf(DeskPage page, DeskView view)
    {
        if (ProjectedBounds(page, view, 0) is not { } covered)
        {
            return null;
        }
        var (bounds, projected, wholeInFront) = covered;
        // A page far smaller in the frame than its picture is drawn from a halved copy, as a lens would blur it.
        var longestSide = Enumerable.Range(0, projected.Length).Max(i => Distance(projected[i], projected[(i + 1) % projected.Length]));
        var fit = Math.Log2(Math.Max(1, Math.Max(page.PictureSize.Width, page.PictureSize.Height) / Math.Max(1, longestSide * 1.5)));
        var picture = page.Level((int)Math.Floor(fit), fullSizeSoon: fit < FullSizeAheadHalvings);
        return new PageDrawing(page, picture, page.DrawnVersion, bounds, projected, wholeInFront, view);
    }

    private void DrawPage(Mat destination, PageDrawing drawing)
    {
        var (page, picture, _, bounds, projected, wholeInFront, view) = drawing;
        var (left, top) = (bounds.X, bounds.Y);
        var toRegion = new Matrix3d(1, 0, -left, 0, 1, -top, 0, 0, 1);
        // Each halving keeps every second pixel's place: pixel i of a level lies on pixel 2i of the one above.
        var halvings = Math.Pow(2, Math.Round(Math.Log2((double)page.PictureSize.Width / picture.Cols)));
        var fromLevel = new Matrix3d(halvings, 0, 0, 0, halvings, 0, 0, 0, 1);
        using var homography = ToMat(toRegion * PlaneHomography(view, page.Orientation, page.Centre, page.PixelToLocal) * fromLevel);
        using var region = new Mat(destination, bounds);
        if (wholeInFront)
        {
            // Only the page's own pixels are written, so the region around it keeps the desk.
            Cv2.WarpPerspective(picture, region, homography, bounds.Size, InterpolationFlags.Linear, BorderTypes.Transparent);
            return;
        }
        // With part of the page behind the lens, the warp would also draw its mirror image above the horizon.
        using var warped = new Mat();
        Cv2.WarpPerspective(picture, warped, homography, bounds.Size, InterpolationFlags.Linear, BorderTypes.Constant);
        using var mask = new Mat(bounds.Size, MatType.CV_8UC1, Scalar.All(0));
        var polygon = projected
            .Select(p => new Point((int)Math.Round((p.X - left) * 16), (int)Math.Round((p.Y - top) * 16)))
            .ToArray();
        Cv2.FillConvexPoly(mask, polygon, Scalar.All(255), LineTypes.Link8, 4);
        warped.CopyTo(region, mask);
    }

    private static double Distance(Point2d a, Point2d b) => Math.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));

    private void AddNoise(Mat destination, double level)
    {
        if (noisePool.Count == 0 || noisePoolLevel != level)
        {
            DisposeNoisePool();
            for (var i = 0; i < NoisePoolSize; i++)
            {
                var noise = new Mat(Height + NoiseShift, Width + NoiseShift, MatType.CV_8UC3);
                noiseGenerator.Fill(noise, DistributionType.Normal, Scalar.All(128), Scalar.All(level));
                noisePool.Add(noise);
            }
            noisePoolLevel = level;
        }
        var pool = noisePool[noiseFrame++ % NoisePoolSize];
        var shift = new Rect(noiseGenerator.Uniform(0, NoiseShift), noiseGenerator.Uniform(0, NoiseShift), Width, Height);
        using var window = new Mat(pool, shift);
        Cv2.AddWeighted(destination, 1, window, 1, -128, destination);
    }

    private void DisposeNoisePool()
    {
        foreach (var noise in noisePool)
        {
            noise.Dispose();
        }
        noisePool.Clear();
    }

    private readonly record struct BackgroundKey(DeskView View, int DeskVersion);

    private readonly record struct Shot(DeskView View, double PitchDegrees, double NoiseLevel);

    private readonly record struct FrameKey(Shot Shot, int DeskVersion);

    /// <summary>
    /// A page as one frame draws it. Two frames of one view draw a page alike when they draw it from the same picture
    /// (the same halving, or the same decoded picture) with the same paint handed over.
    /// </summary>
    private sealed record PageDrawing(DeskPage Page, Mat Picture, int PaintShown, Rect Bounds, Point2d[] Projected, bool WholeInFront, DeskView View)
    {
        public bool Equals(PageDrawing? other) =>
            other is not null && ReferenceEquals(Page, other.Page) && ReferenceEquals(Picture, other.Picture) && PaintShown == other.PaintShown;

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Page), RuntimeHelpers.GetHashCode(Picture), PaintShown);
    }
}
