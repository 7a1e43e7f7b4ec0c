namespace Tavrina.Art.Pages;

/// <summary>Which printed book a page belongs to.</summary>
public enum PageKind
{
    /// <summary>The story book's cover with its title.</summary>
    Cover,

    /// <summary>One of the twelve story pages.</summary>
    Story,

    /// <summary>One of the four colouring pages.</summary>
    Coloring,
}
