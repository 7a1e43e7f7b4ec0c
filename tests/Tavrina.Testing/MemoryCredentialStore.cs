/*
 * Keeps secrets in one dictionary whose keys match by exact case; a key not set, or deleted since,
 * reads as an empty string, not null.
 */
using Tavrina.Platform.Services;

namespace Tavrina.Testing;

/// <summary>Secrets kept in memory only, for tests.</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);

    public string Description => "memory";

    public string Get(string key) => secrets.GetValueOrDefault(key, "");

    public void Set(string key, string secret) => secrets[key] = secret;

    public void Delete(string key) => secrets.Remove(key);
}
