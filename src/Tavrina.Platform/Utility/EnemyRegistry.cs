using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// The units a player can go for, in the order they joined, so a player finds its opponents without
/// knowing what kind of unit they are. Class-wide, emptied with every new engine.
/// </summary>
public static class EnemyRegistry
{
    private static readonly List<IRegisteredEnemy> Enemies = new();

    static EnemyRegistry()
    {
        ProcessState.Register(Enemies.Clear);
    }

    public static IReadOnlyList<IRegisteredEnemy> All => Enemies;

    /// <summary>Adds <paramref name="enemy"/> at the end; adding it again changes nothing.</summary>
    public static void Add(IRegisteredEnemy enemy)
    {
        if (!Enemies.Contains(enemy))
        {
            Enemies.Add(enemy);
        }
    }

    public static void Remove(IRegisteredEnemy enemy) => Enemies.Remove(enemy);

    /// <summary>
    /// The nearest living enemy no farther than <paramref name="maxRange"/> from <paramref name="position"/>
    /// (one exactly at the range counts); of equally near ones, the one that joined first.
    /// </summary>
    public static IRegisteredEnemy? GetClosest(Vector3 position, float maxRange) => Closest(Enemies, position, maxRange);

    /// <summary>Of <paramref name="candidates"/> in their order, the nearest living one within <paramref name="maxRange"/>; ties go to the earlier.</summary>
    public static T? Closest<T>(IEnumerable<T> candidates, Vector3 position, float maxRange)
        where T : class, IRegisteredEnemy
    {
        T? closest = null;
        var closestDistance = float.PositiveInfinity;
        foreach (var enemy in candidates)
        {
            if (enemy.IsDead())
            {
                continue;
            }
            var distance = Vector3.Distance(position, enemy.GetPosition());
            if (distance <= maxRange && distance < closestDistance)
            {
                closest = enemy;
                closestDistance = distance;
            }
        }
        return closest;
    }
}
