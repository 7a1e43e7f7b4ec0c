using System.Globalization;
using OpenCvSharp;
using Tavrina.App.Ar;
using Tavrina.Art.Pages;
using Tavrina.App.Scenes;
using Tavrina.Platform;
using Tavrina.Tracking;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;

namespace Tavrina.App.Content;

/// <summary>
/// The printed pages as the app package carries them in its raw-data folder: the sixteen page pictures,
/// the two printable books and the tracker data of every page. They are made from the page art the
/// first time they are missing, so the package always matches the pictures.
/// </summary>
public static class PackagedContent
{
    public const int ColoringPageCount = 4;

    /// <summary>The tracker name of a colouring page, 1 to 4.</summary>
    public static string ColoringTrackableName(int page) => "ColoringPage" + page.ToString(CultureInfo.InvariantCulture);

    public static string ColoringDataFileName(int page) => "coloring-page-" + page.ToString("00", CultureInfo.InvariantCulture) + ".tvt";

    /// <summary>Every page as (tracker name, picture file, data file).</summary>
    public static IEnumerable<(string Name, string Picture, string Data)> Pages()
    {
        for (var page = 1; page <= StoryScene.PageCount; page++)
        {
            yield return (StoryScene.TrackableName(page), "story-page-" + page.ToString("00", CultureInfo.InvariantCulture) + ".png", StoryScene.DataFileName(page));
        }
        for (var page = 1; page <= ColoringPageCount; page++)
        {
            yield return (ColoringTrackableName(page), "coloring-page-" + page.ToString("00", CultureInfo.InvariantCulture) + ".png", ColoringDataFileName(page));
        }
    }

    public static bool IsComplete(string folder) =>
        Pages().All(p => File.Exists(Path.Combine(folder, p.Picture)) && File.Exists(Path.Combine(folder, p.Data)))
        && File.Exists(Path.Combine(folder, BookPdf.StoryBookFileName));

    /// <summary>
    /// Makes whatever is missing; true when something had to be made. Two programs starting at once
    /// take turns through a lock file, so the second finds the first one's files.
    /// </summary>
    public static bool Ensure(string folder, Log? log = null)
    {
        if (IsComplete(folder))
        {
            return false;
        }
        Directory.CreateDirectory(folder);
        using var turn = TakeTurn(Path.Combine(folder, ".making"));
        if (IsComplete(folder))
        {
            return false;
        }
        log?.Info("Preparing the printed pages for the camera (only on the first visit)...");
        Build(folder, log);
        return true;
    }

    private static FileStream TakeTurn(string lockPath)
    {
        while (true)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (IOException)
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>Draws every page and book into <paramref name="folder"/> and builds each page's tracker data.</summary>
    public static void Build(string folder, Log? log = null)
    {
        PageAssets.WriteAll(folder);
        Parallel.ForEach(Pages(), page =>
        {
            var target = TargetBuilder.Build(page.Name, Path.Combine(folder, page.Picture), PageAssets.PageWidthMetres, PageAssets.PageHeightMetres);
            TargetDataFile.Write(Path.Combine(folder, page.Data), target);
        });
        log?.Info("The printed pages and their tracker data were made in " + folder);
    }

    /// <summary>
    /// The virtual camera's desk: the twelve story pages in two rows and the four colouring pages in a
    /// third, each row from right to left as a family would lay a printed book out; pictures the folder lacks are left out. Only the
    /// colouring pages take paint, and they come back with what was painted on them this session. A picture
    /// that is no regular file or larger than a picture may be is left out too, with a log line.
    /// </summary>
    public static VirtualDesk Desk(string folder, Log? log = null)
    {
        var desk = new VirtualDesk();
        var index = 0;
        foreach (var page in Pages())
        {
            var path = Path.Combine(folder, page.Picture);
            var colouring = index >= StoryScene.PageCount;
            // The book reads from right to left, so each row starts at its right end, as the next-page arrow on the left expects.
            var (row, column) = colouring ? (2, ColoringPageCount - (index - StoryScene.PageCount)) : (index / 6, 5 - (index % 6));
            index++;
            using var picture = ReadPicture(path, log);
            if (picture is null)
            {
                continue;
            }
            var x = (column - 2.5) * 0.25;
            var y = (1 - row) * 0.34;
            desk.Add(new DeskPage(picture, PageAssets.PageWidthMetres, PageAssets.PageHeightMetres, x, y, name: page.Name, paintable: colouring));
        }
        PaintedPages.Restore(desk);
        return desk;
    }

    private static Mat? ReadPicture(string path, Log? log)
    {
        try
        {
            return PictureFile.Read(path, ImreadModes.Color);
        }
        catch (Exception problem) when (problem is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log?.Warning($"The page picture {path} is left off the virtual desk: {problem.Message}");
            return null;
        }
    }
}
