namespace Tavrina.Platform.Services;

/// <summary>
/// The folders the app keeps its files in, following the desktop's base-directory conventions.
/// Setting <c>TAVRINA_HOME</c> puts the state, config, data and cache folders under that one folder,
/// so tests and automation never touch the user's own files. Each folder is created when it is first asked for;
/// the app's own four are open to the user only.
/// </summary>
public static class UserFolders
{
    /// <summary>The variable that, when set, holds the state, config, data and cache folders.</summary>
    public const string HomeOverrideVariable = "TAVRINA_HOME";

    private const string AppFolderName = "tavrina";

    /// <summary>The user-dirs file is a dozen short lines; a larger one is not read.</summary>
    private const int MaxUserDirsBytes = 64 * 1024;

    private static readonly Kind[] AppFolders = [Kind.State, Kind.Config, Kind.Data, Kind.Cache];

    internal enum Kind
    {
        State,
        Config,
        Data,
        Cache,
        Pictures,
    }

    /// <summary>Logs and other state worth keeping across runs but not worth backing up.</summary>
    public static string StateFolder => Ensure(Kind.State);

    /// <summary>The user's settings file.</summary>
    public static string ConfigFolder => Ensure(Kind.Config);

    /// <summary>The preference store and downloaded content.</summary>
    public static string DataFolder => Ensure(Kind.Data);

    /// <summary>Files that can be fetched again, such as content bundles.</summary>
    public static string CacheFolder => Ensure(Kind.Cache);

    /// <summary>The user's pictures folder, where captures are saved.</summary>
    public static string PicturesFolder => Ensure(Kind.Pictures);

    /// <summary>Closes the app's existing folders to other users, with a log line for each that was open.</summary>
    public static void MendPrivacy(Log log)
    {
        foreach (var kind in AppFolders)
        {
            PrivateFiles.Mend(Locate(kind, Environment.GetEnvironmentVariable), log);
        }
    }

    private static string Ensure(Kind kind)
    {
        var folder = Locate(kind, Environment.GetEnvironmentVariable);
        if (kind == Kind.Pictures)
        {
            // The user's own pictures folder, which others may be meant to see.
            Directory.CreateDirectory(folder);
        }
        else
        {
            PrivateFiles.CreateFolder(folder);
        }
        return folder;
    }

    /// <summary>Works out a folder from the given environment without creating it.</summary>
    internal static string Locate(Kind kind, Func<string, string?> variable)
    {
        var home = HomeFolder(variable);
        if (kind != Kind.Pictures && NonEmpty(variable(HomeOverrideVariable)) is { } appHome)
        {
            return Path.Combine(Path.GetFullPath(appHome), kind.ToString().ToLowerInvariant());
        }

        return kind switch
        {
            Kind.State => Path.Combine(BaseFolder(variable, "XDG_STATE_HOME", home, ".local", "state"), AppFolderName),
            Kind.Config => Path.Combine(BaseFolder(variable, "XDG_CONFIG_HOME", home, ".config"), AppFolderName),
            Kind.Data => Path.Combine(BaseFolder(variable, "XDG_DATA_HOME", home, ".local", "share"), AppFolderName),
            Kind.Cache => Path.Combine(BaseFolder(variable, "XDG_CACHE_HOME", home, ".cache"), AppFolderName),
            Kind.Pictures => PicturesFolderOf(variable, home),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    private static string PicturesFolderOf(Func<string, string?> variable, string home)
    {
        if (AbsoluteOrNull(variable("XDG_PICTURES_DIR")) is { } fromEnvironment)
        {
            return fromEnvironment;
        }

        var userDirsFile = Path.Combine(BaseFolder(variable, "XDG_CONFIG_HOME", home, ".config"), "user-dirs.dirs");
        return ReadUserDirsEntry(userDirsFile, "XDG_PICTURES_DIR", home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// Reads one entry of the desktop's user-dirs file, whose lines look like <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>.
    /// </summary>
    internal static string? ReadUserDirsEntry(string userDirsFile, string name, string home)
    {
        string[] lines;
        try
        {
            lines = CappedFile.ReadText(userDirsFile, MaxUserDirsBytes).Split('\n');
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }

        string? found = null;
        foreach (var rawLine in lines)
        {
            var line = rawLine.Trim();
            if (line.StartsWith('#') || !line.StartsWith(name + "=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line[(name.Length + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            {
                value = value[1..^1];
            }

            value = ExpandHome(value, home);
            // The desktop's own tools let a later line override an earlier one.
            found = AbsoluteOrNull(value) ?? found;
        }
        return found;
    }

    private static string ExpandHome(string value, string home)
    {
        foreach (var token in (ReadOnlySpan<string>)["${HOME}", "$HOME"])
        {
            if (value == token)
            {
                return home;
            }
            if (value.StartsWith(token + "/", StringComparison.Ordinal))
            {
                return Path.Combine(home, value[(token.Length + 1)..]);
            }
        }
        return value;
    }

    private static string HomeFolder(Func<string, string?> variable)
    {
        var home = AbsoluteOrNull(variable("HOME")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        return home ?? throw new InvalidOperationException("The user's home folder is unknown: HOME is not set.");
    }

    private static string BaseFolder(Func<string, string?> variable, string name, string home, params string[] fallbackUnderHome)
    {
        // Relative values are ignored, as the base-directory conventions require.
        return AbsoluteOrNull(variable(name)) ?? Path.Combine([home, .. fallbackUnderHome]);
    }

    private static string? AbsoluteOrNull(string? path) =>
        NonEmpty(path) is { } value && Path.IsPathFullyQualified(value) ? value : null;

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
