using System.Globalization;
using System.Text.Json;

namespace Tavrina.Platform.Services;

/// <summary>
/// The preference store kept as a flat JSON object of strings. Every change is written at once by replacing
/// the whole file with a fully written and flushed copy, so a crash leaves either the old file or the new one.
/// A file that cannot be read as such an object (or is no regular file, too large or not UTF-8) is kept aside
/// for inspection and the store starts empty. The file is readable by its owner only.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string DefaultFileName = "preferences.json";

    /// <summary>A larger file is refused as damaged: a high score, first visits and an e-mail address take a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Log log;

    /// <param name="log">Receives the warning about a damaged file and any failure to save.</param>
    /// <param name="path">The store's file; <c>preferences.json</c> in the data folder when not given.</param>
    public FilePreferences(Log log, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        Path = System.IO.Path.GetFullPath(path ?? System.IO.Path.Combine(UserFolders.DataFolder, DefaultFileName));
        PrivateFiles.Mend(Path, log);
        Load();
    }

    public string Path { get; }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.GetValueOrDefault(key, string.Empty);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }
            values[key] = value;
            Save();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key))
            {
                Save();
            }
        }
    }

    private void Load()
    {
        string content;
        try
        {
            content = CappedFile.ReadText(Path, MaxFileBytes);
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Error($"preferences: cannot read {Path} ({error.Message}); starting with no preferences");
            return;
        }
        catch (InvalidDataException refused)
        {
            MoveAside(refused.Message);
            return;
        }

        if (Parse(content) is { } values)
        {
            foreach (var (key, value) in values)
            {
                this.values[key] = value;
            }
            return;
        }

        MoveAside(null);
    }

    private static Dictionary<string, string>? Parse(string content)
    {
        try
        {
            using var document = JsonDocument.Parse(content);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    return null;
                }
                values[member.Name] = member.Value.GetString()!;
            }
            return values;
        }
        // A lone surrogate escape ("\ud800") parses as JSON but is no text.
        catch (Exception error) when (error is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <param name="reason">Why the file was refused before it was parsed; null when it is not the JSON object of strings it should be.</param>
    private void MoveAside(string? reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var asidePath = $"{Path}.corrupt-{stamp}";
        for (var attempt = 1; File.Exists(asidePath); attempt++)
        {
            asidePath = $"{Path}.corrupt-{stamp}-{attempt}";
        }

        try
        {
            File.Move(Path, asidePath);
            log.Warning($"preferences: {Path} could not be read{Because(reason)} and was moved to {asidePath}; starting with no preferences");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Warning($"preferences: {Path} could not be read{Because(reason)} and could not be moved aside ({error.Message}); starting with no preferences");
        }
    }

    private static string Because(string? reason) => reason is null ? "" : $" ({reason})";

    private void Save()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        // The copy is written next to the file so the final move stays on one file system and is atomic.
        var temporaryPath = System.IO.Path.Combine(folder, $".{System.IO.Path.GetFileName(Path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            PrivateFiles.CreateFolder(folder);
            using (var stream = PrivateFiles.CreateNew(temporaryPath))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
                    {
                        writer.WriteString(key, value);
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporaryPath, Path, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Error($"preferences: cannot save {Path} ({error.Message}); the change is kept until the app closes");
            TryDelete(temporaryPath);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; a stray copy does no harm to the store itself.
        }
    }
}
