using Tavrina.Platform.Skeletal;

namespace Tavrina.Platform;

/// <summary>
/// Lets chosen parts of a skeletal body play another animation than the rest of it, such as legs
/// that walk under a body that aims. It sits next to the <see cref="BodyAnimator"/> and, after the
/// frame's steps, rebuilds the body mesh with the replaced parts posed by their own animation.
/// </summary>
public sealed class BodyPartOverrides : Component
{
    private Dictionary<string, Layer> layers = new(StringComparer.Ordinal);

    /// <summary>The animation that plays on <paramref name="partName"/> instead of the body's own, if any.</summary>
    public AnimationVariant? VariantOf(string partName) => layers.TryGetValue(partName, out var layer) ? layer.Variant : null;

    /// <summary>Seconds of its own animation that <paramref name="partName"/> has played.</summary>
    public float TimeOf(string partName) => layers.TryGetValue(partName, out var layer) ? layer.Time : 0;

    /// <summary>
    /// Plays <paramref name="variant"/> on the named parts. A part that already plays it goes on from
    /// where it is, so this may be called every frame; a part that changes animation starts it from the beginning.
    /// </summary>
    public void Replace(AnimationVariant variant, IEnumerable<string> partNames)
    {
        foreach (var name in partNames)
        {
            if (layers.TryGetValue(name, out var layer) && ReferenceEquals(layer.Variant, variant))
            {
                continue;
            }
            layers[name] = new Layer(variant);
        }
        Rebuild();
    }

    /// <summary>Gives the named parts back to the body's own animation.</summary>
    public void Restore(IEnumerable<string> partNames)
    {
        foreach (var name in partNames)
        {
            layers.Remove(name);
        }
        Rebuild();
    }

    protected internal override void OnLateFrame()
    {
        if (layers.Count == 0)
        {
            return;
        }
        var factor = GetComponent<BodyAnimator>()?.FrameRateFactor ?? 1;
        foreach (var layer in layers.Values)
        {
            layer.Advance(Engine.Time.DeltaTime * factor);
        }
        Rebuild();
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (BodyPartOverrides)base.CloneForInstantiate();
        copy.layers = new Dictionary<string, Layer>(StringComparer.Ordinal);
        return copy;
    }

    /// <summary>Writes the body's pose, with the replaced parts posed by their own animations, into the body mesh.</summary>
    private void Rebuild()
    {
        if (GetComponent<BodyAnimator>() is not { CurrentType: { } type } animator)
        {
            return;
        }
        if (animator.BodyMesh is null)
        {
            animator.Rebuild();
        }
        if (animator.BodyMesh is not { } mesh)
        {
            return;
        }
        var own = animator.CurrentVariant;
        var tracks = new List<PartTrack>(type.Skeleton.Parts.Count);
        foreach (var part in type.Skeleton.Parts)
        {
            var pose = layers.TryGetValue(part.Name, out var layer)
                ? layer.Variant.Sample(part.Name, layer.Time)
                : own?.Sample(part.Name, animator.Time) ?? PartPose.Rest;
            tracks.Add(new PartTrack(part.Name, new[] { new Keyframe(0, pose) }));
        }
        // The body faces one way as a whole, so the mirroring of its own animation decides it.
        var posed = new AnimationVariant(animator.CurrentDirection, 1, 0, loop: false, tracks, own?.Mirrored ?? false);
        BodyMeshBuilder.Build(type.Skeleton, posed, 0, mesh);
    }

    private sealed class Layer(AnimationVariant variant)
    {
        public AnimationVariant Variant { get; } = variant;

        public float Time { get; private set; }

        public void Advance(float seconds)
        {
            Time += seconds;
            if (Variant is { Loop: true, Duration: > 0 } && Time >= Variant.Duration)
            {
                Time %= Variant.Duration;
            }
        }
    }
}
