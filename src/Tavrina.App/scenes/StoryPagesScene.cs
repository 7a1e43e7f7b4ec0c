using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.App.Content;
using Tavrina.App.Shell;
using Tavrina.Art;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>
/// The story read as flat pages: one page at a time in the middle of the screen on a white card, the
/// next page behind the arrow on the left (the book reads from right to left), the previous one behind
/// the arrow on the right, and the page's number in a badge.
/// </summary>
public static class StoryPagesScene
{
    /// <summary>The page card, as tall as the screen allows with the paper's proportions.</summary>
    private static readonly Vector2 CardSize = new(700, 990);

    /// <summary>The printed page's text box, as the page picture inside its card shows it.</summary>
    private static readonly Vector2 CaptionSize = new(584, 246);

    private static readonly Vector2 CaptionOffset = new(0, -282);

    private static readonly Rgba[] CardColours = [Palette.Pink, Palette.Sea, Palette.Leaf, Palette.Sun, Palette.Orange, Palette.Grape];

    public static void Build(Engine engine)
    {
        UiKit.Camera(engine, Palette.Lilac);
        var menu = engine.Create("AppManager").AddComponent<AppManager>();
        var canvas = UiKit.Canvas(engine);
        var background = UiKit.Panel(canvas, "Background", Palette.Lilac).Owner;
        UiKit.Bubbles(background, Rgba.White.WithAlpha(60));

        var book = engine.Create("StoryPages");
        var pages = book.AddComponent<StoryPages>();
        var pictures = book.AddComponent<StoryPagePictures>();
        var stack = UiKit.Node(canvas, "Pages");
        // One page is always on screen, so one shadow serves them all.
        UiKit.Panel(stack, "Shadow", Palette.Shade, r => r.Place(new Vector2(0.5f, 0.5f), CardSize, new Vector2(0, -16)), ImageShape.RoundedRectangle, 36)
            .CatchesPointer = false;
        foreach (var page in PrintedBook.StoryPages.Select(p => p.Number))
        {
            var colour = CardColours[(page - 1) % CardColours.Length];
            var place = (Action<UiRect>)(r => r.Place(new Vector2(0.5f, 0.5f), CardSize, Vector2.Zero));
            var card = UiKit.Panel(stack, StoryPages.PictureName(page), Rgba.White, place, ImageShape.RoundedRectangle, 36);
            card.BorderWidth = 12;
            card.BorderColour = colour;
            card.CatchesPointer = false;
            var picture = UiKit.Node(stack, StoryPages.CompanionName(page), place).AddComponent<RawImage>();
            picture.CatchesPointer = false;
            picture.Transform.LocalScale = new Vector3(StoryPages.CompanionScale);
            pictures.Add(page, picture);
        }
        // The page's lines drawn over its printed text box, so the word being read aloud can be lit.
        var reader = book.AddComponent<ReadAloud>();
        reader.voice = book.AddComponent<AudioSource>();
        var captionBox = UiKit.Panel(stack, "Caption", Palette.Cream, r => r.Place(new Vector2(0.5f, 0.5f), CaptionSize, CaptionOffset), ImageShape.RoundedRectangle, 30);
        captionBox.BorderWidth = 6;
        captionBox.BorderColour = Palette.Grape;
        captionBox.CatchesPointer = false;
        var caption = UiKit.LiveText(captionBox.Owner, "Lines", 37, Palette.Ink, r => r.Fill(24));
        caption.Alignment = TextAlignment.MiddleRight;
        caption.Wrap = true;
        caption.WrapFromTheRight = true;
        caption.LineSpacing = 1.25f;
        caption.MinFontSize = 28;
        caption.HighlightColour = Palette.Coral;
        reader.caption = caption;
        reader.speakerButton = UiKit.IconButton(canvas, "ReadAloud", Icons.Speaker, Palette.Grape, reader, nameof(ReadAloud.Read), _ => { }).Owner;
        reader.readToMe = UiKit.Check(canvas, "ReadToMe", "اقرأ لي", _ => { });
        pages.readAloud = reader;

        // Where the arrows and the badge stand follows the window's shape; see StoryPagesLayout.
        pages.next = UiKit.IconButton(canvas, "Next", Icons.ArrowLeft, Palette.Coral, pages, nameof(StoryPages.nextPage), _ => { }).Owner;
        pages.prev = UiKit.IconButton(canvas, "Prev", Icons.ArrowRight, Palette.Sea, pages, nameof(StoryPages.prevPage), _ => { }).Owner;
        UiKit.Text(pages.next, "Caption", "التالية", 48, Palette.Ink, r => r.Place(new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(0, -70)));
        UiKit.Text(pages.prev, "Caption", "السابقة", 48, Palette.Ink, r => r.Place(new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(0, -70)));

        var badge = UiKit.Panel(canvas, "PageBadge", Palette.Sun, null, ImageShape.Ellipse);
        badge.BorderWidth = 8;
        badge.BorderColour = Rgba.White;
        badge.CatchesPointer = false;
        pages.pageNumber = UiKit.LiveText(badge.Owner, "PageNumber", 90, Palette.Ink, r => r.Fill(10));
        UiKit.Text(badge.Owner, "Caption", "صفحة", 44, Palette.Ink, r => r.Place(new Vector2(0.5f, 0), new Vector2(260, 70), new Vector2(0, -50)));

        var layout = canvas.AddComponent<StoryPagesLayout>();
        layout.pages = stack;
        layout.next = pages.next;
        layout.prev = pages.prev;
        layout.badge = badge.Owner;
        layout.speaker = reader.speakerButton;
        layout.readToMe = reader.readToMe.Owner;
        UiKit.HomeButton(canvas, menu);
        menu.loading = UiKit.LoadingOverlay(canvas);
    }
}
