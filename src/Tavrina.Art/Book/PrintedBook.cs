using System.Globalization;
using System.Numerics;
using Tavrina.Art.Coloring;

namespace Tavrina.Art.Book;

/// <summary>
/// The printed book, the one table of it: the twelve story pages and the four colouring pages, each with its
/// number, its files, its names for the trackers, the bundles and the scenes, and its words. Every scene,
/// downloader, verb and the printer read the pages from here, so each name scheme is written once, below.
/// It lives with the art because the art prints the book, and the app and the desktop front both reach it.
/// </summary>
public static class PrintedBook
{
    /// <summary>The printed width of every page: A4, in metres.</summary>
    public const float PageWidthMetres = 0.21f;

    /// <summary>The printed height of every page: A4, in metres.</summary>
    public const float PageHeightMetres = 0.297f;

    /// <summary>The story book's file: its cover and its pages.</summary>
    public const string StoryBookFile = "Tavrina.pdf";

    /// <summary>The colouring book's file: its pages.</summary>
    public const string ColoringBookFile = "TavrinaColoring.pdf";

    /// <summary>Where the asset host keeps the book's files; each page's <see cref="BookPage.BundlePath"/> and the story book are below it.</summary>
    public const string AssetFolder = "/TavrinaAssets/";

    /// <summary>The story's pages in reading order, each with what it shows.</summary>
    public static IReadOnlyList<BookPage> StoryPages { get; } = Rows(StoryRow,
    [
        StoryPageArt.MorningAtHome,
        StoryPageArt.HearingAMeow,
        StoryPageArt.KittenUnderTheBush,
        StoryPageArt.HuggingLulu,
        StoryPageArt.AskingTheButterfly,
        StoryPageArt.AtThePond,
        StoryPageArt.OnTheBridge,
        StoryPageArt.InTheRain,
        StoryPageArt.TheRainbow,
        StoryPageArt.TheBlueDoor,
        StoryPageArt.BackWithMother,
        StoryPageArt.GoodNight,
    ]);

    /// <summary>The colouring pages in order, each with what it shows.</summary>
    public static IReadOnlyList<BookPage> ColoringPages { get; } = Rows(ColoringRow,
    [
        ColoringPageArt.Butterfly,
        ColoringPageArt.House,
        ColoringPageArt.Fish,
        ColoringPageArt.Kitten,
    ]);

    public static int StoryPageCount => StoryPages.Count;

    public static int ColoringPageCount => ColoringPages.Count;

    /// <summary>The printed page's size in metres, across and down.</summary>
    public static Vector2 PageSize => new(PageWidthMetres, PageHeightMetres);

    /// <summary>Every page, the story's first: the order of the package's files and of the pages on the virtual desk.</summary>
    public static IEnumerable<BookPage> AllPages => StoryPages.Concat(ColoringPages);

    /// <summary>Story page <paramref name="number"/>, from 1.</summary>
    public static BookPage Story(int number) =>
        number >= 1 && number <= StoryPageCount
            ? StoryPages[number - 1]
            : throw new ArgumentOutOfRangeException(nameof(number), number, $"The story has pages 1 to {StoryPageCount}.");

    /// <summary>Colouring page <paramref name="number"/>, from 1.</summary>
    public static BookPage Coloring(int number) =>
        number >= 1 && number <= ColoringPageCount
            ? ColoringPages[number - 1]
            : throw new ArgumentOutOfRangeException(nameof(number), number, $"There are colouring pages 1 to {ColoringPageCount}.");

    private static BookPage StoryRow(int number, StoryPageArt art) => new(
        PageKind.Story,
        number,
        name: "story-page-" + TwoDigits(number),
        trackableName: "StoryPage" + OneOrMoreDigits(number),
        contentName: "Page_" + TwoDigits(number),
        bundlePath: "StoryBundlesAndroid/page" + OneOrMoreDigits(number) + ".model",
        flatPageName: "storyPage" + OneOrMoreDigits(number),
        storyArt: art,
        coloringArt: null);

    private static BookPage ColoringRow(int number, ColoringPageArt art) => new(
        PageKind.Coloring,
        number,
        name: "coloring-page-" + TwoDigits(number),
        trackableName: "ColoringPage" + OneOrMoreDigits(number),
        contentName: "PageColoring_" + TwoDigits(number),
        bundlePath: "ColoringAssets/pagecoloring" + OneOrMoreDigits(number) + ".model",
        flatPageName: null,
        storyArt: null,
        coloringArt: art);

    private static BookPage[] Rows<TArt>(Func<int, TArt, BookPage> row, TArt[] pages) =>
        pages.Select((art, index) => row(index + 1, art)).ToArray();

    private static string TwoDigits(int number) => number.ToString("00", CultureInfo.InvariantCulture);

    private static string OneOrMoreDigits(int number) => number.ToString(CultureInfo.InvariantCulture);
}
