/*
 * Steps small physics scenes and checks where bodies come to rest, what velocity they keep and
 * which contacts they report. Each scene is built in the callback given to PhysicsScene, which
 * runs inside the constructor, so the captured body variables are filled before the first call to
 * Frames. Boxes are given by centre and size and gravity is -300, so expected positions follow
 * from simple arithmetic on the faces. Many cases repeat the same motion at frame lengths from
 * 1/60 to 1/10 of a second, because the outcome must not depend on the frame rate.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Physics;

public sealed class BodyMovementTests
{
    [Theory]
    [InlineData(1f / 60f, 0f)]
    [InlineData(1f / 30f, 0f)]
    [InlineData(1f / 10f, 0f)]
    [InlineData(1f / 60f, 120f)]
    [InlineData(1f / 30f, 120f)]
    [InlineData(1f / 10f, 120f)]
    [InlineData(1f / 60f, -400f)]
    [InlineData(1f / 10f, -400f)]
    public void A_falling_body_lands_on_the_platform_and_stays_on_it(float dt, float launchSpeed)
    {
        Rigidbody2D body = null!;
        var scene = new PhysicsScene(s =>
        {
            // Top face at y = 0.
            s.Box("ground", new Vector2(0, -5), new Vector2(400, 10));
            // The box is 20 tall and centred at 60, so its bottom starts at 50.
            body = s.Body("runner", new Vector2(0, 60), new Vector2(20, 20), new Vector2(0, launchSpeed));
        });

        var lowest = float.MaxValue;
        var rose = false;
        // Four seconds leave ample time to rest. Even the launch at 120 climbs about 24 units
        // (120² / 600) and is down again after roughly 1.1 seconds.
        for (var t = 0f; t < 4; t += dt)
        {
            scene.Frames(1, dt);
            // Tracked in every frame, so a body that sinks into the ground and is pushed out later
            // still fails.
            lowest = MathF.Min(lowest, PhysicsScene.Bottom(body));
            // Only an upward launch can lift the bottom above its start at 50, which the last
            // assertion compares with the sign of launchSpeed.
            rose |= PhysicsScene.Bottom(body) > 50;
        }

        Assert.True(lowest > -0.05f, $"the body sank to {lowest}");
        Assert.Equal(0, PhysicsScene.Bottom(body), 0.05f);
        Assert.True(body.IsGrounded);
        Assert.Equal("ground", body.Ground?.Name);
        Assert.Equal(0, body.Velocity.Y);
        Assert.Equal(launchSpeed > 0, rose);
    }

    [Theory]
    [InlineData(-2_000f, 1f / 60f)]
    [InlineData(-5_000f, 1f / 10f)]
    [InlineData(-50_000f, 1f / 10f)]
    public void A_fast_body_stops_on_a_thin_platform_instead_of_passing_through(float speed, float dt)
    {
        Rigidbody2D body = null!;
        var scene = new PhysicsScene(s =>
        {
            // The platform spans y = 0 to 0.5. At -50,000 and a tenth of a second the body would
            // cover 5,000 units in one frame, so testing only its end position would miss the
            // platform.
            s.Box("thin", new Vector2(0, 0.25f), new Vector2(100, 0.5f));
            body = s.Body("runner", new Vector2(0, 200), new Vector2(10, 10), new Vector2(0, speed));
        });

        scene.Frames(30, dt);

        Assert.Equal(0.5f, PhysicsScene.Bottom(body), 0.05f);
        Assert.True(body.IsGrounded);
    }

    [Theory]
    [InlineData(100f, 1f / 60f)]
    [InlineData(100f, 1f / 10f)]
    [InlineData(-3_000f, 1f / 10f)]
    public void A_body_running_into_a_wall_stops_against_it_and_keeps_standing(float speed, float dt)
    {
        Rigidbody2D body = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Box("ground", new Vector2(0, -5), new Vector2(2_000, 10));
            // The walls are 10 thick, so their inner faces lie at x = 100 and x = -100.
            s.Box("right wall", new Vector2(105, 50), new Vector2(10, 100));
            s.Box("left wall", new Vector2(-105, 50), new Vector2(10, 100));
            body = s.Body("runner", new Vector2(0, 10), new Vector2(20, 20));
        });

        for (var t = 0f; t < 2; t += dt)
        {
            // Set again before each frame because hitting the wall clears X. Y is kept, so gravity
            // goes on pressing the body to the ground.
            body.Velocity = body.Velocity with { X = speed };
            scene.Frames(1, dt);
        }

        // Against the right wall the body's right edge is compared, against the left wall its left
        // edge.
        var box = body.GetComponent<BoxCollider2D>()!.Bounds;
        if (speed > 0)
        {
            Assert.Equal(100, box.XMax, 0.05f);
        }
        else
        {
            Assert.Equal(-100, box.X, 0.05f);
        }
        // The speed was set just before the last frame, so a zero here shows that the step itself
        // removed it.
        Assert.Equal(0, body.Velocity.X);
        Assert.True(body.HitWall);
        Assert.True(body.IsGrounded);
        Assert.Equal(0, box.Y, 0.05f);
    }

    [Fact]
    public void A_body_runs_along_a_row_of_touching_platforms_without_catching_on_the_seams()
    {
        Rigidbody2D body = null!;
        var scene = new PhysicsScene(s =>
        {
            for (var i = 0; i < 10; i++)
            {
                // Ten parts, each 100 wide, cover x = 0 to 1000 without gaps and leave a seam at
                // every multiple of 100.
                s.Box($"part {i}", new Vector2(50 + (i * 100), -5), new Vector2(100, 10));
            }
            body = s.Body("runner", new Vector2(10, 10), new Vector2(20, 20));
        });

        // 480 frames of 1/60 second make 8 seconds, so at 100 units per second the body goes from
        // x = 10 to 810. One stop at a seam would leave it short.
        for (var i = 0; i < 60 * 8; i++)
        {
            body.Velocity = body.Velocity with { X = 100 };
            scene.Frames(1);
        }

        Assert.Equal(10 + 800, body.Transform.Position.X, 1f);
        Assert.Equal(100, body.Velocity.X);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void A_platform_placed_after_its_collider_was_added_is_solid_where_it_was_placed()
    {
        Rigidbody2D body = null!;
        var scene = new PhysicsScene(s => body = s.Body("runner", new Vector2(500, 60), new Vector2(20, 20)));
        scene.Frames(1);

        // As a level generator does: the part is made first, then moved to the end of the level.
        var part = scene.Engine.Create("part");
        // The collider is added before the part is moved. If physics kept the place it had at this
        // moment, the body at x = 500 would fall past it.
        part.AddComponent<BoxCollider2D>().Size = new Vector2(100, 10);
        part.Transform.Position = new Vector3(500, -5, 0);
        scene.Frames(120);

        Assert.Equal(0, PhysicsScene.Bottom(body), 0.05f);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void A_body_lands_on_another_body_that_stands_on_the_ground()
    {
        Rigidbody2D upper = null!, lower = null!;
        var scene = new PhysicsScene(s =>
        {
            // The upper one moves first in every step, against where the lower one stood.
            upper = s.Body("upper", new Vector2(0, 80), new Vector2(10, 10));
            // The lower body starts with its bottom at 10 and drops while the upper one is
            // falling. At rest it spans 0 to 20, so the upper one must end with its bottom at 20.
            lower = s.Body("lower", new Vector2(0, 20), new Vector2(20, 20));
            s.Box("ground", new Vector2(0, -5), new Vector2(400, 10));
        });

        scene.Frames(30, 0.1f);

        Assert.Equal(0, PhysicsScene.Bottom(lower), 0.05f);
        Assert.Equal(20, PhysicsScene.Bottom(upper), 0.1f);
        Assert.Equal("lower", upper.Ground?.Name);
    }

    [Fact]
    public void Gravity_scale_and_kinematic_bodies_change_how_gravity_applies()
    {
        Rigidbody2D normal = null!, doubled = null!, floating = null!, kinematic = null!;
        var scene = new PhysicsScene(s =>
        {
            normal = s.Body("normal", new Vector2(0, 0), new Vector2(1, 1));
            doubled = s.Body("doubled", new Vector2(10, 0), new Vector2(1, 1), gravityScale: 2);
            floating = s.Body("floating", new Vector2(20, 0), new Vector2(1, 1), gravityScale: 0);
            kinematic = s.Body("kinematic", new Vector2(30, 0), new Vector2(1, 1), new Vector2(5, 0));
            // A kinematic body ignores gravity but still moves by its own velocity.
            kinematic.IsKinematic = true;
        });

        // Ten frames of 0.1 make one second, so each velocity equals gravity times its scale:
        // -300, -600 and 0. The kinematic body moves 5 units, from 30 to 35. The bodies are far
        // enough apart never to meet.
        scene.Frames(10, 0.1f);

        Assert.Equal(PhysicsScene.Gravity, normal.Velocity.Y, 0.01f);
        Assert.Equal(2 * PhysicsScene.Gravity, doubled.Velocity.Y, 0.01f);
        Assert.Equal(Vector2.Zero, floating.Velocity);
        Assert.Equal(new Vector2(5, 0), kinematic.Velocity);
        Assert.Equal(35, kinematic.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_by_the_impulse_over_the_mass()
    {
        // The object belongs to no engine or scene, as an impulse changes the velocity at once and
        // needs no step.
        var body = new SceneObject("template").AddComponent<Rigidbody2D>();
        body.Mass = 4;

        body.AddImpulse(new Vector2(8, 20));

        // 8 / 4 = 2 and 20 / 4 = 5. A mass of zero would make this division meaningless, so the
        // setter must throw.
        Assert.Equal(new Vector2(2, 5), body.Velocity);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
    }

    [Fact]
    public void Landing_raises_the_collision_hook_once_on_both_objects_while_the_body_rests()
    {
        var scene = new PhysicsScene(s =>
        {
            s.Box("ground", new Vector2(0, -5), new Vector2(400, 10));
            s.Body("runner", new Vector2(0, 30), new Vector2(20, 20));
        });

        // The runner lands after about 0.4 of these 3 seconds and then rests. A hook raised in
        // each step of contact would fill the log with repeats.
        scene.Frames(180);

        Assert.Equal(["collision runner<-ground", "collision ground<-runner"], scene.Contacts);
    }

    [Fact]
    public void A_deactivated_platform_lets_the_body_fall_and_blocks_again_once_active()
    {
        BoxCollider2D lower = null!, upper = null!;
        Rigidbody2D body = null!;
        var scene = new PhysicsScene(s =>
        {
            lower = s.Box("lower", new Vector2(0, -105), new Vector2(400, 10));
            upper = s.Box("upper", new Vector2(0, -5), new Vector2(400, 10));
            // Inactive before the first timed frame, so the body must fall past it to the top of
            // "lower" at y = -100.
            upper.Owner.SetActive(false);
            body = s.Body("runner", new Vector2(0, 30), new Vector2(20, 20));
        });

        scene.Frames(120);
        Assert.Equal(-100, PhysicsScene.Bottom(body), 0.05f);
        Assert.Equal("lower", body.Ground?.Name);

        upper.Owner.SetActive(true);
        // The body lies below "upper" by now, so it has to be lifted to land on it from above.
        body.Transform.Position = new Vector3(0, 30, 0);
        scene.Frames(120);
        Assert.Equal(0, PhysicsScene.Bottom(body), 0.05f);

        // Switches off only the collider while its object stays active, which must open the way
        // just as deactivating the object did.
        upper.Enabled = false;
        scene.Frames(120);
        Assert.Equal(-100, PhysicsScene.Bottom(body), 0.05f);
        // Three boxes exist, counting the runner's own. The disabled one is not counted.
        Assert.Equal(2, scene.Engine.Physics.ColliderCount);
    }
}
