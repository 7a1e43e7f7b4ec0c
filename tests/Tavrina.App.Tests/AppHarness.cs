/*
 * Builds an engine from test services and runs it only when a test asks, a sixtieth of a second
 * per frame. The constructor gathers the services, creates the engine and, unless the scene is
 * null, loads it and runs its first frame. The input methods feed the collector the engine was
 * given and then step the engine, so that a frame runs on each change. Tests judge the outcome by
 * the active objects, the log and the recorders.
 */
using System.Numerics;
using Tavrina.App;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Services;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Tests;

/// <summary>Starts the app headless at a fixed time step and drives it with scripted mouse input.</summary>
internal sealed class AppHarness
{
    /// <summary>
    /// Frame counts turn into time through this: 60 frames are one second, so a five-second wait
    /// needs about 300.
    /// </summary>
    public const float Step = 1f / 60f;

    public AppHarness(
        string? scene = TavrinaApp.FirstScene,
        SceneCatalogue? scenes = null,
        int width = 1280,
        int height = 720,
        FakeHttpClient? http = null,
        IPreferences? preferences = null,
        ICredentialStore? credentials = null,
        AppSettings? settings = null,
        IHttpClient? network = null,
        Func<IHttpClient, Log, IBundleCache>? bundles = null,
        TrackerSetup? tracking = null,
        ISpeech? speech = null,
        IClock? clock = null)
    {
        Urls = new RecordingUrlOpener();
        Http = http ?? new FakeHttpClient();
        Preferences = preferences ?? new MemoryPreferences();
        Credentials = credentials ?? new MemoryCredentialStore();
        var log = new Log();
        var slots = new ServiceSlots();
        // Left out when absent, so that TrackerSetup.Of finds nothing and answers a default setup.
        if (tracking is not null)
        {
            slots.Add(tracking);
        }
        if (speech is not null)
        {
            slots.Add(speech);
        }
        // Input and Audio are filled by their initialisers, which run before this body. A given
        // network takes the place of Http for the app and its bundles, while the Http property
        // still holds the fake.
        Engine = new Engine(scenes ?? TavrinaApp.CreateScenes(), new TestServices
        {
            Input = Input,
            Audio = Audio,
            UrlOpener = Urls,
            Browser = Urls,
            Http = network ?? Http,
            Log = log,
            Bundles = bundles?.Invoke(network ?? Http, log) ?? MemoryBundleCache.Create(network ?? Http, log),
            Settings = settings ?? new AppSettings(),
            Preferences = Preferences,
            Credentials = Credentials,
            ScreenWidth = width,
            ScreenHeight = height,
            Slots = slots,
            Clock = clock ?? new SystemClock(),
        });
        // With a null scene the test loads its own later, and no frame has run yet.
        if (scene is not null)
        {
            Engine.LoadScene(scene);
            Frame();
        }
    }

    public Engine Engine { get; }

    public InputCollector Input { get; } = new();

    public RecordingAudioOutput Audio { get; } = new();

    public RecordingUrlOpener Urls { get; }

    /// <summary>The requests' answers, unless the harness was given a real network.</summary>
    public FakeHttpClient Http { get; }

    public IPreferences Preferences { get; }

    public ICredentialStore Credentials { get; }

    public Log Log => Engine.Log;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Step(Step);
        }
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/>, one frame each, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        // Seven frames with the default five steps: press, five moves, release. SwipeRight passes
        // x = 400, 500, 600, 700 and 800; zero steps would press and release without moving.
        Input.PressButton(0, from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            // The cast keeps the fraction; whole-number division would give 0 until the last step.
            Input.MovePointer(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        Input.ReleaseButton(0);
        Frame();
    }

    public void SwipeRight() => Drag(new Vector2(300, 360), new Vector2(800, 360));

    public void SwipeLeft() => Drag(new Vector2(800, 360), new Vector2(300, 360));

    /// <summary>Clicks the middle of a widget on the screen, as a user would.</summary>
    public void Click(SceneObject widget)
    {
        // Measured before the press, since acting on the press may move or remove the widget; the
        // release uses the same point.
        var centre = UiLayout.BoxOf(widget).ScreenRect.Centre;
        Input.PressButton(0, centre);
        Frame();
        Input.ReleaseButton(0, centre);
        Frame();
    }

    /// <summary>A grown-up opens the gate, so the guarded buttons act at once, as they do once a parent has said yes.</summary>
    public void PassGate() => Shell.GrownUps.PassGate(Engine);

    public void PressKey(KeyCode key)
    {
        Input.PressKey(key);
        Frame();
        Input.ReleaseKey(key);
        Frame();
    }

    /// <summary>
    /// Throws at once with the scene's name, where a null would fail later and say less. Hidden
    /// objects are not found; reach them through their parent's Transform.
    /// </summary>
    public SceneObject Find(string name) =>
        Engine.Find(name) ?? throw new InvalidOperationException($"'{name}' is not an active object of scene '{Engine.ActiveSceneName}'.");

    /// <summary>
    /// Compares the whole message, so one with a different ending is not counted.
    /// </summary>
    public int LogCount(string message) => Log.Lines.Count(l => l.Message == message);
}
