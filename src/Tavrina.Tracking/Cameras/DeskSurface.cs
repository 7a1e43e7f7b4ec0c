using OpenCvSharp;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// Paints the desk top: a soft, low-contrast honey-coloured wood whose grain never repeats, so that a feature
/// detector finds next to nothing on it and everything it finds is on the pages.
/// </summary>
internal static class DeskSurface
{
    private const double RingSpacingMetres = 0.011;

    public static Mat CreateWood(int cols, int rows, double metresPerPixel, int seed)
    {
        var random = new Random(seed);
        var widthMetres = cols * metresPerPixel;
        var depthMetres = rows * metresPerPixel;
        // Grain runs along x: the noise cells are long in x and short in y.
        // The noise is read where it lies in native memory: copied out, it was four large arrays of garbage per desk.
        using var ringWarpField = SmoothNoise(random, widthMetres / 0.35, depthMetres / 0.09, cols, rows);
        using var fineWarpField = SmoothNoise(random, widthMetres / 0.08, depthMetres / 0.02, cols, rows);
        using var fibresField = SmoothNoise(random, widthMetres / 0.06, depthMetres / 0.0016, cols, rows);
        using var blotchesField = SmoothNoise(random, widthMetres / 0.3, depthMetres / 0.3, cols, rows);
        var wood = new Mat(rows, cols, MatType.CV_8UC3);
        // Each row is painted on its own, so the rows are shared out among the processors.
        Parallel.For(0, rows, row =>
        {
            var ringWarp = ringWarpField.AsSpan<float>();
            var fineWarp = fineWarpField.AsSpan<float>();
            var fibres = fibresField.AsSpan<float>();
            var blotches = blotchesField.AsSpan<float>();
            var pixels = wood.AsSpan<byte>();
            var y = row * metresPerPixel;
            for (var col = 0; col < cols; col++)
            {
                var i = (row * cols) + col;
                var ringPosition = (y / RingSpacingMetres) + (2.2 * ringWarp[i]) + (0.5 * fineWarp[i]);
                var ring = 0.5 + (0.5 * Math.Sin(2 * Math.PI * ringPosition));
                ring *= ring * ring;
                var light = 1 - (0.07 * ring) + (0.02 * fibres[i]) + (0.035 * blotches[i]);
                pixels[(i * 3) + 0] = ToByte(92 * light * light);
                pixels[(i * 3) + 1] = ToByte(138 * light * Math.Sqrt(light));
                pixels[(i * 3) + 2] = ToByte(188 * light);
            }
        });
        return wood;
    }

    /// <summary>Darkens the wood under and just beside each page, as paper lying on it shades it.</summary>
    public static Mat AddPageShadows(Mat wood, IReadOnlyList<DeskPage> pages, Func<Vector3d, Point2d> deskToPixel, double metresPerPixel)
    {
        // The light comes from the far left, so the shadow falls toward the child and to the right.
        var offset = new Vector3d(0.002, -0.003, 0);
        const double grow = 1.02;
        using var mask = new Mat(wood.Rows, wood.Cols, MatType.CV_32FC1, Scalar.All(0));
        foreach (var page in pages)
        {
            var outline = page.LocalCorners()
                .Select(corner => deskToPixel(page.LocalToDesk(grow * corner) + offset))
                .Select(p => new Point((int)Math.Round(p.X * 16), (int)Math.Round(p.Y * 16)))
                .ToArray();
            Cv2.FillConvexPoly(mask, outline, Scalar.All(1), LineTypes.AntiAlias, 4);
        }
        var sigma = Math.Max(0.8, 0.004 / metresPerPixel);
        Cv2.GaussianBlur(mask, mask, new Size(0, 0), sigma);
        // The shade takes the mask's place and darkens each colour on its own: the same products of the wood's byte
        // and the shade as floats, rounded the same way, without the three-channel float copies of the whole desk
        // (some 25 MB at the start of a camera scene).
        mask.ConvertTo(mask, MatType.CV_32FC1, -0.4, 1);
        var channels = Cv2.Split(wood);
        try
        {
            foreach (var channel in channels)
            {
                Cv2.Multiply(channel, mask, channel, 1, MatType.CV_8U);
            }
            var shaded = new Mat();
            Cv2.Merge(channels, shaded);
            return shaded;
        }
        finally
        {
            foreach (var channel in channels)
            {
                channel.Dispose();
            }
        }
    }

    private static byte ToByte(double value) => (byte)Math.Clamp(Math.Round(value), 0, 255);

    /// <summary>Random values on a coarse grid, smoothly enlarged to the picture's size; roughly within -1..1.</summary>
    private static Mat SmoothNoise(Random random, double gridCols, double gridRows, int cols, int rows)
    {
        var gridWidth = Math.Max(2, (int)Math.Ceiling(gridCols) + 1);
        var gridHeight = Math.Max(2, (int)Math.Ceiling(gridRows) + 1);
        var grid = new float[gridWidth * gridHeight];
        for (var i = 0; i < grid.Length; i++)
        {
            grid[i] = (float)((random.NextDouble() * 2) - 1);
        }
        using var small = Mat.FromPixelData(gridHeight, gridWidth, MatType.CV_32FC1, grid);
        var large = new Mat();
        Cv2.Resize(small, large, new Size(cols, rows), 0, 0, InterpolationFlags.Cubic);
        return large;
    }
}
