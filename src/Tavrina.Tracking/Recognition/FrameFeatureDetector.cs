using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Finds keypoints of a frame, tile by tile in parallel. Each tile keeps its own share of the keypoints, so a small
/// page in a busy frame still gets its share instead of losing every keypoint to the background.
/// </summary>
internal sealed class FrameFeatureDetector : IDisposable
{
    // Keypoints need this much picture around them for their descriptor.
    private const int Margin = 31;
    private const int FastThreshold = 10;

    private readonly int columns;
    private readonly int rows;
    private readonly ORB[] detectors;

    public FrameFeatureDetector(int totalFeatures = 1200, int columns = 3, int rows = 2)
    {
        this.columns = columns;
        this.rows = rows;
        var perTile = Math.Max(10, totalFeatures / (columns * rows));
        detectors = [.. Enumerable.Range(0, columns * rows).Select(_ => ORB.Create(perTile, 1.2f, 1, Margin, 0, 2, ORBScoreType.Harris, 31, FastThreshold))];
    }

    public FrameFeatures Detect(Mat grey)
    {
        var tiles = new (Point2f[] Points, float[] Angles, byte[] Descriptors)[detectors.Length];
        Parallel.For(0, detectors.Length, tile => tiles[tile] = DetectTile(grey, tile));

        var count = tiles.Sum(t => t.Points.Length);
        var points = new Point2f[count];
        var angles = new float[count];
        var descriptors = new ulong[count * FrameFeatures.WordsPerDescriptor];
        var offset = 0;
        foreach (var (tilePoints, tileAngles, tileDescriptors) in tiles)
        {
            tilePoints.CopyTo(points, offset);
            tileAngles.CopyTo(angles, offset);
            MemoryMarshal.Cast<byte, ulong>(tileDescriptors).CopyTo(descriptors.AsSpan(offset * FrameFeatures.WordsPerDescriptor));
            offset += tilePoints.Length;
        }

        return new FrameFeatures(points, angles, descriptors);
    }

    public void Dispose()
    {
        foreach (var detector in detectors)
        {
            detector.Dispose();
        }
    }

    private (Point2f[] Points, float[] Angles, byte[] Descriptors) DetectTile(Mat grey, int tile)
    {
        var column = tile % columns;
        var row = tile / columns;
        var left = grey.Width * column / columns;
        var right = grey.Width * (column + 1) / columns;
        var top = grey.Height * row / rows;
        var bottom = grey.Height * (row + 1) / rows;

        // Detect on the tile and its margin, keep what lies in the tile itself so neighbours do not share keypoints.
        var outer = new Rect(left - Margin, top - Margin, right - left + (2 * Margin), bottom - top + (2 * Margin)).Intersect(new Rect(0, 0, grey.Width, grey.Height));
        using var region = new Mat(grey, outer);
        using var descriptors = new Mat();
        detectors[tile].DetectAndCompute(region, null, out var keypoints, descriptors);
        if (keypoints.Length == 0)
        {
            return ([], [], []);
        }

        descriptors.GetArray(out byte[] rowsOfBytes);

        var points = new List<Point2f>(keypoints.Length);
        var angles = new List<float>(keypoints.Length);
        var kept = new byte[keypoints.Length * TrackerTarget.DescriptorLength];
        for (var i = 0; i < keypoints.Length; i++)
        {
            var x = keypoints[i].Pt.X + outer.X;
            var y = keypoints[i].Pt.Y + outer.Y;
            if (x < left || x >= right || y < top || y >= bottom)
            {
                continue;
            }

            rowsOfBytes.AsSpan(i * TrackerTarget.DescriptorLength, TrackerTarget.DescriptorLength).CopyTo(kept.AsSpan(points.Count * TrackerTarget.DescriptorLength));
            points.Add(new Point2f(x, y));
            angles.Add(keypoints[i].Angle);
        }

        return ([.. points], [.. angles], kept[..(points.Count * TrackerTarget.DescriptorLength)]);
    }
}
