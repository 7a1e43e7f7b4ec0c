namespace Tavrina.Platform;

/// <summary>
/// Content bundles by address and version number: a bundle is downloaded once and loaded from the device
/// afterwards. A different version of an address is a different bundle; the same version is never fetched
/// again while its stored copy can be read, even if the host now has other bytes under that address.
/// </summary>
public interface IBundleCache
{
    /// <summary>Whether the cache can store bundles; false only while its folder cannot be made.</summary>
    bool Ready { get; }

    /// <summary>
    /// Loads the bundle stored under (<paramref name="url"/>, <paramref name="version"/>) from the device, or
    /// else downloads it, checks that it reads as a bundle, stores it and loads it. Never throws for a failed
    /// download or a refused bundle: the request ends with its <see cref="BundleRequest.Error"/>.
    /// </summary>
    BundleRequest LoadFromCacheOrDownload(string url, uint version);

    /// <summary>
    /// Whether a copy of (<paramref name="url"/>, <paramref name="version"/>) is on the device, so that asking for
    /// it needs no network; the copy may still turn out unreadable when it is loaded.
    /// </summary>
    bool IsStored(string url, uint version);

    /// <summary>
    /// Deletes the stored copy of (<paramref name="url"/>, <paramref name="version"/>), so the next request
    /// downloads it again: for a bundle that reads as one but turns out unusable. Nothing stored is no error.
    /// </summary>
    void Forget(string url, uint version);
}
