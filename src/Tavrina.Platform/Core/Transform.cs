using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tavrina.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the
/// world matrix cached until something above or at this node changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private bool detached;
    private bool hasDetachedChildren;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    // Made when first asked for: widgets are laid out from their rectangles and never ask, and a list's cards are
    // thousands of them.
    private StrongBox<Matrix4x4>? localToWorld;
    private bool worldDirty = true;
    private int subtreeVersion;
    private int innerVersion;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => Kids;

    internal List<Transform> ChildList => Kids;

    public int ChildCount => Kids.Count;

    public Transform GetChild(int index) => Kids[index];

    public int SiblingIndex => Parent?.Kids.IndexOf(this) ?? Owner.RootIndex;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // A scroll view writes its content's place every frame; an unchanged one moves nothing.
            if (value == localPosition)
            {
                return;
            }
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale)
            {
                return;
            }
            localScale = value;
            Changed();
        }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                localToWorld ??= new StrongBox<Matrix4x4>();
                localToWorld.Value = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return localToWorld!.Value;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null) =>
        Rotation = Rotations.LookRotation(target - Position, up ?? Vector3.UnitY);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (or to the top level). With
    /// <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant.");
            }
        }
        // The old top-level object loses this branch; Changed() below tells the new one.
        Changed();
        Owner.Engine?.Objects.NoteStructureChange();
        if (parent is not null && parent.Owner.Engine != Owner.Engine)
        {
            throw new InvalidOperationException($"'{Owner.Name}' and '{parent.Owner.Name}' belong to different worlds.");
        }

        // Read before the move, and only when kept: a copy placed under its new parent needs none of them.
        var (worldPosition, worldRotation, worldScale) = keepWorld ? (Position, Rotation, LossyScale) : default;

        if (Parent is not null)
        {
            Parent.Kids.Remove(this);
        }
        else
        {
            Owner.Engine?.Objects.RemoveRoot(Owner);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent.Kids.Add(this);
        }
        else
        {
            Owner.Engine?.Objects.AddRoot(Owner);
        }

        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            Rotation = worldRotation;
            Position = worldPosition;
        }
        Changed();
        Owner.RefreshActiveInHierarchy();
    }

    /// <summary>Moves this node among its siblings, or among the top-level objects when it has no parent.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            Owner.Engine?.Objects.MoveRoot(Owner, index);
            return;
        }
        Parent.Kids.Remove(this);
        Parent.Kids.Insert(Math.Clamp(index, 0, Parent.Kids.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in node.Kids)
            {
                if (child.Owner.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    internal void ReserveChildren(int count)
    {
        if (children.Capacity < count)
        {
            children.Capacity = count;
        }
    }

    // A list's cards are destroyed together, first to last: taking each out of its parent's list at once would
    // shift the rest every time, so the parent drops its destroyed children the next time its list is read.
    internal void DetachFromParentList()
    {
        if (Parent is null)
        {
            return;
        }
        Parent.NoteLookChanged();
        detached = true;
        Parent.hasDetachedChildren = true;
    }

    private List<Transform> Kids
    {
        get
        {
            if (hasDetachedChildren)
            {
                children.RemoveAll(static child => child.detached);
                hasDetachedChildren = false;
            }
            return children;
        }
    }

    internal void RestoreRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        Changed();
    }

    /// <summary>The top of this node's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var node = this;
            while (node.Parent is not null)
            {
                node = node.Parent;
            }
            return node;
        }
    }

    /// <summary>
    /// Grows whenever a node of this node's hierarchy (itself or one below it) moves, turns, scales, joins or
    /// leaves, changes its picture, or changes how its widgets are laid out or shown, so a cached look at the
    /// hierarchy knows when to look again. A top-level node's grows with every change anywhere below it.
    /// </summary>
    internal int SubtreeVersion => subtreeVersion;

    /// <summary>
    /// Grows whenever what this node's branch shows changes as seen from this node itself: a change below
    /// it, or to what its own components show, but not this node moving, scaling, joining or leaving.
    /// </summary>
    internal int InnerVersion => innerVersion;

    /// <summary>Something about this node's look in the world changed.</summary>
    internal void Changed()
    {
        MarkDirty();
        NotePlacementChanged();
    }

    /// <summary>What this node's components show changed: its versions and every ancestor's grow.</summary>
    internal void NoteLookChanged()
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            node.subtreeVersion++;
            node.innerVersion++;
        }
    }

    /// <summary>This node moved, was laid out again, or was switched on or off: its branch, seen from itself, is as it was.</summary>
    internal void NotePlacementChanged()
    {
        subtreeVersion++;
        for (var node = Parent; node is not null; node = node.Parent)
        {
            node.subtreeVersion++;
            node.innerVersion++;
        }
    }

    // A node's world matrix is computed from its parent's, so a clean node has clean ancestors and a dirty
    // one has only dirty descendants: the walk stops at the first node already dirty.
    private void MarkDirty()
    {
        if (worldDirty)
        {
            return;
        }
        worldDirty = true;
        foreach (var child in Kids)
        {
            child.MarkDirty();
        }
    }
}
