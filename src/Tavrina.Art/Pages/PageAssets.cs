using Tavrina.Art.Book;

namespace Tavrina.Art.Pages;

/// <summary>Everything printable in one go: every page's picture as a PNG file and the two PDF books.</summary>
public static class PageAssets
{
    /// <summary>The width of the PNG files; 1240 pixels across A4 is 150 dots per inch.</summary>
    public const int PixelWidth = 1240;

    /// <summary>
    /// Writes each page's picture file, the story's pages first, then the story book and the colouring book into
    /// <paramref name="folder"/> (made if missing) and returns their full paths in that order.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var root = Path.GetFullPath(folder);
        Directory.CreateDirectory(root);

        var pages = PrintedBook.AllPages.ToList();
        var paths = pages.Select(p => Path.Combine(root, p.PictureFile)).ToList();
        var storyBook = Path.Combine(root, PrintedBook.StoryBookFile);
        var coloringBook = Path.Combine(root, PrintedBook.ColoringBookFile);

        // Pages are independent of each other, so they are drawn side by side.
        var jobs = pages.Select((page, i) => (Action)(() => File.WriteAllBytes(paths[i], PageArt.RenderPng(PageArt.Of(page), PixelWidth))))
            .Append(() => BookPdf.WriteStoryBook(storyBook))
            .Append(() => BookPdf.WriteColoringBook(coloringBook))
            .ToArray();
        Parallel.Invoke(jobs);

        paths.Add(storyBook);
        paths.Add(coloringBook);
        return paths;
    }
}
