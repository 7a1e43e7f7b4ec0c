namespace Tavrina.Tracking.Cameras;

/// <summary>A 3×3 matrix for column vectors (v' = M v), stored row by row.</summary>
internal readonly record struct Matrix3d(
    double M00, double M01, double M02,
    double M10, double M11, double M12,
    double M20, double M21, double M22)
{
    public static Matrix3d Identity => new(1, 0, 0, 0, 1, 0, 0, 0, 1);

    /// <summary>A matrix whose columns are the three vectors.</summary>
    public static Matrix3d FromColumns(Vector3d c0, Vector3d c1, Vector3d c2) =>
        new(c0.X, c1.X, c2.X, c0.Y, c1.Y, c2.Y, c0.Z, c1.Z, c2.Z);

    /// <summary>A turn in the x-y plane that takes x toward y.</summary>
    public static Matrix3d RotationZ(double radians)
    {
        var (sin, cos) = Math.SinCos(radians);
        return new Matrix3d(cos, -sin, 0, sin, cos, 0, 0, 0, 1);
    }

    public Vector3d Column0 => new(M00, M10, M20);

    public Vector3d Column1 => new(M01, M11, M21);

    public Vector3d Column2 => new(M02, M12, M22);

    public Matrix3d Transposed => new(M00, M10, M20, M01, M11, M21, M02, M12, M22);

    public static Vector3d operator *(Matrix3d m, Vector3d v) => new(
        (m.M00 * v.X) + (m.M01 * v.Y) + (m.M02 * v.Z),
        (m.M10 * v.X) + (m.M11 * v.Y) + (m.M12 * v.Z),
        (m.M20 * v.X) + (m.M21 * v.Y) + (m.M22 * v.Z));

    public static Matrix3d operator *(Matrix3d a, Matrix3d b) => FromColumns(a * b.Column0, a * b.Column1, a * b.Column2);

    public double[] ToRowMajor() => [M00, M01, M02, M10, M11, M12, M20, M21, M22];
}
