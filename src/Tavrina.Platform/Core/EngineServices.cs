using Tavrina.Platform.Net;
using Tavrina.Platform.Services;

namespace Tavrina.Platform;

/// <summary>
/// The outside world as the engine reaches it. The window hands in the real devices and
/// stores; a test leaves the defaults, which are in memory and record what they were asked.
/// </summary>
public sealed class EngineServices
{
    private IBundleCache? bundles;

    public IInputSource Input { get; init; } = new InputCollector();

    public Log Log { get; init; } = new();

    public IPreferences Preferences { get; init; } = new MemoryPreferences();

    public ICredentialStore Credentials { get; init; } = new MemoryCredentialStore();

    public IVibration Vibration { get; init; } = new RecordingVibration();

    /// <summary>The sound device; the default plays nothing and records what it was asked.</summary>
    public IAudioOutput Audio { get; init; } = new RecordingAudioOutput();

    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();

    public IInAppBrowser Browser { get; init; } = new RecordingUrlOpener();

    /// <summary>Pictures of the screen; the default answers with a picture whose pixels tell where they are.</summary>
    public IScreenCapture ScreenCapture { get; init; } = new FakeScreenCapture();

    /// <summary>The photo gallery; the default keeps nothing and records what it was asked to save.</summary>
    public IGallery Gallery { get; init; } = new RecordingGallery();

    /// <summary>The share sheet; the default opens nothing and records every share.</summary>
    public IShareSheet ShareSheet { get; init; } = new RecordingShareSheet();

    /// <summary>The requests to the servers; the default answers every request with a "no network" error.</summary>
    public IHttpClient Http { get; init; } = new FakeHttpClient();

    /// <summary>
    /// The content-bundle cache. The default keeps bundles in memory only and fetches them through
    /// <see cref="Http"/>, so a test that answers bundle addresses gets a working cache that leaves no files.
    /// </summary>
    public IBundleCache Bundles
    {
        get => bundles ??= new MemoryBundleCache(Http, Log);
        init => bundles = value;
    }

    public IRandom Random { get; init; } = new SeededRandom(1);

    public IClock Clock { get; init; } = new SystemClock();

    public AppSettings Settings { get; init; } = new();

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}
