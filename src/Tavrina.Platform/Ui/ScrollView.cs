using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// Shows a part of its content through its viewport; dragging or the wheel moves the content.
/// The normalized position runs from 0 to 1 on each axis, with 1 the top for the vertical axis.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler
{
    private const float WheelStep = 80;
    private Vector2 normalizedPosition = new(0, 1);
    private Vector2 dragStartPointer;
    private Vector2 dragStartPosition;

    public UiRect? Viewport { get; set; }

    /// <summary>The content, a child of the viewport, with any anchors; scrolling moves it without changing its rectangle.</summary>
    public UiRect? Content { get; set; }

    public bool Horizontal { get; set; }

    /// <summary>Room left above and below the content (before and after it, when it scrolls sideways), in canvas units.</summary>
    public float Padding { get; set; }

    public bool Vertical { get; set; } = true;

    public Vector2 NormalizedPosition
    {
        get => normalizedPosition;
        set
        {
            normalizedPosition = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            Apply();
        }
    }

    public float VerticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => NormalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    public bool FollowsDrag => true;

    /// <summary>How far the content reaches past the viewport, in canvas units.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content is null)
            {
                return Vector2.Zero;
            }
            var room = new Vector2(Horizontal ? 2 * Padding : 0, Vertical ? 2 * Padding : 0);
            return Vector2.Max(Content.Size + room - ViewSize, Vector2.Zero);
        }
    }

    public void PointerDown(Vector2 screen)
    {
        dragStartPointer = screen;
        dragStartPosition = normalizedPosition;
    }

    public void PointerDrag(Vector2 screen)
    {
        var range = ScrollRange;
        var scale = UiLayout.BoxOf(Owner).Scale;
        var moved = (screen - dragStartPointer) / new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
        var next = dragStartPosition;
        if (Horizontal && range.X > 0)
        {
            next.X = dragStartPosition.X - (moved.X / range.X);
        }
        if (Vertical && range.Y > 0)
        {
            next.Y = dragStartPosition.Y - (moved.Y / range.Y);
        }
        NormalizedPosition = next;
    }

    public void PointerUp(Vector2 screen, bool over)
    {
    }

    public void PointerCancel()
    {
    }

    /// <summary>Moves the content by wheel notches; positive moves towards the top.</summary>
    public void ScrollBy(float notches)
    {
        var range = ScrollRange;
        if (Vertical && range.Y > 0)
        {
            VerticalNormalizedPosition += notches * WheelStep / range.Y;
        }
        else if (Horizontal && range.X > 0)
        {
            HorizontalNormalizedPosition -= notches * WheelStep / range.X;
        }
    }

    protected internal override void OnLateFrame() => Apply();

    /// <summary>
    /// Moves the content by its transform, leaving its layout rectangle to whoever sizes it: at 1 its
    /// top edge meets the viewport's top, at 0 its bottom edge meets the viewport's bottom.
    /// </summary>
    private void Apply()
    {
        if (Content is null)
        {
            return;
        }
        var view = ViewSize;
        var min = (Content.AnchorMin * view) + Content.OffsetMin;
        var max = (Content.AnchorMax * view) + Content.OffsetMax;
        var position = Content.Transform.LocalPosition;
        var range = ScrollRange;
        if (Horizontal)
        {
            position.X = Lerp(Padding - min.X, view.X - Padding - max.X, range.X > 0 ? normalizedPosition.X : 0);
        }
        if (Vertical)
        {
            position.Y = Lerp(Padding - min.Y, view.Y - Padding - max.Y, range.Y > 0 ? normalizedPosition.Y : 1);
        }
        Content.Transform.LocalPosition = position;
    }

    private Vector2 ViewSize => (Viewport ?? Owner.GetComponent<UiRect>())?.Size ?? Vector2.Zero;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
