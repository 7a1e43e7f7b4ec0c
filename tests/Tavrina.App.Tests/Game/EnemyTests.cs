/*
 * Drives enemies frame by frame through a FightArena and checks how they walk, choose between
 * punching and chasing, space their path requests, take damage and are looked up by distance. Each
 * test builds its arena first. AddEnemy leaves the unit to start on the next frame, while
 * AddEnemies runs that frame itself, so the first frame after each call means something different.
 * Targets are handed over as a function, which lets a test move or withdraw one between frames.
 * Enemy.enemyList and the template registry are static, so they are shared beyond a single arena
 * object.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Tests.Game;

public sealed class EnemyTests
{
    private const float Step = AppHarness.Step;

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1.01f, true)]
    [InlineData(40f, true)]
    public void A_unit_within_1_of_its_path_point_has_arrived_and_any_farther_walks_on_at_30(float distance, bool walks)
    {
        var arena = new FightArena();
        // AddEnemies has already run the starting frame, so the single frame below is the first
        // one with a path to follow.
        var enemy = arena.AddEnemies(Vector3.Zero)[0];
        enemy.SetTargetPosition(new Vector3(distance, 0, 0));
        arena.Frame();

        var body = enemy.enemyBase!.GetUnitAnimation();
        if (walks)
        {
            // One frame covers SPEED * Step towards the point. A point exactly 1 away gives no
            // movement at all, and the path is dropped instead.
            Assert.Equal(Enemy.SPEED * Step, enemy.GetPosition().X, 4);
            Assert.NotNull(enemy.pathVectorList);
            Assert.Equal(Player_Base.WalkType, body.CurrentType!.Name);
        }
        else
        {
            Assert.Equal(Vector3.Zero, enemy.GetPosition());
            Assert.Null(enemy.pathVectorList);
            Assert.Equal(Player_Base.IdleType, body.CurrentType!.Name);
        }
    }

    [Fact]
    public void A_path_of_several_points_is_walked_point_by_point_and_ends_standing_at_the_last()
    {
        var arena = new FightArena();
        var enemy = arena.AddEnemies(Vector3.Zero)[0];
        // The path is assigned directly to get more than one point, so the index has to be set to
        // the first point by hand.
        enemy.pathVectorList = new List<Vector3> { new(10, 0, 0), new(10, 10, 0) };
        enemy.currentPathIndex = 0;

        var indices = new List<int>();
        // A null path marks the end of the walk. The cap of 120 frames turns a unit that never
        // arrives into a failed assertion instead of a hang.
        for (var i = 0; i < 120 && enemy.pathVectorList is not null; i++)
        {
            arena.Frame();
            // An index is kept only when it differs from the last one, so 0, 0, 0, 1, 1 is
            // recorded as 0, 1. The path is tested again because the frame just run may have ended
            // it.
            if (enemy.pathVectorList is not null && (indices.Count == 0 || indices[^1] != enemy.currentPathIndex))
            {
                indices.Add(enemy.currentPathIndex);
            }
        }

        Assert.Equal(new[] { 0, 1 }, indices);
        Assert.Null(enemy.pathVectorList);
        // Arrival counts from 1 away, so the unit stops near the last point and not necessarily on
        // it.
        Assert.InRange(Vector3.Distance(enemy.GetPosition(), new Vector3(10, 10, 0)), 0, 1);
    }

    [Theory]
    [InlineData(14.99f, Enemy.State.Attacking, false)]
    [InlineData(15f, Enemy.State.Normal, true)]
    [InlineData(99.99f, Enemy.State.Normal, true)]
    [InlineData(100f, Enemy.State.Normal, false)]
    public void A_target_under_15_is_punched_one_under_100_chased_and_one_at_100_ignored(float distance, Enemy.State state, bool chased)
    {
        // The rows sit on both sides of each limit: 14.99 is punched but 15 is chased, and 99.99
        // is chased but 100 is ignored.
        var arena = new FightArena();
        var target = new TargetDummy(new Vector3(0, distance, 0));
        var enemy = arena.AddEnemy(Vector3.Zero);
        enemy.SetGetTarget(() => target);
        arena.Frame();

        Assert.Equal(state, enemy.state);
        if (chased)
        {
            Assert.Equal(new[] { target.Position }, enemy.pathVectorList!);
            Assert.Equal(0, enemy.currentPathIndex);
            Assert.Equal(Enemy.PathfindingInterval, enemy.pathfindingTimer);
        }
        else
        {
            Assert.Null(enemy.pathVectorList);
        }
        // Even a chasing unit has not moved yet: a frame walks the existing path before it looks
        // for a target, so the new path is first walked on the next frame.
        Assert.Equal(Vector3.Zero, enemy.GetPosition());
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.1f)]
    [InlineData(0.29f)]
    [InlineData(0.31f)]
    [InlineData(0.7f)]
    public void Path_requests_are_at_least_0_3_seconds_of_game_time_apart_however_long_the_frames(float step)
    {
        // The steps lie on both sides of the 0.3 interval. At 0.29 one frame is too short, so
        // requests come two frames apart, 0.58 s; at 0.31 or 0.7 a single frame is already long
        // enough.
        var arena = new FightArena(step);
        var enemy = arena.AddEnemy(Vector3.Zero);
        // The target keeps 60 to the right of the unit, so it is always worth chasing and never in reach.
        var target = new TargetDummy(Vector3.Zero) { Follow = () => enemy.GetPosition() + new Vector3(60, 0, 0) };
        enemy.SetGetTarget(() => target);

        var requestTimes = new List<double>();
        List<Vector3>? lastPath = null;
        for (var i = 0; i < 60; i++)
        {
            arena.Frame();
            // A new request is recognised by a new list object, not by its points, so the check
            // depends on each request assigning a fresh list.
            if (enemy.pathVectorList is { } path && !ReferenceEquals(path, lastPath))
            {
                requestTimes.Add(arena.Engine.Time.Time);
                lastPath = path;
            }
        }

        // Three requests give two gaps. Without this check, the assertions over the gaps would
        // pass on an empty array.
        Assert.True(requestTimes.Count >= 3, $"only {requestTimes.Count} path requests");
        // Pairs each time with the one after it: 1.0, 1.4, 1.7 gives gaps of 0.4 and 0.3.
        var gaps = requestTimes.Zip(requestTimes.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, gap => Assert.True(gap >= Enemy.PathfindingInterval - 1e-4, $"requests {gap} s apart"));
        // And no more than a frame later than allowed: the unit keeps re-aiming at a moving target.
        Assert.All(gaps, gap => Assert.True(gap <= Math.Max(Enemy.PathfindingInterval, step) + step + 1e-4, $"requests {gap} s apart"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_punch_lands_on_the_target_still_given_at_the_hit_moment_and_ends_back_in_normal(bool targetStillThere, int hits)
    {
        var arena = new FightArena();
        var target = new TargetDummy(new Vector3(-10, 0, 0));
        var given = true;
        var enemy = arena.AddEnemy(Vector3.Zero);
        // The function reads the flag each time it is called, so clearing the flag later withdraws
        // the target from a unit that is already punching.
        enemy.SetGetTarget(() => given ? target : null);
        // The path leads right while the target stands to the left, so the body's direction shows
        // that the punch is aimed at the target and not along the walk.
        enemy.SetTargetPosition(new Vector3(50, 0, 0));
        arena.Frame();

        // It walked its step before it looked for the target, then stopped to punch.
        Assert.Equal(Enemy.State.Attacking, enemy.state);
        Assert.Null(enemy.pathVectorList);
        var standing = enemy.GetPosition();
        Assert.Equal(new Vector3(Enemy.SPEED * Step, 0, 0), standing);
        var body = enemy.enemyBase!.GetUnitAnimation();
        Assert.Equal((EnemyBodyAnimator.AttackType, Direction.Left), (body.CurrentType!.Name, body.CurrentDirection));
        given = targetStillThere;
        var timerAtStart = enemy.pathfindingTimer;

        var frames = 0;
        // The state is tested before the counter is raised, so frames ends as the number of frames
        // the punch took. The limit of 200 stops a punch that never finishes.
        while (enemy.state == Enemy.State.Attacking && frames++ < 200)
        {
            arena.Frame();
            Assert.Equal(standing, enemy.GetPosition());
            // Once hit, the target steps out of sight, so the unit does not start another punch.
            if (target.HitBy.Count > 0)
            {
                target.Position = new Vector3(-500, 0, 0);
            }
        }

        Assert.Equal(Enemy.State.Normal, enemy.state);
        Assert.Equal(hits, target.HitBy.Count);
        Assert.All(target.HitBy, attacker => Assert.Same(enemy, attacker));
        var punch = SkeletalData.Shipped.FindType(EnemyBodyAnimator.AttackType)!.VariantFor(Direction.Right).Duration;
        // A punch can only end on a frame boundary, so its measured length may be up to one frame
        // short or two frames long.
        Assert.InRange(frames * Step, punch - Step, punch + (2 * Step));
        // The path timer kept counting down through the punch.
        Assert.True(enemy.pathfindingTimer < timerAtStart - punch + (2 * Step));
    }

    [Fact]
    public void A_target_that_stays_in_reach_is_punched_again_after_each_punch()
    {
        var arena = new FightArena();
        // The target is about 7.07 away, the root of 50, which is inside the reach of 15, so the
        // unit never has to walk between punches.
        var target = new TargetDummy(new Vector3(5, 5, 0));
        var enemy = arena.AddEnemy(Vector3.Zero);
        enemy.SetGetTarget(() => target);

        var punch = SkeletalData.Shipped.FindType(EnemyBodyAnimator.AttackType)!.VariantFor(Direction.Right).Duration;
        // The extra 0.1 s carries the run past the end of the third punch and into the fourth; the
        // cast drops a partial frame.
        arena.Frame((int)(((3 * punch) + 0.1f) / Step));

        // Three punches played through and a fourth begun, not yet landed.
        Assert.Equal(3, target.HitBy.Count);
        Assert.Equal(Enemy.State.Attacking, enemy.state);
    }

    [Fact]
    public void Three_hits_are_survived_with_knockback_and_blood_and_the_fourth_throws_the_unit_off()
    {
        var arena = new FightArena();
        FightTemplates.Register();
        var enemy = arena.AddEnemies(Vector3.Zero)[0];
        var attacker = new TargetDummy(new Vector3(-20, 0, 0));

        var health = new List<int>();
        for (var hit = 1; hit <= 3; hit++)
        {
            enemy.Damage(attacker);
            health.Add(enemy.healthSystem.Value);
            Assert.False(enemy.IsDead());
            // Position, health and blood are checked without running a frame, so Damage must apply
            // them at once. The attacker stands to the left, so each blow pushes right and the
            // distances add up.
            Assert.Equal(new Vector3(Enemy.KnockbackDistance * hit, 0, 0), enemy.GetPosition());
            Assert.Equal(hit, arena.Count(BloodEffect.ObjectName));
        }
        Assert.Equal(new[] { 70, 40, 10 }, health);

        var lastPlace = enemy.GetPosition();
        // The earlier hits took 30 each, so a fourth of that size would leave 10 - 30 = -20; the
        // health must read 0.
        enemy.Damage(attacker);
        arena.Frame();

        Assert.True(enemy.IsDead());
        Assert.Equal(0, enemy.healthSystem.Value);
        Assert.True(enemy.Owner.IsDestroyed);
        // A defeated unit stays in the static list even though its object is destroyed. Code that
        // walks the list has to skip the dead, as GetClosestEnemy does.
        Assert.Contains(enemy, Enemy.enemyList);
        Assert.Null(Enemy.GetClosestEnemy(lastPlace, 1000));
        var flying = arena.Engine.Objects.Roots.Single(o => o.Name == FlyingBodyEffect.ObjectName);
        Assert.True(flying.Transform.Position.X > lastPlace.X, "the body flies the way the blow went");
        Assert.Equal(4, arena.Count(BloodEffect.ObjectName));

        arena.Frame((int)((FlyingBodyEffect.Lifetime + 0.1f) / Step));
        Assert.Equal(0, arena.Count(FlyingBodyEffect.ObjectName));
        Assert.Equal(0, arena.Count(BloodEffect.ObjectName));
    }

    [Fact]
    public void A_unit_defeated_without_a_flying_body_template_is_still_removed_and_says_why()
    {
        var arena = new FightArena();
        var enemy = arena.AddEnemies(Vector3.Zero)[0];
        var attacker = new TargetDummy(new Vector3(0, -20, 0));

        // Four hits are enough to defeat the unit. The fifth and sixth must change nothing, which
        // is why one warning and four blood effects are expected below.
        for (var hit = 0; hit < 6; hit++)
        {
            enemy.Damage(attacker);
        }
        arena.Frame();

        Assert.True(enemy.Owner.IsDestroyed);
        Assert.Equal(0, arena.Count(FlyingBodyEffect.ObjectName));
        Assert.Single(arena.App.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(Enemy.FlyingBodyTemplateName));
        Assert.Equal(4, arena.Count(BloodEffect.ObjectName));
    }

    /// <summary>
    /// Each row holds the units' places, the indices of the dead ones, the point searched from, the
    /// range and the index of the expected unit, with -1 for none.
    /// </summary>
    public static TheoryData<Vector3[], int[], Vector3, float, int> ClosestCases => new()
    {
        // Equally near on either side: the one that started first.
        { new[] { new Vector3(-10, 0, 0), new Vector3(10, 0, 0) }, Array.Empty<int>(), Vector3.Zero, 20, 0 },
        { new[] { new Vector3(0, 10, 0), new Vector3(0, -10, 0), new Vector3(10, 0, 0) }, Array.Empty<int>(), Vector3.Zero, 20, 0 },
        // A later one replaces it only when strictly nearer.
        { new[] { new Vector3(10, 0, 0), new Vector3(9.9f, 0, 0) }, Array.Empty<int>(), Vector3.Zero, 20, 1 },
        // Exactly at the range counts; beyond it does not.
        { new[] { new Vector3(0, 20, 0) }, Array.Empty<int>(), Vector3.Zero, 20, 0 },
        { new[] { new Vector3(0, 20.01f, 0) }, Array.Empty<int>(), Vector3.Zero, 20, -1 },
        // The dead are passed over.
        { new[] { new Vector3(1, 0, 0), new Vector3(5, 0, 0) }, new[] { 0 }, Vector3.Zero, 20, 1 },
        { new[] { new Vector3(1, 0, 0) }, new[] { 0 }, Vector3.Zero, 20, -1 },
        { Array.Empty<Vector3>(), Array.Empty<int>(), Vector3.Zero, 20, -1 },
    };

    [Theory]
    [MemberData(nameof(ClosestCases))]
    public void The_closest_living_unit_within_range_is_found_and_ties_go_to_the_earlier_one(
        Vector3[] places, int[] dead, Vector3 from, float range, int expected)
    {
        var arena = new FightArena();
        var enemies = arena.AddEnemies(places);
        foreach (var index in dead)
        {
            // Health is drained directly because Enemy.Damage would also knock the unit back and
            // change the distances under test.
            enemies[index].healthSystem.Damage(Enemy.MaxHealth);
        }

        var closest = Enemy.GetClosestEnemy(from, range);

        Assert.Equal(expected < 0 ? null : enemies[expected], closest);
        // The lookup must leave the list as it was, in starting order and with the dead still in
        // it; the tie rule depends on that order.
        Assert.Equal(enemies, Enemy.enemyList);
    }

    [Fact]
    public void Create_copies_the_registered_template_to_the_place_unrotated_and_it_joins_both_lists()
    {
        var arena = new FightArena();
        FightTemplates.Register();
        var template = TemplateRegistry.GetTemplate(Enemy.EnemyTemplateName);
        // The template is turned by 30 degrees so that the identity check below can tell an
        // unrotated copy from one that took over the template's rotation.
        template.Transform.LocalRotation = Rotations.Euler(0, 0, 30);

        var enemy = Enemy.Create(new Vector3(5, 6, 0));
        // The new unit starts in this frame; the lists and the drawn mesh are checked only after
        // it.
        arena.Frame();

        Assert.NotSame(template, enemy.Owner);
        Assert.True(template.IsTemplate);
        Assert.Equal(new Vector3(5, 6, 0), enemy.GetPosition());
        Assert.Equal(Quaternion.Identity, enemy.Transform.Rotation);
        Assert.Equal(new[] { enemy }, Enemy.enemyList);
        Assert.Same(enemy, EnemyRegistry.GetClosest(Vector3.Zero, 100));
        Assert.Equal(Enemy.MaxHealth, enemy.healthSystem.Value);
        Assert.NotNull(enemy.Owner.Find(BodyAnimator.BodyChildName)!.GetComponent<MeshFilter>()!.Mesh);
    }

    [Fact]
    public void Create_without_a_registered_template_says_which_one_is_missing()
    {
        // The arena is built for its setup alone. The test relies on no enemy template being
        // registered at this point.
        _ = new FightArena();

        var fault = Assert.Throws<InvalidOperationException>(() => Enemy.Create(Vector3.Zero));
        Assert.Contains(Enemy.EnemyTemplateName, fault.Message);
    }
}
