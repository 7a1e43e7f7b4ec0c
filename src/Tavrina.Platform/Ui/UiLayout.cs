using System.Numerics;

namespace Tavrina.Platform;

/// <summary>Computes where widgets are on the screen from their layout rectangles and transforms.</summary>
public static class UiLayout
{
    /// <summary>
    /// The laid-out box of an object inside a canvas. An object without a layout rectangle fills
    /// its parent. An object outside any canvas gets an empty box.
    /// </summary>
    public static UiBox BoxOf(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            return canvas.RootBox;
        }
        if (obj.Parent is null)
        {
            return default;
        }
        return BoxIn(BoxOf(obj.Parent), obj);
    }

    /// <summary>The box of <paramref name="obj"/> given the box of its parent.</summary>
    public static UiBox BoxIn(UiBox parent, SceneObject obj)
    {
        var rect = obj.GetComponent<UiRect>();
        var anchorMin = rect?.AnchorMin ?? Vector2.Zero;
        var anchorMax = rect?.AnchorMax ?? Vector2.One;
        var offsetMin = rect?.OffsetMin ?? Vector2.Zero;
        var offsetMax = rect?.OffsetMax ?? Vector2.Zero;
        var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);

        var min = (anchorMin * parent.Size) + offsetMin;
        var max = (anchorMax * parent.Size) + offsetMax;
        var size = Vector2.Max(max - min, Vector2.Zero);
        var pivotPoint = min + (size * pivot);
        var t = obj.Transform;
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var moved = pivotPoint + new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        // A local point q lands in the parent's space at moved + scale × (q + min − pivotPoint).
        var originInParent = moved + (scale * (min - pivotPoint));
        return new UiBox(parent.ToScreen(originInParent), parent.Scale * scale, size);
    }

    /// <summary>The canvas an object is drawn on, if any.</summary>
    public static Canvas? CanvasOf(SceneObject obj) => obj.GetComponentInParent<Canvas>();
}
