/*
 * Plays swipes, drags and clicks into the home screen through an AppHarness built fresh in each
 * test, then reads the result in two ways. Carousel finds the SwipeTest component for its pageNum,
 * and AssertShown walks SwipeTest.PageNames to check which page is visible, so the number and the
 * picture on screen cannot drift apart unnoticed.
 */
using System.Numerics;
using Tavrina.App.Shell;

namespace Tavrina.App.Tests.Shell;

public sealed class CarouselTests
{
    [Fact]
    public void The_home_screen_opens_on_Stories_with_the_other_pages_hidden_but_active()
    {
        var app = new AppHarness();
        Assert.Equal(0, Carousel(app).pageNum);
        AssertShown(app, "Stories");
    }

    [Fact]
    public void Four_right_swipes_reach_Shopping_a_fifth_changes_nothing_and_four_left_swipes_return()
    {
        var app = new AppHarness();
        for (var i = 1; i <= 4; i++)
        {
            app.SwipeRight();
            Assert.Equal(i, Carousel(app).pageNum);
            AssertShown(app, SwipeTest.PageNames[i]);
        }
        // Page 4 is the last one, so this swipe must stop there and not wrap round to 0.
        app.SwipeRight();
        Assert.Equal(4, Carousel(app).pageNum);
        AssertShown(app, "Shopping");

        for (var i = 3; i >= 0; i--)
        {
            app.SwipeLeft();
            Assert.Equal(i, Carousel(app).pageNum);
        }
        AssertShown(app, "Stories");
        app.SwipeLeft();
        Assert.Equal(0, Carousel(app).pageNum);
    }

    [Fact]
    public void Vertical_swipes_and_taps_leave_the_page()
    {
        var app = new AppHarness();
        app.Drag(new Vector2(600, 100), new Vector2(600, 600));
        app.Drag(new Vector2(600, 600), new Vector2(600, 100));
        app.Click(app.Find("Title"));
        Assert.Equal(0, Carousel(app).pageNum);
    }

    private static SwipeTest Carousel(AppHarness app) => app.Engine.FindObjectOfType<SwipeTest>()!;

    /// <summary>
    /// Hiding is done by scale: a hidden page has scale zero and stays active, so ActiveSelf alone
    /// cannot tell which page is shown.
    /// </summary>
    private static void AssertShown(AppHarness app, string shown)
    {
        foreach (var name in SwipeTest.PageNames)
        {
            var page = app.Find(name);
            Assert.True(page.ActiveSelf);
            Assert.Equal(name == shown ? Vector3.One : Vector3.Zero, page.Transform.LocalScale);
        }
    }
}
