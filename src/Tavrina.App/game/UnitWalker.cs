/*
 * Turns a move vector into the animation a skeletal body plays: SetMoveVector picks the clip, its
 * frame rate and the facing on each call, and Facing carries over from one call to the next,
 * starting as right.
 */
using System.Numerics;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Game;

/// <summary>Plays idle for the zero move vector and walk otherwise, keeping the last sideways facing.</summary>
internal sealed class UnitWalker
{
    private readonly BodyAnimator animator;
    private readonly string idleType;
    private readonly string walkType;
    private readonly float idleFrameRateFactor;
    private readonly float walkFrameRateFactor;

    public UnitWalker(BodyAnimator animator, string idleType, string walkType, float idleFrameRateFactor, float walkFrameRateFactor)
    {
        this.animator = animator;
        this.idleType = idleType;
        this.walkType = walkType;
        this.idleFrameRateFactor = idleFrameRateFactor;
        this.walkFrameRateFactor = walkFrameRateFactor;
    }

    public Direction Facing { get; private set; } = Direction.Right;

    /// <summary>
    /// A move whose X is zero leaves Facing alone: after a step left, (0, 5, 0) walks facing left
    /// and (0, 0, 0) stands idle facing left.
    /// </summary>
    public void SetMoveVector(Vector3 move)
    {
        if (move.X < 0)
        {
            Facing = Direction.Left;
        }
        else if (move.X > 0)
        {
            Facing = Direction.Right;
        }
        var walking = move != Vector3.Zero;
        animator.Play(walking ? walkType : idleType, Facing);
        animator.FrameRateFactor = walking ? walkFrameRateFactor : idleFrameRateFactor;
    }
}
