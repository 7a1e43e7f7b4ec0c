/*
 * Checks the PlayerPunch fighter: walking by keys, dashing on a click, the pause that an attack
 * puts on walking, and the red flash of a hit. Tests add fighters and enemies to a FightArena,
 * feed it keys or clicks, step frames and read the fighter's position, state and material tint.
 * ClickAt runs a frame itself, so a dash can be checked right after it. DamageFlash and
 * DamageKnockback are called directly and take effect before the next frame.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Tests.Game;

public sealed class PlayerPunchTests
{
    private const float Step = AppHarness.Step;
    private const int HalfSecond = 30;
    /// <summary>
    /// The x and y share of a unit vector at 45 degrees, about 0.707, since 0.5 + 0.5 = 1.
    /// </summary>
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    /// <summary>
    /// Each row gives the keys held down and the unit direction they must produce. When opposite
    /// keys are held, one of them wins; they do not cancel out.
    /// </summary>
    public static TheoryData<KeyCode[], Vector2> Steering => new()
    {
        { new[] { KeyCode.W }, new Vector2(0, 1) },
        { new[] { KeyCode.UpArrow }, new Vector2(0, 1) },
        { new[] { KeyCode.S }, new Vector2(0, -1) },
        { new[] { KeyCode.A }, new Vector2(-1, 0) },
        { new[] { KeyCode.RightArrow }, new Vector2(1, 0) },
        // Down wins over up, and right over left.
        { new[] { KeyCode.W, KeyCode.S }, new Vector2(0, -1) },
        { new[] { KeyCode.UpArrow, KeyCode.S }, new Vector2(0, -1) },
        { new[] { KeyCode.A, KeyCode.D }, new Vector2(1, 0) },
        { new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, new Vector2(1, 0) },
        // Diagonals at the same speed as straight lines.
        { new[] { KeyCode.W, KeyCode.D }, new Vector2(Diagonal, Diagonal) },
        { new[] { KeyCode.DownArrow, KeyCode.LeftArrow }, new Vector2(-Diagonal, -Diagonal) },
        { new[] { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D }, new Vector2(Diagonal, -Diagonal) },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void The_keys_walk_the_fighter_at_50_a_second_in_the_direction_they_make(KeyCode[] keys, Vector2 direction)
    {
        var arena = new FightArena();
        var fighter = arena.AddFighter(new Vector3(10, 10, 0));

        arena.Hold(keys);
        arena.Frame(HalfSecond);

        var moved = fighter.GetPosition() - new Vector3(10, 10, 0);
        // At 50 a second, half a second makes 25 units whatever the direction. Dividing by the
        // length afterwards leaves the direction alone to compare.
        Assert.Equal(PlayerPunch.SPEED * HalfSecond * Step, moved.Length(), 3);
        Assert.Equal(direction.X, moved.X / moved.Length(), 4);
        Assert.Equal(direction.Y, moved.Y / moved.Length(), 4);
        Assert.Equal(Player_Base.WalkType, fighter.playerBase!.GetUnitAnimation()!.CurrentType!.Name);
    }

    [Fact]
    public void Without_keys_the_fighter_stands_idle_facing_the_way_it_last_walked()
    {
        var arena = new FightArena();
        var fighter = arena.AddFighter(Vector3.Zero);
        arena.Hold(KeyCode.A);
        arena.Frame(5);
        arena.App.Input.ReleaseKey(KeyCode.A);
        var stopped = fighter.GetPosition();
        arena.Frame(HalfSecond);

        Assert.Equal(stopped, fighter.GetPosition());
        var body = fighter.playerBase!.GetUnitAnimation()!;
        Assert.Equal((Player_Base.IdleType, Direction.Left), (body.CurrentType!.Name, body.CurrentDirection));
    }

    /// <summary>
    /// Each row gives the enemies, the pointer and the landing place of a fighter at the origin.
    /// The aim point lies 4 from the fighter towards the pointer, and distances are measured from
    /// there: an enemy at 24 is exactly 20 away and still found, while one at -20 is 24 away and
    /// missed. In the last row the unit is only about 10.8 from the fighter, so stopping 12 short
    /// lands slightly behind the start, near (-0.46, -1.14).
    /// </summary>
    public static TheoryData<Vector3[], Vector3, Vector3> Dashes => new()
    {
        // Aim to the right: the search is 20 around (4, 0), and the dash stops 12 short of the one found.
        { new[] { new Vector3(20, 0, 0) }, new Vector3(100, 0, 0), new Vector3(8, 0, 0) },
        { new[] { new Vector3(24, 0, 0) }, new Vector3(100, 0, 0), new Vector3(12, 0, 0) },
        { new[] { new Vector3(0, 16, 0) }, new Vector3(100, 0, 0), new Vector3(0, 4, 0) },
        // Nothing within 20 of the aim point: a hop of 4 towards the pointer.
        { new[] { new Vector3(24.01f, 0, 0) }, new Vector3(100, 0, 0), new Vector3(4, 0, 0) },
        { Array.Empty<Vector3>(), new Vector3(0, -50, 0), new Vector3(0, -4, 0) },
        { new[] { new Vector3(-20, 0, 0) }, new Vector3(100, 0, 0), new Vector3(4, 0, 0) },
        // Equally near the aim point: the unit that started first.
        { new[] { new Vector3(4, 10, 0), new Vector3(4, -10, 0) }, new Vector3(100, 0, 0), new Vector3(4, 10, 0) - (Vector3.Normalize(new Vector3(4, 10, 0)) * 12) },
    };

    [Theory]
    [MemberData(nameof(Dashes))]
    public void A_click_dashes_at_the_unit_nearest_the_aim_point_or_hops_towards_the_pointer(Vector3[] enemies, Vector3 pointer, Vector3 landing)
    {
        var arena = new FightArena();
        // Enemies are added in row order, and that order decides the tie in the last row.
        var units = arena.AddEnemies(enemies);
        var fighter = arena.AddFighter(Vector3.Zero);

        arena.ClickAt(pointer);

        Assert.Equal(landing.X, fighter.GetPosition().X, 3);
        Assert.Equal(landing.Y, fighter.GetPosition().Y, 3);
        Assert.Equal(PlayerPunch.State.Attacking, fighter.state);
        // The dash itself costs the enemies no health.
        Assert.All(units, unit => Assert.Equal(Enemy.MaxHealth, unit.healthSystem.Value));
    }

    [Fact]
    public void A_defeated_unit_is_not_dashed_at()
    {
        var arena = new FightArena();
        var unit = arena.AddEnemies(new Vector3(20, 0, 0))[0];
        unit.healthSystem.Damage(Enemy.MaxHealth);
        var fighter = arena.AddFighter(Vector3.Zero);

        arena.ClickAt(new Vector3(100, 0, 0));

        // The same unit in good health would have drawn a dash to x = 8, so landing at 4 shows
        // that it was passed over and the short hop taken.
        Assert.Equal(new Vector3(4, 0, 0), fighter.GetPosition());
    }

    [Fact]
    public void An_attack_keeps_the_keys_from_walking_for_a_moment_and_then_walking_resumes()
    {
        var arena = new FightArena();
        var fighter = arena.AddFighter(Vector3.Zero);
        arena.ClickAt(new Vector3(0, 100, 0));
        var landed = fighter.GetPosition();
        arena.Hold(KeyCode.D);

        // One frame fewer than fit into the attack, so rounding cannot push the last of them past
        // its end. The three frames after that do cross it.
        var attackFrames = (int)(PlayerPunch.AttackSeconds / Step) - 1;
        arena.Frame(attackFrames);
        Assert.Equal(PlayerPunch.State.Attacking, fighter.state);
        Assert.Equal(landed, fighter.GetPosition());

        arena.Frame(3);
        Assert.Equal(PlayerPunch.State.Normal, fighter.state);
        Assert.True(fighter.GetPosition().X > landed.X);
    }

    [Fact]
    public void A_flash_turns_the_body_full_red_and_fades_out_in_a_sixth_of_a_second()
    {
        var arena = new FightArena();
        var fighter = arena.AddFighter(Vector3.Zero);
        var material = fighter.Owner.Find(BodyAnimator.BodyChildName)!.GetComponent<MeshRenderer>()!.Material!;
        // The fighter must tint the very material its body is drawn with; a tint on another
        // instance would not be seen.
        Assert.Same(fighter.material, material);

        fighter.DamageFlash();
        Assert.Equal(new Vector4(1, 0, 0, 1), material.GetVector(PlayerPunch.TintProperty));

        var alphas = new List<float>();
        // Each frame takes off 0.1, so alpha reaches zero after ten. The two extra frames show
        // that it stays there, where an unchecked fade would go on to -0.2.
        for (var i = 0; i < 12; i++)
        {
            arena.Frame();
            alphas.Add(material.GetVector(PlayerPunch.TintProperty).W);
        }

        Assert.Equal(1 - (PlayerPunch.FlashFadePerSecond * Step), alphas[0], 4);
        Assert.Equal(0.5f, alphas[4], 4);
        // Equal to its own descending sort, so alpha never rises during the fade.
        Assert.Equal(alphas.OrderDescending(), alphas);
        Assert.Equal(0, alphas[^1]);
        var tint = material.GetVector(PlayerPunch.TintProperty);
        Assert.Equal((1f, 0f, 0f), (tint.X, tint.Y, tint.Z));
    }

    [Fact]
    public void A_flash_while_an_earlier_one_fades_starts_again_at_full_red()
    {
        var arena = new FightArena();
        var fighter = arena.AddFighter(Vector3.Zero);
        fighter.DamageFlash();
        arena.Frame(5);
        Assert.Equal(0.5f, fighter.materialTintColor.W, 4);

        fighter.DamageFlash();
        Assert.Equal(new Vector4(1, 0, 0, 1), fighter.material!.GetVector(PlayerPunch.TintProperty));
        arena.Frame();
        // Continuing the earlier fade would give 0.4 here. A value of 0.9 shows that the second
        // flash started again from 1.
        Assert.Equal(0.9f, fighter.material.GetVector(PlayerPunch.TintProperty).W, 4);
    }

    [Fact]
    public void A_knockback_moves_the_fighter_at_once_and_flashes_only_its_own_body()
    {
        var arena = new FightArena();
        // Both fighters are given the same material, so a tint written to it directly would show
        // on both. The asserts below prove that each works on its own instance, which keeps the
        // name while the shared one never gains the tint property.
        var shared = new Material("Standard", "shared");
        var first = arena.AddFighter(Vector3.Zero, shared);
        var second = arena.AddFighter(new Vector3(50, 0, 0), shared);

        first.DamageKnockback(new Vector3(0, -1, 0), 7);

        Assert.Equal(new Vector3(0, -7, 0), first.GetPosition());
        Assert.Equal(1, first.material!.GetVector(PlayerPunch.TintProperty).W);
        Assert.Equal(0, second.material!.GetVector(PlayerPunch.TintProperty).W);
        Assert.False(shared.HasProperty(PlayerPunch.TintProperty));
        Assert.Equal("shared", first.material.Name);
        // The static instance is the fighter added last, yet the hit landed on the first, so
        // damage follows the object it is called on.
        Assert.Same(second, PlayerPunch.instance);
    }
}
