using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// Makes its object move under gravity and its own velocity, stopped by solid colliders.
/// A kinematic body follows its velocity only: no gravity, nothing stops it, but it still
/// blocks dynamic bodies and enters triggers.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private float mass = 1;

    /// <summary>Units per second; the physics step zeroes a component that a collider blocked.</summary>
    public Vector2 Velocity { get; set; }

    public float GravityScale { get; set; } = 1;

    public float Mass
    {
        get => mass;
        set => mass = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive.");
    }

    public bool IsKinematic { get; set; }

    /// <summary>Bodies never turn in this world; kept so a scene can say so.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Standing on a solid collider after the last physics step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>The solid collider it stands on after the last step, if any.</summary>
    public BoxCollider2D? Ground { get; internal set; }

    /// <summary>The sides a solid collider stopped it on during the last step.</summary>
    public bool HitCeiling { get; internal set; }

    public bool HitWall { get; internal set; }

    /// <summary>The collider on the same object, when there is one.</summary>
    public BoxCollider2D? Collider { get; internal set; }

    internal Physics2DWorld? World { get; set; }

    /// <summary>Changes the velocity by <paramref name="impulse"/> divided by the mass.</summary>
    public void AddImpulse(Vector2 impulse) => Velocity += impulse / mass;

    protected internal override void OnEnabled() => Engine.Physics.Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);

    protected internal override Component CloneForInstantiate()
    {
        var copy = (Rigidbody2D)base.CloneForInstantiate();
        copy.World = null;
        copy.Collider = null;
        copy.Ground = null;
        copy.IsGrounded = false;
        copy.HitCeiling = false;
        copy.HitWall = false;
        return copy;
    }
}
