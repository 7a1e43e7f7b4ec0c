namespace Tavrina.Platform.Services;

/// <summary>The device's vibration; on the desktop, a short shake of the screen with a short sound.</summary>
public interface IVibration
{
    void Vibrate();
}
