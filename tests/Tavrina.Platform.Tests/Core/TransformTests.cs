/*
 * Checks how transforms combine local values down a hierarchy, convert between local and world
 * space, change parents, and turn to face a target, together with the Rotations helpers for Euler
 * angles. Most tests build a small chain of objects, set local values and compare world results
 * worked out by hand. No frame is stepped, so changes have to show as soon as a property is read.
 * Near compares with a tolerance where rounding is expected, while Assert.Equal is used where a
 * value must come back untouched.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with an empty
    /// hierarchy. The checks on the list of roots depend on that.
    /// </summary>
    private readonly Engine engine = new TestWorld().Engine;

    public static TheoryData<float, float, float> Points => new()
    {
        { 0, 0, 0 },
        { 1, 0, 0 },
        { -3.5f, 2, 7 },
        { 100, -50, 0.25f },
    };

    /// <summary>
    /// The x angles stay clear of 90 and 270, where y and z turn about the same axis and can't be
    /// told apart. That is why each angle can be compared alone.
    /// </summary>
    public static TheoryData<float, float, float> EulerAngles => new()
    {
        { 0, 0, 0 },
        { 30, 0, 0 },
        { 0, 45, 0 },
        { 0, 0, 60 },
        { 30, 45, 60 },
        { 350, 10, 200 },
        { 80, 270, 15 },
        { 300, 120, 340 },
    };

    [Fact]
    public void World_position_rotation_and_scale_compose_down_the_hierarchy()
    {
        var parent = engine.Create("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = engine.Create("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        child.Transform.LocalScale = new Vector3(1, 3, 1);
        var grandchild = engine.Create("grandchild", child.Transform);
        grandchild.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +90° about y turns +x to −z and +z to +x.
        Near.Equal(new Vector3(10, 0, -2), child.Transform.Position);
        // Scales multiply per axis down the chain: (2, 2, 2) times (1, 3, 1).
        Near.Equal(new Vector3(2, 6, 2), child.Transform.LossyScale);
        Near.SameRotation(Rotations.Euler(0, 180, 0), child.Transform.Rotation);
        Near.Equal(-Vector3.UnitZ, child.Transform.Forward);
        // The child turns (0, 0, 1) to (1, 0, 0) and adds its own (1, 0, 0), giving (2, 0, 0). The
        // parent doubles that to (4, 0, 0), turns it to (0, 0, -4) and adds (10, 0, 0).
        Near.Equal(new Vector3(10, 0, -4), grandchild.Transform.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_a_child_whose_position_was_read_before()
    {
        var parent = engine.Create("parent");
        var child = engine.Create("child", parent.Transform);
        var grandchild = engine.Create("grandchild", child.Transform);
        grandchild.Transform.LocalPosition = new Vector3(0, 1, 0);
        // This read comes before the parent changes on purpose: a world position remembered from
        // here would make the later checks fail.
        Near.Equal(new Vector3(0, 1, 0), grandchild.Transform.Position);

        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        Near.Equal(new Vector3(5, 1, 0), grandchild.Transform.Position);

        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        Near.Equal(new Vector3(5, 2, 0), grandchild.Transform.Position);

        child.Transform.LocalRotation = Rotations.Euler(0, 0, 90);
        // The quarter turn about z takes (0, 1, 0) to (-1, 0, 0). The parent's scale makes it (-2,
        // 0, 0), and its position brings it to (3, 0, 0).
        Near.Equal(new Vector3(3, 0, 0), grandchild.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_taken_to_the_world_and_back_is_the_same_point(float x, float y, float z)
    {
        var parent = engine.Create("parent");
        parent.Transform.LocalPosition = new Vector3(-4, 1, 9);
        parent.Transform.LocalRotation = Rotations.Euler(20, 130, -35);
        parent.Transform.LocalScale = new Vector3(2, 0.5f, 3);
        var node = engine.Create("node", parent.Transform);
        node.Transform.LocalPosition = new Vector3(1, 2, 3);
        // A turned node under an unevenly scaled parent has a sheared world matrix, so the way
        // back must undo the whole chain and not just one position, rotation and scale.
        node.Transform.LocalRotation = Rotations.Euler(-10, 5, 70);
        var local = new Vector3(x, y, z);

        var world = node.Transform.TransformPoint(local);

        Near.Equal(local, node.Transform.InverseTransformPoint(world), 1e-3f);
        Near.Equal(node.Transform.Position, node.Transform.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void Setting_the_world_position_under_a_turned_scaled_parent_lands_there()
    {
        var parent = engine.Create("parent");
        parent.Transform.LocalPosition = new Vector3(3, 3, 3);
        parent.Transform.LocalRotation = Rotations.Euler(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = engine.Create("child", parent.Transform);

        // The setter has to find a local value through the parent: (1, 2, 3) less (3, 3, 3) is
        // (-2, -1, 0), turned back by 90° is (-1, 2, 0), and halved is (-0.5, 1, 0). Setting the
        // rotation afterwards must not shift it.
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.Rotation = Rotations.Euler(0, 45, 0);

        Near.Equal(new Vector3(1, 2, 3), child.Transform.Position);
        Near.SameRotation(Rotations.Euler(0, 45, 0), child.Transform.Rotation);
    }

    [Fact]
    public void Reparenting_and_keeping_the_world_place_keeps_position_rotation_and_scale()
    {
        var node = engine.Create("node");
        node.Transform.LocalPosition = new Vector3(1, 2, 3);
        node.Transform.LocalRotation = Rotations.Euler(0, 30, 0);
        node.Transform.LocalScale = new Vector3(4, 4, 4);
        var parent = engine.Create("parent");
        parent.Transform.LocalPosition = new Vector3(-5, 0, 0);
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // To hold its world place the node needs new local values: scale 4 / 2 = 2, and position
        // (-1.5, 1, 3), which the parent doubles, turns to (6, 2, 3) and shifts by -5 on x.
        node.Transform.SetParent(parent.Transform, keepWorld: true);

        Near.Equal(new Vector3(1, 2, 3), node.Transform.Position);
        Near.SameRotation(Rotations.Euler(0, 30, 0), node.Transform.Rotation);
        Near.Equal(new Vector3(4, 4, 4), node.Transform.LossyScale);
        Near.Equal(new Vector3(2, 2, 2), node.Transform.LocalScale);
        Assert.Equal(["parent"], engine.Objects.Roots.Select(r => r.Name));

        node.Transform.SetParent(null, keepWorld: true);

        Near.Equal(new Vector3(1, 2, 3), node.Transform.LocalPosition);
        Near.Equal(new Vector3(4, 4, 4), node.Transform.LocalScale);
        // The detached node joins the end of the roots, after "parent", although it was created
        // first.
        Assert.Equal(["parent", "node"], engine.Objects.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_place_keeps_the_local_values()
    {
        var node = engine.Create("node");
        node.Transform.LocalPosition = new Vector3(1, 2, 3);
        var parent = engine.Create("parent");
        parent.Transform.LocalPosition = new Vector3(-5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        node.Transform.SetParent(parent.Transform, keepWorld: false);

        Assert.Equal(new Vector3(1, 2, 3), node.Transform.LocalPosition);
        // The unchanged local position now goes through the parent: (1, 2, 3) doubled, then moved
        // by -5 on x.
        Near.Equal(new Vector3(-3, 4, 6), node.Transform.Position);
        Assert.Equal("parent/node", node.Path);
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_deactivates_and_back_reactivates()
    {
        var world = new TestWorld();
        var node = world.Recorded("node");
        var shelf = world.Engine.Create("shelf");
        shelf.SetActive(false);

        node.Transform.SetParent(shelf.Transform);
        Assert.False(node.Owner.ActiveInHierarchy);
        // Only the effective state follows the parent. The node's own flag stays set, which is
        // what lets it come back on when it leaves the shelf.
        Assert.True(node.Owner.ActiveSelf);
        node.Transform.SetParent(null);

        Assert.True(node.Owner.ActiveInHierarchy);
        // Wake comes once, while Enabled and Disabled follow each change. The number is 0 and
        // there is no Start, because no frame has been stepped.
        Assert.Equal(["Wake@0", "Enabled@0", "Disabled@0", "Enabled@0"], world.Journal.Of("node"));
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_itself_or_of_its_descendant()
    {
        var top = engine.Create("top");
        var middle = engine.Create("middle", top.Transform);
        var bottom = engine.Create("bottom", middle.Transform);

        Assert.Throws<InvalidOperationException>(() => top.Transform.SetParent(bottom.Transform));
        Assert.Throws<InvalidOperationException>(() => top.Transform.SetParent(top.Transform));

        // A refused move must leave the tree as it was, so links, paths and roots are all checked
        // after the exceptions.
        Assert.Null(top.Parent);
        Assert.Same(top, middle.Parent);
        Assert.Equal("top/middle/bottom", bottom.Path);
        Assert.Equal(["top"], engine.Objects.Roots.Select(r => r.Name));
    }

    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(10, 0, 0)]
    [InlineData(-3, 4, -5)]
    [InlineData(0, -7, 1)]
    [InlineData(0, 0, -2)]
    public void LookAt_points_the_forward_axis_at_the_target_and_keeps_up_upward(float x, float y, float z)
    {
        var node = engine.Create("eye");
        node.Transform.LocalPosition = new Vector3(1, 1, 1);
        var target = new Vector3(1 + x, 1 + y, 1 + z);

        node.Transform.LookAt(target);

        Near.Equal(Vector3.Normalize(target - node.Transform.Position), node.Transform.Forward);
        // A right axis with no vertical part means no roll. The check on Up then rules out the
        // upside-down rotation, which would pass this one as well.
        Assert.Equal(0, Vector3.Dot(node.Transform.Right, Vector3.UnitY), 4);
        Assert.True(node.Transform.Up.Y >= 0);
    }

    [Fact]
    public void LookRotation_straight_up_still_gives_a_rotation_with_that_forward()
    {
        // Forward and up are parallel here, so their cross product is zero and gives no right
        // axis. A rotation with the asked forward must come out all the same, and a zero direction
        // gives exactly the identity.
        var rotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY);

        Near.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, rotation));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void LookAt_under_a_turned_parent_points_the_world_forward_at_the_target()
    {
        var parent = engine.Create("parent");
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 30);
        var eye = engine.Create("eye", parent.Transform);

        // The eye is at the world origin, so the target lies along world +z. The local rotation
        // must cancel the parent's turn for the world forward to point there.
        eye.Transform.LookAt(new Vector3(0, 0, 5));

        Near.Equal(Vector3.UnitZ, eye.Transform.Forward);
    }

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        var node = engine.Create("node");

        node.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var back = node.Transform.LocalEulerAngles;

        Near.SameAngle(x, back.X);
        Near.SameAngle(y, back.Y);
        Near.SameAngle(z, back.Z);
    }

    /// <summary>
    /// Whole rotations are compared because the angles needn't match. At x = 90 only y - z counts,
    /// so (90, 10, 20) equals (90, 350, 0). Past vertical, (120, 30, 50) equals (60, 210, 230).
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(270, 0, 45)]
    [InlineData(90, 10, 20)]
    [InlineData(120, 30, 50)]
    [InlineData(89.5f, 30, 40)]
    [InlineData(89.9f, 200, 100)]
    [InlineData(270.3f, 45, 60)]
    [InlineData(88, 10, 170)]
    public void Angles_at_near_or_past_straight_up_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var rotation = Rotations.Euler(x, y, z);

        var back = Rotations.Euler(Rotations.ToEuler(rotation));

        // Within a hundredth of a degree.
        Assert.True(AngleBetween(rotation, back) < 0.01f, $"{Rotations.ToEuler(rotation)} is {AngleBetween(rotation, back)}° off");
    }

    /// <summary>
    /// Positive x tips forward down, positive y turns it towards +x, and a turn about z leaves it
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void Euler_angles_turn_forward_as_a_left_to_right_y_up_world_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        Near.Equal(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z)));
    }

    /// <summary>How far apart two rotations put the axes, in degrees (small angles).</summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }
            .Max(axis => Vector3.Distance(Vector3.Transform(axis, a), Vector3.Transform(axis, b))) * 180 / MathF.PI;

    [Fact]
    public void The_rotation_order_is_z_then_x_then_y()
    {
        var combined = Rotations.Euler(30, 40, 50);
        // In a quaternion product the right-hand factor acts first, so reading from right to left
        // gives z, x, y.
        var stepwise = Rotations.Euler(0, 40, 0) * Rotations.Euler(30, 0, 0) * Rotations.Euler(0, 0, 50);

        Near.SameRotation(stepwise, combined);
    }
}
