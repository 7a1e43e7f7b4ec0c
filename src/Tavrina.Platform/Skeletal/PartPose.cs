using System.Numerics;

namespace Tavrina.Platform.Skeletal;

/// <summary>How far a part is moved from its rest offset, turned (degrees, anticlockwise) and scaled.</summary>
public readonly record struct PartPose(Vector2 Offset, float Angle, Vector2 Scale)
{
    public static PartPose Rest { get; } = new(Vector2.Zero, 0, Vector2.One);

    public static PartPose Lerp(PartPose a, PartPose b, float t) => new(
        Vector2.Lerp(a.Offset, b.Offset, t),
        a.Angle + ((b.Angle - a.Angle) * t),
        Vector2.Lerp(a.Scale, b.Scale, t));
}
