using System.Collections.Concurrent;
using System.Reflection;

namespace Tavrina.Platform;

/// <summary>The top-level objects of the world in order, and every live component for the frame loop.</summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> roots = new();
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool LateFrame)> StepsByType = new();
    private readonly List<Component> components = new();
    private readonly List<Component> frameSteppers = new();
    private readonly List<Component> lateFrameSteppers = new();
    private readonly List<SpriteRenderer> spriteRenderers = new();
    private readonly List<MeshRenderer> meshRenderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Canvas> canvases = new();
    private bool componentsNeedCompacting;
    private int structureVersion;

    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<Component> Components => components;

    /// <summary>
    /// The components whose type has a per-frame step of its own. Only they are visited every
    /// frame, so objects that only sit in the world (platforms passed long ago) cost the frame nothing.
    /// </summary>
    internal List<Component> FrameSteppers => frameSteppers;

    internal List<Component> LateFrameSteppers => lateFrameSteppers;

    /// <summary>Every live sprite renderer in the order it joined the world, for drawing without a walk of the whole tree.</summary>
    public IReadOnlyList<SpriteRenderer> SpriteRenderers => spriteRenderers;

    /// <summary>Grows when a sprite renderer joins or leaves or a node changes parents: the grouping of sprites by hierarchy is then stale.</summary>
    internal int StructureVersion => structureVersion;

    internal void NoteStructureChange() => structureVersion++;

    /// <summary>Every live mesh renderer in the order it joined the world.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    /// <summary>Every live camera in hierarchy order, for drawing without a walk of the whole tree.</summary>
    public IEnumerable<Camera> Cameras => cameras.Count < 2 ? cameras : cameras.Order<Camera>(HierarchyOrder.Instance);

    /// <summary>Every live canvas in hierarchy order, for the widgets' draw list without a walk of the whole tree.</summary>
    public IEnumerable<Canvas> Canvases => canvases.Count < 2 ? canvases : canvases.Order<Canvas>(HierarchyOrder.Instance);

    /// <summary>Every object of the world, depth first in hierarchy order.</summary>
    public IEnumerable<SceneObject> All()
    {
        foreach (var root in roots.ToArray())
        {
            foreach (var node in root.SelfAndDescendants())
            {
                yield return node;
            }
        }
    }

    internal int RootIndexOf(SceneObject root) => roots.IndexOf(root);

    internal void AddRoot(SceneObject root) => roots.Add(root);

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        if (roots.Remove(root))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), root);
        }
    }

    internal void AddComponent(Component component)
    {
        components.Add(component);
        var (frame, lateFrame) = StepsByType.GetOrAdd(component.GetType(), static type => (
            Overrides(type, nameof(Component.OnFrame)),
            Overrides(type, nameof(Component.OnLateFrame))));
        if (frame)
        {
            frameSteppers.Add(component);
        }
        if (lateFrame)
        {
            lateFrameSteppers.Add(component);
        }
        if (component is SpriteRenderer sprite)
        {
            spriteRenderers.Add(sprite);
            structureVersion++;
        }
        else if (component is MeshRenderer mesh)
        {
            meshRenderers.Add(mesh);
        }
        else if (component is Camera camera)
        {
            cameras.Add(camera);
        }
        else if (component is Canvas canvas)
        {
            canvases.Add(canvas);
        }
    }

    internal void MarkRemoved() => componentsNeedCompacting = true;

    internal void Compact()
    {
        if (componentsNeedCompacting)
        {
            components.RemoveAll(c => c.IsDestroyed);
            frameSteppers.RemoveAll(c => c.IsDestroyed);
            lateFrameSteppers.RemoveAll(c => c.IsDestroyed);
            if (spriteRenderers.RemoveAll(c => c.IsDestroyed) > 0)
            {
                structureVersion++;
            }
            meshRenderers.RemoveAll(c => c.IsDestroyed);
            cameras.RemoveAll(c => c.IsDestroyed);
            canvases.RemoveAll(c => c.IsDestroyed);
            componentsNeedCompacting = false;
        }
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    /// <summary>Depth first: a parent before its children, siblings in order, components in order on one object.</summary>
    private sealed class HierarchyOrder : IComparer<Component>
    {
        public static readonly HierarchyOrder Instance = new();

        public int Compare(Component? x, Component? y)
        {
            if (x is null || y is null || x.Owner == y.Owner)
            {
                return x is null || y is null ? 0 : IndexOf(x).CompareTo(IndexOf(y));
            }
            var a = PathOf(x.Owner);
            var b = PathOf(y.Owner);
            for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            {
                if (a[i] != b[i])
                {
                    return a[i].CompareTo(b[i]);
                }
            }
            return a.Count.CompareTo(b.Count);
        }

        private static int IndexOf(Component c)
        {
            var all = c.Owner.Components;
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i] == c)
                {
                    return i;
                }
            }
            return -1;
        }

        private static List<int> PathOf(SceneObject obj)
        {
            var path = new List<int>();
            for (var node = obj.Transform; node is not null; node = node.Parent)
            {
                path.Add(node.SiblingIndex);
            }
            path.Reverse();
            return path;
        }
    }
}
