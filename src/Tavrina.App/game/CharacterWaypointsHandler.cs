using System.Numerics;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Game;

/// <summary>Walks a character with a skeletal body of its own round a loop of waypoints, for ever.</summary>
public sealed class CharacterWaypointsHandler : Component
{
    public const float speed = 30;

    public List<Vector3> waypointList = new();
    public int waypointIndex;
    public string idleAnimation = "dMarine_Idle";
    public string walkAnimation = "dMarine_Walk";
    public float idleFrameRate = 1;
    public float walkFrameRate = 1;

    /// <summary>The skeleton and its animation controller in one: the body animator, advanced by this handler.</summary>
    private BodyAnimator? unitSkeleton;
    private UnitWalker? unitWalker;

    public BodyAnimator? GetUnitAnimation() => unitSkeleton;

    protected override void OnStart()
    {
        unitSkeleton = SkeletalBodySetUp.Build(Owner, steppedByOwner: true);
        unitWalker = new UnitWalker(unitSkeleton, idleAnimation, walkAnimation, idleFrameRate, walkFrameRate);
    }

    protected override void OnFrame()
    {
        var seconds = Engine.Time.DeltaTime;
        if (waypointList.Count == 0)
        {
            // Nowhere to go: the character stands idle where it is.
            unitWalker?.SetMoveVector(Vector3.Zero);
            unitSkeleton?.Advance(seconds);
            return;
        }
        // An index set out of range in the scene is taken round the loop rather than failing every frame.
        waypointIndex = ((waypointIndex % waypointList.Count) + waypointList.Count) % waypointList.Count;
        var waypoint = waypointList[waypointIndex];
        var position = Transform.Position;
        var before = Vector3.Distance(position, waypoint);
        var moveDir = Heading.Towards(position, waypoint);
        unitWalker?.SetMoveVector(moveDir);
        Transform.Position = position + (moveDir * speed * seconds);
        var after = Vector3.Distance(Transform.Position, waypoint);
        if (after >= before)
        {
            // The step reached or passed the waypoint: on to the next one, and from the last back to the first.
            waypointIndex = (waypointIndex + 1) % waypointList.Count;
        }
        unitSkeleton?.Advance(seconds);
    }

    protected override Component CloneForInstantiate()
    {
        var copy = (CharacterWaypointsHandler)base.CloneForInstantiate();
        copy.waypointList = new List<Vector3>(waypointList);
        copy.unitSkeleton = null;
        copy.unitWalker = null;
        return copy;
    }
}
