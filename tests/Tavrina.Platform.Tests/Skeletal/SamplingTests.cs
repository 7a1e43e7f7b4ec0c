/*
 * Checks the pose that a variant gives for a part at a given time, without an engine or a mesh.
 * The variants come from StickFigure.Data through VariantFor, which also decides what a direction
 * without its own variant gets. Sample is then expected to interpolate between keyframes, wrap
 * looping types and hold the last pose of the others.
 */
using System.Numerics;
using Tavrina.Platform.Skeletal;

namespace Tavrina.Platform.Tests.Skeletal;

public sealed class SamplingTests
{
    // Stick_Idle runs at 10 frames per second over 20 frames; the root moves from (0, 0) at frame 10 to (4, 2) and back by frame 20.
    [Theory]
    [InlineData("Stick_Idle", 0f, 0f, 0f)]
    [InlineData("Stick_Idle", 1f, 4f, 2f)]
    [InlineData("Stick_Idle", 0.5f, 2f, 1f)]
    [InlineData("Stick_Idle", 0.25f, 1f, 0.5f)]
    [InlineData("Stick_Idle", 1.5f, 2f, 1f)]
    [InlineData("Stick_Idle", 2f, 0f, 0f)]
    [InlineData("Stick_Idle", 2.25f, 1f, 0.5f)]
    [InlineData("Stick_Idle", 41f, 4f, 2f)]
    [InlineData("Stick_Once", 0.5f, 5f, 0f)]
    [InlineData("Stick_Once", 1f, 10f, 0f)]
    [InlineData("Stick_Once", 3f, 10f, 0f)]
    public void The_root_offset_follows_its_keyframes_linearly(string type, float seconds, float x, float y)
    {
        var variant = StickFigure.Data.Types[type].VariantFor(Direction.Right);

        // For Stick_Idle at 2.25 s the time wraps to 0.25 s, which is frame 2.5, a quarter of the
        // way to (4, 2), so (1, 0.5). At 41 s, twenty full loops drop out and 1 s remains.
        var pose = variant.Sample("root", seconds);

        Assert.Equal(x, pose.Offset.X, 3);
        Assert.Equal(y, pose.Offset.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 45f, 1.5f)]
    [InlineData(1f, 90f, 2f)]
    public void Angles_and_scales_interpolate_with_the_offsets(float seconds, float armAngle, float rootScale)
    {
        var variant = StickFigure.Data.Types["Stick_Idle"].VariantFor(Direction.Right);

        Assert.Equal(armAngle, variant.Sample("arm", seconds).Angle, 3);
        Assert.Equal(new Vector2(rootScale), variant.Sample("root", seconds).Scale);
    }

    [Fact]
    public void A_part_without_a_track_stays_at_rest()
    {
        var variant = StickFigure.Data.Types["Stick_Walk"].VariantFor(Direction.Right);

        // Stick_Walk has no track for the arm; sampling it must give the rest pose and not fail.
        Assert.Equal(PartPose.Rest, variant.Sample("arm", 0.3f));
    }

    [Fact]
    public void Directions_without_a_variant_use_the_right_facing_one()
    {
        var type = StickFigure.Data.Types["Stick_Idle"];

        Assert.Same(type.Variants[Direction.Right], type.VariantFor(Direction.Up));
        Assert.Same(type.Variants[Direction.Right], type.VariantFor(Direction.Down));
        Assert.True(type.VariantFor(Direction.Left).Mirrored);
    }
}
