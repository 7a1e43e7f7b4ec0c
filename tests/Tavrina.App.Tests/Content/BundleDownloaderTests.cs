/*
 * Runs the colouring scene's downloader against a fake HTTP client and checks the panel texts, the
 * page models and the list of missing pages. The constructor registers a scene made by Build and
 * answers the four bundle addresses; a test then changes those answers, enters the scene and steps
 * frames until a condition holds. Leaving the scene stores the mark that makes the next visit a
 * later one, so tests of later visits enter, leave and enter again. The tests of failed pages use
 * a second harness whose bundle cache lives in a temporary folder, where stored copies can be
 * damaged.
 */
using System.Globalization;
using Tavrina.App.Ar;
using Tavrina.App.Content;
using Tavrina.App.Scenes;
using Tavrina.Art.Book;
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
    /// <summary>
    /// Made once for all the tests; page n's bundle is at index n - 1.
    /// </summary>
    private static readonly IReadOnlyList<(string Path, byte[] Bytes)> Bundles = AppBundles.Build();
    private readonly AppHarness app;

    public BundleDownloaderTests()
    {
        app = new AppHarness(scene: null, scenes: new SceneCatalogue().Add(Scene, Build).Add(Elsewhere, _ => { }));
        AnswerBundles();
    }

    /// <summary>
    /// The test answers are keyed by this exact address, so it has to match what the downloader
    /// asks for.
    /// </summary>
    private static string Url(int page) =>
        "http://127.0.0.1:5080/TavrinaAssets/" + PrintedBook.Coloring(page).BundlePath;

    private DownloadColoring Downloader => app.Engine.FindObjectOfType<DownloadColoring>()!;

    private string Result => Downloader.result!.Text;

    private string Note => Downloader.msg!.Text;

    private string Percentage => Downloader.progressPercentage!.Text;

    /// <summary>
    /// Also called in the middle of a test, where it replaces failing answers with good ones before
    /// trying again.
    /// </summary>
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
        // The models' materials are made from this one, and the first-visit test checks that each
        // model has its own.
        material.AddComponent<MeshRenderer>().Material = new Material(Coloring3D.ShaderName, "Coloring");
        var downloader = engine.Create("Downloader").AddComponent<DownloadColoring>();
        downloader.mainCamera = camera;
        downloader.coloringMat = material;
        for (var page = 1; page <= 4; page++)
        {
            var target = engine.Create("Target" + page.ToString(CultureInfo.InvariantCulture));
            // Both lists are filled in page order, so index 0 in each belongs to page 1.
            downloader.markersController.Add(target.AddComponent<ColoringPageTarget>());
            downloader.markers.Add(target);
            // Targets start switched off; the first-visit test finds Target1 on once the download
            // has begun.
            target.SetActive(false);
        }
        ColoringScene.Loader(UiKit.Canvas(engine), downloader);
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
        // The condition is tested before each frame, so one that already holds costs no frame, and
        // once more after the last.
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
        // The end of a visit shows in two ways: the loader can no longer be found and the status
        // line is empty.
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
            // A separate material with the same shader, so that one page's colouring does not
            // depend on another's.
            Assert.NotSame(app.Find("ColoringMaterial").GetComponent<MeshRenderer>()!.Material, own);
            Assert.Equal(Coloring3D.ShaderName, own.Shader);
        }
        // The count is the number of the page in hand, so it ends one past the fourth.
        Assert.Equal(5, Downloader.count);
    }

    [Theory]
    [InlineData(0.45f, "50%")]
    [InlineData(0.6f, "66%")]
    [InlineData(0.95f, "100%")]
    public void The_percentage_is_the_progress_over_nine_tenths_truncated(float progress, string shown)
    {
        // Holds the first request open for far longer than the test runs, so the progress set
        // below is the one shown.
        app.Http.FramesToAnswer = 100_000;
        Enter();
        FrameUntil(() => Result.Length > 0);
        app.Frame(150);

        app.Http.SetProgress(Url(1), progress);
        app.Frame();

        // 0.6 / 0.9 is 0.666, shown as 66 and not rounded to 67; 0.95 / 0.9 is above 1 and stops
        // at 100.
        Assert.Equal(shown, Percentage);
    }

    [Fact]
    public void A_later_visit_hides_the_panel_at_once_and_loads_every_bundle_from_the_device()
    {
        Enter();
        FrameUntil(() => Result.Length == 0 && Downloader.count == 5, 3000);
        Leave();
        // Leaving wrote this mark, and the next visit reads it to choose the wording and to hide
        // the panel.
        Assert.Equal("No", app.Preferences.GetString("FirstColoring"));
        var requestsBefore = app.Http.RequestedUrls.Count;
        app.Http.Handler = _ => FakeResponse.Failure(FakeHttpClient.NoNetwork);

        Enter();
        FrameUntil(() => Result.Length > 0);
        Assert.Null(app.Engine.Find("Loader"));
        // The status line is still written on a later visit, although the loader is hidden.
        Assert.Equal("Wait a Moment Please, we are fetching \n1 of 4 files", Result);
        Assert.Equal("", Note);
        FrameUntil(() => Downloader.count == 5, 3000);

        // No new request at all means that the four bundles came from the device.
        Assert.Equal(requestsBefore, app.Http.RequestedUrls.Count);
    }

    [Fact]
    public void A_stored_value_that_differs_only_in_case_counts_as_a_first_visit()
    {
        // Only the exact text "No" marks a later visit.
        app.Preferences.SetString("FirstColoring", "no");

        Enter();
        FrameUntil(() => Result.Length > 0);

        Assert.Equal("Downloading 1 of 4 files", Result);
    }

    [Fact]
    public void Leaving_a_visit_that_failed_still_marks_it()
    {
        foreach (var page in Enumerable.Range(1, 4))
        {
            app.Http.Respond(Url(page), FakeResponse.Failure(FakeHttpClient.NoNetwork));
        }
        Enter();
        FrameUntil(() => Panel.ShowsFailure);

        Leave();

        // The mark is tied to leaving the scene, not to a download that worked.
        Assert.Equal("No", app.Preferences.GetString("FirstColoring"));
    }

    private DownloadPanel Panel => app.Engine.FindObjectOfType<DownloadPanel>()!;

    [Fact]
    public void A_host_that_never_answers_ends_on_the_failure_panel_after_one_stall_and_trying_again_brings_every_page()
    {
        app.Http.StallTime = TimeSpan.FromSeconds(5);
        app.Http.Handler = _ => FakeResponse.Silence();
        for (var page = 1; page <= 4; page++)
        {
            app.Http.Respond(Url(page), FakeResponse.Silence());
        }
        Enter();
        FrameUntil(() => Result == "Downloading 1 of 4 files");

        FrameUntil(() => Panel.ShowsFailure, 60 * 10);

        // Checked against the shared message builder and then as plain text, so a change to the
        // builder's wording shows up too.
        Assert.Equal(TransferErrors.NoAnswer("127.0.0.1:5080", TimeSpan.FromSeconds(5)) + " Wrong", Result);
        Assert.Equal("no answer from 127.0.0.1:5080 for 5 s Wrong", Result);
        // Missing pages are indices from 0, so these are pages 1 to 4. Only page 1 was requested,
        // as the next line shows: one stall ends the asking, and the rest count as missing without
        // a wait of their own.
        Assert.Equal([0, 1, 2, 3], Downloader.MissingPages);
        Assert.Equal([Url(1)], app.Http.RequestedUrls);
        Assert.Equal([BodyLimit.Bundle], app.Http.RequestedLimits);
        Assert.Equal(0f, Downloader.slider!.Value);
        Assert.True(app.Find("TryAgain").ActiveInHierarchy);

        AnswerBundles();
        app.Click(app.Find("TryAgain"));
        FrameUntil(() => app.Engine.Find("Loader") is null);

        Assert.Empty(Downloader.MissingPages);
        Assert.All(Enumerable.Range(1, 4), page => Assert.Single(app.Find("Target" + page).Transform.Children));
    }

    [Fact]
    public void After_a_stall_on_a_later_visit_the_pages_on_the_device_still_load_and_only_the_others_wait_for_trying_again()
    {
        // The first visit brings pages 1 and 3; pages 2 and 4 are refused, so only 1 and 3 are on the device.
        app.Http.Respond(Url(2), FakeResponse.Status(404, "Not Found")).Respond(Url(4), FakeResponse.Status(404, "Not Found"));
        Enter();
        FrameUntil(() => Panel.ShowsFailure, 3000);
        // Leaving after the failure makes the next visit a later one, with two bundles stored.
        Leave();
        app.Http.StallTime = TimeSpan.FromSeconds(5);
        app.Http.Respond(Url(2), FakeResponse.Silence()).Respond(Url(4), FakeResponse.Silence());
        var requestsBefore = app.Http.RequestedUrls.Count;

        Enter();
        // A later visit keeps the panel hidden until something is missing.
        FrameUntil(() => Downloader.panel!.ShowsFailure && app.Find("Loader").ActiveSelf, 3000);

        // Indices from 0, so pages 2 and 4. Page 2 stalls, page 3 still loads from the device, and
        // page 4 is given up without a request.
        Assert.Equal([1, 3], Downloader.MissingPages);
        Assert.Equal([Url(2)], app.Http.RequestedUrls.Skip(requestsBefore));
        Assert.Equal([1, 0, 1, 0], Enumerable.Range(1, 4).Select(page => app.Find("Target" + page).Transform.ChildCount));
        Assert.Contains(app.Log.Lines, l => l.Message == "Page 4 is not asked for: the asset host stopped answering.");
    }

    /// <summary>What goes wrong, on which visit, and what the first failed page's line reads.</summary>
    public static TheoryData<string, bool, int[], string> Failures() => new()
    {
        { "no network on a first visit", true, [1, 2, 3, 4], FakeHttpClient.NoNetwork + " Wrong" },
        { "one page refused by the host", true, [2], "HTTP/1.1 404 Not Found Wrong" },
        { "a bundle without its page's model", true, [3], "Downloading 3 of 4 files" },
        { "no network on a later visit, one copy damaged", false, [2], FakeHttpClient.NoNetwork + " Wrong" },
        { "a later visit to a copy without its page's model", false, [4], "Wait a Moment Please, we are fetching \n4 of 4 files" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_page_leaves_the_others_loaded_and_the_panel_saying_so_until_trying_again_brings_it(
        string what, bool firstVisit, int[] failing, string line)
    {
        // Each case gets a folder with a fresh name, so no stored bundle carries over from
        // another; the finally block removes it.
        var folder = Path.Combine(Path.GetTempPath(), "tavrina-bundles-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cached = new AppHarness(scene: null, scenes: new SceneCatalogue().Add(Scene, Build).Add(Elsewhere, _ => { }),
                bundles: (http, log) => new BundleCache(folder, http, log));
            for (var page = 1; page <= 4; page++)
            {
                cached.Http.Respond(Url(page), FakeResponse.Bytes(Bundles[page - 1].Bytes));
            }
            // A later visit needs a full first one, with good answers, to store the copies and the
            // mark. Break has to come after it, because it overwrites those copies.
            if (!firstVisit)
            {
                cached.Engine.LoadScene(Scene);
                FrameUntil(cached, () => cached.Engine.FindObjectOfType<DownloadColoring>()?.count == 5);
                cached.Engine.LoadScene(Elsewhere);
                cached.Frame();
            }
            Break(cached, folder, what, failing);

            cached.Engine.LoadScene(Scene);
            cached.Frame();
            var downloader = cached.Engine.FindObjectOfType<DownloadColoring>()!;
            var panel = cached.Engine.FindObjectOfType<DownloadPanel>()!;
            FrameUntil(cached, () => panel.ShowsFailure);

            Assert.True(cached.Find("Loader").ActiveSelf, what);
            // A failed transfer shows its error. A bundle that arrives without its model leaves
            // the counting line standing, as the transfer itself worked.
            Assert.Equal(line, downloader.result!.Text);
            Assert.Equal([.. failing.Select(p => p - 1)], downloader.MissingPages);
            for (var page = 1; page <= 4; page++)
            {
                Assert.Equal(failing.Contains(page) ? 0 : 1, cached.Find("Target" + page).Transform.ChildCount);
            }
            // The slider shows the share of pages loaded: one failure gives 0.75, four give 0.
            Assert.Equal((4f - failing.Length) / 4, downloader.slider!.Value);

            for (var page = 1; page <= 4; page++)
            {
                cached.Http.Respond(Url(page), FakeResponse.Bytes(Bundles[page - 1].Bytes));
            }
            // Taken before the click, so that only the requests made by trying again are counted.
            var requestsAtFailure = cached.Http.RequestedUrls.Count;
            cached.Click(cached.Find("TryAgain"));
            FrameUntil(cached, () => cached.Engine.Find("Loader") is null);

            Assert.Empty(downloader.MissingPages);
            Assert.Equal("", downloader.result.Text);
            Assert.All(Enumerable.Range(1, 4), page => Assert.Single(cached.Find("Target" + page).Transform.Children));
            // Only the missing pages are asked for again; a copy without its model was forgotten, not loaded again.
            Assert.Equal(failing.Length, cached.Http.RequestedUrls.Count - requestsAtFailure);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>Makes the failing pages fail as <paramref name="what"/> says: at the host, or in the stored copy.</summary>
    private static void Break(AppHarness cached, string folder, string what, int[] failing)
    {
        foreach (var page in failing)
        {
            // The case's description picks the failure by its wording, so rewording an entry in
            // Failures can send it to another branch here.
            switch (what)
            {
                case var _ when what.StartsWith("no network", StringComparison.Ordinal):
                    cached.Http.Respond(Url(page), FakeResponse.Failure(FakeHttpClient.NoNetwork));
                    break;
                case var _ when what.Contains("refused", StringComparison.Ordinal):
                    cached.Http.Respond(Url(page), FakeResponse.Status(404, "Not Found"));
                    break;
                // Index page % 4 is the following page's bundle: page 3 gets page 4's, and page 4
                // wraps round to page 1's.
                default:
                    // A page's address answers with another page's bundle: it reads as a bundle but lacks the model.
                    cached.Http.Respond(Url(page), FakeResponse.Bytes(Bundles[page % 4].Bytes));
                    break;
            }
        }
        // This case also took the "no network" branch above, so the unreadable copy cannot be
        // replaced from the host and the page fails with the network error.
        if (what.Contains("damaged", StringComparison.Ordinal))
        {
            var stored = BundleCacheFile(folder, Url(failing[0]));
            File.WriteAllBytes(stored, [1, 2, 3]);
        }
        if (what.StartsWith("a later visit to a copy without", StringComparison.Ordinal))
        {
            // The stored copy is readable but belongs to another page, so the failure is found
            // only when the model is looked for.
            File.WriteAllBytes(BundleCacheFile(folder, Url(failing[0])), Bundles[failing[0] % 4].Bytes);
        }
    }

    private static string BundleCacheFile(string folder, string url)
    {
        // Rebuilds the cache's file name: the SHA-256 of the prefixed address in lowercase hex. It
        // must follow BundleCache's naming, and the existence check below catches a mismatch
        // before a test writes a file the cache would not read.
        var key = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("0\n" + url)));
        var path = Path.Combine(folder, key + ".bundle");
        Assert.True(File.Exists(path), "the page's bundle is stored");
        return path;
    }

    /// <summary>
    /// Steps the harness passed in, since the overload above works on the app field only.
    /// </summary>
    private static void FrameUntil(AppHarness harness, Func<bool> done, int frames = 3000)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            harness.Frame();
        }
        Assert.True(done(), $"still waiting after {frames} frames");
    }
}
