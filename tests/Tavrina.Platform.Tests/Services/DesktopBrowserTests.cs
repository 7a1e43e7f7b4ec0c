/*
 * Checks how DesktopBrowser.Open chooses where a web page goes: a configured browser, then known
 * browser names looked up along a search path, then the default browser. Tests place small
 * executable files in two temporary folders to act as installed browsers, create a DesktopBrowser
 * over them and call Open. The outcome is read from the launcher's Started list, the opener's
 * Opened list and the log.
 */
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

public sealed class DesktopBrowserTests : IDisposable
{
    private const string OrderPage = "http://127.0.0.1:5080/order.php";

    private readonly TempFolder _bin = new();
    private readonly TempFolder _otherBin = new();
    private readonly Log _log = new();
    private readonly RecordingLauncher _launcher = new();
    private readonly RecordingUrlOpener _defaultBrowser = new();

    public void Dispose()
    {
        _bin.Dispose();
        _otherBin.Dispose();
    }

    /// <summary>
    /// The folder _bin comes before _otherBin, an order that the tests on precedence depend on.
    /// </summary>
    private string SearchPath => _bin.Path + Path.PathSeparator + _otherBin.Path;

    /// <summary>
    /// Without a launcher argument the shared _launcher is used; a test that passes its own will
    /// find nothing in _launcher.Started.
    /// </summary>
    private DesktopBrowser CreateBrowser(string browserPath = "", bool runningAsRoot = false, IProcessLauncher? launcher = null) =>
        new(_log, _defaultBrowser, browserPath, launcher ?? _launcher, SearchPath, runningAsRoot);

    /// <summary>
    /// Chromium-based browsers refuse to start as root with their sandbox on, hence the extra
    /// switch in the second row.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "--app=" + OrderPage, "--new-window" })]
    [InlineData(true, new[] { "--app=" + OrderPage, "--new-window", "--no-sandbox" })]
    public void A_found_browser_opens_the_page_in_an_app_window(bool runningAsRoot, string[] arguments)
    {
        var browser = Install(_bin, "chromium-browser");

        CreateBrowser(runningAsRoot: runningAsRoot).Open(OrderPage);

        var started = Assert.Single(_launcher.Started);
        Assert.Equal(browser, started.FileName);
        Assert.False(started.UseShellExecute);
        Assert.Equal(arguments, started.ArgumentList);
        Assert.Empty(_defaultBrowser.Opened);
    }

    [Fact]
    public void A_page_address_with_spaces_and_quotes_stays_inside_its_app_argument()
    {
        Install(_bin, "chromium");
        // The address contains a space, a quote and text that looks like a switch. Because it is
        // one entry of ArgumentList, it must reach the browser as part of a single argument,
        // leaving exactly two.
        const string page = "https://shop.example/order.php?note=a b\" --disable-web-security '$(id)'";

        CreateBrowser().Open(page);

        Assert.Equal(["--app=" + page, "--new-window"], Assert.Single(_launcher.Started).ArgumentList);
    }

    /// <summary>
    /// The names are listed in an order other than that of preference, so the result cannot come
    /// from installation order: chromium goes before google-chrome, and microsoft-edge is taken
    /// when alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "microsoft-edge", "google-chrome" }, "google-chrome")]
    [InlineData(new[] { "google-chrome", "chromium-browser", "chromium" }, "chromium")]
    [InlineData(new[] { "microsoft-edge" }, "microsoft-edge")]
    public void The_first_known_browser_is_chosen(string[] installed, string expected)
    {
        foreach (var name in installed)
        {
            Install(_bin, name);
        }

        CreateBrowser().Open(OrderPage);

        Assert.Equal(Path.Combine(_bin.Path, expected), Assert.Single(_launcher.Started).FileName);
    }

    [Fact]
    public void Earlier_folders_of_the_search_path_win()
    {
        // The copy in the later folder is created first, so only the order of the search path can
        // explain the result.
        Install(_otherBin, "chromium");
        var first = Install(_bin, "chromium");

        CreateBrowser().Open(OrderPage);

        Assert.Equal(first, Assert.Single(_launcher.Started).FileName);
    }

    [Fact]
    public void A_file_that_is_not_executable_is_not_taken_for_a_browser()
    {
        // A file written this way has no execute permission on Unix. The search must pass over it
        // and go on to the next folder, even though chromium is the preferred name.
        File.WriteAllText(Path.Combine(_bin.Path, "chromium"), "");
        var executable = Install(_otherBin, "google-chrome");

        CreateBrowser().Open(OrderPage);

        Assert.Equal(executable, Assert.Single(_launcher.Started).FileName);
    }

    [Fact]
    public void The_configured_browser_wins_over_the_known_ones()
    {
        Install(_bin, "chromium");
        var configured = Install(_otherBin, "my-browser");

        // The setting is tried first as a full path and then as a bare name, which has to be found
        // through the search path.
        CreateBrowser(browserPath: configured).Open(OrderPage);
        CreateBrowser(browserPath: "my-browser").Open(OrderPage);

        Assert.Equal([configured, configured], _launcher.Started.Select(started => started.FileName));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_configured_browser_that_is_missing_is_a_warning_and_a_known_one_is_used()
    {
        var known = Install(_bin, "chromium");

        CreateBrowser(browserPath: Path.Combine(_otherBin.Path, "gone")).Open(OrderPage);

        Assert.Equal(known, Assert.Single(_launcher.Started).FileName);
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
    }

    [Fact]
    public void Without_a_browser_the_page_goes_to_the_default_browser()
    {
        CreateBrowser().Open(OrderPage);

        Assert.Empty(_launcher.Started);
        Assert.Equal([OrderPage], _defaultBrowser.Opened);
    }

    [Fact]
    public void A_browser_that_fails_to_start_hands_the_page_to_the_default_browser()
    {
        Install(_bin, "chromium");

        // This launcher reports failure, so the page must still reach the default browser, with
        // one warning to explain the detour.
        CreateBrowser(launcher: new RecordingLauncher(succeeds: false)).Open(OrderPage);

        Assert.Equal([OrderPage], _defaultBrowser.Opened);
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
    }

    /// <summary>
    /// The rows cover other schemes, a text shaped like a browser switch, a leading space and a
    /// trailing line break. A browser is installed in the test, so an empty Started list means the
    /// address was refused, not that no browser was found.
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
        Install(_bin, "chromium");

        CreateBrowser().Open(url);

        Assert.Empty(_launcher.Started);
        Assert.Empty(_defaultBrowser.Opened);
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
    }

    private static string Install(TempFolder folder, string name)
    {
        var path = folder.Combine(name);
        File.WriteAllText(path, "#!/bin/sh\n");
        // Unix file modes are not supported on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }
}
