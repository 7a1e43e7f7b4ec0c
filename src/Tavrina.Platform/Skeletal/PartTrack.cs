namespace Tavrina.Platform.Skeletal;

/// <summary>The keyframes of one part in one animation variant, in frame order.</summary>
public sealed class PartTrack
{
    public PartTrack(string partName, IReadOnlyList<Keyframe> keyframes)
    {
        if (keyframes.Count == 0)
        {
            throw new ArgumentException($"The track of '{partName}' has no keyframes.", nameof(keyframes));
        }
        PartName = partName;
        Keyframes = keyframes.OrderBy(k => k.Frame).ToArray();
    }

    public string PartName { get; }

    public IReadOnlyList<Keyframe> Keyframes { get; }

    /// <summary>
    /// The pose at <paramref name="frame"/>, linearly between the keyframes around it. A looping
    /// animation of <paramref name="length"/> frames runs from its last keyframe back to its first.
    /// </summary>
    public PartPose Sample(float frame, float length, bool loop)
    {
        var first = Keyframes[0];
        var last = Keyframes[^1];
        if (frame <= first.Frame)
        {
            if (!loop || first.Frame <= 0 || Keyframes.Count == 1)
            {
                return first.Pose;
            }
            // Before the first keyframe a loop is still on its way back from the last one.
            return Between(last.Pose, last.Frame - length, first.Pose, first.Frame, frame);
        }
        if (frame >= last.Frame)
        {
            if (!loop || Keyframes.Count == 1 || last.Frame >= length)
            {
                return last.Pose;
            }
            return Between(last.Pose, last.Frame, first.Pose, first.Frame + length, frame);
        }
        for (var i = 1; i < Keyframes.Count; i++)
        {
            var next = Keyframes[i];
            if (frame <= next.Frame)
            {
                var previous = Keyframes[i - 1];
                return Between(previous.Pose, previous.Frame, next.Pose, next.Frame, frame);
            }
        }
        return last.Pose;
    }

    private static PartPose Between(PartPose a, float aFrame, PartPose b, float bFrame, float frame)
    {
        var span = bFrame - aFrame;
        return span <= 0 ? b : PartPose.Lerp(a, b, (frame - aFrame) / span);
    }
}
