namespace Tavrina.Platform;

/// <summary>
/// The widgets of all canvases in the order they are drawn: canvases by sort order, then
/// depth first in hierarchy order. Pointer hit tests walk the same list backwards, so what
/// is drawn on top is what catches the press. Below a mask, a branch that reaches nowhere into
/// the mask's clip is left out without a walk: nothing of it would show or catch a press there.
/// </summary>
public static class UiDrawList
{
    /// <summary>From this many children on, a node below a mask finds the children in sight from where they reach.</summary>
    private const int IndexedChildren = 64;

    public static List<UiDrawItem> Build(Engine engine)
    {
        var items = new List<UiDrawItem>();
        // From the world's list of canvases: a walk of every object each frame would cost a long list dearly.
        var canvases = engine.Objects.Canvases
            .Where(c => c.IsActiveAndEnabled && c.Owner.GetComponentInParent<Canvas>() == c)
            .Select((c, index) => (c, index))
            .OrderBy(p => p.c.SortOrder)
            .ThenBy(p => p.index)
            .Select(p => p.c);
        foreach (var canvas in canvases)
        {
            Collect(canvas.Owner, canvas.RootBox, null, items);
        }
        return items;
    }

    private static void Collect(SceneObject obj, UiBox box, Rect? clip, List<UiDrawItem> items)
    {
        if (box.Scale.X == 0 || box.Scale.Y == 0)
        {
            return;
        }
        foreach (var c in obj.Components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                items.Add(new UiDrawItem(g, box, clip));
            }
        }
        if (obj.GetComponent<RectMask>() is { Enabled: true })
        {
            clip = clip is { } outer ? outer.Intersect(box.ScreenRect) : box.ScreenRect;
        }
        var children = obj.Transform.ChildList;
        if (clip is { } masked && children.Count >= IndexedChildren)
        {
            foreach (var sibling in ChildrenReaching(obj, box, masked, children))
            {
                CollectChild(children[sibling].Owner, box, clip, items);
            }
            return;
        }
        for (var i = 0; i < children.Count; i++)
        {
            CollectChild(children[i].Owner, box, clip, items);
        }
    }

    private static void CollectChild(SceneObject childObj, UiBox box, Rect? clip, List<UiDrawItem> items)
    {
        if (IsDrawnWithParent(childObj))
        {
            var childBox = UiLayout.BoxIn(box, childObj);
            if (!(clip is { } c && BoundsOf(childObj, childBox).OutsideOf(c, childBox)))
            {
                Collect(childObj, childBox, clip, items);
            }
        }
    }

    /// <summary>A child is drawn with its parent's widgets while it is on, unless it is a canvas of its own.</summary>
    private static bool IsDrawnWithParent(SceneObject child) => child.ActiveInHierarchy && child.GetComponent<Canvas>() is null;

    /// <summary>Where a child of a node laid out at <paramref name="box"/> reaches with its branch; null when it draws nothing there.</summary>
    private static Rect? ChildReachOf(SceneObject child, UiBox box)
    {
        if (!IsDrawnWithParent(child))
        {
            return null;
        }
        var childBox = UiLayout.BoxIn(box, child);
        return BoundsOf(child, childBox).On(childBox);
    }

    /// <summary>
    /// The children of a node with many of them, such as a list's cards, that may reach into the clip, from
    /// where each child reaches, measured again only when something in the node changed: a frame of a long
    /// list under its mask visits the few cards in sight, not all of them.
    /// </summary>
    private static List<int> ChildrenReaching(SceneObject obj, UiBox box, Rect clip, List<Transform> children)
    {
        var reach = obj.ChildReach ??= new UiChildReach();
        var version = obj.Transform.InnerVersion;
        if (!reach.Holds(version, box, children.Count))
        {
            reach.Begin(children.Count);
            for (var i = 0; i < children.Count; i++)
            {
                if (ChildReachOf(children[i].Owner, box) is { } childReach)
                {
                    reach.Add(i, childReach, box);
                }
            }
            reach.Keep(version, box, children.Count);
        }
        return reach.Reaching(clip, box);
    }

    /// <summary>
    /// The reach of <paramref name="obj"/> and its branch, laid out at <paramref name="box"/>: its own widgets'
    /// and its children's, each measured again only when something in it changed.
    /// </summary>
    private static UiDrawBounds BoundsOf(SceneObject obj, UiBox box)
    {
        var bounds = obj.DrawBounds ??= new UiDrawBounds();
        var version = obj.Transform.InnerVersion;
        if (bounds.Holds(version, box))
        {
            return bounds;
        }
        Rect? reach = null;
        if (box.Scale.X != 0 && box.Scale.Y != 0)
        {
            foreach (var c in obj.Components)
            {
                if (c is Graphic g && g.IsActiveAndEnabled)
                {
                    reach = Union(reach, ReachOf(new UiDrawItem(g, box, null)));
                }
            }
            var children = obj.Transform.ChildList;
            // A node with many children notes where each reaches on the way, so the frame that finds them in
            // sight does not measure them all again.
            var index = children.Count >= IndexedChildren ? obj.ChildReach ??= new UiChildReach() : null;
            index?.Begin(children.Count);
            for (var i = 0; i < children.Count; i++)
            {
                if (ChildReachOf(children[i].Owner, box) is { } childReach)
                {
                    reach = Union(reach, childReach);
                    index?.Add(i, childReach, box);
                }
            }
            index?.Keep(version, box, children.Count);
        }
        bounds.Keep(version, box, reach);
        return bounds;
    }

    /// <summary>The widget's box, and for a label also its lines' glyphs, which may run past the box.</summary>
    public static Rect ReachOf(UiDrawItem item)
    {
        var rect = item.Box.ScreenRect;
        if (item.Graphic is not Label label || label.DisplayedText.Length == 0 || !(label.FontSize > 0))
        {
            return rect;
        }
        var lines = label.Lines;
        var origins = label.LineOrigins(item.Box.Size);
        var lineHeight = label.LineHeight;
        var scale = MathF.Max(MathF.Abs(item.Box.Scale.X), MathF.Abs(item.Box.Scale.Y));
        // A glyph is drawn from its pen position at the font's size and may overhang its advance.
        var margin = scale * (2 * label.RenderedFontSize + label.OutlineWidth);
        for (var i = 0; i < lines.Count; i++)
        {
            var a = item.Box.ToScreen(origins[i]);
            var b = item.Box.ToScreen(origins[i] + new System.Numerics.Vector2(lines[i].Width, -lineHeight));
            var line = new Rect(MathF.Min(a.X, b.X) - margin, MathF.Min(a.Y, b.Y) - margin,
                MathF.Abs(b.X - a.X) + (2 * margin), MathF.Abs(b.Y - a.Y) + (2 * margin));
            rect = Union(rect, line);
        }
        return rect;
    }

    private static Rect Union(Rect? a, Rect b) => a is { } r ? Union(r, b) : b;

    private static Rect Union(Rect a, Rect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }
}
