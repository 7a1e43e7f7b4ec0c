/*
 * Checks when Animator.Play leaves a state running and when it starts it over. The Rise clip
 * writes the state's time into the object's height, and PlayCounts tells how often the state was
 * started, so the two together tell a restart from a state that went on.
 */
using System.Numerics;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    private readonly TestWorld world = new();

    /// <summary>Moves the object one unit up per second of the state, so its height tells the state's time.</summary>
    private static AnimationClip Rise(float length, bool loop) =>
        new("Rise", length, (target, time) => target.Transform.LocalPosition = new Vector3(0, time, 0), loop);

    private Animator Animator(bool loop)
    {
        var animator = world.Engine.Create("Figure").AddComponent<Animator>();
        // The state goes by its clip's name, which is why the tests play and count "Rise".
        animator.AddState(Rise(1, loop));
        world.Frame();
        return animator;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Asking_for_the_playing_state_every_frame_lets_it_go_on(bool loop)
    {
        var animator = Animator(loop);

        for (var frame = 0; frame < 30; frame++)
        {
            animator.Play("Rise");
            world.Frame();
        }

        // Thirty frames are half a second; a restart on each call would keep the height near 0 and
        // count 30 plays.
        Assert.Equal(0.5f, animator.Transform.LocalPosition.Y, 1);
        Assert.Equal(1, animator.PlayCounts["Rise"]);
    }

    [Fact]
    public void Playing_with_restart_starts_the_playing_state_over()
    {
        var animator = Animator(loop: true);
        animator.Play("Rise");
        world.Frame(30);

        animator.Play("Rise", restart: true);

        Assert.Equal(0f, animator.Transform.LocalPosition.Y);
        Assert.Equal(2, animator.PlayCounts["Rise"]);
    }

    [Fact]
    public void A_state_that_has_ended_starts_over_when_played_again()
    {
        var animator = Animator(loop: false);
        animator.Play("Rise");
        world.Frame(90);
        // After 1.5 seconds the one-second state is over, and an empty name means none is playing,
        // so the next Play needs no restart flag.
        Assert.Equal("", animator.CurrentState);

        animator.Play("Rise");

        Assert.Equal(0f, animator.Transform.LocalPosition.Y);
        Assert.Equal(2, animator.PlayCounts["Rise"]);
    }
}
