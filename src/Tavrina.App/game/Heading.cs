using System.Numerics;

namespace Tavrina.App.Game;

/// <summary>Unit directions between points that stay finite when the points meet.</summary>
internal static class Heading
{
    /// <summary>The unit vector from <paramref name="from"/> towards <paramref name="to"/>; zero when they are the same point.</summary>
    public static Vector3 Towards(Vector3 from, Vector3 to) => Unit(to - from);

    public static Vector3 Unit(Vector3 vector)
    {
        var length = vector.Length();
        return length > 0 ? vector / length : Vector3.Zero;
    }
}
