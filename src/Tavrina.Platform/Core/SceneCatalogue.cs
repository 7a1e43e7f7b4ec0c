namespace Tavrina.Platform;

/// <summary>The scenes the app can load, each a builder that creates the scene's objects by name.</summary>
public sealed class SceneCatalogue
{
    private readonly Dictionary<string, Action<Engine>> builders = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    public IReadOnlyList<string> Names => names;

    public SceneCatalogue Add(string name, Action<Engine> build)
    {
        if (!builders.TryAdd(name, build))
        {
            throw new ArgumentException($"Scene '{name}' is already in the catalogue.", nameof(name));
        }
        names.Add(name);
        return this;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    internal Action<Engine> Get(string name) => builders[name];
}
