using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// A laid-out rectangle: its size in canvas units and the mapping of its local point (0, 0)
/// to (size) onto the screen: screen = <see cref="Origin"/> + <see cref="Scale"/> × local.
/// </summary>
public readonly record struct UiBox(Vector2 Origin, Vector2 Scale, Vector2 Size)
{
    public Rect ScreenRect
    {
        get
        {
            var a = Origin;
            var b = Origin + (Scale * Size);
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    public Vector2 ToScreen(Vector2 local) => Origin + (Scale * local);
}
