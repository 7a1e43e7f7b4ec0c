namespace Tavrina.Platform;

/// <summary>
/// The widgets of all canvases in the order they are drawn: canvases by sort order, then
/// depth first in hierarchy order. Pointer hit tests walk the same list backwards, so what
/// is drawn on top is what catches the press.
/// </summary>
public static class UiDrawList
{
    public static List<UiDrawItem> Build(Engine engine)
    {
        var items = new List<UiDrawItem>();
        var canvases = engine.FindObjectsOfType<Canvas>()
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
        foreach (var child in obj.Transform.Children)
        {
            var childObj = child.Owner;
            if (childObj.ActiveInHierarchy && childObj.GetComponent<Canvas>() is null)
            {
                Collect(childObj, UiLayout.BoxIn(box, childObj), clip, items);
            }
        }
    }
}
