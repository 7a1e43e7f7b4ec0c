using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// An axis-aligned box that bodies collide with, or, as a trigger, only report entering.
/// Without a <see cref="Rigidbody2D"/> on its object it is static: it is indexed where it stands
/// at the first physics step after it is enabled, and changing its size or offset re-indexes it.
/// Rotation is ignored.
/// </summary>
public sealed class BoxCollider2D : Collider
{
    private Vector2 size = Vector2.One;
    private Vector2 offset;
    private bool isTrigger;

    /// <summary>Width and height before the object's scale.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            World?.MarkMoved(this);
        }
    }

    /// <summary>The box's centre relative to the object's position, before the object's scale.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            World?.MarkMoved(this);
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            World?.MarkMoved(this);
        }
    }

    /// <summary>The box in world space from the object's position and lossy scale.</summary>
    public Rect Bounds
    {
        get
        {
            var position = Transform.Position;
            var scale = Transform.LossyScale;
            var scale2 = new Vector2(scale.X, scale.Y);
            var centre = new Vector2(position.X, position.Y) + (offset * scale2);
            var extent = Vector2.Abs(size * scale2);
            return new Rect(centre.X - (extent.X / 2), centre.Y - (extent.Y / 2), extent.X, extent.Y);
        }
    }

    /// <summary>The body on the same object, when it is registered with the world.</summary>
    public Rigidbody2D? AttachedBody { get; internal set; }

    internal Physics2DWorld? World { get; set; }

    internal int Id { get; set; }

    /// <summary>The bounds the world indexed it under; refreshed before every use by a step.</summary>
    internal Rect IndexedBounds { get; set; }

    internal bool IndexedInGrid { get; set; }

    internal int QueryStamp { get; set; }

    /// <summary>Waiting in the world's list to be indexed again.</summary>
    internal bool Dirty { get; set; }

    protected internal override void OnEnabled() => Engine.Physics.Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);

    protected internal override Component CloneForInstantiate()
    {
        var copy = (BoxCollider2D)base.CloneForInstantiate();
        copy.World = null;
        copy.AttachedBody = null;
        copy.IndexedInGrid = false;
        copy.QueryStamp = 0;
        copy.Dirty = false;
        copy.Id = 0;
        return copy;
    }
}
