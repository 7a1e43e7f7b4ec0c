namespace Tavrina.Platform;

/// <summary>
/// A named node of a scene: it carries a transform, children in order and components.
/// An object made with the constructor belongs to no world and is a template: its
/// components never run until <see cref="Engine.Instantiate"/> copies it into the world.
/// </summary>
public sealed class SceneObject
{
    private static List<SceneObject>? spareChanged;

    // Replaced, never changed in place, when a component joins or leaves: a hook that adds or removes one while
    // the engine walks an object's components leaves the walk as it was, and a list's thousands of cards hold
    // one array each and no list around it.
    private Component[] components;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    public SceneObject(string name)
    {
        Name = name;
        components = [];
        Transform = new Transform(this);
    }

    internal SceneObject(string name, Engine engine)
        : this(name)
    {
        Engine = engine;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The world this object lives in, or none for a template.</summary>
    public Engine? Engine { get; internal set; }

    public bool IsTemplate => Engine is null;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public bool KeptAcrossLoads { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Where this object's widgets reach, as the draw list last measured it.</summary>
    internal UiDrawBounds? DrawBounds { get; set; }

    /// <summary>Where this object's children reach, for an object with many of them below a mask.</summary>
    internal UiChildReach? ChildReach { get; set; }

    internal int RootIndex => Engine?.Objects.RootIndexOf(this) ?? -1;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The components as the array they are kept in, walked without an enumerator of the interface.</summary>
    internal Component[] ComponentArray => components;

    public SceneObject? Parent => Transform.Parent?.Owner;

    public IEnumerable<SceneObject> Children => Transform.Children.Select(c => c.Owner);

    /// <summary>Slash-separated names from the top of the hierarchy down to this object.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Makes a child of this object in the same world (or template).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name) { Engine = Engine, Layer = Layer };
        child.Transform.SetParent(Transform, keepWorld: false);
        return child;
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Owner is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Owner.Name}'.");
        }
        component.Attach(this);
        var grown = new Component[components.Length + 1];
        components.CopyTo(grown, 0);
        grown[^1] = component;
        components = grown;
        Transform.NoteLookChanged();
        Engine?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                yield return match;
            }
        }
    }

    /// <summary>The first component of type T on this object or below it, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var node in SelfAndDescendants())
        {
            if (!includeInactive && !node.IsTemplate && !node.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in node.GetComponents<T>())
            {
                yield return c;
            }
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>This object and every object below it, depth first in hierarchy order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            var children = node.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                stack.Push(children[i].Owner);
            }
        }
    }

    /// <summary>Adds this object and every object below it to <paramref name="into"/>, in the order of <see cref="SelfAndDescendants"/>.</summary>
    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var child in Transform.ChildList)
        {
            child.Owner.CollectSelfAndDescendants(into);
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Owner;

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }
        activeSelf = active;
        Transform.NotePlacementChanged();
        RefreshActiveInHierarchy();
    }

    /// <summary>Marks this object and its children for removal at the end of the frame.</summary>
    public void Destroy() => Engine?.Destroy(this);

    public override string ToString() => Path;

    internal void RefreshActiveInHierarchy()
    {
        if (ActiveInHierarchyNow() == activeInHierarchy)
        {
            return;
        }
        // The whole subtree takes its new state before any hook runs, so that a component being
        // woken or enabled finds its children as active as they now are.
        var changed = Interlocked.Exchange(ref spareChanged, null) ?? [];
        MarkActiveInHierarchy(changed);
        var now = activeInHierarchy;
        try
        {
            foreach (var node in changed)
            {
                // A hook may already have turned this node back, and told the engine itself.
                if (node.activeInHierarchy == now)
                {
                    Engine?.OnActiveChanged(node, now);
                }
            }
        }
        finally
        {
            // Kept for the next change, as every card of a list is switched on as it is placed; a hook that
            // switched something else meanwhile had a list of its own.
            changed.Clear();
            spareChanged = changed;
        }
    }

    internal void RemoveComponent(Component component)
    {
        var index = Array.IndexOf(components, component);
        if (index < 0)
        {
            return;
        }
        var shrunk = new Component[components.Length - 1];
        Array.Copy(components, shrunk, index);
        Array.Copy(components, index + 1, shrunk, index, shrunk.Length - index);
        components = shrunk;
    }

    /// <summary>Gives a copy that has no components yet the copies of its original's, in order, in one array.</summary>
    internal void AdoptCopiedComponents(Component[] copies)
    {
        foreach (var component in copies)
        {
            component.Attach(this);
        }
        components = copies;
        Transform.NoteLookChanged();
    }

    private bool ActiveInHierarchyNow() =>
        activeSelf && !IsDestroyed && Engine is not null && (Parent?.activeInHierarchy ?? true);

    private void MarkActiveInHierarchy(List<SceneObject> changed)
    {
        var now = ActiveInHierarchyNow();
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        changed.Add(this);
        foreach (var child in Transform.ChildList)
        {
            child.Owner.MarkActiveInHierarchy(changed);
        }
    }
}
