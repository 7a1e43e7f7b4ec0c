using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// A layout rectangle inside its parent's rectangle, y up: the anchors are fractions of the
/// parent's size, and the lower-left and upper-right offsets are canvas units added to them.
/// The transform's local scale then scales the rectangle about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 offsetMin = new(-50, -50);
    private Vector2 offsetMax = new(50, 50);
    private Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetPlacement(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetPlacement(ref anchorMax, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => offsetMin;
        set => SetPlacement(ref offsetMin, value);
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => offsetMax;
        set => SetPlacement(ref offsetMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetPlacement(ref pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var position = AnchoredPosition;
            OffsetMin = position - (value * Pivot);
            OffsetMax = OffsetMin + value;
        }
    }

    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + (SizeDelta * Pivot);
        set
        {
            var size = SizeDelta;
            OffsetMin = value - (size * Pivot);
            OffsetMax = OffsetMin + size;
        }
    }

    /// <summary>Stretches over the whole parent, with an optional margin on every side.</summary>
    public UiRect Fill(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(margin, margin);
        OffsetMax = new Vector2(-margin, -margin);
        return this;
    }

    /// <summary>A rectangle of a fixed size whose pivot sits at <paramref name="position"/> from one anchor point.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        OffsetMin = position - (size * Pivot);
        OffsetMax = OffsetMin + size;
        return this;
    }

    /// <summary>Stretches between two anchor points with offsets.</summary>
    public UiRect Stretch(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
        return this;
    }

    /// <summary>Size in canvas units, before any scale.</summary>
    public Vector2 Size => UiLayout.BoxOf(Owner).Size;

    /// <summary>Where the rectangle is on the screen, in pixels, lower left origin, after every scale.</summary>
    public Rect ScreenRect => UiLayout.BoxOf(Owner).ScreenRect;

    protected internal override void RestoreFrom(Component original, Func<object, object> map)
    {
        var rect = (UiRect)original;
        SetPlacement(ref anchorMin, rect.anchorMin);
        SetPlacement(ref anchorMax, rect.anchorMax);
        SetPlacement(ref offsetMin, rect.offsetMin);
        SetPlacement(ref offsetMax, rect.offsetMax);
        SetPlacement(ref pivot, rect.pivot);
    }

    private void SetPlacement(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            // A rectangle being made or copied has no object yet; it is counted when it joins one.
            if (Owner is not null)
            {
                Owner.Transform.NotePlacementChanged();
            }
        }
    }
}
