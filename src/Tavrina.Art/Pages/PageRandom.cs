namespace Tavrina.Art.Pages;

/// <summary>A seeded source of variation, so a page comes out the same on every run and every machine.</summary>
internal sealed class PageRandom
{
    private readonly Random random;

    public PageRandom(int seed)
    {
        random = new Random(seed);
    }

    public float Float(float min, float max) => min + ((float)random.NextDouble() * (max - min));

    public int Int(int min, int maxExclusive) => random.Next(min, maxExclusive);

    public bool Chance(float probability) => random.NextDouble() < probability;

    public T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];

    /// <summary>A different seed for a nested piece, so adding detail to one part does not shift every other part.</summary>
    public PageRandom Fork() => new(random.Next());
}
