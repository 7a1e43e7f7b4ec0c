using System.Collections;

namespace Tavrina.Platform;

/// <summary>
/// Services and setup of the layers above the engine, which the engine cannot name: at most one value of
/// each type, put in by whoever makes the engine (the desktop front, a test) and read by the component
/// that needs it. A collection initializer fills it: <c>Slots = { trackerSetup }</c>.
/// </summary>
public sealed class ServiceSlots : IEnumerable<object>
{
    private readonly Dictionary<Type, object> values = new();

    /// <summary>Puts <paramref name="value"/> in the slot of <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentException">That slot is taken already, or the value's type is not known here.</exception>
    public void Add<T>(T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        if (typeof(T) == typeof(object))
        {
            // A collection expression hands its items over as objects, which no reader would ever find.
            throw new ArgumentException($"A {value.GetType().Name} must be added under its own type, not as an object.", nameof(value));
        }
        if (!values.TryAdd(typeof(T), value))
        {
            throw new ArgumentException($"The services hold a {typeof(T).Name} already.", nameof(value));
        }
    }

    /// <summary>The value in the slot of <typeparamref name="T"/>, or null when nobody put one there.</summary>
    public T? Find<T>()
        where T : class => values.TryGetValue(typeof(T), out var value) ? (T)value : null;

    public IEnumerator<object> GetEnumerator() => values.Values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
