using System.Numerics;
using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// A plane-to-plane projective map, a 3×3 matrix applied to column vectors (x, y, 1).
/// For a recognised page it maps normalised page coordinates to frame pixels: (u, v) with u = 0 at the
/// page's left edge and 1 at its right edge, v = 0 at its top edge and 1 at its bottom edge, as printed.
/// The page's corners are thus the images of (0, 0), (1, 0), (1, 1) and (0, 1).
/// </summary>
public sealed class Homography
{
    private readonly double[] elements;

    /// <param name="rowMajor">The nine elements, row by row.</param>
    public Homography(ReadOnlySpan<double> rowMajor)
    {
        if (rowMajor.Length != 9)
        {
            throw new ArgumentException($"A homography has 9 elements, not {rowMajor.Length}.", nameof(rowMajor));
        }

        foreach (var element in rowMajor)
        {
            if (!double.IsFinite(element))
            {
                throw new ArgumentException("A homography's elements must be finite.", nameof(rowMajor));
            }
        }

        elements = rowMajor.ToArray();
    }

    public static Homography Identity { get; } = new([1, 0, 0, 0, 1, 0, 0, 0, 1]);

    public double this[int row, int column] => elements[(row * 3) + column];

    /// <summary>The nine elements, row by row.</summary>
    public double[] ToArray() => (double[])elements.Clone();

    /// <summary>The image of the point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public Vector2 Map(double x, double y)
    {
        var e = elements;
        var w = (e[6] * x) + (e[7] * y) + e[8];
        return new Vector2((float)(((e[0] * x) + (e[1] * y) + e[2]) / w), (float)(((e[3] * x) + (e[4] * y) + e[5]) / w));
    }

    public Vector2 Map(Vector2 point) => Map(point.X, point.Y);

    /// <summary>This map followed by <paramref name="then"/>.</summary>
    public Homography Then(Homography then) => new(Multiply(then.elements, elements));

    public Homography Inverse()
    {
        var e = elements;
        var c00 = (e[4] * e[8]) - (e[5] * e[7]);
        var c01 = (e[5] * e[6]) - (e[3] * e[8]);
        var c02 = (e[3] * e[7]) - (e[4] * e[6]);
        var determinant = (e[0] * c00) + (e[1] * c01) + (e[2] * c02);
        if (Math.Abs(determinant) < 1e-300)
        {
            throw new InvalidOperationException("The homography is singular.");
        }

        var d = 1 / determinant;
        return new Homography(
        [
            c00 * d, ((e[2] * e[7]) - (e[1] * e[8])) * d, ((e[1] * e[5]) - (e[2] * e[4])) * d,
            c01 * d, ((e[0] * e[8]) - (e[2] * e[6])) * d, ((e[2] * e[3]) - (e[0] * e[5])) * d,
            c02 * d, ((e[1] * e[6]) - (e[0] * e[7])) * d, ((e[0] * e[4]) - (e[1] * e[3])) * d,
        ]);
    }

    /// <summary>The corners of the page this homography places, the images of the unit square's corners.</summary>
    public PageCorners PageCorners() => new(Map(0, 0), Map(1, 0), Map(1, 1), Map(0, 1));

    /// <summary>The homography that takes the unit square's corners (0,0), (1,0), (1,1), (0,1) to <paramref name="corners"/>.</summary>
    public static Homography FromPageCorners(PageCorners corners)
    {
        Point2f[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        using var matrix = Cv2.GetPerspectiveTransform(square, corners.ToPoints());
        return FromMat(matrix);
    }

    /// <summary>The map x → scaleX·x + shiftX, y → scaleY·y + shiftY.</summary>
    internal static Homography ScaleAndShift(double scaleX, double scaleY, double shiftX, double shiftY) =>
        new([scaleX, 0, shiftX, 0, scaleY, shiftY, 0, 0, 1]);

    internal static Homography FromMat(Mat matrix)
    {
        if (matrix.Empty() || matrix.Rows != 3 || matrix.Cols != 3)
        {
            throw new ArgumentException("A homography is a 3×3 matrix.", nameof(matrix));
        }

        using var asDouble = new Mat();
        matrix.ConvertTo(asDouble, MatType.CV_64FC1);
        asDouble.GetArray(out double[] values);
        var scale = values[8];
        if (Math.Abs(scale) > 1e-12)
        {
            for (var i = 0; i < values.Length; i++)
            {
                values[i] /= scale;
            }
        }

        return new Homography(values);
    }

    internal Mat ToMat()
    {
        var matrix = new Mat(3, 3, MatType.CV_64FC1);
        matrix.SetArray(elements);
        return matrix;
    }

    private static double[] Multiply(double[] a, double[] b)
    {
        var product = new double[9];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                product[(row * 3) + column] = (a[row * 3] * b[column]) + (a[(row * 3) + 1] * b[3 + column]) + (a[(row * 3) + 2] * b[6 + column]);
            }
        }

        return product;
    }
}
