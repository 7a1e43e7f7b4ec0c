using System.Numerics;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Game;

/// <summary>
/// Swaps the animation of chosen parts of a skeletal body between walk and idle, such as the legs of
/// a body whose arms do something else.
/// </summary>
public sealed class BodyPartWalker
{
    private readonly BodyAnimator skeleton;
    private readonly AnimationType walkAnimationType;
    private readonly AnimationType idleAnimationType;
    private readonly string[] bodyPartArray;
    private BodyPartOverrides? overrides;

    public BodyPartWalker(BodyAnimator skeleton, AnimationType walkAnimationType, AnimationType idleAnimationType, string[] bodyPartArray)
    {
        this.skeleton = skeleton;
        this.walkAnimationType = walkAnimationType;
        this.idleAnimationType = idleAnimationType;
        this.bodyPartArray = bodyPartArray;
    }

    /// <summary>The named parts play walk when <paramref name="isMoving"/>, else idle, in the variant for <paramref name="dir"/>.</summary>
    public void UpdateBodyParts(bool isMoving, Vector3 dir)
    {
        var type = isMoving ? walkAnimationType : idleAnimationType;
        var variant = type.VariantFor(DirectionOf(dir));
        overrides ??= skeleton.GetComponent<BodyPartOverrides>() ?? skeleton.Owner.AddComponent<BodyPartOverrides>();
        overrides.Replace(variant, bodyPartArray);
    }

    /// <summary>The side the vector leans to most; sideways wins a tie, and the zero vector faces right.</summary>
    internal static Direction DirectionOf(Vector3 dir)
    {
        if (MathF.Abs(dir.X) >= MathF.Abs(dir.Y))
        {
            return dir.X < 0 ? Direction.Left : Direction.Right;
        }
        return dir.Y < 0 ? Direction.Down : Direction.Up;
    }
}
