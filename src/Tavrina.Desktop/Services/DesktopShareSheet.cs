using System.Diagnostics;
using System.Globalization;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Desktop.Services;

/// <summary>
/// Sharing on the desktop, which has no share sheet: each picture is written as a PNG file to a share folder
/// in the app's cache and handed to the desktop's file handler, from where the user can send it on. The desktop
/// handler takes files only, so texts are written to the log and go no further.
/// </summary>
internal sealed class DesktopShareSheet : IShareSheet
{
    public const string Handler = "xdg-open";

    /// <summary>How many shared pictures stay in the share folder; older ones are removed as new ones arrive.</summary>
    public const int KeptPictures = 10;

    private readonly Func<string> shareFolder;
    private readonly Log log;
    private readonly IProcessLauncher launcher;
    private readonly IClock clock;

    /// <param name="shareFolder">Asked for the folder at each share, so nothing is made before the first one.</param>
    public DesktopShareSheet(Func<string> shareFolder, Log log, IProcessLauncher? launcher = null, IClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(shareFolder);
        ArgumentNullException.ThrowIfNull(log);
        this.shareFolder = shareFolder;
        this.log = log;
        this.launcher = launcher ?? new SystemProcessLauncher();
        this.clock = clock ?? new SystemClock();
    }

    public ISharePayload Open(string? subject = null, Action<bool>? completed = null) => new Payload(this, subject, completed);

    private bool Share(string? subject, IReadOnlyList<string> texts, IReadOnlyList<Texture2D> images)
    {
        if (!string.IsNullOrEmpty(subject))
        {
            log.Info($"share: the subject \"{subject}\" stays behind; the desktop hands on files only");
        }
        foreach (var text in texts)
        {
            log.Info($"share: the text \"{text}\" stays behind; the desktop hands on files only");
        }
        if (images.Count == 0)
        {
            log.Warning("share: there was nothing to share");
            return false;
        }

        var handedOver = true;
        foreach (var image in images)
        {
            string path;
            try
            {
                path = Write(image);
            }
            catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
            {
                log.Error($"share: the picture could not be written for sharing: {problem.Message}");
                handedOver = false;
                continue;
            }

            // The file travels as one argument of its own, never through a shell.
            var startInfo = new ProcessStartInfo(Handler)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            startInfo.ArgumentList.Add(path);
            if (launcher.TryStart(startInfo))
            {
                log.Info($"share: handed {path} to the desktop");
            }
            else
            {
                log.Error($"share: {Handler} could not be started for {path}; is it installed?");
                handedOver = false;
            }
        }
        return handedOver;
    }

    private string Write(Texture2D image)
    {
        var folder = shareFolder();
        Directory.CreateDirectory(folder);
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var png = SharePictures.Png(image);
        while (true)
        {
            // A name never used before, so a file handed out earlier is never written over while a viewer shows it.
            var path = Path.Combine(folder, $"Tavrina-{stamp}-{Guid.NewGuid().ToString("N")[..8]}.png");
            try
            {
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                file.Write(png);
            }
            catch (IOException) when (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                continue;
            }
            RemoveOldPictures(folder, path);
            return path;
        }
    }

    private void RemoveOldPictures(string folder, string keep)
    {
        var old = new DirectoryInfo(folder).GetFiles("Tavrina-*.png")
            .Where(f => f.FullName != keep)
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .ThenByDescending(f => f.Name, StringComparer.Ordinal)
            .Skip(KeptPictures - 1);
        foreach (var file in old)
        {
            try
            {
                file.Delete();
            }
            catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
            {
                log.Warning($"share: an old shared picture could not be removed: {problem.Message}");
            }
        }
    }

    private sealed class Payload(DesktopShareSheet sheet, string? subject, Action<bool>? completed) : ISharePayload
    {
        private readonly List<string> texts = new();
        private readonly List<Texture2D> images = new();
        private bool closed;

        public void AddText(string text) => texts.Add(text ?? "");

        public void AddImage(ITexture? image) => images.Add(SharePictures.Readable(image));

        public void Close()
        {
            if (closed)
            {
                return;
            }
            closed = true;
            var handedOver = sheet.Share(subject, texts, images);
            completed?.Invoke(handedOver);
        }
    }
}
