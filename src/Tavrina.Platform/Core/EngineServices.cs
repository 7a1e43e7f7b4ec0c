using Tavrina.Platform.Net;
using Tavrina.Platform.Services;

namespace Tavrina.Platform;

/// <summary>
/// The outside world as the engine reaches it. Whoever makes the engine gives every service: the desktop
/// front its real devices and stores, a test its stand-ins. None has a default, so a service that was
/// forgotten is a build error rather than a silent stand-in.
/// </summary>
public sealed class EngineServices
{
    public required IInputSource Input { get; init; }

    public required Log Log { get; init; }

    public required IPreferences Preferences { get; init; }

    public required ICredentialStore Credentials { get; init; }

    public required IVibration Vibration { get; init; }

    /// <summary>The sound device.</summary>
    public required IAudioOutput Audio { get; init; }

    public required IUrlOpener UrlOpener { get; init; }

    public required IInAppBrowser Browser { get; init; }

    /// <summary>Pictures of the screen as drawn.</summary>
    public required IScreenCapture ScreenCapture { get; init; }

    /// <summary>The photo gallery.</summary>
    public required IGallery Gallery { get; init; }

    /// <summary>The share sheet.</summary>
    public required IShareSheet ShareSheet { get; init; }

    /// <summary>The requests to the servers.</summary>
    public required IHttpClient Http { get; init; }

    /// <summary>The content-bundle cache, which fetches what it lacks through its own HTTP client.</summary>
    public required IBundleCache Bundles { get; init; }

    public required IRandom Random { get; init; }

    public required IClock Clock { get; init; }

    public required AppSettings Settings { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>What the layers above the engine hand their own components, such as the page trackers' setup.</summary>
    public ServiceSlots Slots { get; init; } = new();
}
