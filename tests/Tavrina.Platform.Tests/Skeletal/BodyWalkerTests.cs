/*
 * Checks how BodyWalker turns a move vector into the animation type, facing and speed of the
 * BodyAnimator on the same figure. Each test adds the walker through the extra callback of
 * StickFigure.Scene and sets Prefix to "Stick", so that the walker asks for Stick_Idle and
 * Stick_Walk. Setting Move changes what plays once the engine steps or Apply is called.
 */
using System.Numerics;
using Tavrina.Platform.Skeletal;

namespace Tavrina.Platform.Tests.Skeletal;

public sealed class BodyWalkerTests
{
    /// <summary>
    /// Each row is a sequence of moves, one per frame, followed by the type and facing expected
    /// after the last. The sign of x alone sets the facing, even at -0.01; with x at 0 the previous
    /// facing stays, and it starts as Right.
    /// </summary>
    public static TheoryData<float[][], string, Direction> Moves => new()
    {
        { new[] { new[] { 0f, 0f } }, "Stick_Idle", Direction.Right },
        { new[] { new[] { 1f, 0f } }, "Stick_Walk", Direction.Right },
        { new[] { new[] { -1f, 0f } }, "Stick_Walk", Direction.Left },
        { new[] { new[] { -0.01f, 5f } }, "Stick_Walk", Direction.Left },
        { new[] { new[] { -1f, 0f }, new[] { 0f, 0f } }, "Stick_Idle", Direction.Left },
        { new[] { new[] { -1f, 0f }, new[] { 0f, 1f } }, "Stick_Walk", Direction.Left },
        { new[] { new[] { -1f, 0f }, new[] { 0f, -1f } }, "Stick_Walk", Direction.Left },
        { new[] { new[] { -1f, 0f }, new[] { 2f, 1f } }, "Stick_Walk", Direction.Right },
        { new[] { new[] { -1f, 0f }, new[] { 1f, 0f }, new[] { 0f, 0f } }, "Stick_Idle", Direction.Right },
        { new[] { new[] { 0f, 1f } }, "Stick_Walk", Direction.Right },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_move_vector_picks_idle_or_walk_and_keeps_the_last_sideways_facing(float[][] moves, string expectedType, Direction expectedFacing)
    {
        BodyWalker walker = null!;
        var (engine, animator) = StickFigure.Scene(extra: figure =>
        {
            walker = figure.AddComponent<BodyWalker>();
            walker.Prefix = "Stick";
        });

        foreach (var move in moves)
        {
            walker.Move = new Vector2(move[0], move[1]);
            engine.Step(1f / 60f);
        }

        Assert.Equal(expectedType, animator.CurrentType?.Name);
        Assert.Equal(expectedFacing, animator.CurrentDirection);
        Assert.Equal(expectedFacing, walker.Facing);
    }

    [Fact]
    public void Walking_on_keeps_the_walk_cycle_running_and_each_state_has_its_own_speed()
    {
        BodyWalker walker = null!;
        var (engine, animator) = StickFigure.Scene(extra: figure =>
        {
            walker = figure.AddComponent<BodyWalker>();
            walker.Prefix = "Stick";
            walker.WalkFrameRateFactor = 2;
            walker.IdleFrameRateFactor = 0.5f;
        });

        // Apply switches type and speed at once, so the whole of the next step counts at the new
        // factor.
        walker.Move = Vector2.UnitX;
        walker.Apply();
        engine.Step(0.1f);
        engine.Step(0.1f);
        // Two steps of 0.1 s at factor 2 give 0.4; a restart on each frame would leave only 0.2.
        Assert.Equal(0.4f, animator.Time, 3);

        walker.Move = Vector2.Zero;
        walker.Apply();
        engine.Step(0.2f);
        Assert.Equal("Stick_Idle", animator.CurrentType?.Name);
        // The switch to idle starts from 0, and 0.2 s at factor 0.5 gives 0.1.
        Assert.Equal(0.1f, animator.Time, 3);
    }
}
