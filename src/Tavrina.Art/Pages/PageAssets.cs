namespace Tavrina.Art.Pages;

/// <summary>
/// Everything printable in one go: the sixteen page pictures as PNG files and the two PDF books, plus the
/// physical size of a printed page, which the camera trackers need to place content on it.
/// </summary>
public static class PageAssets
{
    /// <summary>The printed width of every page: A4.</summary>
    public const float PageWidthMetres = 0.21f;

    /// <summary>The printed height of every page: A4.</summary>
    public const float PageHeightMetres = 0.297f;

    /// <summary>The width of the PNG files; 1240 pixels across A4 is 150 dots per inch.</summary>
    public const int PixelWidth = 1240;

    /// <summary>
    /// Writes "story-page-01.png" to "story-page-12.png", "coloring-page-01.png" to "coloring-page-04.png",
    /// "Tavrina.pdf" and "TavrinaColoring.pdf" into <paramref name="folder"/> (made if missing) and returns their
    /// full paths in that order.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var root = Path.GetFullPath(folder);
        Directory.CreateDirectory(root);

        var pictures = PageArt.StoryPages().Concat(PageArt.ColoringPages()).ToList();
        var paths = pictures.Select(p => Path.Combine(root, p.Name + ".png")).ToList();
        var storyBook = Path.Combine(root, BookPdf.StoryBookFileName);
        var coloringBook = Path.Combine(root, BookPdf.ColoringBookFileName);

        // Pages are independent of each other, so they are drawn side by side.
        var jobs = pictures.Select((picture, i) => (Action)(() => File.WriteAllBytes(paths[i], PageArt.RenderPng(picture, PixelWidth))))
            .Append(() => BookPdf.WriteStoryBook(storyBook))
            .Append(() => BookPdf.WriteColoringBook(coloringBook))
            .ToArray();
        Parallel.Invoke(jobs);

        paths.Add(storyBook);
        paths.Add(coloringBook);
        return paths;
    }
}
