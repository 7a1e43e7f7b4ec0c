using System.Diagnostics;
using System.Globalization;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Desktop.Services;

/// <summary>
/// Shows a web page in a window of its own, without the browser's tabs and address bar, when a Chromium-family
/// browser is installed; otherwise hands the page to the desktop's default browser.
/// </summary>
internal sealed class DesktopBrowser : IInAppBrowser
{
    /// <summary>The browsers looked for on PATH, in this order, when no browser is configured.</summary>
    public static readonly IReadOnlyList<string> KnownBrowsers = ["chromium", "chromium-browser", "google-chrome", "microsoft-edge"];

    private static readonly IReadOnlySet<string> WebSchemes = new HashSet<string>(["http", "https"], StringComparer.Ordinal);

    private readonly Log log;
    private readonly IUrlOpener fallback;
    private readonly string browserPath;
    private readonly IProcessLauncher launcher;
    private readonly string? searchPath;
    private readonly bool runningAsRoot;

    /// <param name="log">Receives refusals and the reason for falling back.</param>
    /// <param name="fallback">Opens the page in the default browser when no app-mode window can be made.</param>
    /// <param name="browserPath">The browser setting: a path, or a program name looked up on PATH; empty to look for a known browser.</param>
    /// <param name="launcher">Starts the browser; the real launcher unless a test gives its own.</param>
    /// <param name="searchPath">The folders to look in, separated as in PATH; the process's PATH when not given.</param>
    /// <param name="runningAsRoot">Whether the app runs as root; found out from the process when not given.</param>
    public DesktopBrowser(
        Log log,
        IUrlOpener fallback,
        string browserPath = "",
        IProcessLauncher? launcher = null,
        string? searchPath = null,
        bool? runningAsRoot = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(fallback);
        this.log = log;
        this.fallback = fallback;
        this.browserPath = browserPath ?? "";
        this.launcher = launcher ?? new SystemProcessLauncher();
        this.searchPath = searchPath ?? Environment.GetEnvironmentVariable("PATH");
        this.runningAsRoot = runningAsRoot ?? IsRunningAsRoot();
    }

    public void Open(string url)
    {
        if (LinkCheck.Problem(url, WebSchemes) is { } problem)
        {
            log.Warning($"browser: refused a page because {problem}");
            return;
        }

        var browser = FindBrowser();
        if (browser is null)
        {
            log.Info("browser: no Chromium-family browser found; opening the page in the default browser");
            fallback.Open(url);
            return;
        }

        var startInfo = new ProcessStartInfo(browser)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        startInfo.ArgumentList.Add("--app=" + url);
        startInfo.ArgumentList.Add("--new-window");
        if (runningAsRoot)
        {
            // Chromium refuses to start as root with its sandbox on; this happens only in containers and test machines.
            startInfo.ArgumentList.Add("--no-sandbox");
        }

        if (!launcher.TryStart(startInfo))
        {
            log.Warning($"browser: {browser} could not be started; opening the page in the default browser");
            fallback.Open(url);
        }
    }

    private string? FindBrowser()
    {
        if (browserPath.Length > 0)
        {
            var configured = browserPath.Contains(Path.DirectorySeparatorChar)
                ? (ExecutableSearch.IsExecutable(browserPath) ? browserPath : null)
                : ExecutableSearch.Find(browserPath, searchPath);
            if (configured is not null)
            {
                return configured;
            }
            log.Warning($"browser: the configured browser \"{browserPath}\" was not found; looking for a known one");
        }

        foreach (var name in KnownBrowsers)
        {
            if (ExecutableSearch.Find(name, searchPath) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static bool IsRunningAsRoot()
    {
        if (Environment.UserName == "root")
        {
            return true;
        }
        // A user id without a name (common in containers) still shows in the process status.
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("Uid:", StringComparison.Ordinal))
                {
                    var ids = line["Uid:".Length..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                    return ids.Length > 1 && int.TryParse(ids[1], NumberStyles.None, CultureInfo.InvariantCulture, out var effective) && effective == 0;
                }
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Not a system with a process file system; the user name had to do.
        }
        return false;
    }
}
