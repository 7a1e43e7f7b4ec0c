/*
 * Checks how DesktopBrowser picks a program for a web page and what it falls back on. The search
 * path is two temporary folders filled with fake executables, and recorders take the place of the
 * process launcher and the default browser. The choice goes from the configured browser to the
 * known names on the search path and then to the default browser. An address that is not a web
 * page is refused before any of them gets it.
 */
using Tavrina.Desktop.Services;
using Tavrina.Desktop.Tests.Window;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Services;

public sealed class DesktopBrowserTests : IDisposable
{
    private const string OrderPage = "http://127.0.0.1:5080/order.php";

    private readonly TempFolder bin = new();
    private readonly TempFolder otherBin = new();
    private readonly Log log = new();
    private readonly RecordingLauncher launcher = new();
    private readonly RecordingUrlOpener defaultBrowser = new();

    public void Dispose()
    {
        bin.Dispose();
        otherBin.Dispose();
    }

    /// <summary>
    /// The folder bin comes before otherBin, an order several tests rely on; the separator is the
    /// one the platform uses in PATH.
    /// </summary>
    private string SearchPath => bin.Path + Path.PathSeparator + otherBin.Path;

    /// <summary>
    /// An empty browserPath means that none is configured. The launcher parameter hides the field
    /// of the same name, so a test can pass one that fails.
    /// </summary>
    private DesktopBrowser CreateBrowser(string browserPath = "", bool runningAsRoot = false, IProcessLauncher? launcher = null) =>
        new(log, defaultBrowser, browserPath, launcher ?? this.launcher, SearchPath, runningAsRoot);

    [Theory]
    [InlineData(false, new[] { "--app=" + OrderPage, "--new-window" })]
    [InlineData(true, new[] { "--app=" + OrderPage, "--new-window", "--no-sandbox" })]
    public void A_found_browser_opens_the_page_in_an_app_window(bool runningAsRoot, string[] arguments)
    {
        var browser = Install(bin, "chromium-browser");

        CreateBrowser(runningAsRoot: runningAsRoot).Open(OrderPage);

        var started = Assert.Single(launcher.Started);
        Assert.Equal(browser, started.FileName);
        // Without the shell, each entry of ArgumentList reaches the program as one argument.
        Assert.False(started.UseShellExecute);
        // The order counts too, and --no-sandbox must appear for root alone.
        Assert.Equal(arguments, started.ArgumentList);
        Assert.Empty(defaultBrowser.Opened);
    }

    [Fact]
    public void A_page_address_with_spaces_and_quotes_stays_inside_its_app_argument()
    {
        Install(bin, "chromium");
        // The address holds a space, a double quote, something that looks like another flag and a
        // shell substitution. If the command were built as one string, it could fall apart into
        // several arguments.
        const string page = "https://shop.example/order.php?note=a b\" --disable-web-security '$(id)'";

        CreateBrowser().Open(page);

        Assert.Equal(["--app=" + page, "--new-window"], Assert.Single(launcher.Started).ArgumentList);
    }

    /// <summary>
    /// Each row lists its browsers in an order that differs from the preference, so the result
    /// cannot come from the order of installation. Chromium beats both chromium-browser and
    /// google-chrome, which in turn beats microsoft-edge.
    /// </summary>
    [Theory]
    [InlineData(new[] { "microsoft-edge", "google-chrome" }, "google-chrome")]
    [InlineData(new[] { "google-chrome", "chromium-browser", "chromium" }, "chromium")]
    [InlineData(new[] { "microsoft-edge" }, "microsoft-edge")]
    public void The_first_known_browser_is_chosen(string[] installed, string expected)
    {
        foreach (var name in installed)
        {
            Install(bin, name);
        }

        CreateBrowser().Open(OrderPage);

        Assert.Equal(Path.Combine(bin.Path, expected), Assert.Single(launcher.Started).FileName);
    }

    [Fact]
    public void Earlier_folders_of_the_search_path_win()
    {
        // The later folder is filled first, so the older file cannot win by accident.
        Install(otherBin, "chromium");
        var first = Install(bin, "chromium");

        CreateBrowser().Open(OrderPage);

        Assert.Equal(first, Assert.Single(launcher.Started).FileName);
    }

    [Fact]
    public void A_file_that_is_not_executable_is_not_taken_for_a_browser()
    {
        // This file gets no execute bit, so the search must pass over the preferred name in the
        // first folder and go on to a lesser one in the second.
        File.WriteAllText(Path.Combine(bin.Path, "chromium"), "");
        var executable = Install(otherBin, "google-chrome");

        CreateBrowser().Open(OrderPage);

        Assert.Equal(executable, Assert.Single(launcher.Started).FileName);
    }

    [Fact]
    public void The_configured_browser_wins_over_the_known_ones()
    {
        Install(bin, "chromium");
        var configured = Install(otherBin, "my-browser");

        // A configured browser may be a full path or a bare name; the bare name is looked up on
        // the search path and must lead to the same file.
        CreateBrowser(browserPath: configured).Open(OrderPage);
        CreateBrowser(browserPath: "my-browser").Open(OrderPage);

        Assert.Equal([configured, configured], launcher.Started.Select(started => started.FileName));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_configured_browser_that_is_missing_is_a_warning_and_a_known_one_is_used()
    {
        var known = Install(bin, "chromium");

        CreateBrowser(browserPath: Path.Combine(otherBin.Path, "gone")).Open(OrderPage);

        Assert.Equal(known, Assert.Single(launcher.Started).FileName);
        // Exactly one line is expected, so a missing configured browser is reported once and the
        // fallback adds nothing.
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
    }

    [Fact]
    public void Without_a_browser_the_page_goes_to_the_default_browser()
    {
        CreateBrowser().Open(OrderPage);

        Assert.Empty(launcher.Started);
        Assert.Equal([OrderPage], defaultBrowser.Opened);
    }

    [Fact]
    public void A_browser_that_fails_to_start_hands_the_page_to_the_default_browser()
    {
        Install(bin, "chromium");

        // The browser is found but its launch reports failure, which must lead to the default
        // browser and not lose the page.
        CreateBrowser(launcher: new RecordingLauncher(succeeds: false)).Open(OrderPage);

        Assert.Equal([OrderPage], defaultBrowser.Opened);
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
    }

    /// <summary>
    /// Besides other schemes, the rows hold a flag posing as an address, a leading space and a
    /// trailing line break. The last two show that the address is judged as given and not trimmed
    /// first.
    /// </summary>
    [Theory]
    [InlineData("tel:+972 4 000 0000")]
    [InlineData("whatsapp://send?phone=00972500000000")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--app=https://example.com")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\r\n")]
    public void Only_web_pages_are_opened(string url)
    {
        // With a browser installed, an empty launcher can only mean that the address was refused.
        Install(bin, "chromium");

        CreateBrowser().Open(url);

        Assert.Empty(launcher.Started);
        Assert.Empty(defaultBrowser.Opened);
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
    }

    /// <summary>
    /// Creates a file that passes for an executable and returns its full path, which tests compare
    /// with the started FileName. Off Windows that takes the execute bit.
    /// </summary>
    private static string Install(TempFolder folder, string name)
    {
        var path = folder.File(name);
        File.WriteAllText(path, "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }
}
