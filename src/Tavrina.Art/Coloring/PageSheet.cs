using System.Numerics;
using Tavrina.Art.Book;
using Tavrina.Art.Pages;

namespace Tavrina.Art.Coloring;

/// <summary>
/// Points of the printed sheet in the forms the colouring models use: the page's drawing units (A4 points,
/// y down), metres on the sheet as its page target holds them (centred, y towards the top edge) and the
/// texture coordinate the colouring shader reads (0 to 1 across, 0 at the bottom edge).
/// </summary>
internal static class PageSheet
{
    public const float Width = PrintedBook.PageWidthMetres;

    public const float Height = PrintedBook.PageHeightMetres;

    public static Vector2 FromDesign(float x, float y) =>
        new(((x / PagePicture.DesignWidth) - 0.5f) * Width, (0.5f - (y / PagePicture.DesignHeight)) * Height);

    public static Vector2 Uv(Vector2 onSheet) => new((onSheet.X / Width) + 0.5f, (onSheet.Y / Height) + 0.5f);
}
