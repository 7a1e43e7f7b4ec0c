/*
 * Checks the three ways Singleton<BackKeyHandler>.Instance can get its object: from one placed in
 * the scene, from the first of several, or by making one. Scenes builds a catalogue with the
 * wanted number of handlers and an empty scene to move to. Since the instance is reached
 * statically, each test starts its own AppHarness before reading it, and the log shows which way
 * was taken.
 */
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Shell;

public sealed class SingletonTests
{
    private const string DestroyedWarning = "[Singleton] Instance 'BackKeyHandler' already destroyed on application quit. Won't create again - returning null.";

    [Fact]
    public void A_hand_placed_handler_is_used_but_dies_with_its_scene_and_none_is_made_after()
    {
        var app = new AppHarness("Placed", Scenes(handlers: 1));
        var placed = app.Engine.FindObjectOfType<BackKeyHandler>();

        Assert.Same(placed, Singleton<BackKeyHandler>.Instance);
        Assert.Contains(app.Log.Lines, l => l.Message == "[Singleton] Using instance already created: Handler 1");
        // A placed handler is not marked to outlive its scene, unlike one the singleton makes
        // itself, so the load below destroys it.
        Assert.False(placed!.Owner.KeptAcrossLoads);

        app.Engine.LoadScene("Empty");
        app.Frame();
        Assert.True(placed.IsDestroyed);

        // Once the instance has been destroyed, the getter warns and returns null rather than
        // making another.
        Assert.Null(Singleton<BackKeyHandler>.Instance);
        Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == DestroyedWarning);
        Assert.Empty(app.Engine.FindObjectsOfType<BackKeyHandler>());
    }

    [Fact]
    public void Two_placed_handlers_are_an_error_and_the_first_is_used_with_both_kept()
    {
        var app = new AppHarness("Placed", Scenes(handlers: 2));
        var instance = Singleton<BackKeyHandler>.Instance;

        Assert.Equal("Handler 1", instance!.Owner.Name);
        Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Error
            && l.Message == "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
        // The surplus handler is reported but not removed.
        Assert.Equal(2, app.Engine.FindObjectsOfType<BackKeyHandler>().Count());
    }

    [Fact]
    public void The_made_instance_is_returned_again_without_another_search()
    {
        var app = new AppHarness("Empty", Scenes(handlers: 0));
        var made = Singleton<BackKeyHandler>.Instance;
        // The count is taken after the first read, which makes the handler. An unchanged count
        // shows that the second read logged neither a search nor a creation.
        var lines = app.Log.Lines.Count;

        Assert.Same(made, Singleton<BackKeyHandler>.Instance);
        Assert.Equal(lines, app.Log.Lines.Count);
        Assert.True(made!.Owner.KeptAcrossLoads);
    }

    /// <summary>
    /// Names run from "Handler 1" in order of creation, which lets a test tell which was found
    /// first; with 0 the scene stays empty.
    /// </summary>
    private static SceneCatalogue Scenes(int handlers) => new SceneCatalogue()
        .Add("Placed", engine =>
        {
            for (var i = 1; i <= handlers; i++)
            {
                engine.Create("Handler " + i).AddComponent<BackKeyHandler>();
            }
        })
        .Add("Empty", _ => { });
}
