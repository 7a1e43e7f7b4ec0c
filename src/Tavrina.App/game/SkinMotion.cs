using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>
/// Brings a flat skin of the runner to life from its animator's "StartRunning" trigger and "Jump"
/// bool: a bounce in her step while she runs, a lean forward while she jumps, stillness at the end.
/// </summary>
public sealed class SkinMotion : Component
{
    public const float StepsPerSecond = 2.2f;
    public const float BounceHeight = 1.6f;
    public const float JumpLeanDegrees = -12;

    public bool running;

    private float time;

    protected override void OnFrame()
    {
        if (GetComponent<Animator>() is not { } animator)
        {
            return;
        }
        if (animator.ConsumeTrigger("StartRunning"))
        {
            running = true;
        }
        var runner = Transform.Parent?.Owner.GetComponent<Player>();
        if (!running || runner is { isDead: true })
        {
            Pose(0, 0);
            return;
        }
        time += Engine.Time.DeltaTime;
        if (animator.GetBool("Jump"))
        {
            Pose(0, JumpLeanDegrees);
            return;
        }
        Pose(MathF.Abs(MathF.Sin(time * StepsPerSecond * MathF.PI)) * BounceHeight, 0);
    }

    private void Pose(float lift, float leanDegrees)
    {
        Transform.LocalPosition = new Vector3(0, lift, 0);
        Transform.LocalRotation = Rotations.Euler(0, 0, leanDegrees);
    }
}
