using System.Numerics;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Game;

/// <summary>Walks a character that has a skeletal body of its own to the point last clicked on the flat plane.</summary>
public sealed class CharacterPositionMovementHandler : Component
{
    public const float speed = 40;
    public const float ArrivalDistance = 1;
    public const string IdleType = "dMarine_Idle";
    public const string WalkType = "dMarine_Walk";

    public Vector3 targetPosition = Vector3.Zero;

    /// <summary>The skeleton and its animation controller in one: the body animator, advanced by this handler.</summary>
    private BodyAnimator? unitSkeleton;
    private UnitWalker? unitWalker;

    /// <summary>Walks to the x and y of <paramref name="targetPosition"/>, on the plane z = 0.</summary>
    public void SetTargetPosition(Vector3 targetPosition) => this.targetPosition = targetPosition with { Z = 0 };

    public Vector3 GetPosition() => Transform.Position;

    public BodyAnimator? GetUnitAnimation() => unitSkeleton;

    protected override void OnStart()
    {
        unitSkeleton = SkeletalBodySetUp.Build(Owner, steppedByOwner: true);
        unitWalker = new UnitWalker(unitSkeleton, IdleType, WalkType, idleFrameRateFactor: 1, walkFrameRateFactor: 1);
    }

    protected override void OnFrame()
    {
        var position = GetPosition();
        if (Vector3.Distance(position, targetPosition) > ArrivalDistance)
        {
            var moveDir = Heading.Towards(position, targetPosition);
            unitWalker?.SetMoveVector(moveDir);
            Transform.Position = position + (moveDir * speed * Engine.Time.DeltaTime);
        }
        else
        {
            unitWalker?.SetMoveVector(Vector3.Zero);
        }
        unitSkeleton?.Advance(Engine.Time.DeltaTime);
        if (Engine.Input.GetMouseButtonDown(0))
        {
            SetTargetPosition(PointerWorldPosition.Get(Engine));
        }
    }

    protected override Component CloneForInstantiate()
    {
        var copy = (CharacterPositionMovementHandler)base.CloneForInstantiate();
        copy.unitSkeleton = null;
        copy.unitWalker = null;
        return copy;
    }
}
