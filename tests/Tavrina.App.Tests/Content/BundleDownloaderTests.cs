using System.Globalization;
using Tavrina.App.Ar;
using Tavrina.App.Content;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Tests.Content;

/// <summary>
/// The colouring scene's downloader over answered bundle addresses: the panel's lines on a first and a
/// later visit, the progress, each page's model wired and hidden, and what a failed download leaves.
/// </summary>
public sealed class BundleDownloaderTests
{
    private const string Scene = "Colouring";
    private const string Elsewhere = "Elsewhere";
    private static readonly IReadOnlyList<(string Path, byte[] Bytes)> Bundles = AppBundles.Build();
    private readonly AppHarness app;

    public BundleDownloaderTests()
    {
        app = new AppHarness(scene: null, scenes: new SceneCatalogue().Add(Scene, Build).Add(Elsewhere, _ => { }));
        AnswerBundles();
    }

    private static string Url(int page) =>
        "http://127.0.0.1:5080/TavrinaAssets/" + AppBundles.ColoringBundlePath(page);

    private DownloadColoring Downloader => app.Engine.FindObjectOfType<DownloadColoring>()!;

    private string Result => Downloader.result!.Text;

    private string Note => Downloader.msg!.Text;

    private string Percentage => Downloader.progressPercentage!.Text;

    private void AnswerBundles()
    {
        for (var page = 1; page <= 4; page++)
        {
            app.Http.Respond(Url(page), FakeResponse.Bytes(Bundles[page - 1].Bytes));
        }
    }

    /// <summary>The colouring scene's downloader with its panel, four page targets and the colouring material; no tracker.</summary>
    private static void Build(Engine engine)
    {
        var camera = engine.Create("Main Camera").AddComponent<Camera>();
        var material = engine.Create("ColoringMaterial");
        material.AddComponent<MeshRenderer>().Material = new Material(Coloring3D.ShaderName, "Coloring");
        var downloader = engine.Create("Downloader").AddComponent<DownloadColoring>();
        downloader.mainCamera = camera;
        downloader.coloringMat = material;
        for (var page = 1; page <= 4; page++)
        {
            var target = engine.Create("Target" + page.ToString(CultureInfo.InvariantCulture));
            downloader.markersController.Add(target.AddComponent<ColoringPageTarget>());
            downloader.markers.Add(target);
            target.SetActive(false);
        }
        var loader = engine.Create("Loader");
        downloader.loader = loader;
        downloader.slider = loader.CreateChild("Slider").AddComponent<Slider>();
        downloader.result = loader.CreateChild("Result").AddComponent<Label>();
        downloader.msg = loader.CreateChild("Message").AddComponent<Label>();
        downloader.progressPercentage = loader.CreateChild("Percentage").AddComponent<Label>();
    }

    private void Enter()
    {
        app.Engine.LoadScene(Scene);
        app.Frame();
    }

    private void Leave()
    {
        app.Engine.LoadScene(Elsewhere);
        app.Frame();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, at most <paramref name="frames"/>.</summary>
    private void FrameUntil(Func<bool> done, int frames = 1200)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            app.Frame();
        }
        Assert.True(done(), $"still waiting after {frames} frames; the status line reads \"{Result}\"");
    }

    [Fact]
    public void A_first_visit_counts_the_files_and_wires_each_page_model_hidden_under_its_target()
    {
        Enter();
        FrameUntil(() => Result.Length > 0);
        Assert.Equal("Downloading 1 of 4 files", Result);
        Assert.Equal("Don't Worry! Those are a one-time download files", Note);
        Assert.Equal("100%", Percentage);
        Assert.True(app.Find("Target1").ActiveSelf);

        FrameUntil(() => Result == "Downloading 2 of 4 files");
        FrameUntil(() => app.Engine.Find("Loader") is null && Result.Length == 0);
        Assert.Equal("", Note);
        for (var page = 1; page <= 4; page++)
        {
            var target = app.Find("Target" + page);
            var model = Assert.Single(target.Transform.Children).Owner;
            Assert.False(model.ActiveSelf);
            var coloring = model.GetComponent<Coloring3D>()!;
            Assert.Same(Downloader.mainCamera, coloring.Camera);
            Assert.Same(target.GetComponent<ColoringPageTarget>(), coloring.ImageTarget);
            var own = model.GetComponent<MeshRenderer>()!.Material!;
            Assert.NotSame(app.Find("ColoringMaterial").GetComponent<MeshRenderer>()!.Material, own);
            Assert.Equal(Coloring3D.ShaderName, own.Shader);
        }
        Assert.Equal(5, Downloader.count);
    }

    [Theory]
    [InlineData(0.45f, "50%")]
    [InlineData(0.6f, "66%")]
    [InlineData(0.95f, "100%")]
    public void The_percentage_is_the_progress_over_nine_tenths_truncated(float progress, string shown)
    {
        app.Http.FramesToAnswer = 100_000;
        Enter();
        FrameUntil(() => Result.Length > 0);
        app.Frame(150);

        app.Http.SetProgress(Url(1), progress);
        app.Frame();

        Assert.Equal(shown, Percentage);
    }

    [Fact]
    public void A_later_visit_hides_the_panel_at_once_and_loads_every_bundle_from_the_device()
    {
        Enter();
        FrameUntil(() => Result.Length == 0 && Downloader.count == 5, 3000);
        Leave();
        Assert.Equal("No", app.Preferences.GetString("FirstColoring"));
        var requestsBefore = app.Http.RequestedUrls.Count;
        app.Http.Handler = _ => FakeResponse.Failure(FakeHttpClient.NoNetwork);

        Enter();
        FrameUntil(() => Result.Length > 0);
        Assert.Null(app.Engine.Find("Loader"));
        Assert.Equal("Wait a Moment Please, we are fetching \n1 of 4 files", Result);
        Assert.Equal("", Note);
        FrameUntil(() => Downloader.count == 5, 3000);

        Assert.Equal(requestsBefore, app.Http.RequestedUrls.Count);
    }

    [Fact]
    public void A_stored_value_that_differs_only_in_case_counts_as_a_first_visit()
    {
        app.Preferences.SetString("FirstColoring", "no");

        Enter();
        FrameUntil(() => Result.Length > 0);

        Assert.Equal("Downloading 1 of 4 files", Result);
    }

    [Fact]
    public void Without_a_network_the_error_stays_on_the_panel_and_leaving_still_marks_the_visit()
    {
        var offline = new AppHarness(scene: null, scenes: new SceneCatalogue().Add(Scene, Build).Add(Elsewhere, _ => { }));
        offline.Engine.LoadScene(Scene);
        offline.Frame(400);

        var downloader = offline.Engine.FindObjectOfType<DownloadColoring>()!;
        Assert.Equal(FakeHttpClient.NoNetwork + " Wrong", downloader.result!.Text);
        Assert.True(offline.Find("Loader").ActiveSelf);
        Assert.Empty(offline.Find("Target1").Transform.Children);

        offline.Engine.LoadScene(Elsewhere);
        offline.Frame();
        Assert.Equal("No", offline.Preferences.GetString("FirstColoring"));
    }

    [Fact]
    public void A_bundle_without_the_page_model_stops_at_that_page_with_its_line_on_the_panel()
    {
        app.Http.Respond(Url(2), FakeResponse.Bytes(Bundles[0].Bytes));

        Enter();
        app.Frame(900);

        Assert.Single(app.Find("Target1").Transform.Children);
        Assert.Empty(app.Find("Target2").Transform.Children);
        Assert.Equal("Downloading 2 of 4 files", Result);
        Assert.True(app.Find("Loader").ActiveSelf);
    }
}
