using System.Collections;

namespace Tavrina.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle hooks in this
/// order: <see cref="OnWake"/> when the object first exists in an active hierarchy,
/// <see cref="OnEnabled"/>, <see cref="OnStart"/> before its first frame,
/// <see cref="OnFrame"/> and <see cref="OnLateFrame"/> every frame,
/// <see cref="OnDisabled"/> and <see cref="OnDestroyed"/> when it goes.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject Owner { get; private set; } = null!;

    public Transform Transform => Owner.Transform;

    /// <summary>The world this component runs in; templates have none.</summary>
    public Engine Engine => Owner.Engine ?? throw new InvalidOperationException($"'{Owner.Name}' is a template and has no world.");

    public string Name => Owner.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            NoteLookChanged();
            Owner.Engine?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool Woken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool StartQueued { get; set; }

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs <paramref name="body"/> up to its first yield now, and the rest as the yields allow.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, body);

    public void StopRoutine(Routine routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    protected internal virtual void OnWake()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A trigger and a body on this object, or this trigger and a body, began to overlap.</summary>
    protected internal virtual void OnTriggerEnter2D(BoxCollider2D other)
    {
    }

    /// <summary>A body on this object, or a body and this solid collider, came into contact.</summary>
    protected internal virtual void OnCollisionEnter2D(BoxCollider2D other)
    {
    }

    /// <summary>The application was sent to the background (<c>true</c>) or came back (<c>false</c>).</summary>
    protected internal virtual void OnPause(bool paused)
    {
    }

    /// <summary>
    /// The copy made by <see cref="Engine.Instantiate"/>. Fields that point into the copied
    /// hierarchy are redirected to the copies afterwards; a component holding collections of
    /// its own overrides this to give the copy fresh ones.
    /// </summary>
    protected internal virtual Component CloneForInstantiate()
    {
        var copy = (Component)MemberwiseClone();
        copy.Owner = null!;
        copy.IsDestroyed = false;
        copy.Woken = false;
        copy.Started = false;
        copy.EnabledCalled = false;
        copy.StartQueued = false;
        return copy;
    }

    /// <summary>
    /// After instantiation: points references this component keeps outside plain fields
    /// (inside records, say) at the copies; <paramref name="map"/> returns its argument when it
    /// was not copied.
    /// </summary>
    protected internal virtual void RemapReferences(Func<object, object> map)
    {
    }

    /// <summary>
    /// Gives this live copy its original's state again, as <see cref="CloneForInstantiate"/> and
    /// <see cref="RemapReferences"/> gave it when it was made, so that a list can show its cards once more
    /// rather than copy them anew; <paramref name="map"/> gives the copy's counterpart of a part of the
    /// original. Only a kind that declares this itself is given back its state: the copy of any other kind
    /// is made anew (see <see cref="Engine.Reinstate"/>).
    /// </summary>
    protected internal virtual void RestoreFrom(Component original, Func<object, object> map)
    {
    }

    internal void Attach(SceneObject owner) => Owner = owner;

    /// <summary>Sets a value that changes how this component shows, and notes the change when there is one.</summary>
    protected void SetShown<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            NoteLookChanged();
        }
    }

    /// <summary>Something this component shows changed: its object's and every ancestor's version grows.</summary>
    protected internal void NoteLookChanged()
    {
        // A component being made or copied has no object yet; it is counted when it joins one.
        if (Owner is not null)
        {
            Owner.Transform.NoteLookChanged();
        }
    }
}
