namespace Tavrina.Platform;

/// <summary>The top-level objects of the world in order, and every live component for the frame loop.</summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> components = new();
    private bool componentsNeedCompacting;

    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<Component> Components => components;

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

    internal void AddComponent(Component component) => components.Add(component);

    internal void MarkRemoved() => componentsNeedCompacting = true;

    internal void Compact()
    {
        if (componentsNeedCompacting)
        {
            components.RemoveAll(c => c.IsDestroyed);
            componentsNeedCompacting = false;
        }
    }
}
