/*
 * Checks which animation and facing Player_Base chooses when it is told to move, idle or jump. One
 * test makes the calls in sequence, because the idle facing depends on the move before it, and
 * reads the result from the body animator straight after each call.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Tests.Game;

public sealed class PlayerBaseTests
{
    [Fact]
    public void Idle_keeps_facing_the_last_sideways_move_and_jumps_face_by_the_sign_of_x()
    {
        var app = new AppHarness("Body", new SceneCatalogue().Add("Body", engine => engine.Create("Hero").AddComponent<Player_Base>()));
        var hero = app.Engine.FindObjectOfType<Player_Base>()!;
        var body = hero.GetUnitAnimation()!;
        Assert.Equal((Player_Base.IdleType, Direction.Right), Playing(body));

        hero.PlayMoveAnim(new Vector3(-3, 0, 0));
        Assert.Equal((Player_Base.WalkType, Direction.Left), Playing(body));
        hero.PlayIdleAnim();
        Assert.Equal((Player_Base.IdleType, Direction.Left), Playing(body));
        // A zero move counts as standing still: it plays idle and keeps the Left facing from the
        // earlier move.
        hero.PlayMoveAnim(Vector3.Zero);
        Assert.Equal((Player_Base.IdleType, Direction.Left), Playing(body));

        hero.PlayJumpAnim(new Vector3(-0.1f, 5, 0));
        Assert.Equal(Player_Base.JumpLeftType, body.CurrentType!.Name);
        // An x of exactly 0 falls on the right side; only a negative x, even one as small as -0.1,
        // gives the left jump.
        hero.PlayJumpAnim(new Vector3(0, 5, 0));
        Assert.Equal(Player_Base.JumpRightType, body.CurrentType!.Name);

        app.Frame(3);
        Assert.NotNull(hero.Owner.Find(BodyAnimator.BodyChildName)!.GetComponent<MeshFilter>()!.Mesh);
    }

    private static (string, Direction) Playing(BodyAnimator body) => (body.CurrentType!.Name, body.CurrentDirection);
}
