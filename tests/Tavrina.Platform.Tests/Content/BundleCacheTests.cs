/*
 * Tests the caches that download content bundles and keep them by address and version. Each test
 * works in its own temporary folder with a FakeHttpClient that gives prepared answers and records
 * the requests, so what was served from the device shows in RequestedUrls and what was kept shows
 * in StoredFiles. Cache makes a new BundleCache over the same folder on each call, which is how a
 * restart is played out. The last test runs a whole page load as a routine inside an engine, using
 * World and PageLoader.
 */
using System.Collections;
using System.Text;
using Tavrina.Platform.Net;
using Tavrina.Platform.Tests.Core;
using Tavrina.Platform.Tests.Services;

namespace Tavrina.Platform.Tests.Content;

public sealed class BundleCacheTests : IDisposable
{
    private const string Url = "https://assets.example/TavrinaAssets/ColoringAssets/pagecoloring1.model";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no stored file carries over from one case to the next.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly Log log = new();
    private readonly byte[] page = SamplePage.Bytes();

    public void Dispose() => temp.Dispose();

    private string Folder => temp.Combine("bundles");

    /// <summary>
    /// Directory.GetFiles throws for a folder that does not exist, and a test may look before
    /// anything was stored, so that case gives an empty list. Subfolders are searched too, so a
    /// file put deeper would still be counted.
    /// </summary>
    private string[] StoredFiles() =>
        Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*", SearchOption.AllDirectories) : [];

    /// <summary>
    /// Two calls share only the folder, not the object, so whatever the second cache knows it has
    /// read from disk. Tests that need one cache over several requests keep the result in a
    /// variable.
    /// </summary>
    private BundleCache Cache(FakeHttpClient http) => new(Folder, http, log);

    /// <summary>
    /// The addresses contain parent steps, backslashes, a query and percent escapes. None of that
    /// may reach the file path: the file lies directly in Folder under a name of 64 lowercase hex
    /// digits, the length of a 32-byte hash.
    /// </summary>
    [Theory]
    [InlineData(Url)]
    [InlineData("https://h/../../../../etc/passwd")]
    [InlineData("https://h/a?name=/tmp/x\\..\\y&z=%2e%2e%2f")]
    [InlineData("")]
    public void A_first_request_downloads_and_stores_one_file_named_by_a_hash_whatever_the_address(string url)
    {
        var http = new FakeHttpClient().Respond(url, FakeResponse.Bytes(page));

        var request = Cache(http).LoadFromCacheOrDownload(url, 0);

        Assert.True(request.IsDone);
        Assert.Equal("", request.Error);
        // The name is read from the bundle's bytes, so it is the same for each address.
        Assert.Equal("pagecoloring1", request.Bundle!.Name);
        Assert.Equal([url], http.RequestedUrls);
        var stored = Assert.Single(StoredFiles());
        Assert.Equal(Folder, Path.GetDirectoryName(stored));
        Assert.Matches("^[0-9a-f]{64}\\.bundle$", Path.GetFileName(stored));
        Assert.Equal(page, File.ReadAllBytes(stored));
        // Looks one level above Folder to show that nothing was written beside it.
        Assert.Equal([Folder], Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void The_same_address_and_version_loads_from_the_device_even_after_a_restart_without_a_request()
    {
        SamplePage.RegisterMarker();
        Cache(new FakeHttpClient().Respond(Url, FakeResponse.Bytes(page))).LoadFromCacheOrDownload(Url, 0);
        // No answer is prepared for this client, so the bundle can only come from the file the
        // first cache left.
        var offline = new FakeHttpClient();

        var request = Cache(offline).LoadFromCacheOrDownload(Url, 0);

        Assert.True(request.IsDone);
        Assert.Equal("", request.Error);
        Assert.Equal(1f, request.Progress);
        Assert.NotNull(request.Bundle!.LoadAssetAsync(SamplePage.AssetName).Asset);
        Assert.Empty(offline.RequestedUrls);
    }

    /// <summary>
    /// Address and version together make the key. Version 1 is a second download of the same
    /// address, while asking for version 0 afterwards finds its file still there, hence two
    /// requests and two files.
    /// </summary>
    [Fact]
    public void Another_version_of_the_address_is_downloaded_and_kept_beside_the_first()
    {
        var http = new FakeHttpClient().Respond(Url, FakeResponse.Bytes(page));
        var cache = Cache(http);
        cache.LoadFromCacheOrDownload(Url, 0);

        var newer = cache.LoadFromCacheOrDownload(Url, 1);
        var again = cache.LoadFromCacheOrDownload(Url, 0);

        Assert.Equal("", newer.Error);
        Assert.Equal("", again.Error);
        Assert.Equal([Url, Url], http.RequestedUrls);
        Assert.Equal(2, StoredFiles().Length);
    }

    [Fact]
    public void A_forgotten_bundle_is_downloaded_again_and_the_other_versions_stay()
    {
        var http = new FakeHttpClient().Respond(Url, FakeResponse.Bytes(page));
        var cache = Cache(http);
        cache.LoadFromCacheOrDownload(Url, 0);
        cache.LoadFromCacheOrDownload(Url, 1);

        cache.Forget(Url, 0);
        // Version 7 was never stored; forgetting it must neither throw nor touch the others.
        cache.Forget(Url, 7);
        var again = cache.LoadFromCacheOrDownload(Url, 0);
        cache.LoadFromCacheOrDownload(Url, 1);

        Assert.Equal("", again.Error);
        // Two requests filled the cache and the third replaced the forgotten version 0. The last
        // load of version 1 adds none.
        Assert.Equal([Url, Url, Url], http.RequestedUrls);
        Assert.Equal(2, StoredFiles().Length);
    }

    /// <summary>
    /// Runs the same steps on the disk cache and the memory cache through IBundleCache, so both
    /// keep one contract.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cache_tells_what_is_on_the_device_without_a_request_until_it_is_forgotten(bool onDisk)
    {
        var http = new FakeHttpClient().Respond(Url, FakeResponse.Bytes(page));
        IBundleCache cache = onDisk ? Cache(http) : MemoryBundleCache.Create(http, log);
        var before = cache.IsStored(Url, 0);

        cache.LoadFromCacheOrDownload(Url, 0);
        var stored = (cache.IsStored(Url, 0), cache.IsStored(Url, 1));
        cache.Forget(Url, 0);

        // The last IsStored call runs here, after Forget. The tuple reads: nothing before, version
        // 0 but not version 1 after the download, nothing after forgetting.
        Assert.Equal((false, (true, false), false), (before, stored, cache.IsStored(Url, 0)));
        Assert.Equal([Url], http.RequestedUrls);
    }

    [Fact]
    public void A_download_is_asked_for_as_a_bundle_and_one_that_stalls_says_so_and_stores_nothing()
    {
        var http = new FakeHttpClient { StallTime = TimeSpan.FromSeconds(1) }.Respond(Url, FakeResponse.Silence());
        // The world is built on the same client because stepping its engine is what moves the
        // client's clock. The cache itself is made apart from the engine.
        var world = new World(http);
        world.Engine.Step(0.5f);

        var request = Cache(http).LoadFromCacheOrDownload(Url, 0);
        // With a StallTime of 1 second, the request is still open after this half second and ends
        // with the next one, at 0.5 + 0.5 = 1.
        world.Engine.Step(0.5f);
        var doneEarly = request.IsDone;
        world.Engine.Step(0.5f);

        Assert.False(doneEarly);
        Assert.True(request.IsDone);
        Assert.True(request.Stalled);
        Assert.Equal(TransferErrors.NoAnswer("assets.example", TimeSpan.FromSeconds(1)), request.Error);
        Assert.Equal([BodyLimit.Bundle], http.RequestedLimits);
        Assert.Empty(StoredFiles());
    }

    /// <summary>
    /// One case is an answer from the server, reported by its status line and not its HTML body;
    /// the other is a failure before any answer, reported in the transport's own words.
    /// </summary>
    public static TheoryData<FakeResponse, string> FailedDownloads() => new()
    {
        { FakeResponse.Status(404, "Not Found", "<html>missing</html>"), "HTTP/1.1 404 Not Found" },
        { FakeResponse.Failure("Cannot connect to destination host"), "Cannot connect to destination host" },
    };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public void A_failed_download_ends_with_the_transports_or_servers_text_and_stores_nothing(FakeResponse response, string error)
    {
        var http = new FakeHttpClient().Respond(Url, response);

        var request = Cache(http).LoadFromCacheOrDownload(Url, 0);

        Assert.True(request.IsDone);
        Assert.Equal(error, request.Error);
        Assert.Null(request.Bundle);
        Assert.Empty(StoredFiles());
    }

    /// <summary>
    /// The transfer itself succeeds here, so the refusal comes from reading the bytes. They have to
    /// be read before they are stored, or the second request would find the bad file instead of
    /// asking again.
    /// </summary>
    [Fact]
    public void A_download_that_is_no_bundle_is_refused_with_the_reason_and_not_stored_so_it_is_asked_for_again()
    {
        var http = new FakeHttpClient().Respond(Url, FakeResponse.Text("<html>Welcome to our hosting</html>"));
        var cache = Cache(http);

        var request = cache.LoadFromCacheOrDownload(Url, 0);
        cache.LoadFromCacheOrDownload(Url, 0);

        Assert.Contains("not a content bundle", request.Error, StringComparison.Ordinal);
        Assert.Null(request.Bundle);
        Assert.Empty(StoredFiles());
        Assert.Equal(2, http.RequestedUrls.Count);
    }

    /// <summary>
    /// The third case swaps bytes 100 to 106 for the 7 letters of "garbage", so the file keeps its
    /// length and only its content gives it away.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage() => new()
    {
        { "cut short", bytes => bytes[..(bytes.Length / 2)] },
        { "emptied", _ => [] },
        { "overwritten in the middle", bytes => [.. bytes[..100], .. Encoding.ASCII.GetBytes("garbage"), .. bytes[107..]] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_stored_file_that_no_longer_reads_is_deleted_and_fetched_again(string what, Func<byte[], byte[]> damage)
    {
        Cache(new FakeHttpClient().Respond(Url, FakeResponse.Bytes(page))).LoadFromCacheOrDownload(Url, 0);
        var stored = Assert.Single(StoredFiles());
        File.WriteAllBytes(stored, damage(page));
        // A new client counts only the requests made after the damage.
        var http = new FakeHttpClient().Respond(Url, FakeResponse.Bytes(page));

        var request = Cache(http).LoadFromCacheOrDownload(Url, 0);

        Assert.True(request.Error == "", $"{what}: {request.Error}");
        Assert.NotNull(request.Bundle);
        Assert.Equal([Url], http.RequestedUrls);
        // The good bytes replace the damaged file under a single name; no second file is left
        // behind.
        Assert.Equal(page, File.ReadAllBytes(Assert.Single(StoredFiles())));
    }

    [Fact]
    public void A_cache_whose_folder_cannot_be_made_is_not_ready_yet_still_downloads_without_storing()
    {
        // An ordinary file takes the place of a parent folder, so creating "bundles" below it has
        // to fail.
        var blocker = temp.Combine("blocker");
        File.WriteAllText(blocker, "a file where the folder should go");
        var http = new FakeHttpClient().Respond(Url, FakeResponse.Bytes(page));
        var cache = new BundleCache(Path.Combine(blocker, "bundles"), http, log);

        var request = cache.LoadFromCacheOrDownload(Url, 0);

        // Ready reports the unusable folder, but a download still yields its bundle; only the
        // storing is lost.
        Assert.False(cache.Ready);
        Assert.Equal("", request.Error);
        Assert.NotNull(request.Bundle);
        Assert.True(new BundleCache(Folder, http, log).Ready);
    }

    [Fact]
    public void A_routine_sees_the_download_progress_then_places_the_content_which_stays_after_the_bundle_is_released()
    {
        SamplePage.RegisterMarker();
        var http = new FakeHttpClient { FramesToAnswer = 10 }.Respond(Url, FakeResponse.Bytes(page));
        var world = new World(http);
        var target = world.Engine.Create("marker");
        // The component is made by hand and passed in, because its constructor needs the target.
        var loader = (PageLoader)world.Engine.Create("loader").AddComponent(new PageLoader(target.Transform));
        world.Engine.Step(1f / 60);

        loader.StartRoutine(loader.Run(Url));
        world.Engine.Step(1f / 60);
        var atStart = loader.Progress.Last();
        // Set before the step, since the routine records the progress once per frame while it
        // waits.
        http.SetProgress(Url, 0.45f);
        world.Engine.Step(1f / 60);
        var halfway = loader.Progress.Last();
        // Two frames of the wait have already passed. The limit of 12 more leaves room for the
        // 10-frame answer and the routine's last steps, and ends the loop if the routine never
        // finishes.
        for (var i = 0; i < 12 && !loader.Finished; i++)
        {
            world.Engine.Step(1f / 60);
        }

        Assert.Equal(0f, atStart);
        Assert.Equal(0.45f, halfway);
        Assert.True(loader.Finished);
        Assert.Equal(1f, loader.FinalProgress);
        Assert.Equal("", loader.Error);
        var content = Assert.Single(target.Children);
        Assert.Equal(SamplePage.AssetName, content.Name);
        Assert.False(content.IsTemplate);
        // The copy still has its mesh although the bundle was unloaded, because Run unloads with
        // false.
        Assert.Equal(3, content.GetComponent<MeshFilter>()!.Mesh!.Vertices.Length);
        Assert.NotNull(content.GetComponent<PageMarker>());
        Assert.Null(loader.BundleAfterRelease);
        Assert.Null(loader.AssetAfterUnload);
        // The engine's own cache was used: the second visit needs no network.
        Assert.True(world.Engine.Bundles.LoadFromCacheOrDownload(Url, 0).IsDone);
        Assert.Single(http.RequestedUrls);
    }

    /// <summary>
    /// Gives the engine the test's own client, so downloads through Engine.Bundles show up in that
    /// client's RequestedUrls.
    /// </summary>
    private sealed class World(FakeHttpClient http)
    {
        public Engine Engine { get; } = new(services: new TestServices { Http = http });
    }

    /// <summary>Fetches a page's bundle, places its content under the target and lets the bundle go, as a scene's downloader does.</summary>
    private sealed class PageLoader(Transform target) : Component
    {
        /// <summary>
        /// One entry per frame spent waiting. It stays empty when the request is done at once, and
        /// Last would then throw.
        /// </summary>
        public List<float> Progress { get; } = [];

        public bool Finished { get; private set; }

        public float FinalProgress { get; private set; }

        public string? Error { get; private set; }

        public ContentBundle? BundleAfterRelease { get; private set; }

        public SceneObject? AssetAfterUnload { get; private set; }

        /// <summary>
        /// Waits for the download frame by frame, then for the asset, and copies it under the
        /// target before letting go of the bundle. It expects a download that succeeds, as a failed
        /// one leaves Bundle null.
        /// </summary>
        public IEnumerator Run(string url)
        {
            var request = Engine.Bundles.LoadFromCacheOrDownload(url, 0);
            while (!request.IsDone)
            {
                Progress.Add(request.Progress);
                yield return null;
            }
            FinalProgress = request.Progress;
            Error = request.Error;
            var bundle = request.Bundle!;
            var load = bundle.LoadAssetAsync(SamplePage.AssetName);
            yield return load;
            Engine.Instantiate(load.Asset!, target);
            // False keeps the loaded mesh, material and sound alive for the copy; true would take
            // them away from it.
            bundle.Unload(false);
            request.Release();
            BundleAfterRelease = request.Bundle;
            // The local variable still holds the bundle after the release, so this shows that the
            // unloaded bundle itself gives out no more assets.
            AssetAfterUnload = bundle.LoadAssetAsync(SamplePage.AssetName).Asset;
            // Set last, so a caller that sees true can rely on the other results being filled in.
            Finished = true;
        }
    }
}
