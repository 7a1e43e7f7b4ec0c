using OpenCvSharp;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// A desk with printed pages on it, for the <see cref="VirtualCamera"/> to look at when there is no webcam.
/// Desk coordinates, in metres: origin at the desk's centre, x to the right and y away from the child, z down
/// into the desk. Pages added later lie on top of earlier ones. The desk owns its pages and disposes them.
/// </summary>
public sealed class VirtualDesk : IDisposable
{
    public const double DefaultWidthMetres = 2.0;
    public const double DefaultDepthMetres = 1.2;

    // Fine enough that the wood is still soft, not blocky, with the camera 15 cm above it.
    private const double MetresPerPixel = 0.0015;

    private readonly List<DeskPage> pages = [];
    // Painted on another thread from the desk's making on, while the pages are laid and the scene starts.
    private readonly Task<Mat> wood;
    private Mat? surface;
    private int surfaceVersion = -1;

    public VirtualDesk(double widthMetres = DefaultWidthMetres, double depthMetres = DefaultDepthMetres, int seed = 7)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(widthMetres);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(depthMetres);
        WidthMetres = widthMetres;
        DepthMetres = depthMetres;
        wood = Task.Run(() => DeskSurface.CreateWood(SurfaceCols, SurfaceRows, MetresPerPixel, seed));
    }

    public double WidthMetres { get; }

    public double DepthMetres { get; }

    /// <summary>The pages, bottom first.</summary>
    public IReadOnlyList<DeskPage> Pages => pages;

    /// <summary>Changes whenever a page is added, so views drawn of the desk know to draw it again.</summary>
    internal int Version { get; private set; }

    private int SurfaceCols => Math.Max(2, (int)Math.Round(WidthMetres / MetresPerPixel));

    private int SurfaceRows => Math.Max(2, (int)Math.Round(DepthMetres / MetresPerPixel));

    /// <summary>
    /// Takes a surface pixel (integer coordinates at pixel centres, row 0 along the far edge) to desk metres on the plane z = 0.
    /// </summary>
    internal Matrix3d SurfacePixelToDesk
    {
        get
        {
            var scaleX = WidthMetres / SurfaceCols;
            var scaleY = DepthMetres / SurfaceRows;
            return new Matrix3d(
                scaleX, 0, (0.5 * scaleX) - (WidthMetres / 2),
                0, -scaleY, (DepthMetres / 2) - (0.5 * scaleY),
                0, 0, 1);
        }
    }

    /// <summary>Lays a page on the desk, on top of the others, and returns its index. The desk takes the page over.</summary>
    public int Add(DeskPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        pages.Add(page);
        Version++;
        return pages.Count - 1;
    }

    /// <summary>Brings what the camera draws of each page up to the page as it is now (see <see cref="DeskPage.HandOver"/>).</summary>
    internal void HandOver()
    {
        foreach (var page in pages)
        {
            page.HandOver();
        }
    }

    /// <summary>The desk top with the pages' shadows, without the pages.</summary>
    internal Mat Surface()
    {
        if (surface is not null && surfaceVersion == Version)
        {
            return surface;
        }
        var wood = this.wood.GetAwaiter().GetResult();
        surface?.Dispose();
        surface = pages.Count == 0
            ? wood.Clone()
            : DeskSurface.AddPageShadows(wood, pages, DeskToSurfacePixel, WidthMetres / SurfaceCols);
        surfaceVersion = Version;
        return surface;
    }

    public void Dispose()
    {
        foreach (var page in pages)
        {
            page.Dispose();
        }
        pages.Clear();
        wood.GetAwaiter().GetResult().Dispose();
        surface?.Dispose();
        surface = null;
    }

    private Point2d DeskToSurfacePixel(Vector3d desk) => new(
        ((desk.X + (WidthMetres / 2)) / WidthMetres * SurfaceCols) - 0.5,
        (((DepthMetres / 2) - desk.Y) / DepthMetres * SurfaceRows) - 0.5);
}
