/*
 * Plays the game's own scene through AppHarness and checks the names of the sounds played and
 * which skin is active. Buttons and the outfit row are found by name under the canvas, while the
 * skins come from the static Player.instance, so after a reload both lookups give the new scene's
 * objects. A chosen outfit passes from one game to the next as text in the preferences, holding an
 * index that starts at 0.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.App.Scenes;
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Game;

/// <summary>What she hears and wears in the game scene: the sounds of a run and the dress chosen before it.</summary>
public sealed class SoundAndOutfitTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each begins with its own harness.
    /// </summary>
    private readonly AppHarness app = new(SceneNames.Game);

    private Player Runner => Player.instance ?? throw new InvalidOperationException("No runner started.");

    private SceneObject Canvas => app.Find("Canvas");

    private OutfitPicker Picker => Canvas.Find(GameScene.OutfitRowName)!.GetComponent<OutfitPicker>()!;

    /// <summary>
    /// The order follows the outfit index, so Outfit4 is entry 3.
    /// </summary>
    private SceneObject[] Skins => [Runner.Girl!, Runner.girlTwo!, Runner.girlThree!, Runner.girlFour!, Runner.girlFive!, Runner.girlSix!];

    [Fact]
    public void A_jump_a_coin_and_the_end_of_the_run_each_play_their_sound()
    {
        app.Frame(60);
        Canvas.Find(GameScene.StartButtonName)!.GetComponent<Button>()!.Click();
        app.Frame(10);
        app.Input.BeginTouch(0, new Vector2(640, 300));
        app.Frame();
        app.Input.EndTouch(0);
        Assert.Equal(["Jump"], app.Audio.Played);

        // No more touches come, so the run goes on until the runner dies, for 3600 frames at most.
        for (var i = 0; i < 60 * 60 && !Runner.isDead; i++)
        {
            app.Frame();
        }

        Assert.Contains("Coin", app.Audio.Played);
        Assert.Equal(Coin.coinCount > 0, app.Audio.Played.Contains("Coin"));
        // The last sound, and played just once.
        Assert.Equal("GameOver", app.Audio.Played[^1]);
        Assert.Single(app.Audio.Played, "GameOver");
    }

    [Fact]
    public void Choosing_a_dress_shows_only_that_skin_marks_its_button_and_is_remembered_for_the_next_game()
    {
        app.Click(Canvas.Find(GameScene.OutfitRowName + "/Outfit4")!);

        Assert.Equal([false, false, false, true, false, false], Skins.Select(s => s.ActiveSelf));
        Assert.Equal("3", app.Preferences.GetString(OutfitPicker.OutfitKey));
        Assert.True(Canvas.Find(GameScene.OutfitRowName + "/Outfit4/Chosen")!.ActiveSelf);
        Assert.False(Canvas.Find(GameScene.OutfitRowName + "/Outfit1/Chosen")!.ActiveSelf);

        // The same harness keeps its preferences, so the new picker has to take its choice from
        // them.
        app.Engine.LoadScene(SceneNames.Game);
        app.Frame(2);
        Assert.Equal(3, Picker.Chosen);
        Assert.True(Runner.girlFour!.ActiveSelf);
        Assert.False(Runner.Girl!.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("6")]
    [InlineData("-1")]
    [InlineData("two")]
    public void A_missing_or_unusable_stored_dress_starts_with_the_first_one(string stored)
    {
        // Starts without a scene so that the text is stored before the picker first reads it. The
        // indexes run from 0 to 5, so "6" and "-1" lie just outside.
        var harness = new AppHarness(scene: null);
        harness.Preferences.SetString(OutfitPicker.OutfitKey, stored);
        harness.Engine.LoadScene(SceneNames.Game);
        harness.Frame(2);

        // Picker would look in the other harness held by the class, so this one is searched
        // directly.
        var picker = harness.Find("Canvas").Find(GameScene.OutfitRowName)!.GetComponent<OutfitPicker>()!;
        Assert.Equal(0, picker.Chosen);
        Assert.True(Runner.Girl!.ActiveSelf);
    }

    [Fact]
    public void Once_she_runs_the_dress_row_is_gone_and_a_late_choice_changes_nothing()
    {
        app.Frame(60);
        Canvas.Find(GameScene.StartButtonName)!.GetComponent<Button>()!.Click();
        app.Frame(5);

        Assert.False(Canvas.Find(GameScene.OutfitRowName)!.ActiveSelf);
        // The row is hidden and cannot be clicked, so the picker is called directly to show that
        // it ignores the choice itself.
        Picker.Choose(2);
        Assert.True(Runner.Girl!.ActiveSelf);
        Assert.False(Runner.girlThree!.ActiveSelf);
    }
}
