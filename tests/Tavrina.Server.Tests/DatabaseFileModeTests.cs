/*
 * Reads back the Unix modes of the database, its -wal and -shm files and its folder after a server
 * has started on them. One test starts from nothing; the others first lay out files or folders
 * with loose modes and then start a TestServer over them, since the mending happens at start. What
 * was changed or left alone is also checked in the server's Notices, read after StopAsync.
 */
using System.Runtime.Versioning;

namespace Tavrina.Server.Tests;

/// <summary>The database holds names, e-mail addresses and password hashes: only its owner may read it (Unix file modes).</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DatabaseFileModeTests
{
    /// <summary>
    /// 0600: 0400 for reading plus 0200 for writing, both for the owner.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// 0700: the owner's execute bit is added because a folder cannot be entered without it.
    /// </summary>
    private const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;
    /// <summary>
    /// 0644, the number the notices must quote for a file.
    /// </summary>
    private const UnixFileMode Loose = Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// 0755, the number the notices must quote for a folder.
    /// </summary>
    private const UnixFileMode LooseFolder = PrivateFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    [Fact]
    public async Task A_new_database_its_log_and_its_folder_are_for_their_owner_only()
    {
        await using var server = await TestServer.StartAsync();
        // These writes make SQLite create the -wal and -shm files. The modes are read while the
        // server still runs, because SQLite normally removes both when the last connection closes,
        // and GetUnixFileMode throws for a missing file.
        await server.SignUpAsync("Lina", "lina@example.com", "Rosegarden7");
        await server.AddOrderAsync("10", "http://127.0.0.1/toy.png", "1T", "كرة");

        Assert.Equal(PrivateFolder, File.GetUnixFileMode(Path.GetDirectoryName(server.DatabasePath)!));
        Assert.Equal(Private, File.GetUnixFileMode(server.DatabasePath));
        Assert.Equal(Private, File.GetUnixFileMode(server.DatabasePath + "-wal"));
        Assert.Equal(Private, File.GetUnixFileMode(server.DatabasePath + "-shm"));
    }

    [Fact]
    public async Task An_existing_database_readable_by_others_is_mended_at_start_with_a_notice_and_keeps_its_accounts()
    {
        // Both servers get this folder, so the second finds the database the first one made.
        var folder = TestServer.NewFolder();
        var first = await TestServer.StartAsync(folder);
        await first.SignUpAsync("Salma", "salma@example.com", "KeepMe-2024");
        await first.StopAsync();
        var databaseFolder = Path.GetDirectoryName(first.DatabasePath)!;
        File.SetUnixFileMode(first.DatabasePath, Loose);
        // The clean stop may have removed these files, so they are made again, empty. SQLite reads
        // an empty -wal as holding no changes, so the account in the main file survives.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            File.WriteAllBytes(first.DatabasePath + suffix, []);
            File.SetUnixFileMode(first.DatabasePath + suffix, Loose);
        }
        File.SetUnixFileMode(databaseFolder, LooseFolder);

        await using var second = await TestServer.StartAsync(folder);

        Assert.Equal("Salma", await second.SignInAsync("salma@example.com", "KeepMe-2024"));
        Assert.Equal(PrivateFolder, File.GetUnixFileMode(databaseFolder));
        Assert.Equal(Private, File.GetUnixFileMode(second.DatabasePath));
        Assert.Equal(Private, File.GetUnixFileMode(second.DatabasePath + "-wal"));
        Assert.Equal(Private, File.GetUnixFileMode(second.DatabasePath + "-shm"));
        await second.StopAsync();
        var notices = second.Notices.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Compared with whole lines, so the path, both modes and the ending must match exactly.
        Assert.Contains($"{second.DatabasePath} was readable by others (mode 0644); it is now 0600, readable by its owner only", notices);
        Assert.Contains($"{second.DatabasePath}-wal was readable by others (mode 0644); it is now 0600, readable by its owner only", notices);
        Assert.Contains($"{databaseFolder} was open to others (mode 0755); it is now 0700, for its owner only", notices);
    }

    [Fact]
    public async Task A_folder_that_holds_other_files_keeps_its_mode_and_the_database_in_it_is_still_private()
    {
        var folder = TestServer.NewFolder();
        // Must be the folder in which StartAsync puts the database; the foreign file has to be
        // there before the start to be noticed.
        var shared = Path.Combine(folder, "shop");
        Directory.CreateDirectory(shared);
        File.SetUnixFileMode(shared, LooseFolder);
        File.WriteAllText(Path.Combine(shared, "notes.txt"), "someone else's file");

        await using var server = await TestServer.StartAsync(folder);
        await server.StopAsync();

        Assert.Equal(LooseFolder, File.GetUnixFileMode(shared));
        Assert.Equal(Private, File.GetUnixFileMode(server.DatabasePath));
        Assert.Contains("holds other files too, so it is left as it is", server.Notices, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unix allows a line break in a folder name, so a path can split a notice in two unless it is
    /// escaped.
    /// </summary>
    [Fact]
    public async Task A_notice_about_a_folder_with_a_line_break_in_its_name_stays_one_line()
    {
        var folder = TestServer.NewFolder();
        var odd = Path.Combine(folder, "shop\nwith a line break");
        Directory.CreateDirectory(odd);
        File.SetUnixFileMode(odd, LooseFolder);

        await using var server = await TestServer.StartAsync(folder, configure: options => options with { DatabasePath = Path.Combine(odd, "tavrina.db") });
        await server.StopAsync();

        // An unescaped break would give two lines here and fail Single.
        var line = Assert.Single(server.Notices.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(@"shop\nwith a line break was open to others (mode 0755)", line, StringComparison.Ordinal);
    }
}
