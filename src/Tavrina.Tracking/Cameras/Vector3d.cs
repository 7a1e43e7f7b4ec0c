namespace Tavrina.Tracking.Cameras;

/// <summary>A point or direction in double precision; the desk geometry needs more than float's digits far from the page.</summary>
internal readonly record struct Vector3d(double X, double Y, double Z)
{
    public static Vector3d operator +(Vector3d a, Vector3d b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Vector3d operator -(Vector3d a, Vector3d b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Vector3d operator *(double s, Vector3d a) => new(s * a.X, s * a.Y, s * a.Z);

    public static Vector3d Lerp(Vector3d a, Vector3d b, double t) => a + (t * (b - a));
}
