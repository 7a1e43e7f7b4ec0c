using Tavrina.Platform.Net;

namespace Tavrina.Platform;

/// <summary>
/// The bundle cache on the device: one file per address and version in its folder, named by a hash of the two.
/// A stored file that no longer reads as a bundle is deleted and downloaded again.
/// </summary>
public sealed class BundleCache : IBundleCache
{
    private readonly IBundleStore store;
    private readonly IHttpClient http;
    private readonly Log log;

    /// <param name="folder">Where the files are kept; made when missing.</param>
    public BundleCache(string folder, IHttpClient http, Log log)
        : this(new FileBundleStore(Path.GetFullPath(Checked(folder)), log), http, log)
    {
    }

    /// <summary>A cache over another store, such as one in memory for tests.</summary>
    internal BundleCache(IBundleStore store, IHttpClient http, Log log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(log);
        this.store = store;
        this.http = http;
        this.log = log;
        // Made at once where it can be; otherwise tried again whenever someone asks whether the cache is ready.
        _ = store.Ready;
    }

    private static string Checked(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        return folder;
    }

    public bool Ready => store.Ready;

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
