/*
 * Keeps the panel reachable through a static reference that OnStart sets, so Show does nothing
 * until then; Retry, bound to the button by name, clears the coin count before it reloads the game
 * scene.
 */
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>The game-over panel: hidden until the run ends; its "retryBtn" starts the game scene afresh.</summary>
public sealed class GameOverWindow : Component
{
    public const string RetryButtonName = "retryBtn";

    public static GameOverWindow? instance;

    public AudioSource? gameOverSound;

    static GameOverWindow()
    {
        ProcessState.Register(() => instance = null);
    }

    public static void Show()
    {
        if (instance is null)
        {
            return;
        }
        instance.Owner.SetActive(true);
        instance.gameOverSound?.Play();
    }

    public void Retry()
    {
        Coin.ResetCoinCount();
        Engine.LoadScene(SceneNames.Game);
    }

    protected override void OnStart()
    {
        // Taken before the object is deactivated below, so Show can still reach it and switch it
        // on.
        instance = this;
        Owner.Find(RetryButtonName)?.GetComponent<Button>()?.Bind(this, nameof(Retry));
        Owner.SetActive(false);
    }
}
