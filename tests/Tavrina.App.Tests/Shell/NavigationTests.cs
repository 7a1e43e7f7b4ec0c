/*
 * Drives the app through clicks, swipes and the back key, and checks which scene is active after
 * each frame. A scene change takes two stages: the request shows the loading overlay or marks a
 * load as pending, and a later frame swaps the scene, so the tests step frames between acting and
 * checking. SceneStackManager.Instance is reached statically and holds the history that the back
 * key consults first. Each test therefore builds an AppHarness before it touches the stack.
 */
using Tavrina.App.Shell;
using Tavrina.App.Shop;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Shell;

public sealed class NavigationTests
{
    /// <summary>
    /// The number is how many swipes to the right lead from the first page to the one holding the
    /// button.
    /// </summary>
    public static TheoryData<string, int, string> MenuEntries => new()
    {
        { "StoryButton", 0, SceneNames.Story },
        { "StoryTwoDButton", 0, SceneNames.StoryTwoD },
        { "SelfieButton", 1, SceneNames.Selfies },
        { "ColoringButton", 2, SceneNames.Coloring },
        { "GameButton", 3, SceneNames.Game },
    };

    [Theory]
    [MemberData(nameof(MenuEntries))]
    public void A_menu_button_shows_the_overlay_and_opens_its_scene_from_the_next_frame(string button, int page, string scene)
    {
        var app = new AppHarness();
        for (var i = 0; i < page; i++)
        {
            app.SwipeRight();
        }
        // Taken before the click, because the overlay goes with the home scene and could not be
        // looked up there afterwards.
        var overlay = app.Engine.FindObjectOfType<AppManager>()!.loading!;

        var centre = UiLayout.BoxOf(app.Find(button)).ScreenRect.Centre;
        // Press and release fall in separate frames, so the button sees a full click: down in one
        // frame, up in the next.
        app.Input.PressButton(0, centre);
        app.Frame();
        app.Input.ReleaseButton(0, centre);
        app.Frame();

        // At this point the request is made but not carried out: the overlay is visible while Home
        // is still active. The next frame swaps the scene and destroys the overlay.
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(SceneNames.Home, app.Engine.ActiveSceneName);
        app.Frame();
        Assert.Equal(scene, app.Engine.ActiveSceneName);
        Assert.True(overlay.IsDestroyed);
    }

    [Theory]
    [MemberData(nameof(OtherScenes))]
    public void Every_scene_has_a_hidden_overlay_and_a_home_button_that_goes_home(string scene)
    {
        var app = new AppHarness(scene);
        var menu = app.Engine.FindObjectOfType<AppManager>()!;
        Assert.False(menu.loading!.ActiveSelf);

        app.Click(app.Find("HomeButton"));
        Assert.True(menu.loading.ActiveSelf);
        app.Frame();
        Assert.Equal(SceneNames.Home, app.Engine.ActiveSceneName);
    }

    /// <summary>
    /// Takes the whole of SceneNames.All, so Home is tested too.
    /// </summary>
    public static TheoryData<string> OtherScenes => new(SceneNames.All);

    [Fact]
    public void The_shop_entry_opens_the_order_page_over_the_app_without_overlay_or_scene_change()
    {
        var app = new AppHarness();
        for (var i = 0; i < 4; i++)
        {
            app.SwipeRight();
        }
        // The gate has to be open before the click, so that the order button acts at once instead
        // of asking for digits.
        app.PassGate();
        app.Click(app.Find("OrderButton"));
        app.Frame(2);

        Assert.Equal(new[] { "http://127.0.0.1:5080/order.php" }, app.Urls.Opened);
        Assert.False(app.Engine.FindObjectOfType<AppManager>()!.loading!.ActiveSelf);
        Assert.Equal(SceneNames.Home, app.Engine.ActiveSceneName);
        // The active scene alone would not show a load that is still waiting for the next frame,
        // so the pending flag is checked as well.
        Assert.False(app.Engine.IsSceneLoadPending);
    }

    public static TheoryData<string> ScenesBesideHome => new(SceneNames.All.Where(s => s != SceneNames.Home));

    [Theory]
    [MemberData(nameof(ScenesBesideHome))]
    public void With_no_history_the_back_key_does_what_the_house_button_does(string scene)
    {
        var app = new AppHarness(scene);
        var menu = app.Engine.FindObjectOfType<AppManager>()!;

        app.PressKey(KeyCode.Escape);

        // The load may already have run within the key press, in which case the menu is gone with
        // its scene. That is tested first, so the overlay is only read while the menu still
        // exists.
        Assert.True(menu.IsDestroyed || menu.loading!.ActiveSelf, "the loading overlay shows as for the house button");
        app.Frame();
        Assert.Equal(SceneNames.Home, app.Engine.ActiveSceneName);
        // The log line shows that the handler was not placed in the scene but made on demand by
        // the singleton.
        Assert.Contains(app.Log.Lines, l => l.Message == "[Singleton] An instance of BackKeyHandler is needed in the scene, so '(singleton) BackKeyHandler' was created with KeepAcrossLoads.");
    }

    [Fact]
    public void On_the_home_screen_the_back_key_closes_the_shop_and_otherwise_only_writes_Last_scene()
    {
        var app = new AppHarness();
        var shop = app.Engine.FindObjectOfType<ShopPanel>()!;
        shop.Open();
        app.Frame();

        // The open shop uses up the first press, so nothing is logged. The second press finds
        // neither a shop to close nor a history, and writes the message once.
        app.PressKey(KeyCode.Escape);
        Assert.False(shop.panel!.ActiveSelf);
        Assert.Equal(0, app.LogCount(SceneStackManager.LastSceneMessage));

        app.PressKey(KeyCode.Escape);
        Assert.Equal(1, app.LogCount(SceneStackManager.LastSceneMessage));
        Assert.Equal(SceneNames.Home, app.Engine.ActiveSceneName);
        Assert.False(app.Engine.IsSceneLoadPending);
        Assert.Single(app.Engine.FindObjectsOfType<BackKeyHandler>());
    }

    [Fact]
    public void With_a_history_the_back_key_goes_back_one_scene_before_anything_else()
    {
        var app = new AppHarness();
        // The first argument is the scene to come back to and goes on the stack; the second is the
        // scene to open.
        SceneStackManager.Instance.LoadScene(SceneNames.Coloring, SceneNames.Game);
        app.Frame();

        app.PressKey(KeyCode.Escape);
        app.Frame();

        Assert.Equal(SceneNames.Coloring, app.Engine.ActiveSceneName);
        Assert.Empty(SceneStackManager.Instance.sceneStack);
    }

    [Fact]
    public void LoadScene_then_LoadPrevious_twice_returns_once_then_says_Last_scene()
    {
        var app = new AppHarness();
        var stack = SceneStackManager.Instance;
        stack.LoadScene(SceneNames.Coloring, SceneNames.Game);
        app.Frame();
        Assert.Equal(SceneNames.Game, app.Engine.ActiveSceneName);

        stack.LoadPrevious();
        app.Frame();
        Assert.Equal(SceneNames.Coloring, app.Engine.ActiveSceneName);
        // Going back takes the entry off the stack, so two scenes cannot send the user to and fro
        // between them.
        Assert.Empty(stack.sceneStack);

        // With an empty history the call changes no scene and only logs, which is why Coloring
        // stays active.
        stack.LoadPrevious();
        app.Frame();
        Assert.Equal(SceneNames.Coloring, app.Engine.ActiveSceneName);
        Assert.Equal(1, app.LogCount(SceneStackManager.LastSceneMessage));
    }

    [Fact]
    public void A_new_start_of_the_app_begins_with_an_empty_history_and_a_back_key_handler_of_its_own()
    {
        var first = new AppHarness(SceneNames.Story);
        // Leaves an entry behind on purpose. If it survived the second start, the back key there
        // would reopen a scene instead of logging the message.
        SceneStackManager.Instance.sceneStack.Push(SceneNames.Home);

        var second = new AppHarness();
        Assert.Empty(SceneStackManager.Instance.sceneStack);
        second.PressKey(KeyCode.Escape);
        Assert.Equal(SceneNames.Home, second.Engine.ActiveSceneName);
        Assert.Equal(1, second.LogCount(SceneStackManager.LastSceneMessage));
        // A handler still tied to the first engine would not do: the only one found must belong to
        // the second.
        Assert.Same(second.Engine, Assert.Single(second.Engine.FindObjectsOfType<BackKeyHandler>()).Engine);
        Assert.NotSame(first.Engine, second.Engine);
    }
}
