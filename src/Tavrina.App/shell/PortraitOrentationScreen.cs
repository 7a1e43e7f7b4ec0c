using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>Locks the screen to portrait when its object starts and when asked.</summary>
public sealed class PortraitOrentationScreen : Component
{
    public void doItPortrait() => Engine.Screen.SetOrientation(ScreenOrientation.Portrait);

    protected override void OnStart() => doItPortrait();
}
