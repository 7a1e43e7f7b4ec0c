/*
 * Checks box casts and overlap queries: which collider they meet, at what distance and with what
 * normal. The Row scene serves the tests that vary the mask and the reach, while the others build
 * their own. Queries go either through the engine's Physics or through the static Physics2D, which
 * takes no engine and must answer from the scene just built.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Physics;

public sealed class BoxCastTests
{
    /// <summary>
    /// Layer numbers, not masks. A query takes the shifted bit, so layer 3 becomes 1 &lt;&lt; 3 =
    /// 8.
    /// </summary>
    private const int Ground = 3;
    private const int Hazard = 5;

    /// <summary>Boxes along the x axis to the right of the origin, nearest first: a trigger, a hazard, then ground.</summary>
    private static PhysicsScene Row() => new(s =>
    {
        s.Box("coin", new Vector2(20, 0), new Vector2(4, 4), Ground, trigger: true);
        s.Box("spikes", new Vector2(40, 0), new Vector2(4, 4), Hazard);
        // Added before the nearer one, so a cast that returned the first match in order of
        // creation would fail.
        s.Box("far ground", new Vector2(80, 0), new Vector2(4, 4), Ground);
        s.Box("near ground", new Vector2(60, 0), new Vector2(4, 4), Ground);
        // Nearer than either solid ground box but inactive, so a ground cast must pass through it,
        // as it passes the trigger at 20.
        var hidden = s.Box("hidden ground", new Vector2(30, 0), new Vector2(4, 4), Ground);
        hidden.Owner.SetActive(false);
    });

    /// <summary>
    /// The near ground's left face is at 58, and the cast box reaches 1 ahead of its centre, hence
    /// 57. In the same way the spikes give 38 - 1 = 37. A mask of 0 matches no layer, and -1 has
    /// all bits set.
    /// </summary>
    [Theory]
    [InlineData(1 << Ground, "near ground", 57f)]
    [InlineData(1 << Hazard, "spikes", 37f)]
    [InlineData((1 << Ground) | (1 << Hazard), "spikes", 37f)]
    [InlineData(0, null, 0f)]
    [InlineData(-1, "spikes", 37f)]
    public void A_cast_meets_the_nearest_solid_collider_on_the_mask(int mask, string? expected, float distance)
    {
        var scene = Row();

        // A 2-wide box: its front edge meets a face when its centre is 1 short of it.
        var hit = scene.Engine.Physics.BoxCast(Vector2.Zero, new Vector2(2, 2), Vector2.UnitX, 100, mask);

        Assert.Equal(expected, hit?.Collider.Name);
        if (hit is { } h)
        {
            Assert.Equal(distance, h.Distance, 0.001f);
            Assert.Equal(-Vector2.UnitX, h.Normal);
            Assert.Equal(h.Collider.Bounds.X, h.Point.X, 0.001f);
        }
    }

    /// <summary>
    /// From 50 the front edge gets to 51, short of the face at 58. At 57 it just touches, and that
    /// counts as a hit.
    /// </summary>
    [Theory]
    [InlineData(50f, null)]
    [InlineData(57f, "near ground")]
    public void A_cast_stops_at_its_distance(float distance, string? expected)
    {
        var scene = Row();

        var hit = scene.Engine.Physics.BoxCast(Vector2.Zero, new Vector2(2, 2), Vector2.UnitX, distance, 1 << Ground);

        Assert.Equal(expected, hit?.Collider.Name);
    }

    [Fact]
    public void A_cast_down_finds_the_ground_under_a_body_and_starting_inside_meets_at_zero()
    {
        var scene = new PhysicsScene(s => s.Box("ground", new Vector2(0, -5), new Vector2(400, 10), Ground));

        // The box's bottom lies exactly on the ground's top at y = 0, so the distance is zero but
        // the normal still points up.
        var below = Physics2D.BoxCast(new Vector2(0, 10), new Vector2(20, 20), -Vector2.UnitY, 1, 1 << Ground);
        var inside = Physics2D.BoxCast(new Vector2(0, -5), new Vector2(2, 2), Vector2.UnitX, 10, 1 << Ground);

        Assert.Equal(0, below?.Distance ?? -1, 0.001f);
        Assert.Equal(Vector2.UnitY, below?.Normal);
        Assert.Equal(0, inside?.Distance ?? -1);
        // This box spans y = -1.5 to -0.5, inside the ground. The next one spans 0.5 to 1.5 and
        // clears it.
        Assert.Equal("ground", scene.Engine.Physics.OverlapBox(new Vector2(0, -1), Vector2.One, 1 << Ground)?.Name);
        Assert.Null(scene.Engine.Physics.OverlapBox(new Vector2(0, 1), Vector2.One, 1 << Ground));
    }

    [Fact]
    public void A_cast_meets_a_collider_that_was_moved_or_destroyed_where_it_is_now()
    {
        BoxCollider2D moved = null!, destroyed = null!;
        var scene = new PhysicsScene(s =>
        {
            moved = s.Box("moved", new Vector2(500, 0), new Vector2(4, 4), Ground);
            destroyed = s.Box("destroyed", new Vector2(10, 0), new Vector2(4, 4), Ground);
        });
        // Physics sees both boxes in their first places before they change. A stale record would
        // make the cast meet "destroyed" at 10, or miss "moved" beyond its reach of 100.
        scene.Frames(1);

        moved.Transform.Position = new Vector3(30, 0, 0);
        moved.Size = new Vector2(4, 4);
        destroyed.Owner.Destroy();
        scene.Frames(1);

        var hit = Physics2D.BoxCast(Vector2.Zero, Vector2.One, Vector2.UnitX, 100, 1 << Ground);
        Assert.Equal("moved", hit?.Collider.Name);
    }
}
