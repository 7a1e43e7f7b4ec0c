using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Services;

namespace Tavrina.Testing;

/// <summary>
/// The services of an engine in a test or a benchmark: each one a stand-in that needs no window, network,
/// device or person, in memory and recording what it was asked, unless the test gives its own. It is handed
/// to the engine where <see cref="EngineServices"/> are asked for.
/// </summary>
public sealed class TestServices
{
    public IInputSource Input { get; init; } = new InputCollector();

    public Log Log { get; init; } = new();

    public IPreferences Preferences { get; init; } = new MemoryPreferences();

    public ICredentialStore Credentials { get; init; } = new MemoryCredentialStore();

    public IVibration Vibration { get; init; } = new RecordingVibration();

    public IAudioOutput Audio { get; init; } = new RecordingAudioOutput();

    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();

    public IInAppBrowser Browser { get; init; } = new RecordingUrlOpener();

    /// <summary>The default answers with a picture whose pixels tell where they are.</summary>
    public IScreenCapture ScreenCapture { get; init; } = new FakeScreenCapture();

    public IGallery Gallery { get; init; } = new RecordingGallery();

    public IShareSheet ShareSheet { get; init; } = new RecordingShareSheet();

    /// <summary>The default answers every request with a "no network" error.</summary>
    public IHttpClient Http { get; init; } = new FakeHttpClient();

    /// <summary>
    /// Null for a cache that keeps bundles in memory only and fetches them through <see cref="Http"/>, so a
    /// test that answers bundle addresses gets a working cache that leaves no files.
    /// </summary>
    public IBundleCache? Bundles { get; init; }

    public IRandom Random { get; init; } = new SeededRandom(1);

    public IClock Clock { get; init; } = new SystemClock();

    public AppSettings Settings { get; init; } = new();

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>What the layers above the engine read, such as the page trackers' setup.</summary>
    public ServiceSlots Slots { get; init; } = new();

    public static implicit operator EngineServices(TestServices services) => services.ToEngineServices();

    public EngineServices ToEngineServices() => new()
    {
        Input = Input,
        Log = Log,
        Preferences = Preferences,
        Credentials = Credentials,
        Vibration = Vibration,
        Audio = Audio,
        UrlOpener = UrlOpener,
        Browser = Browser,
        ScreenCapture = ScreenCapture,
        Gallery = Gallery,
        ShareSheet = ShareSheet,
        Http = Http,
        Bundles = Bundles ?? MemoryBundleCache.Create(Http, Log),
        Random = Random,
        Clock = Clock,
        Settings = Settings,
        ScreenWidth = ScreenWidth,
        ScreenHeight = ScreenHeight,
        Slots = Slots,
    };
}
