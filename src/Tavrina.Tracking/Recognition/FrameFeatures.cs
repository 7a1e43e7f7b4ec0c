using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>Keypoint positions of one frame in frame pixels, their orientations in degrees, and their descriptors as four 64-bit words each.</summary>
internal sealed record FrameFeatures(Point2f[] Points, float[] Angles, ulong[] Descriptors)
{
    public const int WordsPerDescriptor = TrackerTarget.DescriptorLength / sizeof(ulong);

    public int Count => Points.Length;
}
