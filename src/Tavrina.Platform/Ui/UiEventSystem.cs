using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// Hands the primary press to the topmost widget under it, follows it while held and reports
/// its release; a press that starts moving inside a scroll view becomes the scroll view's drag.
/// </summary>
public sealed class UiEventSystem
{
    /// <summary>Pixels a press may move before a scroll view above the pressed widget takes it over.</summary>
    public const float DragThreshold = 12;

    private readonly Engine engine;
    private readonly List<(object Part, long Version)> hitListMadeAt = [];
    private readonly List<(object Part, long Version)> hitListNow = [];
    private List<UiDrawItem>? hitList;
    private IPointerHandler? pressed;
    private Vector2 pressStart;

    internal UiEventSystem(Engine engine)
    {
        this.engine = engine;
    }

    public TextInput? Focused { get; internal set; }

    public IPointerHandler? Pressed => pressed;

    /// <summary>The widget drawn on top at a screen point, if any catches the pointer there.</summary>
    public Graphic? GraphicAt(Vector2 screen)
    {
        var items = HitList();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Graphic.CatchesPointer && item.Box.ScreenRect.Contains(screen) && (item.Clip?.Contains(screen) ?? true))
            {
                return item.Graphic;
            }
        }
        return null;
    }

    /// <summary>The nearest pressable widget at or above the topmost graphic at a screen point.</summary>
    public IPointerHandler? HandlerAt(Vector2 screen)
    {
        var graphic = GraphicAt(screen);
        for (var node = graphic?.Owner; node is not null; node = node.Parent)
        {
            foreach (var c in node.Components)
            {
                if (c is IPointerHandler handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }
        return null;
    }

    internal void Process()
    {
        var input = engine.Input;
        var pointer = input.PointerPosition;
        if (pressed is Component { IsActiveAndEnabled: false })
        {
            pressed.PointerCancel();
            pressed = null;
        }
        if (input.GetMouseButtonDown(0))
        {
            pressed = HandlerAt(pointer);
            pressStart = pointer;
            if (Focused is not null && pressed != Focused)
            {
                Focused.Unfocus();
            }
            pressed?.PointerDown(pointer);
        }
        else if (input.GetMouseButton(0) && pressed is not null)
        {
            if (!pressed.FollowsDrag && Vector2.Distance(pointer, pressStart) > DragThreshold
                && ScrollViewAbove(pressed) is { } scroll)
            {
                pressed.PointerCancel();
                pressed = scroll;
                scroll.PointerDown(pressStart);
            }
            pressed.PointerDrag(pointer);
        }
        if (input.GetMouseButtonUp(0) && pressed is not null)
        {
            var handler = pressed;
            pressed = null;
            handler.PointerUp(pointer, HandlerAt(pointer) == handler);
        }
        if (input.Scroll != 0 && HandlerAt(pointer) is Component hovered
            && (hovered as ScrollView ?? ScrollViewAbove((IPointerHandler)hovered)) is { } wheelTarget)
        {
            wheelTarget.ScrollBy(input.Scroll);
        }
    }

    // A press, its release and each wheel notch ask where the pointer is: the widgets' list is made again only
    // once something in a widget tree, a canvas or the screen has changed since it was made.
    private List<UiDrawItem> HitList()
    {
        if (hitList is null || !StillAsMade())
        {
            hitList = UiDrawList.Build(engine);
            hitListMadeAt.Clear();
            NoteWhatItWasMadeFrom(hitListMadeAt);
        }
        return hitList;
    }

    private bool StillAsMade()
    {
        var now = hitListNow;
        now.Clear();
        NoteWhatItWasMadeFrom(now);
        if (now.Count != hitListMadeAt.Count)
        {
            return false;
        }
        for (var i = 0; i < now.Count; i++)
        {
            if (!ReferenceEquals(now[i].Part, hitListMadeAt[i].Part) || now[i].Version != hitListMadeAt[i].Version)
            {
                return false;
            }
        }
        return true;
    }

    private void NoteWhatItWasMadeFrom(List<(object Part, long Version)> into)
    {
        into.Add((engine.Screen, ((long)engine.Screen.Width << 32) | (uint)engine.Screen.Height));
        var roots = engine.Objects.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            into.Add((roots[i], roots[i].Transform.SubtreeVersion));
        }
        // A canvas's own settings are no part of its object's versions.
        foreach (var canvas in engine.Objects.Canvases)
        {
            into.Add((canvas, HashCode.Combine(canvas.SortOrder, canvas.ReferenceWidth, canvas.ReferenceHeight, canvas.MatchWidthOrHeight, canvas.IsActiveAndEnabled)));
        }
    }

    private static ScrollView? ScrollViewAbove(IPointerHandler handler) =>
        (handler as Component)?.Owner.Parent?.GetComponentInParent<ScrollView>();
}
