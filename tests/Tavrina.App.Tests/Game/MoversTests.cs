/*
 * Checks the components that walk a character: two that head for a target point, one that patrols
 * a list of waypoints, and a helper that animates chosen body parts separately. The tests put a
 * component into a FightArena, step frames and compare the position, target and playing animation
 * with values worked out from the component's own speed and type names. The two target movers
 * share most tests through the Mover enum. Add builds the chosen one as a plain Component, and the
 * small helpers at the end find its speed, target and body again by kind or type.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Tests.Game;

public sealed class MoversTests
{
    private const float Step = AppHarness.Step;

    /// <summary>
    /// Picks which of the two target movers a theory row builds, so that both are held to the same
    /// rules.
    /// </summary>
    public enum Mover
    {
        /// <summary><see cref="PlayerPositionMovement"/> over <see cref="Player_Base"/>.</summary>
        WithPlayerBase,

        /// <summary><see cref="CharacterPositionMovementHandler"/> with its own body.</summary>
        WithOwnBody,
    }

    [Theory]
    [InlineData(Mover.WithPlayerBase, 1f, false)]
    [InlineData(Mover.WithPlayerBase, 1.01f, true)]
    [InlineData(Mover.WithPlayerBase, 0.3f, false)]
    [InlineData(Mover.WithOwnBody, 1f, false)]
    [InlineData(Mover.WithOwnBody, 1.01f, true)]
    [InlineData(Mover.WithOwnBody, 0.3f, false)]
    public void At_exactly_1_from_its_target_a_mover_idles_and_any_farther_it_walks(Mover mover, float distance, bool walks)
    {
        var arena = new FightArena();
        // The target starts at the origin whatever the character's own place, so the distance
        // along y is also the distance to the target.
        var start = new Vector3(0, distance, 0);
        var character = Add(arena, mover, start);
        arena.Frame();

        var moved = Vector3.Distance(start, Position(character));
        // One frame has run, so a walking character has moved exactly one step and an idle one not
        // at all. Only distances above 1 start a walk: 1.01 does, 1 does not.
        Assert.Equal(walks ? SpeedOf(mover) * Step : 0, moved, 4);
        Assert.Equal(walks, BodyOf(character).CurrentType!.Name == WalkTypeOf(mover));
    }

    [Theory]
    [InlineData(Mover.WithPlayerBase)]
    [InlineData(Mover.WithOwnBody)]
    public void A_mover_placed_away_from_the_origin_walks_there_at_its_speed_and_stops(Mover mover)
    {
        var arena = new FightArena();
        // A 3-4-5 triangle: the length of (30, -40) is 50, which keeps the expected distance below
        // simple.
        var start = new Vector3(30, -40, 0);
        var character = Add(arena, mover, start);

        arena.Frame(30);
        Assert.Equal(50 - (SpeedOf(mover) * 30 * Step), Position(character).Length(), 3);
        // The cross product of the start and the present place is zero only while both lie on one
        // line through the origin, so this proves a straight path.
        Assert.Equal(0, Vector3.Cross(start, Position(character)).Length(), 3);

        arena.Frame(120);
        // The walk ends within 1 of the target and not on it, because that is the distance at
        // which a mover idles.
        Assert.InRange(Position(character).Length(), 0, 1);
        Assert.Equal(IdleTypeOf(mover), BodyOf(character).CurrentType!.Name);
    }

    [Theory]
    [InlineData(Mover.WithPlayerBase)]
    [InlineData(Mover.WithOwnBody)]
    public void A_click_sets_the_target_on_the_plane_from_the_next_frame_on(Mover mover)
    {
        var arena = new FightArena();
        var character = Add(arena, mover, new Vector3(0, 0, 0));
        arena.Frame();

        arena.ClickAt(new Vector3(100, 0, 0));
        // The click frame still used the old target, where the character already stood.
        Assert.Equal(Vector3.Zero, Position(character));
        Assert.Equal(new Vector3(100, 0, 0), Target(character));

        arena.Frame();
        // Compared without tolerance: the path runs along the x axis, so y and z must stay exactly
        // zero.
        Assert.Equal(new Vector3(SpeedOf(mover) * Step, 0, 0), Position(character));
    }

    [Theory]
    [InlineData(Mover.WithPlayerBase)]
    [InlineData(Mover.WithOwnBody)]
    public void Set_target_position_keeps_x_and_y_and_puts_the_target_on_the_plane(Mover mover)
    {
        var arena = new FightArena();
        var character = Add(arena, mover, Vector3.Zero);

        // Component itself has no SetTargetPosition, so the call has to be made on each concrete
        // type.
        switch (character)
        {
            case PlayerPositionMovement withBase:
                withBase.SetTargetPosition(new Vector3(3, 4, 9));
                break;
            case CharacterPositionMovementHandler withOwn:
                withOwn.SetTargetPosition(new Vector3(3, 4, 9));
                break;
        }

        Assert.Equal(new Vector3(3, 4, 0), Target(character));
    }

    [Fact]
    public void A_mover_with_its_own_body_plays_the_marine_and_moves_its_skeleton_on_once_a_frame()
    {
        var arena = new FightArena();
        // 200 units to the right of its target, the character has to walk left and cannot arrive
        // within the 30 frames.
        var character = (CharacterPositionMovementHandler)Add(arena, Mover.WithOwnBody, new Vector3(200, 0, 0));
        arena.Frame(30);

        var body = character.GetUnitAnimation()!;
        Assert.Equal((CharacterPositionMovementHandler.WalkType, Direction.Left), (body.CurrentType!.Name, body.CurrentDirection));
        // The animation clock must advance by one step per frame. A body that was updated twice a
        // frame would show double this time.
        Assert.Equal(30 * Step, body.Time, 3);
        Assert.NotNull(character.Owner.Find(BodyAnimator.BodyChildName)!.GetComponent<MeshFilter>()!.Mesh);
    }

    [Fact]
    public void A_waypoint_loop_visits_each_waypoint_in_turn_and_comes_back_to_the_first()
    {
        var arena = new FightArena();
        // The character starts on the last waypoint and heads for the first, so each leg of the
        // square is 20 long.
        var waypoints = new List<Vector3> { new(20, 0, 0), new(20, 20, 0), new(0, 20, 0), new(0, 0, 0) };
        var walker = AddWaypoints(arena, Vector3.Zero, waypoints);

        var visited = new List<int> { walker.waypointIndex };
        var placesAtChange = new List<Vector3>();
        // At 0.5 a frame, 400 frames cover up to 200 units. The eight changes checked below need
        // about 160, and Take(9) drops what comes after them.
        for (var i = 0; i < 400; i++)
        {
            arena.Frame();
            if (walker.waypointIndex != visited[^1])
            {
                // The list begins with the starting index, so visited is one entry longer than
                // placesAtChange: entry i is the waypoint the character was heading for when
                // change i took place.
                visited.Add(walker.waypointIndex);
                placesAtChange.Add(walker.Transform.Position);
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0 }, visited.Take(9));
        // Each change happens at the waypoint just reached, give or take a step.
        for (var i = 0; i < 8; i++)
        {
            Assert.InRange(Vector3.Distance(placesAtChange[i], waypoints[visited[i]]), 0, CharacterWaypointsHandler.speed * Step);
        }
        Assert.Equal("dMarine_Walk", walker.GetUnitAnimation()!.CurrentType!.Name);
    }

    [Fact]
    public void A_single_waypoint_keeps_the_index_at_0_and_the_character_steps_back_and_forth_across_it()
    {
        var arena = new FightArena();
        // 3.2 is not a whole number of 0.5 steps, so no step lands exactly on the point.
        var walker = AddWaypoints(arena, new Vector3(-3.2f, 0, 0), new List<Vector3> { Vector3.Zero });

        var sides = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            arena.Frame();
            Assert.Equal(0, walker.waypointIndex);
            // The character may overshoot the point but must not drift farther away than it
            // started. The small margin absorbs float rounding.
            Assert.True(walker.Transform.Position.Length() <= 3.2f + 1e-4f);
            sides.Add(Math.Sign(walker.Transform.Position.X));
        }

        // Pairs each frame's side with the next frame's and counts the pairs that differ. The
        // limit of 10 is well below the crossings that 30 frames allow.
        var crossings = sides.Zip(sides.Skip(1), (a, b) => a != b).Count(changed => changed);
        Assert.True(crossings >= 10, $"crossed only {crossings} times");
    }

    [Fact]
    public void The_waypoint_body_plays_the_animations_and_frame_rates_the_scene_chose()
    {
        var arena = new FightArena();
        // The only waypoint is 100 away, so the walk animation is still playing after ten frames.
        var walker = AddWaypoints(arena, Vector3.Zero, new List<Vector3> { new(100, 0, 0) }, w =>
        {
            w.walkAnimation = Player_Base.WalkType;
            w.idleAnimation = Player_Base.IdleType;
            w.walkFrameRate = 2;
        });
        arena.Frame(10);

        var body = walker.GetUnitAnimation()!;
        Assert.Equal(Player_Base.WalkType, body.CurrentType!.Name);
        Assert.Equal(2, body.FrameRateFactor);
        // A frame rate factor of 2 moves the animation clock twice as fast, so ten frames count as
        // twenty steps.
        Assert.Equal(2 * 10 * Step, body.Time, 3);
    }

    [Fact]
    public void The_body_part_walker_swaps_only_the_named_parts_between_walk_and_idle()
    {
        var arena = new FightArena();
        var data = SkeletalData.Shipped;
        var marine = arena.Engine.Create("Marine");
        var body = marine.AddComponent<BodyAnimator>();
        body.Play("dMarine_Idle", Direction.Right);
        // The control: it plays the same idle animation for the same frames but gets no overrides,
        // so a difference between the two meshes can only come from the walker.
        var plain = arena.Engine.Create("Plain").AddComponent<BodyAnimator>();
        plain.Play("dMarine_Idle", Direction.Right);
        arena.Frame();
        var legs = new[] { "legFront", "legBack" };
        var walker = new BodyPartWalker(body, data.FindType("dMarine_Walk")!, data.FindType("dMarine_Idle")!, legs);

        // The sideways share of (-1, 0.5) is the larger one, so the direction is Left although the
        // vector also points up.
        walker.UpdateBodyParts(true, new Vector3(-1, 0.5f, 0));
        arena.Frame(3);

        var overrides = marine.GetComponent<BodyPartOverrides>()!;
        Assert.Same(data.FindType("dMarine_Walk")!.VariantFor(Direction.Left), overrides.VariantOf("legFront"));
        Assert.Same(data.FindType("dMarine_Walk")!.VariantFor(Direction.Left), overrides.VariantOf("legBack"));
        // A part that was not named has no override and goes on following the body's own
        // animation.
        Assert.Null(overrides.VariantOf("torso"));
        var skeleton = body.CurrentType!.Skeleton;
        var differing = PartsThatDiffer(skeleton, body.BodyMesh!, plain.BodyMesh!);
        // Both sides are sorted because the differing parts come back in draw order, which need
        // not be the order of the legs array.
        Assert.Equal(legs.Order(), differing.Order());

        walker.UpdateBodyParts(false, new Vector3(0, -1, 0));
        // Read through the component fetched before the second update, so the walker must change
        // the existing overrides and not replace the component.
        Assert.Same(data.FindType("dMarine_Idle")!.VariantFor(Direction.Down), overrides.VariantOf("legFront"));
    }

    /// <summary>
    /// Names the parts whose quads differ between two meshes of the same skeleton. A mesh holds
    /// four vertices per drawn part in draw order, so the part in slot 2 owns vertices 8 to 11.
    /// </summary>
    private static List<string> PartsThatDiffer(Skeleton skeleton, Mesh a, Mesh b)
    {
        var names = new List<string>();
        var slot = 0;
        foreach (var index in skeleton.DrawSequence)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                if (Vector3.Distance(a.Vertices[(slot * 4) + corner], b.Vertices[(slot * 4) + corner]) > 1e-3f)
                {
                    names.Add(skeleton.Parts[index].Name);
                    // One moved corner is enough, and leaving here keeps a part from being listed
                    // twice.
                    break;
                }
            }
            slot++;
        }
        return names;
    }

    private static Component Add(FightArena arena, Mover mover, Vector3 at)
    {
        var obj = arena.Engine.Create(mover.ToString());
        obj.Transform.Position = at;
        if (mover == Mover.WithPlayerBase)
        {
            // The body component goes onto the same object first. BodyOf later reaches it through
            // the mover's playerBase.
            obj.AddComponent<Player_Base>();
            return obj.AddComponent<PlayerPositionMovement>();
        }
        return obj.AddComponent<CharacterPositionMovementHandler>();
    }

    /// <summary>
    /// Sets the list, and through setUp other fields, after the component is added but before a
    /// frame runs, so the first frame already sees the final values.
    /// </summary>
    private static CharacterWaypointsHandler AddWaypoints(FightArena arena, Vector3 at, List<Vector3> waypoints, Action<CharacterWaypointsHandler>? setUp = null)
    {
        var obj = arena.Engine.Create("Patrol");
        obj.Transform.Position = at;
        var walker = obj.AddComponent<CharacterWaypointsHandler>();
        walker.waypointList = waypoints;
        setUp?.Invoke(walker);
        return walker;
    }

    /// <summary>
    /// Taken from the tested classes, so expected distances follow when a speed is changed.
    /// </summary>
    private static float SpeedOf(Mover mover) => mover == Mover.WithPlayerBase ? PlayerPositionMovement.SPEED : CharacterPositionMovementHandler.speed;

    private static string WalkTypeOf(Mover mover) => mover == Mover.WithPlayerBase ? Player_Base.WalkType : CharacterPositionMovementHandler.WalkType;

    private static string IdleTypeOf(Mover mover) => mover == Mover.WithPlayerBase ? Player_Base.IdleType : CharacterPositionMovementHandler.IdleType;

    private static Vector3 Position(Component character) => character.Transform.Position;

    /// <summary>
    /// Another component type throws, so a wrongly built test fails at once instead of comparing a
    /// default value.
    /// </summary>
    private static Vector3 Target(Component character) => character switch
    {
        PlayerPositionMovement withBase => withBase.targetPosition,
        CharacterPositionMovementHandler withOwn => withOwn.targetPosition,
        _ => throw new ArgumentException("not a mover", nameof(character)),
    };

    private static BodyAnimator BodyOf(Component character) => character switch
    {
        PlayerPositionMovement withBase => withBase.playerBase!.GetUnitAnimation()!,
        CharacterPositionMovementHandler withOwn => withOwn.GetUnitAnimation()!,
        _ => throw new ArgumentException("not a mover", nameof(character)),
    };
}
