using SkiaSharp;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art.Coloring;

/// <summary>
/// The big subject of each colouring page drawn alone: the same drawing call, in the same place and at the
/// same size as the printed page has it, so its outline is the printed one.
/// </summary>
internal static class ColoringSubjects
{
    // The colouring page's picture box: a 1000-unit-wide picture scaled into the window under the title.
    private const float BoxWidth = 1000;
    private const float BoxHeight = 1260;
    private const float ButterflyX = 500;

    /// <summary>Where the picture lies on the sheet, in page drawing units.</summary>
    public static readonly SKRect Picture = new(46, 140, PagePicture.DesignWidth - 46, 140 + ((PagePicture.DesignWidth - 92) * BoxHeight / BoxWidth));

    private static readonly Pen SubjectPen = Pen.LineArt(5.5f);

    private static float BoxScale => Picture.Width / BoxWidth;

    /// <summary>The butterfly's body line on page 1, in page drawing units across the sheet.</summary>
    public static float ButterflyBodyX => Picture.Left + (ButterflyX * BoxScale);

    /// <summary>Draws a colouring page's subject onto a canvas laid out in page drawing units.</summary>
    public static void Draw(SKCanvas canvas, ColoringPageArt page)
    {
        canvas.Save();
        canvas.ClipRect(Picture);
        canvas.Translate(Picture.Left, Picture.Top);
        canvas.Scale(BoxScale);
        page.Subject(canvas);
        canvas.Restore();
    }

    // The butterfly's, house's and fish's outlines take no random numbers (only marks inside them do).
    public static void Butterfly(SKCanvas canvas) =>
        Creatures.BigButterfly(canvas, SubjectPen, new PageRandom(1), ButterflyX, 560, 820, Rgba.White, Rgba.White, Rgba.White, smiling: true);

    public static void House(SKCanvas canvas) =>
        Places.TavrinaHouse(canvas, SubjectPen, new PageRandom(2), 470, 950, 560, night: false);

    public static void Fish(SKCanvas canvas) =>
        Creatures.Fish(canvas, SubjectPen, new PageRandom(3), 500, 600, 760, Rgba.White, -8);

    public static void Kitten(SKCanvas canvas) =>
        Creatures.Cat(canvas, SubjectPen, KittenRandom(), 470, 1120, 820, Rgba.White, Creatures.Mood.Happy, bell: true);

    /// <summary>
    /// The kitten's body is a wobbly blob shaped by the page's random numbers: the page's sequence is taken up
    /// to the cat (frame, title, then the window and the floor drawn before her), so the blob comes out as printed.
    /// </summary>
    private static PageRandom KittenRandom()
    {
        var page = new PageRandom(50_000 + (4 * 104_729));
        page.Fork();
        page.Fork();
        var picture = page.Fork();
        using (var nowhere = new SKNoDrawCanvas(1, 1))
        {
            Places.Window(nowhere, SubjectPen, picture, 800, 210, 250, night: false);
        }
        using (Places.Hill(picture, -20, 1020, 1000, 1300, 10, 2))
        {
        }
        return picture;
    }
}
