using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// The sprites a camera sees, in drawing order: by sorting layer, then sorting order, then the order
/// they joined the world. A flat camera skips whole top-level hierarchies outside its view; their
/// bounds are kept until something in them changes, so a level the runner has left behind costs
/// the picture one look per part rather than one per sprite. One instance reuses its lists frame to frame.
/// </summary>
public sealed class SpriteDrawOrder
{
    private readonly List<Hierarchy> hierarchies = new();
    private readonly List<(SpriteRenderer Sprite, int Index)> visible = new();
    private readonly List<SpriteRenderer> order = new();
    private ObjectRegistry? groupedFrom;
    private int groupedAt = -1;

    public IReadOnlyList<SpriteRenderer> For(ObjectRegistry objects, Camera camera)
    {
        Rect? view = camera.Orthographic && camera.Transform.Rotation == Quaternion.Identity
            ? camera.OrthographicViewBounds()
            : null;
        if (groupedFrom != objects || groupedAt != objects.StructureVersion)
        {
            Group(objects);
        }
        visible.Clear();
        foreach (var hierarchy in hierarchies)
        {
            if (view is { } seen && !seen.Overlaps(hierarchy.Bounds()))
            {
                continue;
            }
            foreach (var entry in hierarchy.Sprites)
            {
                var sprite = entry.Sprite;
                if (sprite.IsActiveAndEnabled && sprite.Sprite is not null && (view is not { } bounds || bounds.Overlaps(sprite.WorldBounds)))
                {
                    visible.Add(entry);
                }
            }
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

    private void Group(ObjectRegistry objects)
    {
        hierarchies.Clear();
        var byRoot = new Dictionary<Transform, Hierarchy>();
        var all = objects.SpriteRenderers;
        for (var i = 0; i < all.Count; i++)
        {
            var root = all[i].Transform.Root;
            if (!byRoot.TryGetValue(root, out var hierarchy))
            {
                hierarchy = new Hierarchy(root);
                byRoot[root] = hierarchy;
                hierarchies.Add(hierarchy);
            }
            hierarchy.Sprites.Add((all[i], i));
        }
        groupedFrom = objects;
        groupedAt = objects.StructureVersion;
    }

    /// <summary>The sprites under one top-level object and the rectangle that holds them all.</summary>
    private sealed class Hierarchy(Transform root)
    {
        private int measuredAt = -1;
        private Rect bounds;

        public List<(SpriteRenderer Sprite, int Index)> Sprites { get; } = new();

        public Rect Bounds()
        {
            if (measuredAt == root.SubtreeVersion)
            {
                return bounds;
            }
            var lower = new Vector2(float.PositiveInfinity);
            var upper = new Vector2(float.NegativeInfinity);
            foreach (var (sprite, _) in Sprites)
            {
                if (sprite.Sprite is null)
                {
                    continue;
                }
                var box = sprite.WorldBounds;
                lower = Vector2.Min(lower, new Vector2(box.X, box.Y));
                upper = Vector2.Max(upper, new Vector2(box.XMax, box.YMax));
            }
            bounds = lower.X <= upper.X ? new Rect(lower.X, lower.Y, upper.X - lower.X, upper.Y - lower.Y) : new Rect(float.NaN, float.NaN, 0, 0);
            measuredAt = root.SubtreeVersion;
            return bounds;
        }
    }
}
