namespace Tavrina.Art.Book;

/// <summary>Which printed book a page belongs to.</summary>
public enum PageKind
{
    /// <summary>The story book's cover with its title.</summary>
    Cover,

    /// <summary>One of the story pages.</summary>
    Story,

    /// <summary>One of the colouring pages.</summary>
    Coloring,
}
