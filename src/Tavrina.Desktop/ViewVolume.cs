using System.Numerics;
using EngineCamera = Tavrina.Platform.Camera;

namespace Tavrina.Desktop;

/// <summary>
/// What a camera can see, in the engine's own terms (x right, y up, z forward from the camera), with the
/// near and far planes the renderer projects with: enough to tell that a sphere around a mesh lies wholly
/// outside it, or that the camera is so close that it may be inside.
/// </summary>
internal readonly struct ViewVolume
{
    // A sphere is kept when it only grazes a plane, so the rounding of its bound never hides a visible pixel.
    private const float Margin = 1.001f;

    private readonly Vector3 position;
    private readonly Quaternion toCamera;
    private readonly bool orthographic;
    private readonly float near;
    private readonly float far;
    private readonly float halfHeight;
    private readonly float halfWidth;
    private readonly float nearReach;

    /// <param name="size">The vertical field of view in degrees in perspective; half the view's height when orthographic.</param>
    public ViewVolume(Vector3 position, Quaternion rotation, bool orthographic, float size, float aspect, float near, float far)
    {
        this.position = position;
        toCamera = Quaternion.Inverse(rotation);
        this.orthographic = orthographic;
        this.near = near;
        this.far = far;
        // Half the view's height and width: at one unit ahead in perspective, everywhere when orthographic.
        halfHeight = orthographic ? size : MathF.Tan(size * MathF.PI / 360f);
        halfWidth = halfHeight * aspect;
        var atNear = orthographic ? 1 : near;
        nearReach = new Vector3(halfWidth * atNear, halfHeight * atNear, near).Length();
    }

    public static ViewVolume Of(EngineCamera camera, float near, float far) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.Orthographic,
            camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView, camera.Aspect, near, far);

    /// <summary>False when no point of the sphere can be in the view.</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - position, toCamera);
        var r = (radius * Margin) + 1e-6f;
        if (p.Z + r < near || p.Z - r > far)
        {
            return false;
        }
        if (orthographic)
        {
            return MathF.Abs(p.X) - r <= halfWidth && MathF.Abs(p.Y) - r <= halfHeight;
        }
        // The distance to each side plane through the camera, the plane's normal pointing out of the view.
        return Outside(p.Y, p.Z, halfHeight) <= r && Outside(p.X, p.Z, halfWidth) <= r;
    }

    /// <summary>
    /// The most pixels of a view <paramref name="pixelHeight"/> pixels high that a step of one unit anywhere in the
    /// sphere can cross on the screen; infinite when the sphere reaches the near plane.
    /// </summary>
    public float PixelsPerUnit(Vector3 centre, float radius, int pixelHeight)
    {
        var atOneAhead = pixelHeight / 2f / halfHeight;
        if (orthographic)
        {
            return atOneAhead;
        }
        var p = Vector3.Transform(centre - position, toCamera);
        var r = radius * Margin;
        var ahead = p.Z - r;
        if (ahead <= near)
        {
            return float.PositiveInfinity;
        }
        // Off the axis, a step toward or away from the camera moves the point across the screen too.
        var slope = new Vector2(MathF.Abs(p.X) + r, MathF.Abs(p.Y) + r).Length() / ahead;
        return atOneAhead / ahead * MathF.Sqrt(1 + (slope * slope));
    }

    /// <summary>True when the camera or its near plane may touch the sphere, so its inside could be seen.</summary>
    public bool Reaches(Vector3 centre, float radius) => Vector3.Distance(centre, position) <= (radius * Margin) + nearReach;

    private static float Outside(float across, float ahead, float slope) =>
        ((MathF.Abs(across) - (ahead * slope)) / MathF.Sqrt(1 + (slope * slope)));
}
