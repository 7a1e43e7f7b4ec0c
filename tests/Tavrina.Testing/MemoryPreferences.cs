/*
 * Keeps string preferences in one dictionary whose keys match by exact case, and refuses a null
 * key or value before touching it. A missing key reads as an empty string, so HasKey is what tells
 * it from a key set to an empty string.
 */
using Tavrina.Platform.Services;

namespace Tavrina.Testing;

/// <summary>A preference store that lives only as long as the object, for tests.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.GetValueOrDefault(key, string.Empty);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.Remove(key);
    }
}
