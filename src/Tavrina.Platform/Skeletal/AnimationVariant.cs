namespace Tavrina.Platform.Skeletal;

/// <summary>
/// One direction of an animation type. A <see cref="Mirrored"/> variant plays the tracks of another
/// direction with the body flipped left to right.
/// </summary>
public sealed class AnimationVariant
{
    private readonly Dictionary<string, PartTrack> tracks;

    public AnimationVariant(Direction direction, float framesPerSecond, float lengthInFrames, bool loop, IEnumerable<PartTrack> tracks, bool mirrored = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(framesPerSecond, 0);
        ArgumentOutOfRangeException.ThrowIfNegative(lengthInFrames);
        Direction = direction;
        FramesPerSecond = framesPerSecond;
        LengthInFrames = lengthInFrames;
        Loop = loop;
        Mirrored = mirrored;
        this.tracks = tracks.ToDictionary(t => t.PartName, StringComparer.Ordinal);
    }

    public Direction Direction { get; }

    public float FramesPerSecond { get; }

    public float LengthInFrames { get; }

    public bool Loop { get; }

    public bool Mirrored { get; }

    public float Duration => LengthInFrames / FramesPerSecond;

    public IReadOnlyDictionary<string, PartTrack> Tracks => tracks;

    /// <summary>The frame shown <paramref name="seconds"/> after the start: wrapped when looping, held at the end otherwise.</summary>
    public float FrameAt(float seconds)
    {
        var frame = MathF.Max(0, seconds) * FramesPerSecond;
        if (LengthInFrames <= 0)
        {
            return 0;
        }
        return Loop ? frame % LengthInFrames : MathF.Min(frame, LengthInFrames);
    }

    /// <summary>The pose of <paramref name="partName"/> at <paramref name="seconds"/>; parts without a track stay at rest.</summary>
    public PartPose Sample(string partName, float seconds) =>
        tracks.TryGetValue(partName, out var track) ? track.Sample(FrameAt(seconds), LengthInFrames, Loop) : PartPose.Rest;
}
