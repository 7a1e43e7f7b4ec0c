namespace Tavrina.Platform;

/// <summary>Where a bundle cache keeps the bytes of the bundles it has fetched, each under its key.</summary>
internal interface IBundleStore
{
    bool Ready { get; }

    /// <summary>The stored bytes, or null when nothing is stored under <paramref name="key"/>.</summary>
    /// <exception cref="IOException">The stored copy cannot be read.</exception>
    /// <exception cref="InvalidDataException">The stored copy is larger than any bundle may be.</exception>
    byte[]? Load(string key);

    /// <summary>Whether something is stored under <paramref name="key"/>, without reading it.</summary>
    bool Contains(string key);

    /// <summary>Stores the bytes so that a later <see cref="Load"/> finds all of them or nothing.</summary>
    /// <exception cref="IOException">They cannot be stored.</exception>
    void Save(string key, byte[] bytes);

    /// <summary>Forgets what is stored under <paramref name="key"/>; nothing there is no error.</summary>
    void Delete(string key);
}
