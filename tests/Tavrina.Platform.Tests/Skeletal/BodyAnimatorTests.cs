/*
 * Exercises BodyAnimator on a two-part stick figure and, at the end, on the shipped body.
 * StickFigure.Scene supplies an engine and an animator; a test then moves time either with
 * animator.Advance or with engine.Step, and reads the outcome from BodyMesh, Time and the current
 * type and direction. The expected corners combine the keyframed offset and scale with the
 * parent's transform and the mirroring for Left. Engine log lines are checked too, because an
 * unknown animation is reported there and not thrown.
 */
using System.Numerics;
using Tavrina.Platform.Skeletal;

namespace Tavrina.Platform.Tests.Skeletal;

public sealed class BodyAnimatorTests
{
    [Fact]
    public void The_body_child_is_created_with_a_mesh_of_one_quad_per_part()
    {
        var (engine, animator) = StickFigure.Scene();

        var body = animator.Owner.Find("Body");
        Assert.NotNull(body);
        Assert.NotNull(body.GetComponent<MeshRenderer>());
        var mesh = body.GetComponent<MeshFilter>()?.Mesh;
        Assert.NotNull(mesh);
        Assert.Same(animator.BodyMesh, mesh);
        // Each of the two parts has four corners of its own and two triangles, hence 8 vertices, 8
        // uvs and 12 indices.
        Assert.Equal(2 * 4, mesh.Vertices.Length);
        Assert.Equal(2 * 4, mesh.Uv.Length);
        Assert.Equal(2 * 6, mesh.Triangles.Length);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        Assert.Empty(engine.Log.Lines);
    }

    /// <summary>
    /// A figure may arrive with its own Body child. The animator has to fill that child's filter,
    /// and the single-child check fails if it adds a second Body beside it.
    /// </summary>
    [Fact]
    public void An_existing_body_mesh_filter_receives_the_mesh()
    {
        MeshFilter filter = null!;
        var (_, animator) = StickFigure.Scene(extra: figure => filter = figure.CreateChild("Body").AddComponent<MeshFilter>());

        Assert.Same(filter.Mesh, animator.BodyMesh);
        Assert.Single(animator.Owner.Children);
    }

    [Fact]
    public void The_mesh_is_rebuilt_every_frame()
    {
        var (engine, animator) = StickFigure.Scene();
        var mesh = animator.BodyMesh!;

        var versions = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            engine.Step(1f / 60f);
            versions.Add(mesh.Version);
        }

        // Sorting and removing duplicates leaves the list unchanged only if it was already
        // strictly rising. Versions 3, 4, 4, 5 would shrink to 3, 4, 5 and fail, so each step must
        // raise the version.
        Assert.Equal(versions.Order().Distinct(), versions);
    }

    /// <summary>
    /// At 1 s the root has offset (4, 2) and scale 2. Its corners (-1, 0) and (1, 4) from time 0
    /// therefore become (4 - 2, 2 + 0) = (2, 2) and (4 + 2, 2 + 8) = (6, 10). Left negates x after
    /// that, so the part's own lower-left corner ends up on the right. The arm corner (6, 5.5) is
    /// (1, 1.75) in the root's space, scaled by 2 and shifted by the root's offset.
    /// </summary>
    [Theory]
    [InlineData(Direction.Right, 0f, -1f, 0f, 1f, 4f, -0.5f, 2f)]
    [InlineData(Direction.Right, 1f, 2f, 2f, 6f, 10f, 6f, 5.5f)]
    [InlineData(Direction.Left, 1f, -2f, 2f, -6f, 10f, -6f, 5.5f)]
    public void Part_corners_follow_their_keyframes_and_their_parent(
        Direction direction, float seconds, float rootLowX, float rootLowY, float rootHighX, float rootHighY, float armLowX, float armLowY)
    {
        var (_, animator) = StickFigure.Scene("Stick_Idle", direction);

        animator.Advance(seconds);

        var mesh = animator.BodyMesh!;
        Assert.Equal(new Vector2(rootLowX, rootLowY), StickFigure.LowerLeft(mesh, StickFigure.RootSlot));
        Assert.Equal(new Vector2(rootHighX, rootHighY), StickFigure.UpperRight(mesh, StickFigure.RootSlot));
        var armLow = StickFigure.LowerLeft(mesh, StickFigure.ArmSlot);
        // The arm's corner goes through a rotation, so it is compared to four decimals, while the
        // root's corners must match exactly.
        Assert.Equal(armLowX, armLow.X, 4);
        Assert.Equal(armLowY, armLow.Y, 4);
    }

    [Fact]
    public void Uvs_come_from_each_parts_texture_region()
    {
        var (_, animator) = StickFigure.Scene();

        var uv = animator.BodyMesh!.Uv;
        Assert.Equal(new[] { new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0.5f, 1) }, uv[0..4]);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 1) }, uv[4..8]);
    }

    /// <summary>
    /// Negating x for Left reverses the turning sense of a triangle, so the Left case passes only
    /// if the winding makes up for the mirroring.
    /// </summary>
    [Theory]
    [InlineData(Direction.Right)]
    [InlineData(Direction.Left)]
    public void Every_quad_faces_the_camera_whichever_way_the_body_faces(Direction direction)
    {
        var (_, animator) = StickFigure.Scene("Stick_Idle", direction);
        var mesh = animator.BodyMesh!;

        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var b = mesh.Vertices[mesh.Triangles[t + 1]];
            var c = mesh.Vertices[mesh.Triangles[t + 2]];
            // The same winding as the engine's own quad, whose normal is −z.
            Assert.True(Vector3.Cross(b - a, c - a).Z < 0, $"triangle {t / 3} is wound the other way");
        }
    }

    /// <summary>
    /// Animation time is elapsed time multiplied by the factor, and the root moves 4 units in the
    /// first second. With factor 2, 0.25 s of frames gives time 0.5 and x = 2; with factor 0.5, a
    /// full second gives the same.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 1f)]
    [InlineData(2f, 0.25f, 2f)]
    [InlineData(0.5f, 1f, 2f)]
    public void The_frame_rate_factor_scales_the_playing_speed(float factor, float seconds, float expectedRootX)
    {
        var (engine, animator) = StickFigure.Scene();
        animator.FrameRateFactor = factor;

        var frames = (int)MathF.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            engine.Step(1f / 60f);
        }

        // Many steps of 1/60 s add up with rounding error, so time and offset are compared to a
        // few decimals.
        Assert.Equal(seconds * factor, animator.Time, 3);
        Assert.Equal(expectedRootX, animator.CurrentVariant!.Sample("root", animator.Time).Offset.X, 2);
    }

    /// <summary>
    /// Stick_Idle lasts 2 s, so 2.5 s wraps to 0.5. Stick_Once holds its last keyframe at x = 10,
    /// and the root's left edge lies 1 further left, at 9.
    /// </summary>
    [Fact]
    public void Time_wraps_in_a_loop_and_stops_at_the_end_otherwise()
    {
        var (_, looping) = StickFigure.Scene("Stick_Idle");
        var (_, once) = StickFigure.Scene("Stick_Once");

        looping.Advance(2.5f);
        once.Advance(2.5f);

        Assert.Equal(0.5f, looping.Time, 3);
        Assert.False(looping.IsFinished);
        Assert.True(once.IsFinished);
        Assert.Equal(new Vector2(9, 0), StickFigure.LowerLeft(once.BodyMesh!, StickFigure.RootSlot));
    }

    [Fact]
    public void Playing_the_same_type_again_goes_on_and_a_new_one_starts_over()
    {
        var (_, animator) = StickFigure.Scene("Stick_Idle");
        animator.Advance(0.5f);

        animator.Play("Stick_Idle", Direction.Right);
        Assert.Equal(0.5f, animator.Time, 3);

        // A change of direction alone also counts as a new animation and sets the time back to 0.
        animator.Play("Stick_Idle", Direction.Left);
        Assert.Equal(0, animator.Time);
        animator.Advance(0.5f);

        animator.Play("Stick_Walk", Direction.Left);
        Assert.Equal(0, animator.Time);
        Assert.Equal("Stick_Walk", animator.CurrentType?.Name);
        Assert.Equal(Direction.Left, animator.CurrentDirection);

        animator.Play("Stick_Walk", Direction.Left, restart: true);
        Assert.Equal(0, animator.Time);
    }

    /// <summary>
    /// A refused Play returns false and leaves type, direction and time alone. The four steps of
    /// 0.25 s add up to 1 s, where the root's lower-left corner is (2, 2). Three refusals of the
    /// same name must leave a single log line, so a caller that asks every frame does not flood the
    /// log.
    /// </summary>
    [Fact]
    public void An_unknown_type_warns_once_and_the_previous_animation_keeps_playing()
    {
        var (engine, animator) = StickFigure.Scene("Stick_Idle");
        engine.Step(0.25f);

        for (var i = 0; i < 3; i++)
        {
            Assert.False(animator.Play("dBareHands_Fly", Direction.Left));
            engine.Step(0.25f);
        }

        Assert.Equal("Stick_Idle", animator.CurrentType?.Name);
        Assert.Equal(Direction.Right, animator.CurrentDirection);
        Assert.Equal(1f, animator.Time, 3);
        var warning = Assert.Single(engine.Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'dBareHands_Fly'", warning.Message);
        Assert.Equal(new Vector2(2, 2), StickFigure.LowerLeft(animator.BodyMesh!, StickFigure.RootSlot));
    }

    [Fact]
    public void The_shipped_body_plays_through_the_engine()
    {
        BodyAnimator animator = null!;
        var engine = new Engine(
            new SceneCatalogue().Add("Test", e =>
            {
                animator = e.Create("runner").AddComponent<BodyAnimator>();
                animator.Play("dBareHands_Walk", Direction.Right);
            }),
            new TestServices());
        engine.LoadScene("Test");
        // A step of zero length runs a frame without moving time, which gives the starting pose to
        // compare with.
        engine.Step(0);
        // The copy keeps the starting pose even if a later rebuild writes into the same array.
        var still = animator.BodyMesh!.Vertices.ToArray();

        engine.Step(0.2f);

        Assert.Equal(6 * 4, animator.BodyMesh.Vertices.Length);
        Assert.NotEqual(still, animator.BodyMesh.Vertices);
        Assert.Empty(engine.Log.Lines);
    }
}
