using Tavrina.Platform;
using Tavrina.Platform.Net;

namespace Tavrina.Testing;

/// <summary>
/// A bundle cache that keeps what it downloads in memory for the life of the process and never touches the
/// disk, so that a test fetches through its own HTTP client without leaving files.
/// </summary>
public static class MemoryBundleCache
{
    public static IBundleCache Create(IHttpClient http, Log log) => new BundleCache(new MemoryBundleStore(), http, log);
}
