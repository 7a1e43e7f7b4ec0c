using System.Numerics;

namespace Tavrina.Platform;

/// <summary>What the enemy registry needs to know of a unit: where it stands and whether it still fights.</summary>
public interface IRegisteredEnemy
{
    Vector3 GetPosition();

    bool IsDead();
}
