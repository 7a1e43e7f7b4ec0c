using Tavrina.Art.Coloring;

namespace Tavrina.Art.Book;

/// <summary>One page of the printed book, a row of <see cref="PrintedBook"/>.</summary>
public sealed class BookPage
{
    private readonly string? flatPageName;
    private readonly StoryPageArt? storyArt;
    private readonly ColoringPageArt? coloringArt;

    internal BookPage(PageKind kind, int number, string name, string trackableName, string contentName, string bundlePath, string? flatPageName, StoryPageArt? storyArt, ColoringPageArt? coloringArt)
    {
        Kind = kind;
        Number = number;
        Name = name;
        TrackableName = trackableName;
        ContentName = contentName;
        BundlePath = bundlePath;
        this.flatPageName = flatPageName;
        this.storyArt = storyArt;
        this.coloringArt = coloringArt;
    }

    public PageKind Kind { get; }

    /// <summary>The page's number within its book, from 1.</summary>
    public int Number { get; }

    /// <summary>The name of its files: "story-page-03", "coloring-page-01".</summary>
    public string Name { get; }

    /// <summary>Its picture as the package carries it, 1240 pixels across.</summary>
    public string PictureFile => Name + ".png";

    /// <summary>Its tracker data as the package carries it, beside the picture.</summary>
    public string TrackerDataFile => Name + ".tvt";

    /// <summary>The name the trackers know it by, in its tracker data: "StoryPage3", "ColoringPage1".</summary>
    public string TrackableName { get; }

    /// <summary>The name of its content object, as a bundle holds it: "Page_03", "PageColoring_01".</summary>
    public string ContentName { get; }

    /// <summary>Its content bundle on the asset host, below <see cref="PrintedBook.AssetFolder"/>.</summary>
    public string BundlePath { get; }

    /// <summary>The name of a story page's picture in the flat story: "storyPage3". The flat story shows no colouring page.</summary>
    public string FlatPageName => flatPageName ?? throw new InvalidOperationException($"{Name} is not in the flat story.");

    /// <summary>The page's printed words in reading order: a story page's lines, from the story file; a colouring page's title.</summary>
    public IReadOnlyList<string> Lines => Kind == PageKind.Story ? Text.Lines : [ColoringArt.Title];

    /// <summary>A story page's lines with their vowel marks, as the voice reads them aloud.</summary>
    public IReadOnlyList<string> VoicedLines => Text.VoicedLines;

    /// <summary>A story page's text as the story file has it.</summary>
    internal StoryBookPage Text => StoryBook.Shipped.Page(Number);

    internal StoryPageArt StoryArt => storyArt ?? throw new InvalidOperationException($"{Name} is not a story page.");

    internal ColoringPageArt ColoringArt => coloringArt ?? throw new InvalidOperationException($"{Name} is not a colouring page.");

    public override string ToString() => Name;
}
