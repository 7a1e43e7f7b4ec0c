/*
 * Holds the page shadows drawn by DeskSurface to a plain reference that shades the whole desk in
 * floats. The same wood, page and desk-to-pixel function go to both, and the results must match
 * exactly, with the page moved and turned.
 */
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class DeskSurfaceTests
{
    private const double MetresPerPixel = 0.002;

    [Theory]
    [InlineData(0.0, 0.0, 0.0)]
    [InlineData(0.05, -0.03, 33.0)]
    [InlineData(-0.12, 0.08, 270.0)]
    public void The_shadows_darken_the_wood_as_the_whole_desk_in_floats_did(double x, double y, double rotationDegrees)
    {
        using var wood = DeskSurface.CreateWood(200, 150, MetresPerPixel, seed: 7);
        using var picture = new Mat(60, 42, MatType.CV_8UC3, Scalar.All(255));
        using var page = new DeskPage(picture, 0.084, 0.12, x, y, rotationDegrees);
        // Desk origin falls on the middle of the 200 by 150 picture and y is flipped, as rows run
        // downwards: (0.05, -0.03) m lands on pixel (125, 90).
        Point2d ToPixel(Vector3d desk) => new((desk.X / MetresPerPixel) + 100, 75 - (desk.Y / MetresPerPixel));

        using var shaded = DeskSurface.AddPageShadows(wood, [page], ToPixel, MetresPerPixel);

        using var expected = ShadedInFloats(wood, page, ToPixel);
        Assert.Equal(0, Cv2.Norm(shaded, expected, NormTypes.INF));
        // The page does shade some of the wood, and the wood beyond its shadow is left as it was.
        Assert.True(Cv2.Norm(shaded, wood, NormTypes.INF) > 0);
        // Pixel (0, 0) is desk point (-0.2, 0.15), beyond the reach of the shadow in each row.
        Assert.Equal(wood.At<Vec3b>(0, 0), shaded.At<Vec3b>(0, 0));
    }

    /// <summary>The shadows as they were made before: the mask, its shade and the wood, each a float picture of the whole desk.</summary>
    private static Mat ShadedInFloats(Mat wood, DeskPage page, Func<Vector3d, Point2d> deskToPixel)
    {
        using var mask = new Mat(wood.Rows, wood.Cols, MatType.CV_32FC1, Scalar.All(0));
        // The shadow is the page outline grown by 2% and shifted 2 mm in x and -3 mm in y.
        var outline = page.LocalCorners()
            .Select(corner => deskToPixel(page.LocalToDesk(1.02 * corner) + new Vector3d(0.002, -0.003, 0)))
            .Select(p => new Point((int)Math.Round(p.X * 16), (int)Math.Round(p.Y * 16)))
            .ToArray();
        // The last argument says the points carry 4 fractional bits, which matches the factor 16
        // above and places corners to a sixteenth of a pixel.
        Cv2.FillConvexPoly(mask, outline, Scalar.All(1), LineTypes.AntiAlias, 4);
        // The blur is 4 mm wide but at least 0.8 pixels; here 0.004 / 0.002 gives a sigma of 2.
        Cv2.GaussianBlur(mask, mask, new Size(0, 0), Math.Max(0.8, 0.004 / MetresPerPixel));
        using var shade = new Mat();
        // Shade is 1 - 0.4 * mask: full shadow keeps 0.6 of the wood, so 200 becomes 120, and no
        // shadow keeps it all.
        mask.ConvertTo(shade, MatType.CV_32FC1, -0.4, 1);
        using var shade3 = new Mat();
        Cv2.Merge([shade, shade, shade], shade3);
        using var woodFloat = new Mat();
        wood.ConvertTo(woodFloat, MatType.CV_32FC3);
        Cv2.Multiply(woodFloat, shade3, woodFloat);
        var shaded = new Mat();
        woodFloat.ConvertTo(shaded, MatType.CV_8UC3);
        return shaded;
    }
}
