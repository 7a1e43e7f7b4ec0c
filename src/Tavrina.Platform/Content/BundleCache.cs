using Tavrina.Platform.Net;

namespace Tavrina.Platform;

/// <summary>
/// The bundle cache on the device: one file per address and version in <see cref="Folder"/>, named by a hash of
/// the two. A stored file that no longer reads as a bundle is deleted and downloaded again.
/// </summary>
public sealed class BundleCache : IBundleCache
{
    private readonly FileBundleStore store;
    private readonly IHttpClient http;
    private readonly Log log;

    /// <param name="folder">Where the files are kept; made when missing.</param>
    public BundleCache(string folder, IHttpClient http, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(log);
        this.http = http;
        this.log = log;
        store = new FileBundleStore(Path.GetFullPath(folder), log);
        // Made at once where it can be; otherwise tried again whenever someone asks whether the cache is ready.
        _ = store.Ready;
    }

    public string Folder => store.Folder;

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
