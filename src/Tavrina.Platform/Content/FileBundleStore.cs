using Tavrina.Platform.Services;

namespace Tavrina.Platform;

/// <summary>
/// Keeps each bundle as one file in a folder, named by its key. A file is written under a temporary name
/// and then renamed, so a copy cut short by a crash or a full disk is never taken for a whole one.
/// </summary>
internal sealed class FileBundleStore(string folder, Log log) : IBundleStore
{
    private const string Extension = ".bundle";
    private const string PartExtension = ".part";

    private bool ready;
    private bool failureLogged;

    public string Folder { get; } = folder;

    /// <summary>Whether the folder exists; tried again on every call until it can be made.</summary>
    public bool Ready
    {
        get
        {
            if (!ready)
            {
                try
                {
                    Directory.CreateDirectory(Folder);
                    ready = true;
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    if (!failureLogged)
                    {
                        failureLogged = true;
                        log.Error($"The bundle cache folder {Folder} cannot be made: {error.Message}");
                    }
                }
            }
            return ready;
        }
    }

    /// <exception cref="InvalidDataException">The stored file is no regular file or is larger than any bundle may be.</exception>
    public byte[]? Load(string key)
    {
        try
        {
            return CappedFile.ReadBytes(PathOf(key), BundleLimits.MaxBundleBytes);
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (InvalidDataException refused)
        {
            throw new InvalidDataException($"The stored file cannot be used: {refused.Message}.", refused);
        }
    }

    public bool Contains(string key) => File.Exists(PathOf(key));

    public void Save(string key, byte[] bytes)
    {
        if (!Ready)
        {
            throw new IOException($"The folder {Folder} cannot be made.");
        }
        var path = PathOf(key);
        var part = path + PartExtension;
        try
        {
            using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // On the disk before the rename, so that a power cut cannot leave the final name on an empty file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(part, path, overwrite: true);
        }
        catch (UnauthorizedAccessException error)
        {
            TryDelete(part);
            throw new IOException(error.Message, error);
        }
        catch (IOException)
        {
            TryDelete(part);
            throw;
        }
    }

    public void Delete(string key) => TryDelete(PathOf(key));

    private string PathOf(string key) => Path.Combine(Folder, key + Extension);

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The bundle cache file {path} cannot be deleted: {error.Message}");
        }
    }
}
