/*
 * Checks Unix permissions on the preferences, log, credentials and key files, both when they are
 * made and when they are found open to others. Write makes one writer produce its files, a test
 * may then loosen their modes, and Start repeats what happens when the app opens them. Other tests
 * call PrivateFiles.Mend directly to pin its return value, its log text and what it leaves alone.
 * Modes are read back from the disk, and the log shared with the code under test shows what was
 * said.
 */
using System.Runtime.Versioning;
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

/// <summary>
/// The preferences, the log, the credentials and their key are for the user alone: made so from their first
/// byte, and closed at start when an earlier version, a copy or a restore left them open to others.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class PrivateFilesTests : IDisposable
{
    /// <summary>
    /// Mode 0644, which the expected log messages spell out; a change here must be made in them
    /// too.
    /// </summary>
    private const UnixFileMode Shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// The owner's 0700 with read and enter for group and others, which is 0755.
    /// </summary>
    private const UnixFileMode SharedFolder = PrivateFiles.OwnerOnlyFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private readonly TempFolder folder = new();
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The folders in these paths do not exist at first, so the code under test has to make them,
    /// and their modes can be checked too.
    /// </summary>
    private string DataPath => folder.Combine("data", "tavrina", FileCredentialStore.DataFileName);

    private string KeyPath => folder.Combine("config", "tavrina", FileCredentialStore.KeyFileName);

    private string LogPath => folder.Combine("state", "tavrina", "tavrina.log");

    private string PreferencesPath => folder.Combine("data", "tavrina", FilePreferences.DefaultFileName);

    /// <summary>
    /// These names choose the branch in Write and in Start. "credentials" goes to the default
    /// branch of both, as would a name that neither knows.
    /// </summary>
    public static TheoryData<string> Writers => new() { "preferences", "log", "credentials" };

    [Theory]
    [MemberData(nameof(Writers))]
    public void What_the_app_writes_is_for_its_owner_only_and_so_are_the_folders_it_makes(string writer)
    {
        var written = Write(writer);

        foreach (var file in written)
        {
            // Assert.True with a message is used so that a failure names the path and its mode,
            // which a plain comparison of modes would not.
            Assert.True(PrivateFiles.OwnerOnlyFile == File.GetUnixFileMode(file), $"{file}: {File.GetUnixFileMode(file)}");
            var made = Path.GetDirectoryName(file)!;
            Assert.True(PrivateFiles.OwnerOnlyFolder == File.GetUnixFileMode(made), $"{made}: {File.GetUnixFileMode(made)}");
        }
        Assert.Empty(log.Lines);
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void Files_found_open_to_others_are_closed_at_start_with_a_line_each(string writer)
    {
        var written = Write(writer);
        foreach (var file in written)
        {
            // The files were made private by Write, so they are opened up here to stand for ones
            // that were copied or restored.
            File.SetUnixFileMode(file, Shared);
        }

        Start(writer);

        foreach (var file in written)
        {
            Assert.Equal(PrivateFiles.OwnerOnlyFile, File.GetUnixFileMode(file));
            Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning && line.Message == $"private files: {file} was readable by others (mode 0644); it is now 0600, for its owner only");
        }
    }

    [Fact]
    public void A_key_that_others_could_read_is_closed_and_the_log_says_they_could_read_it()
    {
        var store = new FileCredentialStore(log, DataPath, KeyPath);
        store.Set("password", "secret-one");
        File.SetUnixFileMode(KeyPath, Shared);

        var reopened = new FileCredentialStore(log, DataPath, KeyPath);

        Assert.Equal(PrivateFiles.OwnerOnlyFile, File.GetUnixFileMode(KeyPath));
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning && line.Message.StartsWith($"The credentials key {KeyPath} was readable by others", StringComparison.Ordinal));
        // The old password still reads, so an exposed key is closed and kept, not replaced; a new
        // key would make the stored data unreadable.
        Assert.Equal("secret-one", reopened.Get("password"));
    }

    [Fact]
    public void A_file_others_could_only_write_is_closed_too_and_a_private_one_gives_no_line()
    {
        var open = folder.Combine("open");
        var closed = folder.Combine("closed");
        File.WriteAllText(open, "");
        File.WriteAllText(closed, "");
        // 0600 with group write added is 0620: others can change the file but not read it.
        File.SetUnixFileMode(open, PrivateFiles.OwnerOnlyFile | UnixFileMode.GroupWrite);
        File.SetUnixFileMode(closed, UnixFileMode.UserRead);

        // The result tells whether others could read the path, not whether its mode was changed.
        // This file is closed and still gives false, while the readable folder in the next test
        // gives true.
        Assert.False(PrivateFiles.Mend(open, log));
        Assert.False(PrivateFiles.Mend(closed, log));

        Assert.Equal(PrivateFiles.OwnerOnlyFile, File.GetUnixFileMode(open));
        // 0400 is narrower than 0600 and stays so: permissions are taken from others, never added
        // for the owner.
        Assert.Equal(UnixFileMode.UserRead, File.GetUnixFileMode(closed));
        Assert.Equal($"private files: {open} was writable by others (mode 0620); it is now 0600, for its owner only", Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void A_folder_open_to_others_is_closed()
    {
        // The local name hides the field, which is why the field is reached through this.
        var folder = this.folder.Combine("state");
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, SharedFolder);

        Assert.True(PrivateFiles.Mend(folder, log));

        Assert.Equal(PrivateFiles.OwnerOnlyFolder, File.GetUnixFileMode(folder));
        Assert.Contains("was readable by others (mode 0755); it is now 0700", Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void A_symbolic_link_is_not_followed_to_change_someone_else_s_file_but_it_is_said()
    {
        var target = folder.Combine("someone-elses.json");
        // An empty but valid object, so the store has no reason to move the file aside and the
        // link stays in place.
        File.WriteAllText(target, "{}");
        File.SetUnixFileMode(target, Shared);
        Directory.CreateDirectory(Path.GetDirectoryName(PreferencesPath)!);
        File.CreateSymbolicLink(PreferencesPath, target);

        _ = new FilePreferences(log, PreferencesPath);

        // Changing a mode through a link would change the target, so the mode of the target is
        // what has to be unchanged.
        Assert.Equal(Shared, File.GetUnixFileMode(target));
        Assert.Contains(log.Lines, line => line.Message == $"private files: {PreferencesPath} is a symbolic link to something readable by others (mode 0644); it is left as it is");
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    public void A_device_is_never_changed(string device)
    {
        // The mode is compared with what the system had, not with a fixed number, as devices may
        // be set up differently.
        var before = File.GetUnixFileMode(device);

        Assert.False(PrivateFiles.Mend(device, log));

        Assert.Equal(before, File.GetUnixFileMode(device));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_damaged_preferences_file_kept_aside_is_as_private_as_the_store()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PreferencesPath)!);
        // The closing brace is missing, so it cannot be parsed and is moved aside. It still holds
        // an address, which is why the copy must be closed too.
        File.WriteAllText(PreferencesPath, "{\"email\": \"sara@example.com\"");
        File.SetUnixFileMode(PreferencesPath, Shared);

        _ = new FilePreferences(log, PreferencesPath);

        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PreferencesPath)!, "preferences.json.corrupt-*"));
        Assert.Equal(PrivateFiles.OwnerOnlyFile, File.GetUnixFileMode(aside));
    }

    [Fact]
    public void A_log_path_that_is_a_named_pipe_is_said_once_and_never_waited_on()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        HostileFile.MakeNamedPipe(LogPath);
        // Opening a pipe to write normally waits for a reader, and there is none here, so a sink
        // that opened it would hang the test.
        using var sink = new FileLogSink(LogPath);
        log.AddSink(sink);

        // The sink is already joined to the log it reports to, so its own complaint comes back to
        // it as a line and must not wait either.
        sink.Check(log);
        log.Info("still kept");

        Assert.Equal($"log: {LogPath} cannot be written (it is a named pipe, not a regular file); the log goes to the console only", log.Lines[0].Message);
        Assert.True(log.Contains("still kept"));
        // The pipe is still there: it was neither deleted nor replaced by a file.
        Assert.Equal(FileKind.NamedPipe, CappedFile.KindOf(LogPath));
    }

    /// <summary>Makes <paramref name="writer"/> write its files and returns them.</summary>
    private string[] Write(string writer)
    {
        switch (writer)
        {
            case "preferences":
                new FilePreferences(log, PreferencesPath).SetString("email", "sara@example.com");
                return [PreferencesPath];
            case "log":
                using (var sink = new FileLogSink(LogPath, maxBytes: 100))
                {
                    // Past the limit once, so the previous file is there too.
                    sink.Write(new LogLine(LogLevel.Information, new string('a', 80)));
                    // The first line took 116 bytes: 30 of time, 5 around the level, 80 letters
                    // and a line end. That is over 100, so this one goes to a new file.
                    sink.Write(new LogLine(LogLevel.Information, "second"));
                    // The paths are worked out first, then the sink is disposed, so both files are
                    // closed when the caller looks at them.
                    return [LogPath, sink.RotatedPath];
                }
            default:
                new FileCredentialStore(log, DataPath, KeyPath).Set("password", "secret-one");
                return [DataPath, KeyPath];
        }
    }

    /// <summary>What the app does with <paramref name="writer"/>'s files when it starts.</summary>
    private void Start(string writer)
    {
        switch (writer)
        {
            case "preferences":
                _ = new FilePreferences(log, PreferencesPath);
                break;
            case "log":
                using (var sink = new FileLogSink(LogPath))
                {
                    // For the log the permissions are checked by this call and no line is written,
                    // so the rotated file has to be covered by it as well.
                    sink.Check(log);
                }
                break;
            default:
                _ = new FileCredentialStore(log, DataPath, KeyPath);
                break;
        }
    }
}
