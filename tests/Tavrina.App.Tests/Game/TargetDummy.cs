using System.Numerics;
using Tavrina.App.Game;

namespace Tavrina.App.Tests.Game;

/// <summary>Something a unit can go for: it stands where it is told and writes down who hit it.</summary>
internal sealed class TargetDummy : Enemy.IEnemyTargetable
{
    public TargetDummy(Vector3 position)
    {
        Position = position;
    }

    public Vector3 Position { get; set; }

    /// <summary>When set, the place is worked out each time it is asked for, so the dummy can keep a distance.</summary>
    public Func<Vector3>? Follow { get; set; }

    public List<Enemy> HitBy { get; } = new();

    public Vector3 GetPosition() => Follow?.Invoke() ?? Position;

    public void Damage(Enemy attacker) => HitBy.Add(attacker);
}
