/*
 * Keeps bundles in one dictionary whose keys match by exact case: saving under a key again
 * replaces its bytes, and a missing key loads as null.
 */
using Tavrina.Platform;

namespace Tavrina.Testing;

/// <summary>Keeps bundles in memory for the life of the process.</summary>
internal sealed class MemoryBundleStore : IBundleStore
{
    private readonly Dictionary<string, byte[]> stored = new(StringComparer.Ordinal);

    public bool Ready => true;

    public byte[]? Load(string key) => stored.GetValueOrDefault(key);

    public bool Contains(string key) => stored.ContainsKey(key);

    public void Save(string key, byte[] bytes) => stored[key] = bytes;

    public void Delete(string key) => stored.Remove(key);
}
