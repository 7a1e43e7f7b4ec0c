using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Game;

/// <summary>The skeletal body of a character: its "Body" child and the body animator that fills the child's mesh.</summary>
internal static class SkeletalBodySetUp
{
    /// <param name="steppedByOwner">
    /// The character advances the body itself, at its chosen point of its frame, so the animator does
    /// not also advance on its own.
    /// </param>
    public static BodyAnimator Build(SceneObject owner, bool steppedByOwner)
    {
        if (owner.Find(BodyAnimator.BodyChildName) is null)
        {
            owner.CreateChild(BodyAnimator.BodyChildName);
        }
        var animator = owner.GetComponent<BodyAnimator>() ?? owner.AddComponent<BodyAnimator>();
        animator.FrameRateFactor = 1;
        animator.Data ??= SkeletalData.Shipped;
        if (steppedByOwner)
        {
            animator.Enabled = false;
        }
        return animator;
    }
}
