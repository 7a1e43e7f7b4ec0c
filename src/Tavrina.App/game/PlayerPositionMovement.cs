using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>Walks a character with the body animator <see cref="Player_Base"/> to the point last clicked on the flat plane.</summary>
public sealed class PlayerPositionMovement : Component
{
    public const float SPEED = 50;

    /// <summary>Within this distance of its target the character stands.</summary>
    public const float ArrivalDistance = 1;

    public Player_Base? playerBase;
    public Vector3 targetPosition = Vector3.Zero;

    /// <summary>Walks to the x and y of <paramref name="targetPosition"/>, on the plane z = 0.</summary>
    public void SetTargetPosition(Vector3 targetPosition) => this.targetPosition = targetPosition with { Z = 0 };

    public Vector3 GetPosition() => Transform.Position;

    protected override void OnStart() => playerBase = GetComponent<Player_Base>();

    protected override void OnFrame()
    {
        var position = GetPosition();
        if (Vector3.Distance(position, targetPosition) > ArrivalDistance)
        {
            var moveDir = Heading.Towards(position, targetPosition);
            playerBase?.PlayMoveAnim(moveDir);
            Transform.Position = position + (moveDir * SPEED * Engine.Time.DeltaTime);
        }
        else
        {
            playerBase?.PlayIdleAnim();
        }
        // Taken after moving, so a click changes the way the character walks from the next frame on.
        if (Engine.Input.GetMouseButtonDown(0))
        {
            SetTargetPosition(PointerWorldPosition.Get(Engine));
        }
    }
}
