using System.Numerics;
using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>Checks that a page's corners in a frame could be a real page seen by a camera, and how much of it the frame shows.</summary>
internal static class QuadGeometry
{
    /// <summary>A page covering less of the frame than this is too small to be trusted.</summary>
    public const float MinAreaOfFrame = 0.01f;

    /// <summary>Longest side over its opposite side; a 50° tilt close up gives about 3.</summary>
    public const float MaxOppositeSideRatio = 5f;

    /// <summary>Sine of the smallest corner angle allowed (15°).</summary>
    public const float MinCornerSine = 0.2588f;

    /// <summary>How far the page's shape in the frame may stretch from its printed shape: four times is a tilt of 75°.</summary>
    public const float MaxAspectChange = 4f;

    /// <summary>
    /// True when the corners make a convex quadrilateral in printed order (not mirrored), of plausible size,
    /// with no absurdly sharp corner or squeezed side, and not stretched far from the page's own shape.
    /// </summary>
    /// <param name="pageAspect">The printed page's width over its height.</param>
    public static bool IsPlausible(PageCorners corners, Size frame, float pageAspect)
    {
        var frameArea = (float)frame.Width * frame.Height;
        Span<Vector2> c = [corners.TopLeft, corners.TopRight, corners.BottomRight, corners.BottomLeft];
        foreach (var corner in c)
        {
            if (!float.IsFinite(corner.X) || !float.IsFinite(corner.Y)
                || corner.X < -2 * frame.Width || corner.X > 3 * frame.Width || corner.Y < -2 * frame.Height || corner.Y > 3 * frame.Height)
            {
                return false;
            }
        }

        Span<float> sides = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            sides[i] = Vector2.Distance(c[i], c[(i + 1) % 4]);
            if (sides[i] < 4)
            {
                return false;
            }
        }

        for (var i = 0; i < 4; i++)
        {
            var incoming = c[i] - c[(i + 3) % 4];
            var outgoing = c[(i + 1) % 4] - c[i];

            // With y down, the printed order turns clockwise on screen: every turn has a positive cross product.
            var cross = (incoming.X * outgoing.Y) - (incoming.Y * outgoing.X);
            if (cross / (incoming.Length() * outgoing.Length()) < MinCornerSine)
            {
                return false;
            }
        }

        if (MathF.Max(sides[0], sides[2]) > MaxOppositeSideRatio * MathF.Min(sides[0], sides[2])
            || MathF.Max(sides[1], sides[3]) > MaxOppositeSideRatio * MathF.Min(sides[1], sides[3]))
        {
            return false;
        }

        var aspectChange = (sides[0] + sides[2]) / (sides[1] + sides[3]) / pageAspect;
        if (aspectChange > MaxAspectChange || aspectChange < 1 / MaxAspectChange)
        {
            return false;
        }

        var area = Area(corners);
        return area >= MinAreaOfFrame * frameArea && area <= 25 * frameArea;
    }

    /// <summary>The area enclosed by the corners (positive for the printed order on screen).</summary>
    public static float Area(PageCorners corners)
    {
        var twice = 0f;
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            twice += (a.X * b.Y) - (b.X * a.Y);
        }

        return twice / 2;
    }

    /// <summary>The area of the part of the page inside the frame.</summary>
    public static float VisibleArea(PageCorners corners, Size frame)
    {
        var quad = corners.ToPoints();
        Point2f[] rectangle = [new(0, 0), new(frame.Width, 0), new(frame.Width, frame.Height), new(0, frame.Height)];
        var overlap = Cv2.IntersectConvexConvex(quad, rectangle, out _, true);
        return Math.Max(0, overlap);
    }

    /// <summary>The bounding box of the corners, widened by <paramref name="margin"/> and clipped to the frame.</summary>
    public static Rect Bounds(PageCorners corners, Size frame, int margin)
    {
        var left = (int)MathF.Floor(MathF.Min(MathF.Min(corners.TopLeft.X, corners.TopRight.X), MathF.Min(corners.BottomRight.X, corners.BottomLeft.X))) - margin;
        var top = (int)MathF.Floor(MathF.Min(MathF.Min(corners.TopLeft.Y, corners.TopRight.Y), MathF.Min(corners.BottomRight.Y, corners.BottomLeft.Y))) - margin;
        var right = (int)MathF.Ceiling(MathF.Max(MathF.Max(corners.TopLeft.X, corners.TopRight.X), MathF.Max(corners.BottomRight.X, corners.BottomLeft.X))) + margin;
        var bottom = (int)MathF.Ceiling(MathF.Max(MathF.Max(corners.TopLeft.Y, corners.TopRight.Y), MathF.Max(corners.BottomRight.Y, corners.BottomLeft.Y))) + margin;
        left = Math.Clamp(left, 0, frame.Width);
        top = Math.Clamp(top, 0, frame.Height);
        right = Math.Clamp(right, 0, frame.Width);
        bottom = Math.Clamp(bottom, 0, frame.Height);
        return new Rect(left, top, right - left, bottom - top);
    }
}
