using System.Globalization;
using System.Text;

namespace Tavrina.Platform.Services;

/// <summary>
/// The gallery on the desktop: each album is a folder in the user's pictures folder and each picture a PNG
/// file in it. "{0}" in a file name becomes the lowest number (1, 2, …) that names no file yet, so pictures
/// taken in the same second all stay. Album and file names are single plain names: one that would reach
/// outside the pictures folder is refused.
/// </summary>
public sealed class PicturesGallery : IGallery
{
    public const string PngEnding = ".png";

    // Enough for every picture a child could take; a folder so full is a sign of something else wrong.
    private const int MostNumbers = 100_000;
    private const int MaxNameBytes = 255;

    private readonly Func<string> picturesFolder;
    private readonly Log log;

    /// <param name="picturesFolder">Asked for the folder at each save, so nothing is made before the first picture.</param>
    public PicturesGallery(Func<string> picturesFolder, Log log)
    {
        ArgumentNullException.ThrowIfNull(picturesFolder);
        ArgumentNullException.ThrowIfNull(log);
        this.picturesFolder = picturesFolder;
        this.log = log;
    }

    /// <summary>The file the last granted save wrote; null before one.</summary>
    public string? LastSavedPath { get; private set; }

    public GalleryPermission SaveImage(Texture2D image, string album, string fileName)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (NameProblem(album) is { } albumProblem)
        {
            log.Warning($"gallery: refused the album name \"{album}\" because {albumProblem}");
            return GalleryPermission.Denied;
        }
        if (NameProblem(fileName) is { } fileProblem)
        {
            log.Warning($"gallery: refused the file name \"{fileName}\" because {fileProblem}");
            return GalleryPermission.Denied;
        }
        if (!fileName.EndsWith(PngEnding, StringComparison.OrdinalIgnoreCase))
        {
            log.Warning($"gallery: refused the file name \"{fileName}\" because pictures are kept as {PngEnding} files only");
            return GalleryPermission.Denied;
        }

        try
        {
            var folder = AlbumFolder(album);
            if (folder is null)
            {
                return GalleryPermission.Denied;
            }
            var png = PngWriter.Encode(image, withAlpha: false);
            LastSavedPath = fileName.Contains(IGallery.NumberPlaceholder, StringComparison.Ordinal)
                ? WriteNumbered(folder, fileName, png)
                : WriteReplacing(folder, fileName, png);
            if (LastSavedPath is null)
            {
                log.Error($"gallery: no free number for \"{fileName}\" in {folder}");
                return GalleryPermission.Denied;
            }
            log.Info($"gallery: saved {LastSavedPath}");
            return GalleryPermission.Granted;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            log.Error($"gallery: the picture could not be written to the album \"{album}\": {problem.Message}");
            return GalleryPermission.Denied;
        }
    }

    /// <summary>Why <paramref name="name"/> is not one plain file or folder name, or null when it is.</summary>
    internal static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "it is empty";
        }
        if (name is "." or "..")
        {
            return "it names a folder above or itself";
        }
        if (name.IndexOfAny(['/', '\\']) >= 0)
        {
            return "it contains a folder separator";
        }
        if (name.Any(char.IsControl))
        {
            return "it contains a control character";
        }
        if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            return $"it is longer than {MaxNameBytes} bytes";
        }
        return null;
    }

    /// <summary>The album's folder, made when missing; null, with the reason logged, when it would not lie in the pictures folder.</summary>
    private string? AlbumFolder(string album)
    {
        var root = Path.GetFullPath(picturesFolder());
        var folder = Path.Combine(root, album);
        // The name check already keeps it one level down; this makes sure of it whatever the system makes of the name.
        if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(folder)), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal))
        {
            log.Warning($"gallery: refused the album \"{album}\" because it does not lie in {root}");
            return null;
        }
        Directory.CreateDirectory(folder);
        // An album that is a link to elsewhere would let a picture land outside the pictures folder.
        if (new DirectoryInfo(folder).ResolveLinkTarget(returnFinalTarget: true) is { } target)
        {
            var realRoot = new DirectoryInfo(root).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? root;
            var inside = Path.TrimEndingDirectorySeparator(realRoot) + Path.DirectorySeparatorChar;
            if (!target.FullName.StartsWith(inside, StringComparison.Ordinal))
            {
                log.Warning($"gallery: refused the album \"{album}\" because it is a link to {target.FullName}, outside {root}");
                return null;
            }
        }
        return folder;
    }

    private static string? WriteNumbered(string folder, string fileName, byte[] png)
    {
        for (var number = 1; number <= MostNumbers; number++)
        {
            var path = Path.Combine(folder, fileName.Replace(IGallery.NumberPlaceholder, number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
            if (Taken(path))
            {
                continue;
            }
            try
            {
                // Made only if nothing is there, so a picture saved at the same moment by another program is never replaced.
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                file.Write(png);
                return path;
            }
            catch (IOException) when (Taken(path))
            {
            }
        }
        return null;
    }

    private static string WriteReplacing(string folder, string fileName, byte[] png)
    {
        var path = Path.Combine(folder, fileName);
        // Written beside it and moved over it: a link in its place is replaced, never followed, and nobody sees half a file.
        var part = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".part");
        File.WriteAllBytes(part, png);
        try
        {
            File.Move(part, path, overwrite: true);
        }
        catch
        {
            File.Delete(part);
            throw;
        }
        return path;
    }

    // A dangling link is taken too: writing through it would make a file wherever it points.
    private static bool Taken(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
}
