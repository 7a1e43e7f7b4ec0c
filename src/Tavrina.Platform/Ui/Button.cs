/*
 * Turns a pointer press into calls: PointerDown marks the press, PointerUp passes it to Click only
 * if the pointer is still over the button, and PointerCancel drops it. Click runs the bindings in
 * the order they were added, then raises Clicked. Bindings are carried over by cloning and
 * restoring, with their targets and arguments mapped, whereas Clicked subscribers and the pressed
 * state belong to one instance and are dropped.
 */
using System.Numerics;

namespace Tavrina.Platform;

/// <summary>A pressable widget: a press that ends over it calls its bound operations.</summary>
public sealed class Button : Component, IPointerHandler
{
    private List<ButtonBinding> bindings = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The image tinted while pressed.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Rgba PressedTint { get; set; } = new(215, 215, 215);

    public bool IsPressed { get; private set; }

    public IReadOnlyList<ButtonBinding> Bindings => bindings;

    public bool FollowsDrag => false;

    public event Action? Clicked;

    /// <summary>Binds a public operation of <paramref name="target"/>, with at most one fixed argument.</summary>
    public Button Bind(Component target, string method, object? argument = null)
    {
        // The ButtonBinding constructor throws when no public method matches, so a wrong name
        // fails here and not at the press.
        bindings.Add(new ButtonBinding(target, method, argument));
        return this;
    }

    /// <summary>What a completed press does.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }
        // The array is a snapshot, so an operation may add or remove bindings without breaking
        // this loop.
        foreach (var binding in bindings.ToArray())
        {
            binding.Invoke(Engine.Log);
        }
        Clicked?.Invoke();
    }

    public void PointerDown(Vector2 screen)
    {
        if (Interactable)
        {
            IsPressed = true;
        }
    }

    public void PointerDrag(Vector2 screen)
    {
    }

    public void PointerUp(Vector2 screen, bool over)
    {
        var wasPressed = IsPressed;
        // Cleared before Click, so the bound operations already see the button as released.
        IsPressed = false;
        if (wasPressed && over)
        {
            Click();
        }
    }

    public void PointerCancel() => IsPressed = false;

    protected internal override Component CloneForInstantiate()
    {
        var copy = (Button)base.CloneForInstantiate();
        copy.bindings = new List<ButtonBinding>(bindings);
        // Otherwise a press on the copy would call the subscribers of the button it was cloned
        // from.
        copy.Clicked = null;
        copy.IsPressed = false;
        return copy;
    }

    protected internal override void RestoreFrom(Component original, Func<object, object> map)
    {
        var button = (Button)original;
        bindings.Clear();
        foreach (var binding in button.bindings)
        {
            var argument = binding.Argument is null ? null : map(binding.Argument);
            // A with expression skips the constructor's check, so a target or argument that
            // doesn't match the method shows only at Invoke.
            bindings.Add(binding with { Target = (Component)map(binding.Target), Argument = argument });
        }
        Clicked = null;
        IsPressed = false;
        Interactable = button.Interactable;
        TargetGraphic = button.TargetGraphic is null ? null : (Graphic)map(button.TargetGraphic);
        PressedTint = button.PressedTint;
    }

    protected internal override void RemapReferences(Func<object, object> map)
    {
        // The copy's list is its own already (CloneForInstantiate), so its bindings are replaced where they stand.
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            var target = (Component)map(binding.Target);
            var argument = binding.Argument is null ? null : map(binding.Argument);
            // A binding whose references map to themselves keeps its record, which spares an
            // allocation.
            if (!ReferenceEquals(target, binding.Target) || !ReferenceEquals(argument, binding.Argument))
            {
                bindings[i] = binding with { Target = target, Argument = argument };
            }
        }
    }
}
