/*
 * Checks where UserFolders.Locate puts the state, config, data, cache and pictures folders for a
 * given set of environment variables. The tests go through the private Locate helper, which
 * answers variable lookups from a dictionary and points HOME at a temporary folder. Tests about
 * user-dirs.dirs write that file under the temporary home before they call Locate. Together they
 * fix the order for pictures: an absolute XDG_PICTURES_DIR, then the user-dirs file, then Pictures
 * under home.
 */
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

public sealed class UserFoldersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a user-dirs file written by
    /// one case is never seen by another.
    /// </summary>
    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    private string Locate(string kind, Dictionary<string, string?> environment)
    {
        // TryAdd keeps a HOME that the caller has set. A name absent from the dictionary reads as
        // null, so variables set on the machine running the tests have no effect here.
        environment.TryAdd("HOME", home.Path);
        return UserFolders.Locate(Enum.Parse<UserFolders.Kind>(kind), name => environment.GetValueOrDefault(name));
    }

    [Theory]
    [InlineData("State", ".local/state/tavrina")]
    [InlineData("Config", ".config/tavrina")]
    [InlineData("Data", ".local/share/tavrina")]
    [InlineData("Cache", ".cache/tavrina")]
    [InlineData("Pictures", "Pictures")]
    public void Without_variables_the_folders_are_under_home(string kind, string underHome)
    {
        Assert.Equal(Path.Combine(home.Path, underHome), Locate(kind, []));
    }

    [Theory]
    [InlineData("State", "XDG_STATE_HOME", "/srv/state", "/srv/state/tavrina")]
    [InlineData("Config", "XDG_CONFIG_HOME", "/srv/config", "/srv/config/tavrina")]
    [InlineData("Data", "XDG_DATA_HOME", "/srv/data", "/srv/data/tavrina")]
    [InlineData("Cache", "XDG_CACHE_HOME", "/srv/cache", "/srv/cache/tavrina")]
    [InlineData("Pictures", "XDG_PICTURES_DIR", "/srv/photos", "/srv/photos")]
    public void A_base_folder_variable_moves_its_folder(string kind, string variable, string value, string expected)
    {
        Assert.Equal(expected, Locate(kind, new() { [variable] = value }));
    }

    /// <summary>
    /// Both values must give the same result as an unset variable: a relative path would otherwise
    /// depend on the current directory.
    /// </summary>
    [Theory]
    [InlineData("State", "XDG_STATE_HOME", ".local/state/tavrina")]
    [InlineData("Config", "XDG_CONFIG_HOME", ".config/tavrina")]
    [InlineData("Pictures", "XDG_PICTURES_DIR", "Pictures")]
    public void A_relative_or_empty_base_folder_variable_is_ignored(string kind, string variable, string underHome)
    {
        Assert.Equal(Path.Combine(home.Path, underHome), Locate(kind, new() { [variable] = "relative/folder" }));
        Assert.Equal(Path.Combine(home.Path, underHome), Locate(kind, new() { [variable] = "" }));
    }

    /// <summary>
    /// Under TAVRINA_HOME the folders carry plain names, as in /tmp/tavrina-run/state, with no
    /// further tavrina level.
    /// </summary>
    [Theory]
    [InlineData("State", "state")]
    [InlineData("Config", "config")]
    [InlineData("Data", "data")]
    [InlineData("Cache", "cache")]
    public void The_app_home_holds_the_app_folders_whatever_the_other_variables_say(string kind, string folder)
    {
        var environment = new Dictionary<string, string?>
        {
            ["TAVRINA_HOME"] = "/tmp/tavrina-run",
            ["XDG_STATE_HOME"] = "/srv/state",
            ["XDG_CONFIG_HOME"] = "/srv/config",
            ["XDG_DATA_HOME"] = "/srv/data",
            ["XDG_CACHE_HOME"] = "/srv/cache",
        };

        Assert.Equal(Path.Combine("/tmp/tavrina-run", folder), Locate(kind, environment));
    }

    /// <summary>
    /// The commented-out line must be skipped, or the result would be Old; the non-ASCII name
    /// checks that the file's text survives reading.
    /// </summary>
    [Fact]
    public void The_pictures_folder_is_read_from_the_desktop_user_dirs_file_with_home_expanded()
    {
        WriteUserDirs("""
            # written by the desktop
            XDG_DESKTOP_DIR="$HOME/Desktop"
            #XDG_PICTURES_DIR="$HOME/Old"
            XDG_PICTURES_DIR="$HOME/صور"
            """);

        Assert.Equal(Path.Combine(home.Path, "صور"), Locate("Pictures", []));
    }

    /// <summary>
    /// {home} stands for the temporary folder, whose path is known only at run time.
    /// XDG_PICTURES_DIRS checks that the whole name is compared, not just its beginning, and the
    /// last row that a later line overrides an earlier one.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"/media/photos\"", "/media/photos")]
    [InlineData("XDG_PICTURES_DIR=\"${HOME}/Photos\"", "{home}/Photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", "{home}")]
    [InlineData("XDG_PICTURES_DIR=\"relative/Photos\"", "{home}/Pictures")]
    [InlineData("XDG_PICTURES_DIRS=\"/media/other\"", "{home}/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"/media/first\"\nXDG_PICTURES_DIR=\"/media/second\"", "/media/second")]
    public void User_dirs_lines_are_read_as_the_desktop_reads_them(string content, string expected)
    {
        WriteUserDirs(content);

        Assert.Equal(expected.Replace("{home}", home.Path), Locate("Pictures", []));
    }

    [Fact]
    public void The_user_dirs_file_is_found_in_the_moved_config_folder()
    {
        // The file lies directly in the config base folder, not in its tavrina subfolder, and
        // $HOME inside it still means the home folder.
        var config = Path.Combine(home.Path, "elsewhere");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Shots\"\n");

        Assert.Equal(Path.Combine(home.Path, "Shots"), Locate("Pictures", new() { ["XDG_CONFIG_HOME"] = config }));
    }

    [Fact]
    public void The_pictures_variable_wins_over_the_user_dirs_file()
    {
        WriteUserDirs("XDG_PICTURES_DIR=\"$HOME/Shots\"\n");

        Assert.Equal("/srv/photos", Locate("Pictures", new() { ["XDG_PICTURES_DIR"] = "/srv/photos" }));
    }

    private void WriteUserDirs(string content)
    {
        // File.WriteAllText does not create missing folders, so .config has to exist first.
        Directory.CreateDirectory(Path.Combine(home.Path, ".config"));
        File.WriteAllText(Path.Combine(home.Path, ".config", "user-dirs.dirs"), content);
    }
}
