namespace Tavrina.Platform;

/// <summary>A random source that repeats itself for the same seed, so tests and replays are deterministic.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly Random random;

    public SeededRandom(int seed)
    {
        random = new Random(seed);
    }

    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
}
