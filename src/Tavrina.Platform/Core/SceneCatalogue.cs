namespace Tavrina.Platform;

/// <summary>
/// The scenes the app can load, each a builder that creates the scene's objects by name, and for some a preparation
/// that starts, on other threads, work the builder would otherwise do itself.
/// </summary>
public sealed class SceneCatalogue
{
    private readonly Dictionary<string, Action<Engine>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> preparations = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    public IReadOnlyList<string> Names => names;

    /// <param name="prepare">
    /// Starts work for the scene's next build on other threads and returns at once; the build takes what it made, or
    /// does the work itself when nothing was prepared. Null for a scene with nothing to prepare.
    /// </param>
    public SceneCatalogue Add(string name, Action<Engine> build, Action? prepare = null)
    {
        if (!builders.TryAdd(name, build))
        {
            throw new ArgumentException($"Scene '{name}' is already in the catalogue.", nameof(name));
        }
        names.Add(name);
        if (prepare is not null)
        {
            preparations.Add(name, prepare);
        }
        return this;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Starts the preparation of scene <paramref name="name"/>, such as while the window opens before its first load; nothing for a scene without one.</summary>
    public void Prepare(string name)
    {
        if (preparations.TryGetValue(name, out var prepare))
        {
            prepare();
        }
    }

    internal Action<Engine> Get(string name) => builders[name];
}
