using OpenCvSharp;

namespace Tavrina.Tracking.Tests.Cameras;

/// <summary>Pictures for the camera tests, with colours that survive the virtual camera's lighting.</summary>
internal static class TestPictures
{
    public static readonly Scalar Red = new(0, 0, 255);
    public static readonly Scalar Green = new(0, 255, 0);
    public static readonly Scalar Blue = new(255, 0, 0);
    public static readonly Scalar Yellow = new(0, 255, 255);

    /// <summary>The quarter colours in corner order: top-left, top-right, bottom-right, bottom-left.</summary>
    public static readonly Scalar[] CornerColours = [Red, Green, Blue, Yellow];

    /// <summary>A page whose four quarters have the four <see cref="CornerColours"/>.</summary>
    public static Mat Quadrants(int cols = 420, int rows = 594)
    {
        var page = new Mat(rows, cols, MatType.CV_8UC3);
        var halfCols = cols / 2;
        var halfRows = rows / 2;
        page[new Rect(0, 0, halfCols, halfRows)].SetTo(Red);
        page[new Rect(halfCols, 0, cols - halfCols, halfRows)].SetTo(Green);
        page[new Rect(halfCols, halfRows, cols - halfCols, rows - halfRows)].SetTo(Blue);
        page[new Rect(0, halfRows, halfCols, rows - halfRows)].SetTo(Yellow);
        return page;
    }

    public static Mat Solid(int cols, int rows, Scalar colour) => new(rows, cols, MatType.CV_8UC3, colour);

    public static Mat Random(int cols, int rows, int seed)
    {
        var bytes = new byte[cols * rows * 3];
        new Random(seed).NextBytes(bytes);
        using var view = Mat.FromPixelData(rows, cols, MatType.CV_8UC3, bytes);
        return view.Clone();
    }

    /// <summary>
    /// Which of the saturated test colours a lit, shaded pixel shows: each channel must be clearly on or clearly off,
    /// so the wood (all channels middling) matches none.
    /// </summary>
    public static Scalar? Classify(Vec3b pixel)
    {
        bool? On(byte value) => value > 150 ? true : value < 50 ? false : null;
        var (b, g, r) = (On(pixel.Item0), On(pixel.Item1), On(pixel.Item2));
        if (b is null || g is null || r is null)
        {
            return null;
        }
        return new Scalar(b.Value ? 255 : 0, g.Value ? 255 : 0, r.Value ? 255 : 0);
    }

    public static Vec3b PixelAt(Mat frame, Point2d point) =>
        frame.At<Vec3b>((int)Math.Round(point.Y), (int)Math.Round(point.X));
}
