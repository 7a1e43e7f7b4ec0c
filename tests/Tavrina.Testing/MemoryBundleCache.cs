using Tavrina.Platform;
using Tavrina.Platform.Net;

namespace Tavrina.Testing;

/// <summary>
/// A bundle cache that keeps what it downloads in memory for the life of the process and never touches the
/// disk, so that a test fetches through its own HTTP client without leaving files.
/// </summary>
public sealed class MemoryBundleCache : IBundleCache
{
    private readonly MemoryBundleStore store = new();
    private readonly IHttpClient http;
    private readonly Log log;

    public MemoryBundleCache(IHttpClient http, Log log)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(log);
        this.http = http;
        this.log = log;
    }

    public bool Ready => true;

    public BundleRequest LoadFromCacheOrDownload(string url, uint version)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new BundleRequest(url, version, store, http, log);
    }

    public bool IsStored(string url, uint version)
    {
        ArgumentNullException.ThrowIfNull(url);
        return store.Contains(BundleKeys.Of(url, version));
    }

    public void Forget(string url, uint version)
    {
        ArgumentNullException.ThrowIfNull(url);
        store.Delete(BundleKeys.Of(url, version));
        log.Info($"The stored copy of the bundle {url} (version {version}) is forgotten and will be downloaded again");
    }
}
