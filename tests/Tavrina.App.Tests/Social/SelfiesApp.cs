using Tavrina.App.Scenes;
using Tavrina.App.Shell;
using Tavrina.App.Social;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.App.Tests.Social;

/// <summary>The selfie screen headless, with a clock that stands still and stand-ins for the gallery, the share sheet and the screen.</summary>
internal sealed class SelfiesApp
{
    public static readonly DateTime Now = new(2025, 3, 1, 10, 20, 30);

    public SelfiesApp(
        int width = 1280,
        int height = 720,
        IGallery? gallery = null,
        IScreenCapture? screen = null,
        AppSettings? settings = null,
        FakeHttpClient? http = null,
        IClock? clock = null)
    {
        Gallery = gallery ?? new RecordingGallery();
        Screen = screen ?? new FakeScreenCapture();
        Http = http ?? new FakeHttpClient();
        Engine = new Engine(TavrinaApp.CreateScenes(), new TestServices
        {
            Input = Input,
            UrlOpener = Urls,
            Browser = Urls,
            Http = Http,
            Clock = clock ?? new StillClock(Now),
            Gallery = Gallery,
            ShareSheet = Shares,
            ScreenCapture = Screen,
            Settings = settings ?? new AppSettings(),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        Engine.LoadScene(SceneNames.Selfies);
        Frame();
    }

    public Engine Engine { get; }

    public InputCollector Input { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    public RecordingShareSheet Shares { get; } = new();

    public IGallery Gallery { get; }

    public IScreenCapture Screen { get; }

    public FakeHttpClient Http { get; }

    public Log Log => Engine.Log;

    public Change Change => Find(SelfiesScene.FigureName).GetComponent<Change>()!;

    public ScreenShotTaker Taker => Find(SelfiesScene.CameraButtonName).GetComponent<ScreenShotTaker>()!;

    public SceneObject Preview => Taker.Panel!;

    public RawImage PreviewImage => Taker.Image1!;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Step(AppHarness.Step);
        }
    }

    /// <summary>Presses and releases the middle of a widget, one frame each, as a user would.</summary>
    public void Click(SceneObject widget)
    {
        var centre = UiLayout.BoxOf(widget).ScreenRect.Centre;
        Input.PressButton(0, centre);
        Frame();
        Input.ReleaseButton(0, centre);
        Frame();
    }

    /// <summary>A grown-up opens the gate, so the guarded buttons act at once, as they do once a parent has said yes.</summary>
    public void PassGate() => Shell.GrownUps.PassGate(Engine);

    /// <summary>The first active object with this name, or with this slash-separated path from the top level.</summary>
    public SceneObject Find(string name) =>
        Engine.Find(name) ?? throw new InvalidOperationException($"'{name}' is not an active object of the selfie screen.");

    /// <summary>A dress-up button, such as ("DressRow", "Dress2").</summary>
    public SceneObject Choice(string row, string name) => Find($"Canvas/DressUp/{row}/Choices/{name}");

    /// <summary>Takes a picture with the camera button and lets the capture finish.</summary>
    public void TakePicture()
    {
        Click(Find($"Canvas/{SelfiesScene.CameraButtonName}/Round"));
        Frame();
    }

    private sealed class StillClock(DateTime now) : IClock
    {
        public DateTime Now => now;
    }
}
