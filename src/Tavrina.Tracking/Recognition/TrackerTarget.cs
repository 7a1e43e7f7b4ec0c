using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// A printed page made ready for recognition: its name, its physical size, its keypoints and binary descriptors
/// (taken at several scales of the page) and a small grey reference picture with the points tracking follows on it.
/// Keypoints and track points are in the pixels of the reference picture. Immutable.
/// </summary>
public sealed class TrackerTarget
{
    /// <summary>Bytes in one binary descriptor (256 bits).</summary>
    public const int DescriptorLength = 32;

    public const int MaxNameBytes = 1024;
    public const int MaxReferenceSide = 4096;

    private readonly TargetFeature[] features;
    private readonly byte[] descriptors;
    private readonly Vector2[][] trackPoints;
    private readonly byte[] referencePixels;

    /// <param name="name">The name the page is reported by.</param>
    /// <param name="width">The page's physical width in scene units.</param>
    /// <param name="height">The page's physical height in scene units.</param>
    /// <param name="referenceWidth">Width of the grey reference picture in pixels.</param>
    /// <param name="referenceHeight">Height of the grey reference picture in pixels.</param>
    /// <param name="features">Keypoints in reference pixels.</param>
    /// <param name="descriptors"><see cref="DescriptorLength"/> bytes for every keypoint, in the same order.</param>
    /// <param name="trackPoints">For each level of the reference pyramid (level L is the reference halved L times) the points worth following there, in reference pixels of level 0.</param>
    /// <param name="referencePixels">The grey reference picture, row by row, one byte a pixel.</param>
    public TrackerTarget(
        string name,
        float width,
        float height,
        int referenceWidth,
        int referenceHeight,
        IReadOnlyList<TargetFeature> features,
        ReadOnlySpan<byte> descriptors,
        IReadOnlyList<IReadOnlyList<Vector2>> trackPoints,
        ReadOnlySpan<byte> referencePixels)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            throw new ArgumentException($"A target's name is at most {MaxNameBytes} bytes long.", nameof(name));
        }

        if (!float.IsFinite(width) || width <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, "The page's width must be positive.");
        }

        if (!float.IsFinite(height) || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "The page's height must be positive.");
        }

        if (referenceWidth is < 8 or > MaxReferenceSide)
        {
            throw new ArgumentOutOfRangeException(nameof(referenceWidth), referenceWidth, $"The reference picture is 8 to {MaxReferenceSide} pixels wide.");
        }

        if (referenceHeight is < 8 or > MaxReferenceSide)
        {
            throw new ArgumentOutOfRangeException(nameof(referenceHeight), referenceHeight, $"The reference picture is 8 to {MaxReferenceSide} pixels high.");
        }

        if (descriptors.Length != features.Count * DescriptorLength)
        {
            throw new ArgumentException($"{features.Count} keypoints need {features.Count * DescriptorLength} descriptor bytes, not {descriptors.Length}.", nameof(descriptors));
        }

        if (referencePixels.Length != referenceWidth * referenceHeight)
        {
            throw new ArgumentException($"A {referenceWidth}×{referenceHeight} reference has {referenceWidth * referenceHeight} pixels, not {referencePixels.Length}.", nameof(referencePixels));
        }

        foreach (var feature in features)
        {
            if (!InsideReference(feature.X, feature.Y, referenceWidth, referenceHeight) || !float.IsFinite(feature.Size) || !float.IsFinite(feature.Angle))
            {
                throw new ArgumentException($"The keypoint at ({feature.X}, {feature.Y}) lies outside the reference picture.", nameof(features));
            }
        }

        if (trackPoints.Count == 0)
        {
            throw new ArgumentException("A target needs track points on at least one level.", nameof(trackPoints));
        }

        foreach (var level in trackPoints)
        {
            foreach (var point in level)
            {
                if (!InsideReference(point.X, point.Y, referenceWidth, referenceHeight))
                {
                    throw new ArgumentException($"The track point at ({point.X}, {point.Y}) lies outside the reference picture.", nameof(trackPoints));
                }
            }
        }

        Name = name;
        Width = width;
        Height = height;
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
        this.features = [.. features];
        this.descriptors = descriptors.ToArray();
        this.trackPoints = [.. trackPoints.Select(level => level.ToArray())];
        this.referencePixels = referencePixels.ToArray();
        Id = ContentId();
    }

    public string Name { get; }

    /// <summary>A stable id of this target: the same for the same page data, whenever and wherever it is loaded.</summary>
    public string Id { get; }

    /// <summary>The page's physical width in scene units.</summary>
    public float Width { get; }

    /// <summary>The page's physical height in scene units.</summary>
    public float Height { get; }

    public int ReferenceWidth { get; }

    public int ReferenceHeight { get; }

    public IReadOnlyList<TargetFeature> Features => features;

    /// <summary><see cref="DescriptorLength"/> bytes per keypoint, in the order of <see cref="Features"/>.</summary>
    public ReadOnlyMemory<byte> Descriptors => descriptors;

    /// <summary>Points to follow on each level of the reference pyramid, in level-0 reference pixels.</summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> TrackPoints => trackPoints;

    /// <summary>The grey reference picture, row by row.</summary>
    public ReadOnlyMemory<byte> ReferencePixels => referencePixels;

    internal TargetFeature[] FeatureArray => features;

    internal byte[] DescriptorArray => descriptors;

    internal Vector2[][] TrackPointArrays => trackPoints;

    internal byte[] ReferenceArray => referencePixels;

    private static bool InsideReference(float x, float y, int width, int height) =>
        float.IsFinite(x) && float.IsFinite(y) && x >= -0.5f && y >= -0.5f && x <= width - 0.5f && y <= height - 0.5f;

    private string ContentId()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(Name));
        Span<byte> size = stackalloc byte[16];
        BitConverter.TryWriteBytes(size, Width);
        BitConverter.TryWriteBytes(size[4..], Height);
        BitConverter.TryWriteBytes(size[8..], ReferenceWidth);
        BitConverter.TryWriteBytes(size[12..], ReferenceHeight);
        hash.AppendData(size);
        hash.AppendData(descriptors);
        hash.AppendData(referencePixels);
        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 8));
    }
}
