using System.Runtime.Versioning;
using Tavrina.Server.Logging;

namespace Tavrina.Server.Storage;

/// <summary>
/// Keeps the database where only its owner can read it: names, e-mail addresses and password hashes are in
/// it. A new folder is made 0700 and a new file 0600 before the database library first opens it, so it is
/// never readable by others even for a moment; an existing file, its write-ahead log, shared-memory index and
/// journal are mended to 0600 at start, and an existing folder to 0700 when it holds only those files (a
/// folder such as /tmp or a home folder that holds other things is left as its owner set it).
/// </summary>
internal static class PrivateFiles
{
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The files SQLite keeps beside the database.</summary>
    public static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private const UnixFileMode OthersMayUse =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Makes the folder and an empty database file when missing, and mends the modes of those already there.</summary>
    public static void Prepare(string databasePath, LineLog? notices)
    {
        var folder = Path.GetDirectoryName(databasePath);
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            return;
        }

        if (!string.IsNullOrEmpty(folder))
        {
            if (Directory.Exists(folder))
            {
                MendFolder(folder, databasePath, notices);
            }
            else
            {
                Directory.CreateDirectory(folder, PrivateFolderMode);
            }
        }

        if (File.Exists(databasePath))
        {
            Mend(databasePath, notices);
        }
        else
        {
            CreateEmpty(databasePath);
        }
        foreach (var suffix in CompanionSuffixes)
        {
            if (File.Exists(databasePath + suffix))
            {
                Mend(databasePath + suffix, notices);
            }
        }
    }

    [UnsupportedOSPlatform("windows")]
    private static void CreateEmpty(string path)
    {
        try
        {
            // An empty file is a new database to SQLite; made here, it has its mode from the first moment.
            using var file = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = PrivateFileMode,
            });
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made it first; it is mended at its next start like any existing file.
        }
    }

    [UnsupportedOSPlatform("windows")]
    private static void Mend(string path, LineLog? notices)
    {
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~PrivateFileMode) == 0)
        {
            return;
        }
        try
        {
            File.SetUnixFileMode(path, PrivateFileMode);
            notices?.Add($"{path} was readable by others (mode {Octal(mode)}); it is now {Octal(PrivateFileMode)}, readable by its owner only");
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            notices?.Add($"{path} is readable by others (mode {Octal(mode)}) and could not be made private: {e.Message}");
        }
    }

    [UnsupportedOSPlatform("windows")]
    private static void MendFolder(string folder, string databasePath, LineLog? notices)
    {
        var mode = File.GetUnixFileMode(folder);
        if ((mode & OthersMayUse) == 0)
        {
            return;
        }
        var ownFiles = new HashSet<string>(StringComparer.Ordinal) { Path.GetFileName(databasePath) };
        foreach (var suffix in CompanionSuffixes)
        {
            ownFiles.Add(Path.GetFileName(databasePath) + suffix);
        }
        // A sticky folder is shared by design, like /tmp.
        if ((mode & UnixFileMode.StickyBit) != 0
            || !Directory.EnumerateFileSystemEntries(folder).All(entry => ownFiles.Contains(Path.GetFileName(entry))))
        {
            notices?.Add($"{folder} is open to others (mode {Octal(mode)}) but holds other files too, so it is left as it is; the database files in it are readable by their owner only");
            return;
        }
        try
        {
            File.SetUnixFileMode(folder, PrivateFolderMode);
            notices?.Add($"{folder} was open to others (mode {Octal(mode)}); it is now {Octal(PrivateFolderMode)}, for its owner only");
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            notices?.Add($"{folder} is open to others (mode {Octal(mode)}) and could not be made private: {e.Message}");
        }
    }

    private static string Octal(UnixFileMode mode) => "0" + Convert.ToString((int)mode & 0b111_111_111, 8).PadLeft(3, '0');
}
