using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// Looks along its object's +z axis with +y up. Cameras draw in the order of
/// <see cref="Depth"/>, then the widgets are drawn over them.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.SolidColour;

    public Rgba BackgroundColour { get; set; } = new(49, 77, 121);

    /// <summary>
    /// A picture drawn over the whole view after the clear and before anything else, such as the
    /// device camera's picture behind AR content; it is stretched to the view, so it should already have the view's shape.
    /// </summary>
    public ITexture? BackgroundPicture { get; set; }

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? Main => MainOf(Engine.Current);

    /// <summary>The first enabled camera on an active object of <paramref name="engine"/> tagged "MainCamera".</summary>
    internal static Camera? MainOf(Engine? engine) => engine?.FindWithTag(MainCameraTag)
        .Select(o => o.GetComponent<Camera>())
        .FirstOrDefault(c => c is { Enabled: true });

    public int PixelWidth => TargetTexture?.Width ?? Engine.Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? Engine.Screen.Height;

    public float Aspect => PixelHeight == 0 ? 1 : (float)PixelWidth / PixelHeight;

    /// <summary>What an orthographic camera without a turn sees, as a world rectangle in x and y.</summary>
    public Rect OrthographicViewBounds()
    {
        var halfHeight = OrthographicSize;
        var halfWidth = halfHeight * Aspect;
        var centre = Transform.Position;
        return new Rect(centre.X - halfWidth, centre.Y - halfHeight, halfWidth * 2, halfHeight * 2);
    }

    /// <summary>
    /// The world point at screen pixel (x, y), origin lower left, and at <c>z</c> world units
    /// in front of the camera.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndcX = (screen.X / PixelWidth * 2) - 1;
        var ndcY = (screen.Y / PixelHeight * 2) - 1;
        var halfHeight = Orthographic ? OrthographicSize : screen.Z * MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * halfHeight * Aspect, ndcY * halfHeight, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Screen pixel (x, y) of a world point, origin lower left; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var halfHeight = Orthographic ? OrthographicSize : local.Z * MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (halfHeight == 0)
        {
            return new Vector3(PixelWidth / 2f, PixelHeight / 2f, local.Z);
        }
        var ndcX = local.X / (halfHeight * Aspect);
        var ndcY = local.Y / halfHeight;
        return new Vector3((ndcX + 1) / 2 * PixelWidth, (ndcY + 1) / 2 * PixelHeight, local.Z);
    }
}
