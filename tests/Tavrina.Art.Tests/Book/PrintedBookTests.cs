/*
 * Pins the lookup table of the printed book: a page found by kind and number must report fixed
 * file, tracker, content and bundle names. Single pages come from PrintedBook.Story and
 * PrintedBook.Coloring, the lists from StoryPages, ColoringPages and AllPages, and the tests share
 * no state. Story text is compared with StoryBook.Shipped, so that test depends on the shipped
 * story as well as on the table.
 */
using Tavrina.Art.Book;

namespace Tavrina.Art.Tests.Book;

/// <summary>
/// The book's table: the names it gives each page are the ones the package's files, the tracker data, the
/// bundles on the asset host and the scenes already carry, so a change here would strand them all.
/// </summary>
public sealed class PrintedBookTests
{
    /// <summary>
    /// The same number is spelled two ways: file and content names pad it to two digits, while
    /// trackable names and bundle paths do not. Page 1 is story-page-01 but StoryPage1, and page 10
    /// gains no extra zero.
    /// </summary>
    [Theory]
    [InlineData(PageKind.Story, 1, "story-page-01", "StoryPage1", "Page_01", "StoryBundlesAndroid/page1.model")]
    [InlineData(PageKind.Story, 10, "story-page-10", "StoryPage10", "Page_10", "StoryBundlesAndroid/page10.model")]
    [InlineData(PageKind.Coloring, 3, "coloring-page-03", "ColoringPage3", "PageColoring_03", "ColoringAssets/pagecoloring3.model")]
    public void A_page_is_known_everywhere_by_the_names_its_files_and_bundles_carry(PageKind kind, int number, string name, string trackable, string content, string bundle)
    {
        var page = kind == PageKind.Story ? PrintedBook.Story(number) : PrintedBook.Coloring(number);

        Assert.Equal((kind, number), (page.Kind, page.Number));
        Assert.Equal(name + ".png", page.PictureFile);
        Assert.Equal(name + ".tvt", page.TrackerDataFile);
        Assert.Equal(trackable, page.TrackableName);
        Assert.Equal(content, page.ContentName);
        Assert.Equal(bundle, page.BundlePath);
    }

    [Fact]
    public void The_book_has_twelve_story_pages_then_four_colouring_pages_numbered_in_order_and_no_two_share_a_name()
    {
        Assert.Equal(Enumerable.Range(1, 12), PrintedBook.StoryPages.Select(p => p.Number));
        Assert.Equal(Enumerable.Range(1, 4), PrintedBook.ColoringPages.Select(p => p.Number));
        Assert.Equal(PrintedBook.StoryPages.Concat(PrintedBook.ColoringPages), PrintedBook.AllPages);
        // One selector at a time is run over both kinds, so 16 distinct values also prove that
        // story page 3 and colouring page 3 differ in that name.
        foreach (var names in new Func<BookPage, string>[] { p => p.Name, p => p.TrackableName, p => p.ContentName, p => p.BundlePath })
        {
            Assert.Equal(16, PrintedBook.AllPages.Select(names).Distinct().Count());
        }
        Assert.Equal("storyPage7", PrintedBook.Story(7).FlatPageName);
        Assert.Throws<InvalidOperationException>(() => PrintedBook.Coloring(1).FlatPageName);
    }

    [Fact]
    public void A_story_page_s_words_are_its_lines_in_the_story_file_and_a_colouring_page_s_are_its_title()
    {
        Assert.All(PrintedBook.StoryPages, page => Assert.Equal(StoryBook.Shipped.Page(page.Number).Lines, page.Lines));
        Assert.Equal(["هيا نلون الفراشة"], PrintedBook.Coloring(1).Lines);
        Assert.All(PrintedBook.ColoringPages, page => Assert.Single(page.Lines));
    }

    [Theory]
    [InlineData(PageKind.Story, 0)]
    [InlineData(PageKind.Story, 13)]
    [InlineData(PageKind.Coloring, 0)]
    [InlineData(PageKind.Coloring, 5)]
    public void A_number_outside_the_book_is_refused_with_the_book_s_range(PageKind kind, int number)
    {
        // The range quoted must be that of the kind asked for: 5 is a valid story number, yet as a
        // colouring page it is refused with 1 to 4.
        var refused = Assert.Throws<ArgumentOutOfRangeException>(() => kind == PageKind.Story ? PrintedBook.Story(number) : PrintedBook.Coloring(number));

        Assert.Contains(kind == PageKind.Story ? "pages 1 to 12" : "pages 1 to 4", refused.Message);
    }
}
