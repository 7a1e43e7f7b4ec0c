/*
 * Shows the coin total through a static entry point that reaches the panel started last. OnStart
 * must set the instance and find the label before it writes the opening zero, since SetCoinCount
 * does nothing without both.
 */
using System.Globalization;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>The score panel; its "coinText" label is the score the runner reads back.</summary>
public sealed class CoinWindow : Component
{
    public const string CoinTextName = "coinText";

    public static CoinWindow? instance;

    public Label? coinText;

    static CoinWindow()
    {
        ProcessState.Register(() => instance = null);
    }

    public static void SetCoinCount(int coinCount)
    {
        if (instance?.coinText is { } label)
        {
            label.Text = Player.ScorePrefix + coinCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnStart()
    {
        instance = this;
        coinText = Owner.Find(CoinTextName)?.GetComponent<Label>();
        Coin.ResetCoinCount();
        SetCoinCount(0);
    }
}
