/*
 * Starts scenes at several window sizes and checks the measured boxes of labels and buttons. One
 * test goes through every scene, page by page on the home screen; the other opens the shop panel
 * there and checks only what lies under it. Both take their rectangles from UiLayout.BoxOf, where
 * y grows upwards, so "below" means a smaller y.
 */
using Tavrina.App.Shell;
using Tavrina.App.Shop;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Shell;

/// <summary>Every screen fits the window it is shown in: no text cut off, no button off the screen.</summary>
public sealed class LayoutTests
{
    public static TheoryData<string, int, int> ScenesAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in SceneNames.All)
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600), (720, 1280) })
            {
                data.Add(scene, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void Texts_fit_their_boxes_and_buttons_lie_on_the_screen(string scene, int width, int height)
    {
        var app = new AppHarness(scene, width: width, height: height);
        var screen = new Rect(0, 0, width, height);
        // The home scene has several pages, reached one after another by the swipe at the end of
        // the loop. Other scenes are checked once.
        var pages = scene == SceneNames.Home ? SwipeTest.PageNames.Count : 1;
        for (var page = 0; page < pages; page++)
        {
            foreach (var item in UiDrawList.Build(app.Engine))
            {
                if (item.Graphic is not Label label || label.Text.Length == 0)
                {
                    continue;
                }
                var size = UiLayout.BoxOf(label.Owner).Size;
                // Half a pixel is allowed for rounding: a box 200 wide accepts a line of 200.5 but
                // not of 201.
                Assert.All(label.Lines, line => Assert.True(line.Width <= size.X + 0.5f, $"'{label.Owner.Path}' is wider than its box at {width}×{height}."));
                Assert.True(label.Lines.Count * label.LineHeight <= size.Y + 0.5f, $"'{label.Owner.Path}' has {label.Lines.Count} lines, more than its box holds at {width}×{height}.");
                Assert.False(label.BreaksInsideWord(label.Lines), $"'{label.Owner.Path}' breaks inside a word at {width}×{height}.");
            }
            foreach (var button in app.Engine.FindObjectsOfType<Button>())
            {
                var rect = UiLayout.BoxOf(button.Owner).ScreenRect;
                // An empty rectangle covers no part of the screen, so it has no edge to check.
                if (rect.IsEmpty)
                {
                    continue;
                }
                // The intersection equals the button's rectangle only if no part is cut off. At
                // 1280 wide, a button from x 1200 to 1300 would be cut to 1280 and fail.
                Assert.True(screen.Intersect(rect) == rect, $"'{button.Owner.Path}' leaves the {width}×{height} screen: {rect}.");
            }
            app.SwipeRight();
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    [InlineData(600, 1200)]
    public void The_open_shop_keeps_its_tabs_and_buttons_on_the_screen_and_the_lists_below_the_tabs(int width, int height)
    {
        var app = new AppHarness(SceneNames.Home, width: width, height: height);
        app.Engine.FindObjectOfType<ShopPanel>()!.Open();
        app.Frame(2);
        var screen = new Rect(0, 0, width, height);

        foreach (var button in app.Engine.FindObjectsOfType<Button>().Where(b => b.Owner.Path.StartsWith("Canvas/Shop/", StringComparison.Ordinal)))
        {
            var rect = UiLayout.BoxOf(button.Owner).ScreenRect;
            Assert.True(rect.IsEmpty || screen.Intersect(rect) == rect, $"'{button.Owner.Path}' leaves the {width}×{height} screen: {rect}.");
        }
        var tabs = UiLayout.BoxOf(app.Find("Tabs")).ScreenRect;
        var house = UiLayout.BoxOf(app.Find("CloseButton")).ScreenRect;
        var list = UiLayout.BoxOf(app.Find("ToysPage")).ScreenRect;
        // The lower edge of the tabs must not lie under the upper edge of the list, give or take
        // half a pixel.
        Assert.True(tabs.Y >= list.YMax - 0.5f, $"the list {list} reaches up into the tabs {tabs}");
        // Two layouts pass: the house wholly above the tabs, or wholly to their left.
        Assert.True(house.Y >= tabs.YMax - 0.5f || house.XMax <= tabs.X + 0.5f, $"the house {house} covers the tabs {tabs}");
    }
}
