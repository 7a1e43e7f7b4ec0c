using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tavrina.Platform;

/// <summary>
/// Copies an object tree for instantiation: objects, transforms and components, then points
/// every reference field that names something inside the original tree at its copy. Arrays
/// and lists are copied so that the copy never shares them with the original.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, bool> RemapsByType = new();
    private static readonly ConcurrentDictionary<Type, bool> RestoresByType = new();

    // A list's cards are copied by the thousand: the map and the list of copies are kept for the next copy
    // rather than grown from nothing each time. A copy made while another is under way gets its own.
    private const int KeptMapEntries = 4096;
    private static Dictionary<object, object>? spareMap;
    private static List<Component>? spareCopies;

    public static SceneObject Clone(SceneObject original)
    {
        var map = Interlocked.Exchange(ref spareMap, null) ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = Interlocked.Exchange(ref spareCopies, null) ?? [];
        try
        {
            var copy = CloneTree(original, map, copies);
            foreach (var component in copies)
            {
                Remap(component, map);
                if (OverridesRemapReferences(component.GetType()))
                {
                    component.RemapReferences(new CopyLookUp(map).Find);
                }
            }
            return copy;
        }
        finally
        {
            // A copy of a whole scene is not kept for: its map would hold that much memory for good.
            var keep = map.Count <= KeptMapEntries;
            map.Clear();
            copies.Clear();
            if (keep)
            {
                spareMap = map;
                spareCopies = copies;
            }
        }
    }

    /// <summary>
    /// Gives <paramref name="copy"/>, once made from <paramref name="original"/>, the original's state again:
    /// names, tags, layers, switches and local placement of every object, and each component's own state.
    /// False, with the copy left as it was, when the two trees no longer match object for object and
    /// component for component, or a component is of a kind that cannot be given its state back.
    /// </summary>
    public static bool TryRestore(SceneObject original, SceneObject copy)
    {
        var map = Interlocked.Exchange(ref spareMap, null) ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            if (!Pair(original, copy, map))
            {
                return false;
            }
            var lookUp = new CopyLookUp(map).Find;
            RestoreTree(original, copy, lookUp);
            return true;
        }
        finally
        {
            var keep = map.Count <= KeptMapEntries;
            map.Clear();
            if (keep)
            {
                spareMap = map;
            }
        }
    }

    // Matches the two trees part for part, live components only, as CloneTree copied them.
    private static bool Pair(SceneObject original, SceneObject copy, Dictionary<object, object> map)
    {
        if (copy.IsDestroyed || copy.DestroyPending)
        {
            return false;
        }
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        var mine = original.ComponentArray;
        var theirs = copy.ComponentArray;
        var j = 0;
        foreach (var component in mine)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            while (j < theirs.Length && theirs[j].IsDestroyed)
            {
                j++;
            }
            if (j == theirs.Length || theirs[j].GetType() != component.GetType() || !Restores(component.GetType()))
            {
                return false;
            }
            map[component] = theirs[j++];
        }
        while (j < theirs.Length && theirs[j].IsDestroyed)
        {
            j++;
        }
        var originalChildren = original.Transform.ChildList;
        var copyChildren = copy.Transform.ChildList;
        if (j != theirs.Length || originalChildren.Count != copyChildren.Count)
        {
            return false;
        }
        for (var i = 0; i < originalChildren.Count; i++)
        {
            if (!Pair(originalChildren[i].Owner, copyChildren[i].Owner, map))
            {
                return false;
            }
        }
        return true;
    }

    private static void RestoreTree(SceneObject original, SceneObject copy, Func<object, object> map)
    {
        copy.Name = original.Name;
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        var t = original.Transform;
        var c = copy.Transform;
        if (c.LocalPosition != t.LocalPosition || c.LocalRotation != t.LocalRotation || c.LocalScale != t.LocalScale)
        {
            c.RestoreRaw(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        foreach (var component in original.ComponentArray)
        {
            if (!component.IsDestroyed)
            {
                var counterpart = (Component)map(component);
                counterpart.RestoreFrom(component, map);
                counterpart.Enabled = component.Enabled;
            }
        }
        var originalChildren = t.ChildList;
        var copyChildren = c.ChildList;
        for (var i = 0; i < originalChildren.Count; i++)
        {
            RestoreTree(originalChildren[i].Owner, copyChildren[i].Owner, map);
        }
        copy.SetActive(original.ActiveSelf);
    }

    // A kind is given its state back only by a restore of its own: one inherited from a base would leave the
    // kind's own fields as they were.
    private static bool Restores(Type type) => RestoresByType.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Component.RestoreFrom), BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Component), typeof(Func<object, object>)])!
            .DeclaringType == t);

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map, List<Component> copies)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        var t = source.Transform;
        copy.Transform.RestoreRaw(t.LocalPosition, t.LocalRotation, t.LocalScale);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var components = source.ComponentArray;
        var live = 0;
        foreach (var component in components)
        {
            live += component.IsDestroyed ? 0 : 1;
        }
        var clones = live == 0 ? [] : new Component[live];
        live = 0;
        foreach (var component in components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var clone = component.CloneForInstantiate();
            clones[live++] = clone;
            map[component] = clone;
            copies.Add(clone);
        }
        copy.AdoptCopiedComponents(clones);
        var children = source.Transform.ChildList;
        copy.Transform.ReserveChildren(children.Count);
        foreach (var child in children)
        {
            var childCopy = CloneTree(child.Owner, map, copies);
            childCopy.Transform.SetParent(copy.Transform, keepWorld: false);
        }
        return copy;
    }

    private static void Remap(Component component, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            switch (value)
            {
                case null:
                    break;
                case SceneObject or Transform or Component:
                    if (map.TryGetValue(value, out var mapped))
                    {
                        field.SetValue(component, mapped);
                    }
                    break;
                case Array array:
                    var arrayCopy = (Array)array.Clone();
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        if (arrayCopy.GetValue(i) is { } item && map.TryGetValue(item, out var m))
                        {
                            arrayCopy.SetValue(m, i);
                        }
                    }
                    field.SetValue(component, arrayCopy);
                    break;
                case IList list when value.GetType().IsGenericType
                    && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                    {
                        listCopy.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                    }
                    field.SetValue(component, listCopy);
                    break;
            }
        }
    }

    private static bool OverridesRemapReferences(Type type) => RemapsByType.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Component.RemapReferences), BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Func<object, object>)])!
            .DeclaringType != typeof(Component));

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => MayHoldCopiedParts(f.FieldType)));
        }
        return fields.ToArray();
    });

    // Remap looks only at references: a field of a value type or of a sealed kind that is none of the
    // copied kinds, an array or a list is read for nothing (and a value type boxed for it).
    private static bool MayHoldCopiedParts(Type type) =>
        !type.IsValueType
        && (!type.IsSealed
            || type.IsArray
            || type == typeof(SceneObject)
            || type == typeof(Transform)
            || typeof(Component).IsAssignableFrom(type)
            || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)));

    /// <summary>A copy's counterpart in one instantiation, or the object itself when it was not copied.</summary>
    private sealed class CopyLookUp(Dictionary<object, object> map)
    {
        public object Find(object original) => map.TryGetValue(original, out var copy) ? copy : original;
    }
}
