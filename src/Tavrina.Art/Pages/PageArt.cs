using SkiaSharp;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>
/// The printed pages of Tavrina's books, ready to draw: the story book's cover and pages, and the colouring
/// pages. Each page is vector art; render it at any width, as PNG bytes, raw RGBA or a texture.
/// The same page always comes out the same, pixel for pixel.
/// </summary>
public static class PageArt
{
    /// <summary>The story book's cover, with its title.</summary>
    public static PagePicture Cover() => new(PageKind.Cover, 0, "story-cover", canvas => CoverPage.Draw(canvas, StoryBook.Shipped));

    /// <summary>Story page <paramref name="number"/>: its picture, its lines and its number.</summary>
    public static PagePicture StoryPage(int number) => Of(PrintedBook.Story(number));

    /// <summary>Colouring page <paramref name="number"/>: black outlines on white.</summary>
    public static PagePicture ColoringPage(int number) => Of(PrintedBook.Coloring(number));

    /// <summary>A page of the book as printed.</summary>
    public static PagePicture Of(BookPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        return page.Kind == PageKind.Story
            ? new PagePicture(page.Kind, page.Number, page.Name, canvas => StoryPageLayout.Draw(canvas, page.Text, page.StoryArt.Style, page.StoryArt.Picture))
            : new PagePicture(page.Kind, page.Number, page.Name, canvas => ColoringArt.Draw(canvas, page));
    }

    /// <summary>All the story pages in order.</summary>
    public static IReadOnlyList<PagePicture> StoryPages() => PrintedBook.StoryPages.Select(Of).ToList();

    /// <summary>All the colouring pages in order.</summary>
    public static IReadOnlyList<PagePicture> ColoringPages() => PrintedBook.ColoringPages.Select(Of).ToList();

    /// <summary>The pixel height of a page rendered <paramref name="width"/> pixels wide, in A4 proportion (1240 gives 1754).</summary>
    public static int HeightFor(int width)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        return Math.Max(1, (int)MathF.Round(width * 297f / 210f));
    }

    /// <summary>The page as a PNG image <paramref name="width"/> pixels wide.</summary>
    public static byte[] RenderPng(PagePicture page, int width)
    {
        using var image = Render(page, width);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The page's pixels <paramref name="width"/> wide and <see cref="HeightFor"/> high, four bytes each
    /// (red, green, blue, alpha), the top row first.
    /// </summary>
    public static byte[] RenderRgba(PagePicture page, int width)
    {
        using var image = Render(page, width);
        return SkiaPixels.ReadRgba(image, page.Name);
    }

    /// <summary>The page as a texture for the app's renderer; its row 0 is the bottom of the page, as textures have it.</summary>
    public static Texture2D RenderTexture(PagePicture page, int width)
    {
        ArgumentNullException.ThrowIfNull(page);
        return Pictures.Kept("page:" + page.Name, width, HeightFor(width), () =>
        {
            using var image = Render(page, width);
            return SkiaPixels.ToTexture(image, "page:" + page.Name, page.Name);
        });
    }

    private static SKImage Render(PagePicture page, int width)
    {
        ArgumentNullException.ThrowIfNull(page);
        var info = new SKImageInfo(width, HeightFor(width), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"No drawing surface of {info.Width}×{info.Height} could be made.");
        page.Draw(surface.Canvas, new SKRect(0, 0, info.Width, info.Height));
        return surface.Snapshot();
    }
}
