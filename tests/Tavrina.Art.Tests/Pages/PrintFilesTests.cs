/*
 * Checks the print files on disk: sixteen PNG pictures and two PDF books. The PrintFiles fixture
 * writes the set once and xUnit hands the same instance to each test, so they all share one
 * folder. PNGs are checked by their header bytes and PDFs by searching their text with two regular
 * expressions. A test that writes files of its own must use a subfolder, because another test
 * counts the files at the top level.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;
using Tavrina.Art.Book;
using Tavrina.Art.Pages;

namespace Tavrina.Art.Tests.Pages;

public sealed partial class PrintFilesTests : IClassFixture<PrintFiles>
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    private readonly PrintFiles files;

    public PrintFilesTests(PrintFiles files)
    {
        this.files = files;
    }

    [Fact]
    public void Writing_all_makes_the_folder_and_returns_the_sixteen_pictures_then_the_two_books()
    {
        var expected = Enumerable.Range(1, 12).Select(n => $"story-page-{n:00}.png")
            .Concat(Enumerable.Range(1, 4).Select(n => $"coloring-page-{n:00}.png"))
            .Append("Tavrina.pdf")
            .Append("TavrinaColoring.pdf");

        Assert.Equal(expected, files.Paths.Select(Path.GetFileName));
        Assert.All(files.Paths, path =>
        {
            Assert.Equal(Path.GetFullPath(files.Folder), Path.GetDirectoryName(path));
            Assert.True(File.Exists(path), path);
        });
        // 16 pictures and 2 books make 18. GetFiles does not look into subfolders, so the "two"
        // folder of another test does not disturb the count, whatever the order.
        Assert.Equal(18, Directory.GetFiles(files.Folder).Length);
    }

    [Fact]
    public void Every_picture_is_a_PNG_of_1240_by_1754_pixels()
    {
        foreach (var path in files.Paths.Where(p => p.EndsWith(".png", StringComparison.Ordinal)))
        {
            var bytes = File.ReadAllBytes(path);
            // A PNG opens with 8 signature bytes and a 4-byte chunk length, which puts the chunk
            // name at 12, the width at 16 and the height at 20, both big-endian.
            Assert.Equal(PngSignature, bytes[..8]);
            Assert.Equal("IHDR", Encoding.ASCII.GetString(bytes, 12, 4));
            Assert.Equal(PageAssets.PixelWidth, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(1754, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        }
    }

    [Fact]
    public void A_written_picture_is_the_page_as_rendered_on_its_own()
    {
        var path = files.Paths.Single(p => Path.GetFileName(p) == "coloring-page-03.png");

        // Comparing bytes works because rendering the same page at the same width is repeatable.
        Assert.Equal(PageArt.RenderPng(PageArt.ColoringPage(3), PageAssets.PixelWidth), File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("Tavrina.pdf", 13)]
    [InlineData("TavrinaColoring.pdf", 4)]
    public void Each_book_is_a_PDF_of_A4_pages_the_story_with_its_cover(string fileName, int pages)
    {
        // Latin-1 maps each byte to one character, so the binary parts of the PDF survive and the
        // text between them can be searched.
        var text = Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(files.Folder, fileName)));

        Assert.StartsWith("%PDF-", text);
        Assert.EndsWith("%%EOF", text.TrimEnd());
        Assert.Equal(pages, PageObject().Matches(text).Count);
        // The boxes are not counted against the pages, since PDF lets pages inherit a MediaBox
        // from their parent node.
        var boxes = MediaBox().Matches(text).Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(boxes);
        Assert.All(boxes, box => Assert.Equal("0 0 595 842", box));
    }

    [Fact]
    public void The_printed_page_size_is_A4_in_metres_matching_the_pictures_proportions()
    {
        Assert.Equal(0.21f, PrintedBook.PageWidthMetres);
        Assert.Equal(0.297f, PrintedBook.PageHeightMetres);
        Assert.Equal(PrintedBook.PageHeightMetres / PrintedBook.PageWidthMetres, PageArt.HeightFor(PageAssets.PixelWidth) / (float)PageAssets.PixelWidth, 0.001f);
    }

    [Fact]
    public void A_book_without_pages_is_refused_and_leaves_no_file()
    {
        var path = Path.Combine(files.Folder, "empty.pdf");

        Assert.Throws<ArgumentException>(() => BookPdf.Write(path, Array.Empty<PagePicture>(), "empty"));
        // A file left behind here would also break the count of 18 in this shared folder.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_book_of_chosen_pages_has_exactly_those_pages()
    {
        // The "two" folder does not exist yet, so Write has to create it.
        var path = Path.Combine(files.Folder, "two", "pages.pdf");

        BookPdf.Write(path, new[] { PageArt.StoryPage(2), PageArt.ColoringPage(4) }, "two");

        Assert.Equal(2, PageObject().Matches(Encoding.Latin1.GetString(File.ReadAllBytes(path))).Count);
    }

    /// <summary>
    /// The lookahead keeps out /Type /Pages, the node that groups pages, which would otherwise
    /// raise the count.
    /// </summary>
    [GeneratedRegex(@"/Type\s*/Page(?![a-zA-Z])")]
    private static partial Regex PageObject();

    /// <summary>
    /// The lazy group leaves blanks before the bracket outside, so "[ 0 0 595 842 ]" still captures
    /// "0 0 595 842".
    /// </summary>
    [GeneratedRegex(@"/MediaBox\s*\[\s*([0-9.\s]+?)\s*\]")]
    private static partial Regex MediaBox();
}
