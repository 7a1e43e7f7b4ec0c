using System.Numerics;

namespace Tavrina.Platform;

/// <summary>Where the pointer points on the world's flat plane z = 0, as seen through the main camera.</summary>
public static class PointerWorldPosition
{
    public static Vector3 Get(Engine engine) => Get(engine, MainCamera(engine));

    /// <summary>
    /// The point of the plane z = 0 under the pointer. Without a camera the screen is taken as the world,
    /// one pixel a unit, so a scene without one still gets a usable point.
    /// </summary>
    public static Vector3 Get(Engine engine, Camera? camera)
    {
        var pointer = engine.Input.PointerPosition;
        if (camera is null)
        {
            return new Vector3(pointer, 0);
        }
        Vector3 origin;
        Vector3 direction;
        if (camera.Orthographic)
        {
            origin = camera.ScreenToWorldPoint(new Vector3(pointer, 0));
            direction = camera.Transform.Forward;
        }
        else
        {
            origin = camera.Transform.Position;
            direction = camera.ScreenToWorldPoint(new Vector3(pointer, 1)) - origin;
        }
        if (MathF.Abs(direction.Z) < 1e-6f)
        {
            // Looking along the plane: the nearest sensible answer is the point straight below the ray's start.
            return origin with { Z = 0 };
        }
        var along = -origin.Z / direction.Z;
        return (origin + (direction * along)) with { Z = 0 };
    }

    private static Camera? MainCamera(Engine engine) =>
        Camera.MainOf(engine) ?? engine.FindObjectsOfType<Camera>().FirstOrDefault(c => c.Enabled);
}
