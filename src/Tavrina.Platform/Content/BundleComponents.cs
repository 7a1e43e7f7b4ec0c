namespace Tavrina.Platform;

/// <summary>
/// The component kinds of other assemblies that a content bundle may hold, each under a fixed name. A
/// registered component is stored as its name alone and comes back as a fresh <c>new T()</c>, its fields
/// at their defaults: a bundle carries data only, so it can never pick a type or run code of its own.
/// </summary>
public static class BundleComponents
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<Component>> FactoriesByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> NamesByType = new();

    /// <summary>
    /// Lets bundles hold components of type <typeparamref name="T"/> under <paramref name="typeName"/>.
    /// Registering the same pair again changes nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or too long, the type is one the bundle stores with its data, or the name or the type is already registered with another partner.</exception>
    public static void Register<T>(string typeName)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(typeName);
        if (typeName.Length == 0 || typeName.Length > BundleLimits.MaxNameLength)
        {
            throw new ArgumentException($"A component name must have 1 to {BundleLimits.MaxNameLength} characters, not {typeName.Length}.", nameof(typeName));
        }
        if (BundleWriter.IsStoredWithData(typeof(T)))
        {
            throw new ArgumentException($"{typeof(T).Name} is stored with its data and cannot be registered as a plain component.");
        }
        lock (Gate)
        {
            if (NamesByType.TryGetValue(typeof(T), out var existingName))
            {
                if (existingName == typeName)
                {
                    return;
                }
                throw new ArgumentException($"{typeof(T).FullName} is already registered as \"{existingName}\".");
            }
            if (FactoriesByName.ContainsKey(typeName))
            {
                throw new ArgumentException($"\"{typeName}\" is already registered for another component type.", nameof(typeName));
            }
            FactoriesByName[typeName] = static () => new T();
            NamesByType[typeof(T)] = typeName;
        }
    }

    /// <summary>The registered name of a component's type, or null when it has none.</summary>
    internal static string? NameOf(Type type)
    {
        lock (Gate)
        {
            return NamesByType.GetValueOrDefault(type);
        }
    }

    /// <summary>A new component of the type registered under <paramref name="typeName"/>, or null when there is none.</summary>
    internal static Component? Create(string typeName)
    {
        Func<Component>? factory;
        lock (Gate)
        {
            factory = FactoriesByName.GetValueOrDefault(typeName);
        }
        return factory?.Invoke();
    }
}
