using System.Numerics;

namespace Tavrina.Platform.Skeletal;

/// <summary>
/// Plays "<see cref="Prefix"/>_Walk" while <see cref="Move"/> is not zero and "<see cref="Prefix"/>_Idle"
/// otherwise, on the <see cref="BodyAnimator"/> of the same object, facing the way it last moved sideways.
/// </summary>
public sealed class BodyWalker : Component
{
    public string Prefix { get; set; } = "dBareHands";

    public float IdleFrameRateFactor { get; set; } = 1;

    public float WalkFrameRateFactor { get; set; } = 1;

    /// <summary>Set by game code each frame; the zero vector stands still.</summary>
    public Vector2 Move { get; set; }

    /// <summary>Right or Left: kept while <see cref="Move"/> has no sideways part.</summary>
    public Direction Facing { get; private set; } = Direction.Right;

    public string IdleTypeName => Prefix + "_Idle";

    public string WalkTypeName => Prefix + "_Walk";

    /// <summary>Chooses the animation and facing for <see cref="Move"/> now, without waiting for the frame.</summary>
    public void Apply()
    {
        if (Move.X < 0)
        {
            Facing = Direction.Left;
        }
        else if (Move.X > 0)
        {
            Facing = Direction.Right;
        }
        if (GetComponent<BodyAnimator>() is not { } animator)
        {
            return;
        }
        var walking = Move != Vector2.Zero;
        animator.Play(walking ? WalkTypeName : IdleTypeName, Facing);
        animator.FrameRateFactor = walking ? WalkFrameRateFactor : IdleFrameRateFactor;
    }

    protected internal override void OnFrame() => Apply();
}
