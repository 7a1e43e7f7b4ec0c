/*
 * Builds the home screen from a static table of page records. Build creates the shared objects
 * first, then BuildPage turns each record into a panel whose buttons are bound by method name to
 * AppManager or ShopPanel, and BuildDots adds the page markers. One Swipe on the canvas is shared
 * by the carousel, the shop screens and the grown-up gate. Later children of the canvas stand over
 * earlier ones, so the order of calls in Build also decides what covers what: pages, hint and
 * dots, shop screens, loading overlay, gate.
 */
using System.Numerics;
using Tavrina.App.Shell;
using Tavrina.App.Shop;
using Tavrina.Art;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>
/// The home screen: five full-screen menu pages, one shown at a time, paged by swipes. The
/// pages stay active and are hidden by scale, because the carousel finds them by name.
/// </summary>
public static class HomeScene
{
    /// <summary>A menu button: the menu handler it calls, or, for the shop's own screens, an operation of the shop panel.</summary>
    private sealed record Entry(string Text, string Handler, Rgba Colour, bool OpensShop = false);

    /// <summary>
    /// Icon is a function, so a sprite is asked for only when BuildPage calls it, not when the
    /// static table is initialised.
    /// </summary>
    private sealed record Page(string Name, string Title, Rgba Background, Rgba Bubbles, Func<Sprite> Icon, Entry[] Entries);

    /// <summary>
    /// Index 0 is the page shown at the start. The dots are counted from SwipeTest.PageNames, not
    /// from this table, so a page added only here would get no dot.
    /// </summary>
    private static readonly Page[] Pages =
    {
        new("Stories", "القصص", Palette.Sky, Palette.Sea.WithAlpha(70), () => Icons.Book, new[]
        {
            new Entry("الكتاب السحري", nameof(AppManager.Story), Palette.Sea),
            new Entry("اقرأ القصة", nameof(AppManager.StoryTwoD), Palette.Grape),
        }),
        new("Selfies", "صور السيلفي", Palette.Lilac, Palette.Grape.WithAlpha(60), () => Icons.Camera, new[]
        {
            new Entry("لنلبس تافرينا", nameof(AppManager.Selfie), Palette.Grape),
        }),
        new("Coloring", "التلوين", Palette.Leaf, Palette.Grass.WithAlpha(70), () => Icons.PaletteAndBrush, new[]
        {
            new Entry("لنلون معا", nameof(AppManager.Coloring), Palette.Grass),
        }),
        new("Games", "الألعاب", Palette.Sun, Palette.Orange.WithAlpha(70), () => Icons.SpeedyCoin, new[]
        {
            new Entry("لنلعب!", nameof(AppManager.Game), Palette.Orange),
        }),
        new("Shopping", "المتجر", Palette.Pink, Palette.Magenta.WithAlpha(60), () => Icons.Bag, new[]
        {
            new Entry("ادخل المتجر", nameof(ShopPanel.Open), Palette.Grape, OpensShop: true),
            new Entry("اطلب من المتجر", nameof(AppManager.Order), Palette.Magenta),
        }),
    };

    public static void Build(Engine engine)
    {
        UiKit.Camera(engine, Palette.Sky);
        var menuObject = engine.Create("AppManager");
        var menu = menuObject.AddComponent<AppManager>();

        var canvas = UiKit.Canvas(engine);
        var swipe = canvas.AddComponent<Swipe>();
        var carousel = canvas.AddComponent<SwipeTest>();
        carousel.swipeControls = swipe;

        var pagesRoot = UiKit.Node(canvas, "Pages");
        // Created before the pages because their shop button and ShopScreens.Build must work on
        // the same host object.
        var shopHost = engine.Create("ShopControls");
        for (var i = 0; i < Pages.Length; i++)
        {
            var page = BuildPage(pagesRoot, Pages[i], menu, shopHost);
            page.Transform.LocalScale = i == 0 ? Vector3.One : Vector3.Zero;
        }

        UiKit.Text(canvas, "Hint", "اسحب يمينا أو يسارا لترى المزيد", 36, Rgba.White,
            r => r.Stretch(Vector2.Zero, new Vector2(1, 0), new Vector2(200, 68), new Vector2(-200, 118)), bold: false);
        BuildDots(canvas, carousel);
        UiKit.HomeButton(canvas, menu);
        ShopScreens.Build(canvas, shopHost, swipe);
        menu.loading = UiKit.LoadingOverlay(canvas);
        // The gate gets the same Swipe the carousel reads, so holding it stops the paging behind
        // the open panel.
        GrownUpGateKit.Build(canvas, swipe);
    }

    /// <summary>
    /// Returns the page's root at full size; Build then sets the scale that shows or hides it.
    /// </summary>
    private static SceneObject BuildPage(SceneObject parent, Page page, AppManager menu, SceneObject shopHost)
    {
        var root = UiKit.Panel(parent, page.Name, page.Background).Owner;
        UiKit.Bubbles(root, page.Bubbles);
        var title = UiKit.Text(root, "Title", page.Title, 120, Rgba.White,
            r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(230, -240), new Vector2(-230, -50)));
        title.OutlineWidth = 6;
        title.OutlineColour = Palette.Ink;

        UiKit.Mascot(root);
        UiKit.Picture(root, "Picture", page.Icon(), r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(330, 330), new Vector2(0, 135)));

        // The entries stand one above the other, so they fit a portrait screen as well.
        for (var i = 0; i < page.Entries.Length; i++)
        {
            var entry = page.Entries[i];
            // Heights count from the page's bottom edge. One entry stands at 320; two stand at 400
            // and 228, which leaves 27 units between buttons 145 high.
            var y = page.Entries.Length == 1 ? 320 : 400 - (i * 172);
            // The first shop entry adds the ShopPanel and a later one would reuse it, so the host
            // carries a single panel however many entries open the shop.
            Component target = entry.OpensShop ? shopHost.GetComponent<ShopPanel>() ?? shopHost.AddComponent<ShopPanel>() : menu;
            // Menu buttons are named after their handler, such as "StoryButton", while a shop
            // entry is always "ShopButton"; two shop entries on one page would share that name.
            var name = entry.OpensShop ? "ShopButton" : entry.Handler + "Button";
            UiKit.BigButton(root, name, entry.Text, entry.Colour, target, entry.Handler,
                r => r.Place(new Vector2(0.5f, 0), new Vector2(760, 145), new Vector2(0, y)));
        }
        return root;
    }

    private static void BuildDots(SceneObject canvas, SwipeTest carousel)
    {
        // Five slots of 70 make the row 350 wide, with each dot in the middle of its slot: for
        // five names the first dot is at x = 315 and the last at 35. The 5 is written out, so it
        // has to change together with the number of names.
        var row = UiKit.Node(canvas, "Dots", r => r.Place(new Vector2(0.5f, 0), new Vector2(5 * 70, 40), new Vector2(0, 45)));
        var dots = row.AddComponent<PageDots>();
        dots.carousel = carousel;
        for (var i = 0; i < SwipeTest.PageNames.Count; i++)
        {
            // Page 0 is on the right, as the pages are read from right to left.
            var x = ((SwipeTest.PageNames.Count - 1 - i) * 70) + 35;
            var dot = UiKit.Panel(row, "Dot" + (i + 1), Rgba.White, r => r.Place(new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(x, 0)), ImageShape.Ellipse);
            dot.CatchesPointer = false;
            // Added in page order although the positions run from right to left, so an index in
            // this list is a page index.
            dots.dots.Add(dot);
        }
    }
}
