using System.Numerics;

namespace Tavrina.Art.PopUps;

/// <summary>
/// How a piece of a page is moved from where it was put, at one moment: shifted, turned and stretched
/// in its parent's space, and which of its pictures it shows.
/// </summary>
internal readonly record struct PiecePose(Vector3 Offset, Quaternion Turn, Vector3 Stretch, int Frame = 0)
{
    public static readonly PiecePose Rest = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static PiecePose Shift(Vector3 offset) => Rest with { Offset = offset };

    public static PiecePose Turned(Quaternion turn) => Rest with { Turn = turn };

    public static PiecePose Scaled(float factor) => Rest with { Stretch = new Vector3(factor) };
}
