using System.Numerics;
using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// The pose of a page from where its corners are seen. Poses are 4×4 matrices for column vectors:
/// rotation in the upper 3×3, translation in the fourth column (M14, M24, M34), bottom row (0, 0, 0, 1),
/// so that camera = M · (x, y, z, 1)ᵀ for a point in page-local coordinates (origin at the page's centre, x across,
/// y up the page, z into it). Camera coordinates: x right, y up, z forward; a page seen straight on at distance d
/// has the identity rotation and translation (0, 0, d).
/// </summary>
public static class PoseSolver
{
    private const double MaxReprojectionError = 1.0;

    /// <param name="corners">The page's corners in frame pixels.</param>
    /// <param name="width">The page's physical width in scene units.</param>
    /// <param name="height">The page's physical height in scene units.</param>
    public static Matrix4x4 Solve(PageCorners corners, float width, float height, CameraIntrinsics intrinsics)
    {
        var halfWidth = width / 2;
        var halfHeight = height / 2;

        // Object points in the image library's page frame: x across, y up the page, z out of it towards the viewer.
        Point3f[] page = [new(-halfWidth, halfHeight, 0), new(halfWidth, halfHeight, 0), new(halfWidth, -halfHeight, 0), new(-halfWidth, -halfHeight, 0)];
        var seen = corners.ToPoints();
        double[,] camera = { { intrinsics.Fx, 0, intrinsics.Cx }, { 0, intrinsics.Fy, intrinsics.Cy }, { 0, 0, 1 } };

        // The global solver first; should it land on a wrong minimum (its corners would be far off), the iterative one.
        var (rotationVector, translation) = Solve(page, seen, camera, SolvePnPMethod.SQPNP);
        if (ReprojectionError(page, seen, camera, rotationVector, translation) > MaxReprojectionError)
        {
            (rotationVector, translation) = Solve(page, seen, camera, SolvePnPMethod.Iterative);
        }

        Cv2.Rodrigues(rotationVector, out var r, out _);

        // The library's camera looks along +z with y down; ours has y up (S = diag(1, -1, 1)), and our page's z
        // points into the page (F = diag(1, 1, -1)): rotation S·R·F, translation S·t.
        return new Matrix4x4(
            (float)r[0, 0], (float)r[0, 1], (float)-r[0, 2], (float)translation[0],
            (float)-r[1, 0], (float)-r[1, 1], (float)r[1, 2], (float)-translation[1],
            (float)r[2, 0], (float)r[2, 1], (float)-r[2, 2], (float)translation[2],
            0, 0, 0, 1);
    }

    /// <summary>The translation column of a pose: where the page's centre lies.</summary>
    public static Vector3 PositionOf(Matrix4x4 pose) => new(pose.M14, pose.M24, pose.M34);

    /// <summary>The rotation of a pose as the engine's transforms take it, any scale of the axes left out.</summary>
    public static Quaternion RotationOf(Matrix4x4 pose)
    {
        var x = Vector3.Normalize(new Vector3(pose.M11, pose.M21, pose.M31));
        var y = Vector3.Normalize(new Vector3(pose.M12, pose.M22, pose.M32));
        var z = Vector3.Normalize(new Vector3(pose.M13, pose.M23, pose.M33));
        // The engine's matrices are for row vectors: the page's axes are their rows.
        var rows = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rows));
    }

    /// <summary>Where a point in page-local coordinates lies in camera coordinates under <paramref name="pose"/>.</summary>
    public static Vector3 Apply(Matrix4x4 pose, Vector3 pagePoint) => new(
        (pose.M11 * pagePoint.X) + (pose.M12 * pagePoint.Y) + (pose.M13 * pagePoint.Z) + pose.M14,
        (pose.M21 * pagePoint.X) + (pose.M22 * pagePoint.Y) + (pose.M23 * pagePoint.Z) + pose.M24,
        (pose.M31 * pagePoint.X) + (pose.M32 * pagePoint.Y) + (pose.M33 * pagePoint.Z) + pose.M34);

    private static (double[] Rotation, double[] Translation) Solve(Point3f[] page, Point2f[] seen, double[,] camera, SolvePnPMethod method)
    {
        var rotation = new double[3];
        var translation = new double[3];
        Cv2.SolvePnP(page, seen, camera, Array.Empty<double>(), ref rotation, ref translation, false, method);
        return (rotation, translation);
    }

    private static double ReprojectionError(Point3f[] page, Point2f[] seen, double[,] camera, double[] rotation, double[] translation)
    {
        Cv2.ProjectPoints(page, rotation, translation, camera, Array.Empty<double>(), out var projected, out _);
        var worst = 0.0;
        for (var i = 0; i < seen.Length; i++)
        {
            worst = Math.Max(worst, Point2f.Distance(projected[i], seen[i]));
        }

        return double.IsFinite(worst) ? worst : double.MaxValue;
    }
}
