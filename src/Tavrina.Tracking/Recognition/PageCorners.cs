using System.Numerics;
using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// The four corners of a printed page in frame pixels (origin top-left, x right, y down),
/// named after the corners of the page as printed, whatever way round it lies in the frame.
/// </summary>
public readonly record struct PageCorners(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public const int Count = 4;

    /// <summary>The corners in the order top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2 this[int index] => index switch
    {
        0 => TopLeft,
        1 => TopRight,
        2 => BottomRight,
        3 => BottomLeft,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A page has corners 0 to 3."),
    };

    public Vector2[] ToArray() => [TopLeft, TopRight, BottomRight, BottomLeft];

    /// <summary>The corners in the same order as the image library takes points.</summary>
    internal Point2f[] ToPoints() => [new(TopLeft.X, TopLeft.Y), new(TopRight.X, TopRight.Y), new(BottomRight.X, BottomRight.Y), new(BottomLeft.X, BottomLeft.Y)];

    public static PageCorners FromArray(ReadOnlySpan<Vector2> corners)
    {
        if (corners.Length != Count)
        {
            throw new ArgumentException($"A page has {Count} corners, not {corners.Length}.", nameof(corners));
        }

        return new PageCorners(corners[0], corners[1], corners[2], corners[3]);
    }

    /// <summary>The same corners after <paramref name="map"/>.</summary>
    internal PageCorners MappedBy(Homography map) => new(map.Map(TopLeft), map.Map(TopRight), map.Map(BottomRight), map.Map(BottomLeft));

    /// <summary>The greatest distance between a corner here and the same corner of <paramref name="other"/>.</summary>
    public float MaxDistanceTo(PageCorners other)
    {
        var worst = 0f;
        for (var i = 0; i < Count; i++)
        {
            worst = MathF.Max(worst, Vector2.Distance(this[i], other[i]));
        }

        return worst;
    }

    /// <summary>The mean length of the two diagonals, the page's size in the frame.</summary>
    public float Diagonal => (Vector2.Distance(TopLeft, BottomRight) + Vector2.Distance(TopRight, BottomLeft)) / 2;
}
