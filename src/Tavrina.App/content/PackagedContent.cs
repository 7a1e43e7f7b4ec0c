using OpenCvSharp;
using Tavrina.App.Ar;
using Tavrina.Art.Book;
using Tavrina.Art.Pages;
using Tavrina.Platform;
using Tavrina.Tracking;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;

namespace Tavrina.App.Content;

/// <summary>
/// The printed pages as the app package carries them in its raw-data folder: every page's picture, the
/// two printable books and the tracker data of every page. They are made from the page art the first
/// time they are missing, so the package always matches the pictures.
/// </summary>
public static class PackagedContent
{
    public static bool IsComplete(string folder) =>
        PrintedBook.AllPages.All(p => File.Exists(Path.Combine(folder, p.PictureFile)) && File.Exists(Path.Combine(folder, p.TrackerDataFile)))
        && File.Exists(Path.Combine(folder, PrintedBook.StoryBookFile));

    /// <summary>Where <paramref name="page"/> lies among the virtual desk's pages, which the desk lays out as the book lists them.</summary>
    public static int DeskIndex(BookPage page) => PrintedBook.AllPages.ToList().IndexOf(page);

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
        Parallel.ForEach(PrintedBook.AllPages, page =>
        {
            var target = TargetBuilder.Build(page.TrackableName, Path.Combine(folder, page.PictureFile), PrintedBook.PageWidthMetres, PrintedBook.PageHeightMetres);
            TargetDataFile.Write(Path.Combine(folder, page.TrackerDataFile), target);
        });
        log?.Info("The printed pages and their tracker data were made in " + folder);
    }

    /// <summary>
    /// The virtual camera's desk: the story pages in two rows of six and the colouring pages in a third,
    /// each row from right to left as a family would lay a printed book out; pictures the folder lacks are
    /// left out. Only the colouring pages take paint, and they come back with what was painted on them this
    /// session. A picture that is no regular file or larger than a picture may be is left out too, with a log line.
    /// Only the files are read here; each picture is decoded when its page first comes near the camera's view.
    /// </summary>
    public static VirtualDesk Desk(string folder, Log? log = null)
    {
        const int RowLength = 6;
        var pages = PrintedBook.AllPages.ToArray();
        var laid = new DeskPage?[pages.Length];
        Parallel.For(0, pages.Length, i =>
        {
            var page = pages[i];
            var path = Path.Combine(folder, page.PictureFile);
            var colouring = page.Kind == PageKind.Coloring;
            // The book reads from right to left, so each row starts at its right end, as the next-page arrow on the left expects.
            var index = page.Number - 1;
            var (row, column) = colouring ? (2, PrintedBook.ColoringPageCount - index) : (index / RowLength, RowLength - 1 - (index % RowLength));
            if (ReadPicture(path, log) is not { } read)
            {
                return;
            }
            var (bytes, header) = read;
            var x = (column - 2.5) * 0.25;
            var y = (1 - row) * 0.34;
            laid[i] = new DeskPage(() => DecodePicture(path, bytes, log), (int)header.Width, (int)header.Height, PrintedBook.PageWidthMetres, PrintedBook.PageHeightMetres, x, y, name: page.TrackableName, paintable: colouring);
        });
        var desk = new VirtualDesk();
        foreach (var page in laid)
        {
            if (page is not null)
            {
                desk.Add(page);
            }
        }
        PaintedPages.Restore(desk);
        return desk;
    }

    private static (byte[] Bytes, PictureHeader Header)? ReadPicture(string path, Log? log)
    {
        try
        {
            var bytes = PictureFile.ReadChecked(path, out var header);
            return (bytes, header);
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

    /// <summary>A page's picture from the bytes read at the start; an empty one, which the page shows as blank paper, when they do not decode.</summary>
    private static Mat DecodePicture(string path, byte[] bytes, Log? log)
    {
        try
        {
            return PictureFile.Decode(bytes, ImreadModes.Color);
        }
        catch (InvalidDataException problem)
        {
            log?.Warning($"The page picture {path} is shown as blank paper on the virtual desk: {problem.Message}");
            return new Mat();
        }
    }
}
