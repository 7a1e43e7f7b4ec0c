using SkiaSharp;
using Tavrina.Art.Book;

namespace Tavrina.Art.Pages;

/// <summary>
/// Writes pages as a printable PDF: one A4 page (595 by 842 points) per picture, kept as vector shapes,
/// so a family can print the books at home at full sharpness.
/// </summary>
public static class BookPdf
{
    /// <summary>Writes <paramref name="pages"/> in order to a PDF at <paramref name="path"/>, replacing any file there.</summary>
    public static void Write(string path, IEnumerable<PagePicture> pages, string title)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(pages);
        var list = pages.ToList();
        if (list.Count == 0)
        {
            throw new ArgumentException("A book needs at least one page.", nameof(pages));
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        var metadata = new SKDocumentPdfMetadata(300)
        {
            Title = title,
            Author = "Tavrina",
            Creator = "Tavrina",
            Producer = "Tavrina",
        };
        using var file = File.Create(path);
        using (var document = SKDocument.CreatePdf(file, metadata) ?? throw new IOException($"A PDF could not be started at {path}."))
        {
            foreach (var page in list)
            {
                var canvas = document.BeginPage(PagePicture.DesignWidth, PagePicture.DesignHeight);
                page.Draw(canvas);
                document.EndPage();
            }
            document.Close();
        }
    }

    /// <summary>The story book: the cover, then the story's pages.</summary>
    public static void WriteStoryBook(string path) =>
        Write(path, new[] { PageArt.Cover() }.Concat(PageArt.StoryPages()), StoryBook.Shipped.Title);

    /// <summary>The colouring book: the colouring pages.</summary>
    public static void WriteColoringBook(string path) =>
        Write(path, PageArt.ColoringPages(), "تافرينا: صفحات التلوين");
}
