/*
 * Puts bad files where the settings, preferences, replay, credentials, key, user-dirs and bundle
 * readers look, and checks what each reader then does. A theory receives the name of a
 * HostileFile, Named turns it back into the case, and At makes it at the reader's own path before
 * the reader runs. Stores that need earlier state first save something good, then one of their
 * files is deleted and the bad one takes its place, so a single thing is wrong. The last tests
 * call CappedFile directly for the cap, the end of a file and the byte order mark.
 */
using Tavrina.Platform.Automation;
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

/// <summary>
/// Every reader of the files the app keeps, given each bad file as the disk holds it: a clear log line and the
/// defaults, nothing lost, and no crash, no wait on a pipe and no memory filled from a device.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no case sees another's files or log lines.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Theories carry names, not HostileFile objects, because a string is something xUnit can
    /// serialize and show as the case. Table with no arguments takes the whole of HostileFile.All.
    /// </summary>
    public static TheoryData<string> EveryBadFile => HostileFile.Table();

    /// <summary>
    /// Leaves out the two cases whose fault lies in the text itself, InvalidUtf8 and LoneSurrogate.
    /// What remains is wrong by size or by kind of file, whatever its content means.
    /// </summary>
    public static TheoryData<string> BadFilesThatAreNotText =>
        HostileFile.Table(HostileFile.Oversized, HostileFile.LinkToZero, HostileFile.NamedPipe, HostileFile.Folder);

    // A lone surrogate escape in a replay is refused by the event it is in (see the replay's own tests).
    public static TheoryData<string> BadReplayFiles =>
        HostileFile.Table(HostileFile.InvalidUtf8, HostileFile.Oversized, HostileFile.LinkToZero, HostileFile.NamedPipe, HostileFile.Folder);

    [Theory]
    [MemberData(nameof(EveryBadFile))]
    public void A_bad_settings_file_gives_the_defaults_and_a_line_naming_it_and_why(string name)
    {
        var bad = HostileFile.Named(name);
        var path = folder.Combine("settings.json");
        // The cap must be the reader's own: the oversized file has 8 characters, cap - 10 letters
        // and 3 more characters, which makes cap + 1 bytes.
        bad.At(path, AppSettings.MaxFileBytes);

        var settings = AppSettings.Load(new Dictionary<string, string?>(), path, log);

        // The two are separate instances, so this comparison relies on AppSettings being equal by
        // value.
        Assert.Equal(new AppSettings(), settings);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Message);
        Assert.Contains(bad.Reason, line.Message);
        Assert.EndsWith("using the defaults", line.Message);
        // The user's own file is theirs to mend; it stays where it is.
        Assert.True(File.Exists(path) || Directory.Exists(path));
    }

    [Fact]
    public void A_settings_file_of_exactly_the_cap_is_read()
    {
        var path = folder.Combine("settings.json");
        var json = "{ \"ShopHost\": \"shop.local\", \"a\": \"";
        // The opening text, the filling and the 3 closing characters add up to exactly
        // MaxFileBytes. It is all ASCII, so characters and bytes count the same; one more letter
        // would make it the oversized case.
        File.WriteAllText(path, json + new string('x', AppSettings.MaxFileBytes - json.Length - 3) + "\" }");

        var settings = AppSettings.Load(new Dictionary<string, string?>(), path, log);

        Assert.Equal(AppSettings.MaxFileBytes, new FileInfo(path).Length);
        Assert.Equal("shop.local", settings.ShopHost);
        Assert.DoesNotContain(log.Lines, line => line.Message.Contains("cannot be used"));
    }

    [Theory]
    [MemberData(nameof(EveryBadFile))]
    public void A_bad_preferences_file_is_moved_aside_whole_and_the_store_starts_empty_and_works(string name)
    {
        var bad = HostileFile.Named(name);
        var path = folder.Combine("preferences.json");
        bad.At(path, FilePreferences.MaxFileBytes);
        // Taken before the store opens, because opening it is what moves the file away.
        var before = Snapshot(path);

        var store = new FilePreferences(log, path);

        Assert.False(store.HasKey("ShopHost"));
        if (bad == HostileFile.Folder)
        {
            // A folder cannot be moved aside as a file; it is said, and left alone.
            Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains("could not be moved aside"));
            Assert.True(Directory.Exists(path));
            return;
        }
        // The name after "corrupt-" varies, so the file is found by pattern. Single also proves
        // that one bad file gives one copy.
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder.Path, "preferences.json.corrupt-*"));
        Assert.Equal(before, Snapshot(aside));
        var warning = Assert.Single(log.Lines, line => line.Message.Contains("was moved to"));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Message);
        // The reason is looked for just where the path held something other than a regular file;
        // for bad content the warning need only name the new place.
        if (!bad.Regular)
        {
            Assert.Contains(bad.Reason, warning.Message);
        }

        // The old path must be free again after the move. A second store on the same path proves
        // that the value reached the disk and not just the first store's memory.
        store.SetString("HighScore", "3");
        Assert.Equal("3", new FilePreferences(log, path).GetString("HighScore"));
    }

    [Theory]
    [MemberData(nameof(BadReplayFiles))]
    public void A_bad_replay_file_is_refused_before_it_runs_with_its_path_and_why(string name)
    {
        var bad = HostileFile.Named(name);
        var path = folder.Combine("replay.json");
        bad.At(path, InputReplay.MaxFileBytes);

        // Load throws here instead of falling back to defaults as the settings do, so the message
        // has to carry both the path and the reason.
        var problem = Assert.Throws<InvalidDataException>(() => InputReplay.Load(path));

        Assert.StartsWith($"replay {path}: ", problem.Message);
        Assert.Contains(bad.Reason, problem.Message);
    }

    [Theory]
    [MemberData(nameof(BadFilesThatAreNotText))]
    public void A_bad_credentials_file_is_put_aside_and_reads_as_signed_out(string name)
    {
        var (dataPath, keyPath) = (folder.Combine("data", FileCredentialStore.DataFileName), folder.Combine("config", FileCredentialStore.KeyFileName));
        // A real sign-in first leaves a valid key behind, so the data file is the only thing wrong
        // when the store is opened again.
        new FileCredentialStore(log, dataPath, keyPath).Set("password", "سر");
        // The path must be empty before At runs, since a link, a pipe or a folder cannot be made
        // where a file already is.
        File.Delete(dataPath);
        HostileFile.Named(name).At(dataPath, 64 * 1024);

        var store = new FileCredentialStore(log, dataPath, keyPath);

        Assert.Equal("", store.Get("password"));
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains("could not be read"));
        // A folder is not moved aside, so it still blocks the path and a new value could not be
        // saved there.
        if (name != HostileFile.Folder.Name)
        {
            Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(dataPath)!, "credentials.dat.unreadable-*"));
            store.Set("password", "new one");
            Assert.Equal("new one", new FileCredentialStore(log, dataPath, keyPath).Get("password"));
        }
    }

    [Theory]
    [MemberData(nameof(BadFilesThatAreNotText))]
    public void A_bad_key_file_is_replaced_by_a_new_key_at_the_next_sign_in(string name)
    {
        var (dataPath, keyPath) = (folder.Combine("data", FileCredentialStore.DataFileName), folder.Combine("config", FileCredentialStore.KeyFileName));
        new FileCredentialStore(log, dataPath, keyPath).Set("password", "secret-one");
        // The data file stays, written under the key that is now gone, so the first Get below has
        // a stored value but no usable key for it.
        File.Delete(keyPath);
        // With a cap of 32 the oversized case is a key file of 33 bytes.
        HostileFile.Named(name).At(keyPath, 32);

        var store = new FileCredentialStore(log, dataPath, keyPath);

        Assert.Equal("", store.Get("password"));
        store.Set("password", "secret-two");
        Assert.Equal("secret-two", store.Get("password"));
        // A key that cannot be saved where a folder is in the way lasts only as long as the app.
        Assert.Equal(name == HostileFile.Folder.Name ? "" : "secret-two", new FileCredentialStore(log, dataPath, keyPath).Get("password"));
        // Both passwords begin with "secret-", so one search proves that neither reached the log.
        Assert.DoesNotContain(log.Lines, line => line.Message.Contains("secret-"));
    }

    [Theory]
    [MemberData(nameof(BadFilesThatAreNotText))]
    public void A_bad_user_dirs_file_leaves_the_pictures_folder_at_its_default(string name)
    {
        var path = folder.Combine("user-dirs.dirs");
        HostileFile.Named(name).At(path, 64 * 1024);

        // Null means that the file gave no entry, which leaves the caller to use its default; the
        // call must also return without an exception.
        Assert.Null(UserFolders.ReadUserDirsEntry(path, "XDG_PICTURES_DIR", "/home/sara"));
    }

    [Theory]
    [MemberData(nameof(BadFilesThatAreNotText))]
    public void A_bad_stored_bundle_is_refused_so_it_is_fetched_again(string name)
    {
        var store = new FileBundleStore(folder.Combine("bundles"), log);
        // Saving first makes the folder and shows the name the store uses, so the bad file lands
        // exactly where Load looks.
        store.Save("key", [1, 2, 3]);
        var path = folder.Combine("bundles", "key.bundle");
        File.Delete(path);
        if (name == HostileFile.Oversized.Name)
        {
            // A sparse file: the cap is half a gigabyte, which need not be written to be passed.
            using var file = File.Create(path);
            // The 1L makes the sum a long, the type SetLength takes. The length is set without
            // writing the content.
            file.SetLength(BundleLimits.MaxBundleBytes + 1L);
        }
        else
        {
            // A cap of 0 will do because the remaining cases ignore it; the oversized one would
            // ask for a string of -10 letters, and is handled above.
            HostileFile.Named(name).At(path, 0);
        }

        var problem = Assert.Throws<InvalidDataException>(() => store.Load("key"));

        Assert.StartsWith("The stored file cannot be used: it is ", problem.Message);
        if (name != HostileFile.Folder.Name)
        {
            // Load gives null for a bundle that is not there, so deleting the refused file turns
            // an error into a plain absence.
            store.Delete("key");
            Assert.Null(store.Load("key"));
        }
    }

    [Fact]
    public void A_missing_file_is_still_simply_missing_for_every_reader()
    {
        var path = folder.Combine("nothing-here.json");

        Assert.Equal(new AppSettings(), AppSettings.Load(new Dictionary<string, string?>(), path, log));
        Assert.False(new FilePreferences(log, path).HasKey("a"));
        Assert.Null(new FileBundleStore(folder.Path, log).Load("nothing-here"));
        Assert.Empty(log.Lines);
        // CappedFile itself throws for a missing file. The readers above turn that into defaults
        // or null, and must do so without a log line.
        Assert.Throws<FileNotFoundException>(() => CappedFile.ReadBytes(path, 10));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(70_000)]
    public void A_file_of_any_size_up_to_the_cap_is_read_whole(int length)
    {
        var path = folder.Combine("data.bin");
        // The cast keeps the low 8 bits, so values wrap: index 36 gives 252 and index 37 gives 259
        // - 256 = 3. Neighbouring bytes differ, so a lost or repeated piece would usually show.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, bytes);

        Assert.Equal(bytes, CappedFile.ReadBytes(path, 70_000));
        // The cap is inclusive: a file of exactly that length passes, even 0 bytes under a cap of
        // 0, while one byte less of room is refused below.
        Assert.Equal(bytes, CappedFile.ReadBytes(path, length));
        if (length > 0)
        {
            Assert.Throws<InvalidDataException>(() => CappedFile.ReadBytes(path, length - 1));
        }
    }

    [Fact]
    public void A_file_that_says_it_is_empty_is_still_read_to_its_end_within_the_cap()
    {
        // The system's own files say they hold nothing and still have lines to give.
        var status = CappedFile.ReadText("/proc/self/status", 1024 * 1024);

        Assert.Contains("Name:", status);
        // The reported length of 0 is under the cap, so this can be refused only by counting the
        // bytes actually read.
        Assert.Throws<InvalidDataException>(() => CappedFile.ReadBytes("/proc/self/status", 10));
    }

    [Fact]
    public void Text_keeps_its_letters_and_loses_only_a_leading_byte_order_mark()
    {
        var path = folder.Combine("text.txt");
        // The first three bytes are the UTF-8 byte order mark, which must not come back as a
        // character at the start of the text.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "تافرينا 🎀"u8]);

        Assert.Equal("تافرينا 🎀", CappedFile.ReadText(path, 100));
    }

    /// <summary>
    /// Reduces what is at a path to a comparable value, so a test can tell whether a move kept it
    /// whole. A regular file becomes its bytes in hex, a link its target, and anything else the
    /// name of its kind.
    /// </summary>
    private static object Snapshot(string path)
    {
        var info = new FileInfo(path);
        // Links come first: following the one to /dev/zero would read without end. Likewise a pipe
        // is never opened below, as that would wait for a writer.
        if (info.LinkTarget is { } target)
        {
            return "link to " + target;
        }
        return CappedFile.KindOf(path) switch
        {
            FileKind.Regular => Convert.ToHexString(File.ReadAllBytes(path)),
            var kind => kind.ToString(),
        };
    }
}
