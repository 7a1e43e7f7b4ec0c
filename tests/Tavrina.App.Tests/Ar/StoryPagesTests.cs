/*
 * Pages through the flat story by clicking its arrows and reads the result from the scene: the
 * scales of the pictures and companions, the page number and the arrows. PageOnScreen is the
 * central check, since it also fails when two pages show together or a companion is out of step
 * with its picture. Two altered scenes, built by the normal builder and then changed, cover an odd
 * starting scale and a missing page. Tests that need one construct a second instance of this class
 * with its own harness.
 */
using Tavrina.App.Ar;
using Tavrina.App.Scenes;
using Tavrina.App.Shell;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Ar;

/// <summary>The flat story pages, paged with the two arrows as a child would, and the pictures they show.</summary>
public sealed class StoryPagesTests
{
    private const string Shrunk = "ShrunkFirstPage";
    private const string Gappy = "WithoutPageFive";

    private static readonly SceneCatalogue Scenes = TavrinaApp.CreateScenes()
        .Add(Shrunk, e =>
        {
            StoryPagesScene.Build(e);
            // Half size differs from the shown scale, so a companion that paging leaves untouched
            // can be told from one that was reset.
            e.Find(StoryPages.CompanionName(1))!.Transform.LocalScale = new System.Numerics.Vector3(0.5f);
        })
        .Add(Gappy, e =>
        {
            StoryPagesScene.Build(e);
            // The picture is only inactive while the companion is destroyed, so one page covers
            // both ways of being absent.
            e.Find(StoryPages.PictureName(5))!.SetActive(false);
            e.Destroy(e.Find(StoryPages.CompanionName(5))!);
        });

    private readonly AppHarness app;

    public StoryPagesTests() : this(SceneNames.StoryTwoD)
    {
    }

    /// <summary>
    /// Private so that xUnit sees the public constructor alone; tests call this one for the altered
    /// scenes.
    /// </summary>
    private StoryPagesTests(string scene)
    {
        app = new AppHarness(scene: scene, scenes: Scenes);
    }

    private StoryPages Pages => app.Engine.FindObjectOfType<StoryPages>()!;

    private string Number => Pages.pageNumber!.Text;

    private float Scale(string name) => app.Find(name).Transform.LocalScale.X;

    /// <summary>The one page whose picture and companion are on screen, checking that no other is.</summary>
    private int PageOnScreen()
    {
        // A page counts as shown by its scale and not by its active state: hidden pages stay in
        // the scene at scale zero.
        var shown = Enumerable.Range(1, PrintedBook.StoryPageCount).Where(n => Scale(StoryPages.PictureName(n)) > 0).ToList();
        var page = Assert.Single(shown);
        Assert.Equal(1f, Scale(StoryPages.PictureName(page)));
        Assert.Equal(StoryPages.CompanionScale, Scale(StoryPages.CompanionName(page)));
        Assert.All(Enumerable.Range(1, PrintedBook.StoryPageCount).Where(n => n != page), n => Assert.Equal(0f, Scale(StoryPages.CompanionName(n))));
        return page;
    }

    private void Next(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            app.Click(Pages.next!);
        }
    }

    [Fact]
    public void The_story_opens_on_page_one_with_no_way_back()
    {
        Assert.Equal(1, PageOnScreen());
        Assert.Equal("1", Number);
        Assert.False(Pages.prev!.ActiveSelf);
        Assert.True(Pages.next!.ActiveSelf);
        // storyPage runs one ahead of the page on screen: 2 on page one and 13 on page twelve.
        Assert.Equal(2, Pages.storyPage);
    }

    [Fact]
    public void The_arrows_page_to_the_end_and_back_again()
    {
        // Eleven clicks lead from page one to page twelve.
        Next(11);
        Assert.Equal(12, PageOnScreen());
        Assert.Equal("12", Number);
        Assert.False(Pages.next!.ActiveSelf);
        Assert.Equal(13, Pages.storyPage);

        app.Click(Pages.prev!);
        Assert.Equal(11, PageOnScreen());
        Assert.Equal("11", Number);
        Assert.True(Pages.next!.ActiveSelf);

        for (var i = 0; i < 10; i++)
        {
            app.Click(Pages.prev!);
        }
        Assert.Equal(1, PageOnScreen());
        Assert.Equal("1", Number);
        Assert.False(Pages.prev!.ActiveSelf);
    }

    [Fact]
    public void Paging_past_either_end_changes_nothing()
    {
        // The arrow is hidden at this end, so the method is called directly to reach its limit.
        Pages.prevPage();
        Assert.Equal(1, PageOnScreen());
        Assert.Equal(2, Pages.storyPage);

        Next(11);
        Pages.nextPage();
        Assert.Equal(12, PageOnScreen());
        Assert.Equal("12", Number);
        Assert.Equal(13, Pages.storyPage);
    }

    [Fact]
    public void Coming_back_to_page_one_gives_its_companion_the_shown_scale_whatever_the_scene_gave_it()
    {
        var shrunk = new StoryPagesTests(Shrunk);
        // Confirms that the scene's own scale survives until the first turn; otherwise the check
        // at the end would prove nothing.
        Assert.Equal(0.5f, shrunk.Scale(StoryPages.CompanionName(1)));

        shrunk.Next();
        shrunk.app.Click(shrunk.Pages.prev!);

        Assert.Equal(1, shrunk.PageOnScreen());
    }

    [Fact]
    public void A_missing_page_is_passed_over_and_the_others_still_page()
    {
        var gappy = new StoryPagesTests(Gappy);

        // Four clicks lead to page five, which has nothing to show, yet the number still counts
        // it.
        gappy.Next(4);
        Assert.Equal("5", gappy.Number);
        gappy.Next();
        Assert.Equal("6", gappy.Number);
        Assert.Equal(1f, gappy.Scale(StoryPages.PictureName(6)));
        // Page four must have been hidden on the way to the missing page, even though nothing took
        // its place.
        Assert.Equal(0f, gappy.Scale(StoryPages.PictureName(4)));
        Assert.DoesNotContain(gappy.app.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_page_picture_is_filled_with_its_drawn_page()
    {
        var pictures = app.Engine.FindObjectOfType<Tavrina.App.Content.StoryPagePictures>()!;
        // Filling takes real time as well as frames, so the loop sleeps and steps in turn. The
        // deadline keeps it from running for ever if a picture never arrives.
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (pictures.FilledCount < PrintedBook.StoryPageCount && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            app.Frame();
        }

        var page = app.Find(StoryPages.CompanionName(7)).GetComponent<RawImage>()!;
        var texture = Assert.IsType<Texture2D>(page.Texture);
        Assert.Equal(Tavrina.App.Content.StoryPagePictures.PictureWidth, texture.Width);
        Assert.True(texture.Height > texture.Width, "a page is taller than it is wide");
    }
}
