using System.Numerics;

namespace Tavrina.Platform;

/// <summary>An on/off switch; a press flips it and shows or hides its check mark.</summary>
public sealed class Toggle : Component, IPointerHandler
{
    private bool isOn;
    private SceneObject? checkmark;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while the toggle is on; it takes the toggle's state as soon as it is given, as a toggle built at run time wakes first.</summary>
    public SceneObject? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            checkmark?.SetActive(isOn);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }
            isOn = value;
            Checkmark?.SetActive(value);
            Changed?.Invoke(value);
        }
    }

    public bool FollowsDrag => false;

    public event Action<bool>? Changed;

    public void PointerDown(Vector2 screen)
    {
    }

    public void PointerDrag(Vector2 screen)
    {
    }

    public void PointerUp(Vector2 screen, bool over)
    {
        if (over && Interactable)
        {
            IsOn = !IsOn;
        }
    }

    public void PointerCancel()
    {
    }

    protected internal override void OnWake() => Checkmark?.SetActive(isOn);

    protected internal override Component CloneForInstantiate()
    {
        var copy = (Toggle)base.CloneForInstantiate();
        copy.Changed = null;
        return copy;
    }
}
