using System.Numerics;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Game;

/// <summary>
/// The character's skeletal body: idle, walk and jump animations on the "Body" child, facing the
/// way it last moved sideways. Shared by every character that walks on a skeleton.
/// </summary>
public sealed class Player_Base : Component
{
    public const string IdleType = "dBareHands_Idle";
    public const string WalkType = "dBareHands_Walk";
    public const string JumpRightType = "dBareHands_JumpRight";
    public const string JumpLeftType = "dBareHands_JumpLeft";

    private BodyAnimator? unitAnimation;
    private UnitWalker? walker;

    public void PlayIdleAnim() => walker?.SetMoveVector(Vector3.Zero);

    public void PlayMoveAnim(Vector3 moveDir) => walker?.SetMoveVector(moveDir);

    public void PlayJumpAnim(Vector3 moveDir)
    {
        var right = moveDir.X >= 0;
        unitAnimation?.Play(right ? JumpRightType : JumpLeftType, right ? Direction.Right : Direction.Left);
    }

    public BodyAnimator? GetUnitAnimation() => unitAnimation;

    protected override void OnStart()
    {
        if (Owner.Find(BodyAnimator.BodyChildName) is null)
        {
            Owner.CreateChild(BodyAnimator.BodyChildName);
        }
        unitAnimation = GetComponent<BodyAnimator>() ?? Owner.AddComponent<BodyAnimator>();
        unitAnimation.FrameRateFactor = 1;
        var data = unitAnimation.Data ??= SkeletalData.Shipped;
        // Looked up so a body file without them fails here rather than in the middle of a fight.
        _ = data.FindType("dBareHands_Hit");
        _ = data.FindType("dBareHands_PunchQuickAttack");
        walker = new UnitWalker(unitAnimation, IdleType, WalkType, idleFrameRateFactor: 1, walkFrameRateFactor: 1);
        PlayMoveAnim(Vector3.UnitX);
        PlayIdleAnim();
    }
}
