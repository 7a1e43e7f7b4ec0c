/*
 * Checks which files of a bundles folder are served under /TavrinaAssets and which requests are
 * turned away. For each test case InitializeAsync builds a folder with good files, a hidden file,
 * a secret outside the bundles and several symbolic links, then starts a server on it. Ordinary
 * requests go through HttpClient, while the ones that try to leave the folder go through RawHttp.
 * The Secret text marks what must not appear in an answer.
 */
using System.Net;

namespace Tavrina.Server.Tests;

public sealed class BundleFileTests : IAsyncLifetime
{
    private const string Secret = "the shop's private notes";

    /// <summary>
    /// Byte i is i * 7 cut to eight bits, so index 37 gives 259 - 256 = 3. The 70,000 bytes go past
    /// 64 KiB and include values that are not valid text, so a cut or a text conversion would show.
    /// </summary>
    private static readonly byte[] Page = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();

    private TestServer server = null!;

    public async Task InitializeAsync()
    {
        var folder = TestServer.NewFolder();
        var bundles = Path.Combine(folder, "bundles");
        var coloring = Directory.CreateDirectory(Path.Combine(bundles, "ColoringAssets")).FullName;
        File.WriteAllBytes(Path.Combine(coloring, "pagecoloring1.model"), Page);
        File.WriteAllText(Path.Combine(bundles, "Tavrina.pdf"), "%PDF-1.4");
        File.WriteAllText(Path.Combine(bundles, ".hidden"), Secret);
        File.WriteAllText(Path.Combine(folder, "secret.txt"), Secret);
        // A relative target is resolved from the link's own folder, so this link stays inside the
        // bundles and its file is served.
        File.CreateSymbolicLink(Path.Combine(coloring, "alias.model"), "pagecoloring1.model");
        // Two steps up from ColoringAssets pass the bundles folder and reach the secret beside it;
        // the next link gets to the same file by an absolute path.
        File.CreateSymbolicLink(Path.Combine(coloring, "escape.model"), Path.Combine("..", "..", "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(coloring, "absolute.model"), Path.Combine(folder, "secret.txt"));
        // Here a folder on the way is the link, so checking only the last part of a path would
        // miss it.
        Directory.CreateSymbolicLink(Path.Combine(bundles, "Outside"), folder);
        // The link points to itself and never resolves to a file; the request must end in a
        // refusal, not in a server error.
        Directory.CreateSymbolicLink(Path.Combine(bundles, "Loop"), Path.Combine(bundles, "Loop"));
        server = await TestServer.StartAsync(folder, bundlesFolder: bundles);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The link inside the folder must give the same bytes, type and length as the file it points
    /// to.
    /// </summary>
    [Theory]
    [InlineData("/TavrinaAssets/ColoringAssets/pagecoloring1.model")]
    [InlineData("/TavrinaAssets/ColoringAssets/alias.model")]
    public async Task A_content_file_is_sent_as_bytes_with_its_length(string path)
    {
        using var response = await server.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Page.Length, response.Content.Headers.ContentLength);
        Assert.Equal(Page, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_file_directly_in_the_folder_is_served_too_and_a_pdf_as_a_document_a_browser_shows()
    {
        using var response = await server.Client.GetAsync("/TavrinaAssets/Tavrina.pdf");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/pdf", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("%PDF-1.4", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Besides missing files, this covers folders with and without a final slash, which give no
    /// listing, and a folder name in the wrong letter case.
    /// </summary>
    [Theory]
    [InlineData("/TavrinaAssets/ColoringAssets/pagecoloring9.model")]
    [InlineData("/TavrinaAssets/StoryBundlesAndroid/page1.model")]
    [InlineData("/TavrinaAssets/ColoringAssets")]
    [InlineData("/TavrinaAssets/ColoringAssets/")]
    [InlineData("/TavrinaAssets/")]
    [InlineData("/TavrinaAssets/coloringassets/pagecoloring1.model")]
    public async Task A_missing_file_or_a_folder_is_not_found(string path)
    {
        using var response = await server.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The cases step up with plain, percent-encoded and backslash forms, use a doubled slash or a
    /// name starting with a dot, follow links that lead out or loop, or add a suffix after a
    /// semicolon.
    /// </summary>
    [Theory]
    [InlineData("/TavrinaAssets/../secret.txt")]
    [InlineData("/TavrinaAssets/ColoringAssets/../../secret.txt")]
    [InlineData("/TavrinaAssets/%2e%2e/secret.txt")]
    [InlineData("/TavrinaAssets/..%2fsecret.txt")]
    [InlineData("/TavrinaAssets/ColoringAssets%2f..%2f..%2fsecret.txt")]
    [InlineData("/TavrinaAssets/ColoringAssets\\..\\..\\secret.txt")]
    [InlineData("/TavrinaAssets//tmp/secret.txt")]
    [InlineData("/TavrinaAssets/.hidden")]
    [InlineData("/TavrinaAssets/.../secret.txt")]
    [InlineData("/TavrinaAssets/ColoringAssets/escape.model")]
    [InlineData("/TavrinaAssets/ColoringAssets/absolute.model")]
    [InlineData("/TavrinaAssets/Outside/secret.txt")]
    [InlineData("/TavrinaAssets/Loop/anything.model")]
    [InlineData("/TavrinaAssets/ColoringAssets/pagecoloring1.model;x")]
    public async Task A_path_that_leads_out_of_the_folder_or_to_a_hidden_file_is_refused(string target)
    {
        // HttpClient would fold the ".." parts away before sending, so the target is sent raw for
        // the server to see as written.
        var response = await RawHttp.GetAsync(server.Server.Port, target);

        // Either refusal will do, but a success, a redirect or a 500 fails the test.
        Assert.True(response.Status is 400 or 404, $"{target} answered {response.Status}");
        Assert.DoesNotContain(Secret, response.Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Only_GET_is_answered_for_content_files()
    {
        // The file exists, so the 405 can only come from the method and not from the path.
        using var response = await server.Client.PostAsync("/TavrinaAssets/ColoringAssets/pagecoloring1.model", new ByteArrayContent([]));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task Product_pictures_are_still_the_drawn_ones_and_not_files()
    {
        // The file is really there inside the bundles folder, so a 404 shows that addresses under
        // products/ are not looked up among the files.
        Directory.CreateDirectory(Path.Combine(server.Folder, "bundles", "products"));
        File.WriteAllText(Path.Combine(server.Folder, "bundles", "products", "fake.png"), Secret);

        using var response = await server.Client.GetAsync("/TavrinaAssets/products/fake.png");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
