using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>Hides the start control once the run has begun, so it does not cover the level.</summary>
public sealed class HideWhenRunning : Component
{
    protected override void OnFrame()
    {
        if (Player.instance is { waitForStart: false })
        {
            Owner.SetActive(false);
        }
    }
}
