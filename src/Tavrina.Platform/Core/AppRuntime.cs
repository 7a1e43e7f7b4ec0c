namespace Tavrina.Platform;

/// <summary>Application-wide settings and state: frame rate, vertical sync, product name, pause.</summary>
public sealed class AppRuntime
{
    /// <summary>Frames per second the window aims for; -1 lets the platform choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 turns waiting for the display's vertical sync off.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>The product's name before the app names it otherwise, as the window's first title.</summary>
    public const string DefaultProductName = "Tavrina";

    public string ProductName { get; set; } = DefaultProductName;

    public bool IsPaused { get; internal set; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
