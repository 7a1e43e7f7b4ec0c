using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>
/// A screen's parts placed for the window's shape: arranged at the start and again after every frame's steps, so
/// a resized window or a part shown late is placed at once; nothing is placed while the screen has no size yet.
/// </summary>
public abstract class WindowShapeLayout : Component
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    protected override void OnStart() => ArrangeNow();

    protected override void OnLateFrame() => ArrangeNow();

    /// <summary>Places the parts in a screen of <paramref name="size"/>, both sides above zero.</summary>
    protected abstract void Arrange(Vector2 size);

    /// <summary>Sizes a part and puts its centre at <paramref name="position"/> from the middle of its parent.</summary>
    protected static void PlaceCentred(SceneObject? part, Vector2 size, Vector2 position) =>
        part?.GetComponent<UiRect>()?.Place(Centre, size, position);

    private void ArrangeNow()
    {
        var size = UiLayout.BoxOf(Owner).Size;
        if (size.X > 0 && size.Y > 0)
        {
            Arrange(size);
        }
    }
}
