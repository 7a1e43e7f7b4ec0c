using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>A pickup worth the number on its tag; only the runner collects it.</summary>
public sealed class Coin : Component
{
    /// <summary>The sum of the coins collected in this run.</summary>
    public static int coinCount;

    /// <summary>Outside the coin, so the chime outlives the collected coin.</summary>
    public AudioSource? pickupSound;

    static Coin()
    {
        ProcessState.Register(ResetCoinCount);
    }

    public static void ResetCoinCount() => coinCount = 0;

    /// <summary>The value of a coin tagged <paramref name="tag"/>, or null for a tag that is not a coin's.</summary>
    public static int? ValueOf(string tag) => tag switch
    {
        "5" => 5,
        "10" => 10,
        "20" => 20,
        "30" => 30,
        _ => null,
    };

    protected override void OnTriggerEnter2D(BoxCollider2D other)
    {
        if (other.GetComponent<Player>() is null || ValueOf(Owner.Tag) is not { } value)
        {
            return;
        }
        coinCount += value;
        CoinWindow.SetCoinCount(coinCount);
        pickupSound?.Play();
        Engine.Destroy(Owner);
    }
}
