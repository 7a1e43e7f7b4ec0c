using System.Numerics;

namespace Tavrina.Platform.Tests.Core;

/// <summary>Equality of floating-point geometry within a tolerance, with both values in the failure message.</summary>
internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual}.");
        }
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual}.");
        }
    }

    /// <summary>The same rotation: q and −q turn every vector the same way.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        if (1 - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > tolerance)
        {
            Assert.Fail($"Expected rotation {expected}, got {actual}.");
        }
    }

    /// <summary>Angles in degrees that name the same direction on the circle.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-2f)
    {
        var difference = MathF.Abs(((expected - actual) % 360 + 540) % 360 - 180);
        if (difference > tolerance)
        {
            Assert.Fail($"Expected {expected}°, got {actual}°.");
        }
    }
}
