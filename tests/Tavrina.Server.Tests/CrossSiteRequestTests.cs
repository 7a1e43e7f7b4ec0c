/*
 * Checks which requests the server refuses with 403 and which it answers, judged by the target,
 * the Host header and the headers a browser adds. Each test case gets its own server with one
 * order already stored, so a forged request that got through would show as a missing or an extra
 * order. The two tables give a target index, a host and headers; Fill puts in the port, known only
 * at run time, and RawHttp sends the result with exactly that Host. The last test goes through an
 * ordinary HttpClient instead, and the log test stops the server before it reads the log.
 */
using System.Net;
using System.Text;

namespace Tavrina.Server.Tests;

/// <summary>
/// Requests a web page of another site can make a browser send to the shop on this machine, and the ones it
/// must still answer: the app's own, and the order page opened in a browser with its pictures.
/// </summary>
public sealed class CrossSiteRequestTests : IAsyncLifetime
{
    /// <summary>
    /// The address inside the sign-up target, where its @ is written %40. Keep the two equal: the
    /// refusal test signs up with it afterwards, which succeeds only if the forged sign-up left it
    /// free.
    /// </summary>
    private const string FreeEmail = "new.child@example.com";
    /// <summary>
    /// The first four of the eight bytes that open a PNG file, enough to tell a picture from an
    /// error text.
    /// </summary>
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G'];
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body; xUnit also makes a new
    /// instance for each case, so no row sees what another row did.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync()
    {
        // One name without a port and one with a port, because they match differently: shop.local
        // is answered with no port, with the server's port and with 8080, while kiosk.example is
        // answered with 8443 and refused with the server's port or none.
        server = await TestServer.StartAsync(configure: options => options with { AllowedHosts = ["shop.local", "kiosk.example:8443"] });
        // Gives the forged deletion something to remove, and puts a description in the order list
        // that must not turn up in a refused answer.
        Assert.Equal("Done", await server.AddOrderAsync("89", "http://127.0.0.1/toy-1.png", "1T", "دمية"));
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The tables refer to these by index, so add new ones at the end: 0 deletes, 1 inserts, 2
    /// signs up, 3 lists the orders, 4 is the HTML page. Moving one would make the rows test
    /// something else, and the answer check for index 0 would no longer fit.
    /// </summary>
    private static readonly string[] Targets =
    [
        "/Tavrina_app/deleteOrder.php?id=1",
        "/Tavrina_app/insertOrder.php?price=1&image=x&orderID=9T&description=evil",
        "/tavrina_app/sign_up.php?name=Evil&email=new.child%40example.com&password=Secret-123&is_update=0",
        "/Tavrina_app/getorders.php",
        "/order.php",
    ];

    /// <summary>The target (an index into <see cref="Targets"/>), the Host ("{port}" is the server's port) and the other headers.</summary>
    public static TheoryData<int, string, string[]> ForeignRequests => new()
    {
        { 0, "{own}", ["Origin: http://evil.example"] },
        { 1, "{own}", ["Origin: http://evil.example"] },
        { 2, "{own}", ["Origin: https://evil.example"] },
        { 3, "{own}", ["Origin: null"] },
        { 0, "{own}", ["Origin: http://127.0.0.1:1"] },
        { 0, "{own}", ["Origin: http://localhost:{port}"] },
        { 0, "{own}", ["Sec-Fetch-Site: cross-site"] },
        { 1, "{own}", ["Sec-Fetch-Site: same-site"] },
        { 4, "{own}", ["Sec-Fetch-Site: cross-site", "Sec-Fetch-Mode: navigate"] },
        { 0, "{own}", ["Referer: http://evil.example/page?secret=1"] },
        { 0, "rebind.evil.example", [] },
        { 2, "rebind.evil.example:{port}", [] },
        { 3, "rebind.evil.example:{port}", [] },
        { 0, "shop.local.evil.example:{port}", [] },
        { 0, "localhost:1", [] },
        { 0, "127.0.0.1", [] },
        { 0, "127.1:{port}", [] },
        { 0, "0.0.0.0:{port}", [] },
        { 0, "kiosk.example:{port}", [] },
        { 0, "kiosk.example", [] },
    };

    /// <summary>
    /// A 403 alone would not prove that nothing happened, so each row is followed by a look at the
    /// orders and a sign-up. The row with Origin localhost is refused although that name reaches
    /// this server too: the origin has to agree with the Host of the same request.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForeignRequests))]
    public async Task Requests_another_site_makes_are_refused_and_change_nothing(int target, string host, string[] headers)
    {
        var response = await RawHttp.GetAsync(server.Server.Port, Targets[target], Fill(host), [.. headers.Select(Fill)]);

        Assert.Equal(403, response.Status);
        // Matters for target 3, whose normal answer would carry this description.
        Assert.DoesNotContain("دمية", response.Body, StringComparison.Ordinal);
        // One order rules out both effects at once: a deletion would leave none, an insertion two.
        var order = Assert.Single(WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php")));
        Assert.Equal("1T", order["orderID"]);
        // Would not succeed if target 2 had already made an account for this address.
        Assert.Contains("successfully", await server.SignUpAsync("Child", FreeEmail, "Secret-123"), StringComparison.Ordinal);
    }

    /// <summary>The server's own names, the names given with --allow-host, and what a browser sends for the server's own pages.</summary>
    public static TheoryData<int, string, string[]> OwnRequests => new()
    {
        { 0, "localhost:{port}", [] },
        { 0, "LOCALHOST:{port}", [] },
        { 0, "[::1]:{port}", [] },
        { 0, "shop.local", [] },
        { 0, "shop.local:{port}", [] },
        { 0, "Shop.Local:8080", [] },
        { 0, "kiosk.example:8443", [] },
        { 0, "{own}", ["Origin: http://{own}"] },
        { 0, "shop.local:8080", ["Origin: http://shop.local:8080", "Sec-Fetch-Site: same-origin"] },
        { 0, "shop.local", ["Origin: https://shop.local", "Referer: https://shop.local/order.php"] },
        { 4, "{own}", ["Sec-Fetch-Site: none", "Sec-Fetch-Mode: navigate", "Sec-Fetch-Dest: document", "Sec-Fetch-User: ?1"] },
        { 4, "{own}", ["Sec-Fetch-Site: same-origin", "Referer: http://{own}/order.php"] },
    };

    [Theory]
    [MemberData(nameof(OwnRequests))]
    public async Task The_servers_own_names_and_pages_are_answered(int target, string host, string[] headers)
    {
        var response = await RawHttp.GetAsync(server.Server.Port, Targets[target], Fill(host), [.. headers.Select(Fill)]);

        Assert.Equal(200, response.Status);
        // The rows use targets 0 and 4 only. A row with another target would land in the HTML
        // check below and needs a branch of its own.
        if (target == 0)
        {
            Assert.Equal("deleted", response.Body);
        }
        else
        {
            Assert.Contains("<html lang=\"ar\" dir=\"rtl\">", response.Body, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("Sec-Fetch-Site: same-origin", "Referer: http://{own}/order.php")]
    [InlineData("Sec-Fetch-Site: cross-site", "Referer: http://localhost:{port}/order.php")]
    [InlineData("Sec-Fetch-Site: cross-site", "Referer: https://mail.example/inbox")]
    [InlineData("Origin: http://evil.example", "Sec-Fetch-Dest: image")]
    public async Task The_public_pictures_are_answered_to_the_order_page_and_to_other_pages(params string[] headers)
    {
        var response = await RawHttp.GetAsync(server.Server.Port, "/TavrinaAssets/products/toy-1.png", server.OwnHost, [.. headers.Select(Fill)]);

        Assert.Equal(200, response.Status);
        Assert.True(response.BodyBytes.AsSpan().StartsWith(PngSignature), "not a picture");
    }

    /// <summary>
    /// The exemption for pictures covers the origin headers, not the Host, which is checked for
    /// them as well.
    /// </summary>
    [Fact]
    public async Task A_public_picture_asked_for_under_a_foreign_host_is_refused_too()
    {
        var response = await RawHttp.GetAsync(server.Server.Port, "/TavrinaAssets/products/toy-1.png", "rebind.evil.example:" + server.Server.Port);

        Assert.Equal(403, response.Status);
    }

    /// <summary>
    /// HTTP/1.0 allows a request without Host, so there is no name to check or to build picture
    /// addresses on; the address of the connection takes its place.
    /// </summary>
    [Fact]
    public async Task A_request_without_a_host_which_no_browser_sends_is_answered_as_sent_to_the_address_it_reached()
    {
        // Written out as bytes so that no Host line is added; the empty line ends the headers.
        var response = await RawHttp.SendAsync(server.Server.Port, Encoding.ASCII.GetBytes("GET /Tavrina_app/gettoys.php HTTP/1.0\r\n\r\n"));

        Assert.Equal(200, response.Status);
        Assert.All(WireJson.StringRecords(response.Body), toy =>
            Assert.StartsWith($"http://{server.OwnHost}/TavrinaAssets/products/", toy["image"]));
    }

    [Fact]
    public async Task A_refused_request_is_logged_with_the_reason_on_one_line()
    {
        // The escape character could steer a terminal and U+2028 counts as a line break in some
        // viewers, so both have to reach the log as visible text.
        await RawHttp.GetAsync(server.Server.Port, Targets[0], server.OwnHost, "Origin: http://evil.example\x1b[2J\u2028next");
        await RawHttp.GetAsync(server.Server.Port, Targets[0], server.OwnHost, "Referer: http://evil.example/page?secret=1");
        // Stopped first, so that the lines of both requests are in the log when it is read.
        await server.StopAsync();

        var lines = server.Log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The status follows the path directly, so the query "?id=1" is not logged.
        Assert.Contains(@"GET /Tavrina_app/deleteOrder.php 403 ", server.Log, StringComparison.Ordinal);
        // A verbatim string: the log must hold a backslash and letters here, not the control
        // characters themselves.
        Assert.Contains(lines, line => line.EndsWith(@"refused: Origin http://evil.example\e[2J\u2028next", StringComparison.Ordinal));
        // Only the origin of the Referer is kept; its path and query could hold private values,
        // such as secret=1 here.
        Assert.Contains(lines, line => line.EndsWith("refused: Referer from http://evil.example", StringComparison.Ordinal));
        Assert.DoesNotContain("secret", server.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The app's requests as it makes them: one HttpClient over a SocketsHttpHandler that follows redirects and
    /// keeps no cookies, to the host of its settings, with values encoded as the app encodes them. It sends no
    /// Origin, Referer or Sec-Fetch-Site.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("localhost")]
    public async Task The_apps_own_requests_are_all_answered(string settingsHost)
    {
        using var app = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, UseCookies = false })
        {
            // HttpClient takes the Host header from this address, so the two rows check that both
            // names are accepted.
            BaseAddress = new Uri($"http://{settingsHost}:{server.Server.Port}"),
        };
        // Checks the status of each call, so a refusal fails at the request that met it and not at
        // a later comparison.
        async Task<string> Get(string path, params (string, string)[] values)
        {
            using var response = await app.GetAsync(TestServer.Query(path, values));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            return await response.Content.ReadAsStringAsync();
        }

        // The password holds characters with a meaning in a query: unencoded, the & would end the
        // value after "sun " and the + would be read as a space. The sign-in below succeeds only
        // if it arrives unchanged both times.
        Assert.Contains("successfully", await Get("/tavrina_app/sign_up.php", ("name", "لينا"), ("email", "lina@example.com"), ("password", "sun & moon+8"), ("is_update", "1")),
            StringComparison.Ordinal);
        Assert.Equal("لينا", await Get("/tavrina_app/sign_in.php", ("email", "lina@example.com"), ("password", "sun & moon+8")));
        var toy = WireJson.StringRecords(await Get("/Tavrina_app/gettoys.php"))[0];
        Assert.NotEmpty(WireJson.StringRecords(await Get("/Tavrina_app/getcloth.php")));
        // Fetched at the address exactly as the list gives it, so that address must carry a host
        // the server answers to.
        using (var picture = await app.GetAsync(new Uri(toy["image"])))
        {
            Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        }
        Assert.Equal("Done", await Get("/Tavrina_app/insertOrder.php", ("price", toy["price"]), ("image", toy["image"]), ("orderID", toy["id"] + "T"),
            ("description", toy["description"])));
        var orders = WireJson.StringRecords(await Get("/Tavrina_app/getorders.php"));
        // The order from InitializeAsync and the one just placed; the newer comes second and is
        // deleted by its row id, not by its orderID.
        Assert.Equal(2, orders.Count);
        Assert.Equal("deleted", await Get("/Tavrina_app/deleteOrder.php", ("id", orders[1]["id"])));
        Assert.Contains("<html", await Get("/order.php"), StringComparison.Ordinal);
    }

    /// <summary>
    /// With port 5080, "localhost:{port}" becomes "localhost:5080". Text without a placeholder
    /// comes back unchanged.
    /// </summary>
    private string Fill(string text) =>
        text.Replace("{own}", server.OwnHost, StringComparison.Ordinal)
            .Replace("{port}", server.Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
