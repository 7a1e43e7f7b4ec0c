using System.Diagnostics;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Desktop.Services;

/// <summary>
/// Opens the links the app makes (calls, mail, web pages and the social and chat apps) with the desktop's
/// handler. Any other link is refused, so nothing built from outside text can start an unexpected program.
/// </summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    public const string Handler = "xdg-open";

    /// <summary>The schemes the app's links use, in lower case.</summary>
    public static readonly IReadOnlySet<string> AllowedSchemes =
        new HashSet<string>(["tel", "mailto", "http", "https", "instagram", "fb", "whatsapp"], StringComparer.Ordinal);

    private readonly Log log;
    private readonly IProcessLauncher launcher;

    public DesktopUrlOpener(Log log, IProcessLauncher? launcher = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.launcher = launcher ?? new SystemProcessLauncher();
    }

    public bool Open(string url)
    {
        if (LinkCheck.Problem(url, AllowedSchemes) is { } problem)
        {
            log.Warning($"url opener: refused a link because {problem}");
            return false;
        }

        // The link travels as one argument of its own, never through a shell, so no character in it has a meaning.
        var startInfo = new ProcessStartInfo(Handler)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        startInfo.ArgumentList.Add(url);
        if (!launcher.TryStart(startInfo))
        {
            log.Error($"url opener: {Handler} could not be started; is it installed?");
            return false;
        }
        return true;
    }
}
