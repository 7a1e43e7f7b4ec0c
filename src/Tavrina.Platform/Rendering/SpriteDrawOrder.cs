namespace Tavrina.Platform;

/// <summary>
/// The sprites a camera sees, in drawing order: by sorting layer, then sorting order, then the order
/// they joined the world. A flat camera skips those outside its view, so a level the runner has left
/// behind costs the picture nothing but a look at its bounds. One instance reuses its lists frame to frame.
/// </summary>
public sealed class SpriteDrawOrder
{
    private readonly List<(SpriteRenderer Sprite, int Index)> visible = new();
    private readonly List<SpriteRenderer> order = new();

    public IReadOnlyList<SpriteRenderer> For(ObjectRegistry objects, Camera camera)
    {
        Rect? view = camera.Orthographic && camera.Transform.Rotation == System.Numerics.Quaternion.Identity
            ? camera.OrthographicViewBounds()
            : null;
        visible.Clear();
        var all = objects.SpriteRenderers;
        for (var i = 0; i < all.Count; i++)
        {
            var sprite = all[i];
            if (!sprite.IsActiveAndEnabled || sprite.Sprite is null || (view is { } bounds && !bounds.Overlaps(sprite.WorldBounds)))
            {
                continue;
            }
            visible.Add((sprite, i));
        }
        visible.Sort(static (a, b) =>
        {
            var byLayer = a.Sprite.SortingLayerIndex.CompareTo(b.Sprite.SortingLayerIndex);
            if (byLayer != 0)
            {
                return byLayer;
            }
            var byOrder = a.Sprite.SortingOrder.CompareTo(b.Sprite.SortingOrder);
            return byOrder != 0 ? byOrder : a.Index.CompareTo(b.Index);
        });
        order.Clear();
        foreach (var (sprite, _) in visible)
        {
            order.Add(sprite);
        }
        return order;
    }
}
