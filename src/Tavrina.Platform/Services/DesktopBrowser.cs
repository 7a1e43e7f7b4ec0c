using System.Diagnostics;
using System.Globalization;

namespace Tavrina.Platform.Services;

/// <summary>
/// Shows a web page in a window of its own, without the browser's tabs and address bar, when a Chromium-family
/// browser is installed; otherwise hands the page to the desktop's default browser.
/// </summary>
public sealed class DesktopBrowser : IInAppBrowser
{
    /// <summary>The browsers looked for on PATH, in this order, when no browser is configured.</summary>
    public static readonly IReadOnlyList<string> KnownBrowsers = ["chromium", "chromium-browser", "google-chrome", "microsoft-edge"];

    private static readonly IReadOnlySet<string> WebSchemes = new HashSet<string>(["http", "https"], StringComparer.Ordinal);

    private readonly Log _log;
    private readonly IUrlOpener _fallback;
    private readonly string _browserPath;
    private readonly IProcessLauncher _launcher;
    private readonly string? _searchPath;
    private readonly bool _runningAsRoot;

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
        _log = log;
        _fallback = fallback;
        _browserPath = browserPath ?? "";
        _launcher = launcher ?? new SystemProcessLauncher();
        _searchPath = searchPath ?? Environment.GetEnvironmentVariable("PATH");
        _runningAsRoot = runningAsRoot ?? IsRunningAsRoot();
    }

    public void Open(string url)
    {
        if (LinkCheck.Problem(url, WebSchemes) is { } problem)
        {
            _log.Warning($"browser: refused a page because {problem}");
            return;
        }

        var browser = FindBrowser();
        if (browser is null)
        {
            _log.Info("browser: no Chromium-family browser found; opening the page in the default browser");
            _fallback.Open(url);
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
        if (_runningAsRoot)
        {
            // Chromium refuses to start as root with its sandbox on; this happens only in containers and test machines.
            startInfo.ArgumentList.Add("--no-sandbox");
        }

        if (!_launcher.TryStart(startInfo))
        {
            _log.Warning($"browser: {browser} could not be started; opening the page in the default browser");
            _fallback.Open(url);
        }
    }

    private string? FindBrowser()
    {
        if (_browserPath.Length > 0)
        {
            var configured = _browserPath.Contains(Path.DirectorySeparatorChar)
                ? (ExecutableSearch.IsExecutable(_browserPath) ? _browserPath : null)
                : ExecutableSearch.Find(_browserPath, _searchPath);
            if (configured is not null)
            {
                return configured;
            }
            _log.Warning($"browser: the configured browser \"{_browserPath}\" was not found; looking for a known one");
        }

        foreach (var name in KnownBrowsers)
        {
            if (ExecutableSearch.Find(name, _searchPath) is { } found)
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
