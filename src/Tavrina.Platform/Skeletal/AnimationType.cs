namespace Tavrina.Platform.Skeletal;

/// <summary>A named animation of one skeleton, with a variant for each direction it was made for.</summary>
public sealed class AnimationType
{
    private readonly Dictionary<Direction, AnimationVariant> variants;

    public AnimationType(string name, Skeleton skeleton, IEnumerable<AnimationVariant> variants)
    {
        Name = name;
        Skeleton = skeleton;
        this.variants = variants.ToDictionary(v => v.Direction);
        if (this.variants.Count == 0)
        {
            throw new ArgumentException($"The animation type '{name}' has no variants.", nameof(variants));
        }
    }

    public string Name { get; }

    public Skeleton Skeleton { get; }

    public IReadOnlyDictionary<Direction, AnimationVariant> Variants => variants;

    /// <summary>
    /// The variant for <paramref name="direction"/>; a type made only for the sides serves up and
    /// down with its right-facing variant, so a body walking vertically keeps moving its legs.
    /// </summary>
    public AnimationVariant VariantFor(Direction direction)
    {
        if (variants.TryGetValue(direction, out var variant))
        {
            return variant;
        }
        if (variants.TryGetValue(Direction.Right, out variant))
        {
            return variant;
        }
        return variants.Values.First();
    }
}
