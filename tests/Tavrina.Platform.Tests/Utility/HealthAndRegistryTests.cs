/*
 * Covers a health counter and two static registries, one for enemies and one for templates and
 * materials. The counter tests apply damage and check the value, its fraction and the arguments it
 * refuses. The registries keep their contents in static state that a new Engine empties, so each
 * registry test constructs one first and the engine object itself is discarded. Without that step,
 * entries left by an earlier test could change the result.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Utility;

public sealed class HealthAndRegistryTests
{
    /// <summary>
    /// Four blows of 30 come to 120, yet the value stops at 0 rather than -20, and a further blow
    /// after 250 leaves it at 0. A blow of 0 is accepted and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30 }, 70, false)]
    [InlineData(new[] { 30, 30, 30 }, 10, false)]
    [InlineData(new[] { 30, 30, 30, 30 }, 0, true)]
    [InlineData(new[] { 99 }, 1, false)]
    [InlineData(new[] { 100 }, 0, true)]
    [InlineData(new[] { 250, 10 }, 0, true)]
    [InlineData(new[] { 0 }, 100, false)]
    public void Damage_subtracts_stops_at_0_and_below_1_is_dead(int[] blows, int left, bool dead)
    {
        var health = new HealthCounter(100);
        foreach (var blow in blows)
        {
            health.Damage(blow);
        }

        Assert.Equal(left, health.Value);
        Assert.Equal(dead, health.IsDead);
        Assert.Equal(left / 100f, health.Fraction);
    }

    /// <summary>
    /// The three cases are a maximum of 0, a value below 0 and a value above its maximum.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 10)]
    [InlineData(11, 10)]
    public void A_counter_outside_0_to_a_positive_maximum_is_refused(int value, int maximum) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new HealthCounter(value, maximum));

    [Fact]
    public void Negative_damage_is_refused_rather_than_healing() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new HealthCounter(10).Damage(-5));

    /// <summary>
    /// Each row holds the places, the dead flags, the point searched from, the range and the
    /// expected index, with -1 for none. Two enemies at distance 3 give the one added first,
    /// whichever side it is on. A distance of exactly 10 is within a range of 10 but 10.001 is not,
    /// and dead enemies are passed over. The last row is 1 away from its own search point, so it
    /// fails if distance is measured from the origin.
    /// </summary>
    public static TheoryData<Vector3[], bool[], Vector3, float, int> ClosestCases => new()
    {
        { new[] { new Vector3(-3, 0, 0), new Vector3(3, 0, 0) }, new[] { false, false }, Vector3.Zero, 10, 0 },
        { new[] { new Vector3(3, 0, 0), new Vector3(-3, 0, 0) }, new[] { false, false }, Vector3.Zero, 10, 0 },
        { new[] { new Vector3(5, 0, 0), new Vector3(4, 0, 0) }, new[] { false, false }, Vector3.Zero, 10, 1 },
        { new[] { new Vector3(0, 0, 10) }, new[] { false }, Vector3.Zero, 10, 0 },
        { new[] { new Vector3(0, 0, 10.001f) }, new[] { false }, Vector3.Zero, 10, -1 },
        { new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, new[] { true, false }, Vector3.Zero, 10, 1 },
        { new[] { new Vector3(1, 0, 0) }, new[] { true }, Vector3.Zero, 10, -1 },
        { new[] { new Vector3(101, 100, 0) }, new[] { false }, new Vector3(100, 100, 0), 1, 0 },
    };

    [Theory]
    [MemberData(nameof(ClosestCases))]
    public void The_registry_finds_the_nearest_living_enemy_within_range_and_ties_go_to_the_earlier(
        Vector3[] places, bool[] dead, Vector3 from, float range, int expected)
    {
        _ = new Engine(new TestServices());
        var enemies = places.Select((p, i) => new Standing(p, dead[i])).ToArray();
        // The order of adding matters, since it decides ties.
        foreach (var enemy in enemies)
        {
            EnemyRegistry.Add(enemy);
        }

        Assert.Equal(expected < 0 ? null : enemies[expected], EnemyRegistry.GetClosest(from, range));
    }

    [Fact]
    public void An_enemy_is_listed_once_however_often_it_is_added_until_it_is_removed_and_a_new_engine_starts_empty()
    {
        _ = new Engine(new TestServices());
        var near = new Standing(new Vector3(1, 0, 0), false);
        var far = new Standing(new Vector3(5, 0, 0), false);
        EnemyRegistry.Add(near);
        EnemyRegistry.Add(far);
        // Adding it again neither duplicates the entry nor moves it behind the other one.
        EnemyRegistry.Add(near);
        Assert.Equal(new IRegisteredEnemy[] { near, far }, EnemyRegistry.All);

        EnemyRegistry.Remove(near);
        Assert.Same(far, EnemyRegistry.GetClosest(Vector3.Zero, 10));

        _ = new Engine(new TestServices());
        Assert.Empty(EnemyRegistry.All);
    }

    [Fact]
    public void The_template_registry_hands_out_what_was_set_names_what_is_missing_and_starts_empty_with_a_new_engine()
    {
        _ = new Engine(new TestServices());
        var template = new SceneObject("Unit");
        var material = new Material("Unlit", "streak");
        TemplateRegistry.SetTemplate("Unit", template);
        TemplateRegistry.SetMaterial("Streak", material);

        Assert.Same(template, TemplateRegistry.GetTemplate("Unit"));
        Assert.Same(material, TemplateRegistry.GetMaterial("Streak"));
        Assert.Contains("'Other'", Assert.Throws<InvalidOperationException>(() => TemplateRegistry.GetTemplate("Other")).Message);
        // Templates and materials are looked up separately: "Unit" exists as a template but is
        // still missing as a material, and the message names the key.
        Assert.Contains("'Unit'", Assert.Throws<InvalidOperationException>(() => TemplateRegistry.GetMaterial("Unit")).Message);

        _ = new Engine(new TestServices());
        Assert.False(TemplateRegistry.TryGetTemplate("Unit", out _));
        Assert.False(TemplateRegistry.TryGetMaterial("Streak", out _));
    }

    /// <summary>
    /// A minimal enemy whose position and dead flag are fixed when it is created.
    /// </summary>
    private sealed class Standing(Vector3 position, bool dead) : IRegisteredEnemy
    {
        public Vector3 GetPosition() => position;

        public bool IsDead() => dead;
    }
}
