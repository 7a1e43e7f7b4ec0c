/*
 * Turns the pointer's horizontal position into a value between two bounds and shows it by moving
 * anchors. A press or drag becomes a fraction of the owner's screen rectangle, which
 * NormalizedValue maps onto the range for Value to round, clamp and store. Only a value that
 * differs reaches Layout and then Changed, whether it came from the pointer or from code.
 */
using System.Numerics;

namespace Tavrina.Platform;

/// <summary>A horizontal value between a minimum and a maximum, set by dragging along it.</summary>
public sealed class Slider : Component, IPointerHandler
{
    private float value;
    private UiRect? fill;
    private UiRect? handle;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1;

    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Stretched from the left edge to the value; placed as soon as it is given, as a slider built at run time wakes first.</summary>
    public UiRect? Fill
    {
        get => fill;
        set
        {
            fill = value;
            Layout();
        }
    }

    /// <summary>Placed at the value as soon as it is given.</summary>
    public UiRect? Handle
    {
        get => handle;
        set
        {
            handle = value;
            Layout();
        }
    }

    public float Value
    {
        get => value;
        set
        {
            // Rounding comes before clamping, so with bounds 0 and 5 a value of 7.6 becomes 8,
            // then 5. Math.Clamp throws if MinValue exceeds MaxValue.
            var clamped = Math.Clamp(WholeNumbers ? MathF.Round(value) : value, MinValue, MaxValue);
            if (clamped == this.value)
            {
                return;
            }
            // Stored first, because Layout reads it back through NormalizedValue.
            this.value = clamped;
            Layout();
            Changed?.Invoke(clamped);
        }
    }

    public float NormalizedValue
    {
        // Equal bounds give 0 instead of dividing by zero; from 10 to 30, a value of 15 gives
        // 0.25.
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (Math.Clamp(value, 0, 1) * (MaxValue - MinValue));
    }

    public bool FollowsDrag => true;

    public event Action<float>? Changed;

    public void PointerDown(Vector2 screen) => SetFromPointer(screen);

    public void PointerDrag(Vector2 screen) => SetFromPointer(screen);

    public void PointerUp(Vector2 screen, bool over)
    {
    }

    public void PointerCancel()
    {
    }

    protected internal override void OnWake() => Layout();

    protected internal override Component CloneForInstantiate()
    {
        var copy = (Slider)base.CloneForInstantiate();
        // Keeps the copy from calling listeners of the slider it was cloned from.
        copy.Changed = null;
        return copy;
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!Interactable)
        {
            return;
        }
        var rect = UiLayout.BoxOf(Owner).ScreenRect;
        if (rect.Width > 0)
        {
            NormalizedValue = (screen.X - rect.X) / rect.Width;
        }
    }

    private void Layout()
    {
        var n = NormalizedValue;
        if (Fill is not null)
        {
            Fill.AnchorMin = Vector2.Zero;
            Fill.AnchorMax = new Vector2(n, 1);
        }
        if (Handle is not null)
        {
            // Both X anchors meet at the value; the Y anchors keep their setting.
            Handle.AnchorMin = new Vector2(n, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(n, Handle.AnchorMax.Y);
        }
    }
}
