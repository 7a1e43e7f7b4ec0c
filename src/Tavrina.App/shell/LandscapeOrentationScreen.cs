using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>Locks the screen to landscape-left when its object starts and when asked.</summary>
public sealed class LandscapeOrentationScreen : Component
{
    public void doItLand() => Engine.Screen.SetOrientation(ScreenOrientation.LandscapeLeft);

    protected override void OnStart() => doItLand();
}
