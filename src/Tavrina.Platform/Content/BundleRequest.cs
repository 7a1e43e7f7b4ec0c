using Tavrina.Platform.Net;

namespace Tavrina.Platform;

/// <summary>
/// One request to a bundle cache, yielded by a routine until it is done. A bundle stored on the device is
/// loaded as the request is made; any other is downloaded, and once it arrives it is checked, stored and
/// loaded. Used on the frame loop's thread: the download's end is picked up when the request is next asked.
/// </summary>
public sealed class BundleRequest : IAwaitable
{
    private readonly IBundleStore store;
    private readonly Log log;
    private readonly string key;
    private HttpRequest? download;
    private ContentBundle? bundle;
    private string error = "";
    private bool stalled;
    private bool done;
    private bool released;

    internal BundleRequest(string url, uint version, IBundleStore store, IHttpClient http, Log log)
    {
        Url = url;
        Version = version;
        this.store = store;
        this.log = log;
        key = BundleKeys.Of(url, version);
        if (LoadStored())
        {
            done = true;
            return;
        }
        download = http.Get(url, BodyLimit.Bundle);
        Follow();
    }

    public string Url { get; }

    public uint Version { get; }

    public bool IsDone
    {
        get
        {
            Follow();
            return done;
        }
    }

    /// <summary>How much of the download has arrived, from 0 to 1; 1 once done, and at once for a bundle loaded from the device.</summary>
    public float Progress => IsDone ? 1f : download?.Progress ?? 0f;

    /// <summary>
    /// Empty when the bundle is loaded. Otherwise why not: the transport's or the server's error text, such as
    /// "HTTP/1.1 404 Not Found", or the reason the downloaded bytes were refused as a bundle.
    /// </summary>
    public string Error
    {
        get
        {
            Follow();
            return error;
        }
    }

    /// <summary>
    /// Whether the download was given up because the host sent nothing for the client's stall time; the other
    /// bundles of that host would most likely wait as long.
    /// </summary>
    public bool Stalled
    {
        get
        {
            Follow();
            return stalled;
        }
    }

    /// <summary>The loaded bundle once done without an error; null before, after an error and after <see cref="Release"/>.</summary>
    public ContentBundle? Bundle
    {
        get
        {
            Follow();
            return released ? null : bundle;
        }
    }

    /// <summary>
    /// Lets go of the request. A bundle it loaded stays usable until it is unloaded; a download still on its way
    /// is no longer followed and is not stored.
    /// </summary>
    public void Release()
    {
        released = true;
        download = null;
        bundle = null;
    }

    private bool LoadStored()
    {
        byte[]? stored;
        try
        {
            stored = store.Load(key);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"The stored copy of the bundle {Url} (version {Version}) cannot be read and is fetched again: {problem.Message}");
            store.Delete(key);
            return false;
        }
        if (stored is null)
        {
            return false;
        }
        try
        {
            bundle = ContentBundle.Read(stored);
        }
        catch (InvalidDataException problem)
        {
            log.Warning($"The stored copy of the bundle {Url} (version {Version}) is unusable and is fetched again: {problem.Message}");
            store.Delete(key);
            return false;
        }
        log.Info($"Bundle {Url} (version {Version}) loaded from the device");
        return true;
    }

    private void Follow()
    {
        if (done || released || download is not { IsDone: true } finished)
        {
            return;
        }
        download = null;
        done = true;
        if (finished.Error.Length > 0)
        {
            error = finished.Error;
            stalled = finished.Stalled;
            log.Warning($"The bundle {Url} (version {Version}) could not be downloaded: {error}");
            return;
        }
        try
        {
            bundle = ContentBundle.Read(finished.Bytes);
        }
        catch (InvalidDataException problem)
        {
            // Only bytes that are a bundle are stored, so a wrong answer is not kept for ever under this version.
            error = problem.Message;
            log.Warning($"The download of the bundle {Url} (version {Version}) was refused: {error}");
            return;
        }
        try
        {
            store.Save(key, finished.Bytes);
            log.Info($"Bundle {Url} (version {Version}) downloaded and stored");
        }
        catch (IOException problem)
        {
            log.Warning($"The bundle {Url} (version {Version}) is loaded but cannot be stored, so it will be downloaded again: {problem.Message}");
        }
    }
}
