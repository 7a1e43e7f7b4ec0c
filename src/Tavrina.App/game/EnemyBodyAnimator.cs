using System.Numerics;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Game;

/// <summary>
/// The skeletal body of a fighting unit: idle, walk, and a punch that calls back when the blow lands
/// and when the punch is over. While a punch plays, idle and walk wait for it to finish.
/// </summary>
public sealed class EnemyBodyAnimator : Component
{
    public const string AttackType = "dBareHands_Punch";

    /// <summary>The share of the punch at which the blow lands: the front arm is at full stretch halfway through.</summary>
    public const float HitMoment = 0.5f;

    public string idleAnimation = Player_Base.IdleType;
    public string walkAnimation = Player_Base.WalkType;
    public string attackAnimation = AttackType;

    private BodyAnimator? unitAnimation;
    private UnitWalker? walker;
    private Attack? attack;

    public bool IsAttacking => attack is not null;

    public BodyAnimator GetUnitAnimation() => Body().Animator;

    public void PlayIdleAnim() => PlayMoveAnim(Vector3.Zero);

    public void PlayMoveAnim(Vector3 moveDir)
    {
        if (attack is not null)
        {
            return;
        }
        Body().Walker.SetMoveVector(moveDir);
    }

    /// <summary>
    /// Plays the punch facing the side of <paramref name="attackDir"/>; <paramref name="onHit"/> runs once
    /// when the blow lands and <paramref name="onComplete"/> when the punch has played through. A new
    /// punch replaces one that is still playing, whose callbacks then never run.
    /// </summary>
    public void PlayAttackAnim(Vector3 attackDir, Action? onHit, Action? onComplete)
    {
        var animator = Body().Animator;
        var facing = attackDir.X < 0 ? Direction.Left : Direction.Right;
        var duration = animator.Play(attackAnimation, facing, restart: true) && animator.CurrentVariant is { } variant ? variant.Duration : 0;
        attack = new Attack(onHit, onComplete, duration, Engine.Time.FrameCount);
    }

    protected override void OnStart() => Body();

    protected override void OnFrame()
    {
        // The frame that starts a punch does not count towards it, whichever component started it.
        if (attack is not { } playing || playing.StartedAt == Engine.Time.FrameCount)
        {
            return;
        }
        playing.Elapsed += Engine.Time.DeltaTime * (unitAnimation?.FrameRateFactor ?? 1);
        if (!playing.Landed && playing.Elapsed >= playing.Duration * HitMoment)
        {
            playing.Landed = true;
            playing.OnHit?.Invoke();
        }
        if (ReferenceEquals(attack, playing) && playing.Elapsed >= playing.Duration)
        {
            attack = null;
            playing.OnComplete?.Invoke();
        }
    }

    protected override Component CloneForInstantiate()
    {
        // A copy builds its own body on the copied object.
        var copy = (EnemyBodyAnimator)base.CloneForInstantiate();
        copy.unitAnimation = null;
        copy.walker = null;
        copy.attack = null;
        return copy;
    }

    // Built on first use, so a unit may be told what to play before its first frame.
    private (BodyAnimator Animator, UnitWalker Walker) Body()
    {
        if (unitAnimation is null || walker is null)
        {
            unitAnimation = SkeletalBodySetUp.Build(Owner, steppedByOwner: false);
            walker = new UnitWalker(unitAnimation, idleAnimation, walkAnimation, idleFrameRateFactor: 1, walkFrameRateFactor: 1);
            walker.SetMoveVector(Vector3.Zero);
        }
        return (unitAnimation, walker);
    }

    private sealed class Attack(Action? onHit, Action? onComplete, float duration, long startedAt)
    {
        public Action? OnHit { get; } = onHit;

        public Action? OnComplete { get; } = onComplete;

        public float Duration { get; } = duration;

        public long StartedAt { get; } = startedAt;

        public float Elapsed { get; set; }

        public bool Landed { get; set; }
    }
}
