namespace Tavrina.Platform.Services;

/// <summary>
/// Files and folders only their owner may open: the preferences, the log, the credentials and their key
/// hold a child's family's e-mail, password and habits, which another user of the computer must not read.
/// New ones are made private from the first byte; older ones left open by an earlier version, a copy or a
/// restore are closed at start.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode OthersRead = UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode OthersAny =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Makes <paramref name="path"/> and any missing folder above it, each open to its owner only.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, OwnerOnlyFolder);
    }

    /// <summary>A new file for writing, readable and writable by its owner only from its first byte.</summary>
    /// <exception cref="IOException">The file exists already or cannot be made.</exception>
    public static FileStream CreateNew(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnlyFile;
        }
        return new FileStream(path, options);
    }

    /// <summary>
    /// Takes every permission of the group and of others away from an existing file or folder, with a log line
    /// saying what others could do with it before. A symbolic link is not followed to mend its target, which may
    /// be anyone's file; it is only reported. True when others could read it.
    /// </summary>
    public static bool Mend(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        UnixFileMode mode;
        try
        {
            if (CappedFile.KindOf(path) is not (FileKind.Regular or FileKind.Folder))
            {
                return false;
            }
            mode = File.GetUnixFileMode(path);
            if ((mode & OthersAny) == 0)
            {
                return false;
            }
            var linked = new FileInfo(path).LinkTarget is not null;
            if (linked)
            {
                log.Warning($"private files: {path} is a symbolic link to something {WhatOthersCan(mode)} others (mode {Octal(mode)}); it is left as it is");
                return (mode & OthersRead) != 0;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // What cannot be looked at cannot be mended; reading it later says what is wrong.
            return false;
        }

        var mended = mode & ~OthersAny;
        try
        {
            File.SetUnixFileMode(path, mended);
            log.Warning($"private files: {path} was {WhatOthersCan(mode)} others (mode {Octal(mode)}); it is now {Octal(mended)}, for its owner only");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Warning($"private files: {path} is {WhatOthersCan(mode)} others (mode {Octal(mode)}) and cannot be made private ({error.Message})");
        }
        return (mode & OthersRead) != 0;
    }

    private static string WhatOthersCan(UnixFileMode mode) =>
        (mode & OthersRead) != 0 ? "readable by" : (mode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0 ? "writable by" : "open to";

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode & 0xFFF, 8).PadLeft(4, '0');
}
