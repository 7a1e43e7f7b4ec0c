/*
 * Checks how AnimationPlayer starts, ends, loops, halts and restarts a clip. Player builds a
 * figure in a TestWorld, world.Frame moves the game's time on, and the Rise clip writes its own
 * time into the object's height, so Height shows how far the clip has come.
 */
using System.Numerics;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Animation;

public sealed class AnimationPlayerTests
{
    private readonly TestWorld world = new();

    /// <summary>Moves the object one unit up per second of the clip, so its height tells the clip's time.</summary>
    private static AnimationClip Rise(float length, bool loop) =>
        new("Rise", length, (target, time) => target.Transform.LocalPosition = new Vector3(0, time, 0), loop);

    private AnimationPlayer Player(AnimationClip? clip, bool automatically = false)
    {
        var player = world.Engine.Create("Figure").AddComponent<AnimationPlayer>();
        player.Clip = clip;
        player.PlayAutomatically = automatically;
        return player;
    }

    private static float Height(AnimationPlayer player) => player.Transform.LocalPosition.Y;

    [Theory]
    [InlineData(false, 1.0f, false)]
    [InlineData(true, 0.5f, true)]
    public void A_clip_runs_to_its_end_or_starts_over_when_it_loops(bool loop, float heightAfterOneAndAHalfSeconds, bool stillPlaying)
    {
        var player = Player(Rise(1, loop), automatically: true);
        world.Frame();

        // Ninety frames are 1.5 seconds: the one-second clip stays at its end, 1.0, or, looping,
        // is 0.5 into its second round.
        world.Frame(90);

        Assert.Equal(heightAfterOneAndAHalfSeconds, Height(player), 1);
        Assert.Equal(stillPlaying, player.IsPlaying);
    }

    [Fact]
    public void Deactivating_halts_the_clip_where_it_is_and_playing_again_starts_it_over()
    {
        var player = Player(Rise(10, loop: false));
        world.Frame();
        player.Play();
        world.Frame(60);
        var halted = Height(player);

        player.Owner.SetActive(false);
        world.Frame(60);
        player.Owner.SetActive(true);
        world.Frame();
        // One frame adds about 0.017; had the clip run on through the 60 inactive frames, the
        // height would be a whole unit more.
        Assert.InRange(Height(player) - halted, 0f, 0.05f);

        player.Play();
        // No frame has run since Play, so Play itself must put the object in the clip's first
        // pose.
        Assert.Equal(0f, Height(player));
        Assert.Equal(2, player.PlayCount);
    }

    [Fact]
    public void Without_a_clip_playing_does_nothing()
    {
        var player = Player(null, automatically: true);
        world.Frame(3);

        player.Play();

        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.PlayCount);
    }
}
