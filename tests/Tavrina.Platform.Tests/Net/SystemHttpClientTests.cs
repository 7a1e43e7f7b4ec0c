/*
 * Runs SystemHttpClient against a server on the loopback address and checks the error, status,
 * text and bytes that a finished request holds. A test sets server.Answer, starts a request with
 * Get and hands it to WaitFor, which polls IsDone until the request ends or Patience runs out.
 * xUnit builds a new instance of the class for each test case, so each has its own server and
 * client, and Dispose shuts that server down. The last test drives the request from an engine
 * routine instead, stepping frames while the server holds its answer back.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tavrina.Platform.Net;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Net;

public sealed class SystemHttpClientTests : IDisposable
{
    /// <summary>
    /// An upper bound for polling loops. A passing test leaves them as soon as the request is done,
    /// so a long limit costs time only on failure.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly LoopbackServer server = new();
    private readonly SystemHttpClient http = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public void A_body_in_UTF8_arrives_as_text_and_as_the_same_bytes()
    {
        // The text is 12 characters but 18 bytes, as each Arabic letter takes two bytes and the
        // check mark three. Decoding byte by byte would give 18 characters and fail.
        var body = Encoding.UTF8.GetBytes("ليلى wrong ✓");
        server.Answer = _ => (200, "OK", body);

        var request = WaitFor(http.Get(server.Origin + "/tavrina_app/sign_in.php", BodyLimit.ShortText));

        Assert.Equal("", request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("ليلى wrong ✓", request.Text);
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void Bytes_that_are_not_text_arrive_unchanged()
    {
        // Each byte value once, then three more: 259 bytes that are not valid UTF-8. Bytes rebuilt
        // from the decoded text would differ from these.
        byte[] body = [.. Enumerable.Range(0, 256).Select(i => (byte)i), 0xFF, 0x00, 0xD8];
        server.Answer = _ => (200, "OK", body);

        var request = WaitFor(http.Get(server.Origin + "/picture.png", BodyLimit.Picture));

        Assert.Equal("", request.Error);
        Assert.Equal(body, request.Bytes);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(403, "Forbidden")]
    public void An_error_status_is_an_error_with_its_status_line_and_the_body_is_kept(int status, string reason)
    {
        server.Answer = _ => (status, reason, Encoding.UTF8.GetBytes("Done"));

        var request = WaitFor(http.Get(server.Origin + "/Tavrina_app/insertOrder.php", BodyLimit.ShortText));

        // The error is the whole status line, such as "HTTP/1.1 404 Not Found", so the reason
        // phrase must come from the server's answer.
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("Done", request.Text);
    }

    [Fact]
    public void A_status_without_content_is_no_error()
    {
        server.Answer = _ => (204, "No Content", []);

        var request = WaitFor(http.Get(server.Origin + "/Tavrina_app/deleteOrder.php?id=1", BodyLimit.ShortText));

        Assert.Equal("", request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_refused_connection_is_an_error_without_a_status_or_a_body()
    {
        var request = WaitFor(http.Get($"http://127.0.0.1:{ClosedPort()}/tavrina_app/sign_in.php?email=a&password=b", BodyLimit.ShortText));

        Assert.NotEqual("", request.Error);
        // A null status tells "no answer came" apart from an answer with an error status, which
        // keeps its number.
        Assert.Null(request.StatusCode);
        Assert.Equal("", request.Text);
        Assert.Empty(request.Bytes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/Tavrina_app/gettoys.php")]
    public void An_address_that_cannot_be_requested_ends_with_an_error_at_once(string url)
    {
        var request = http.Get(url, BodyLimit.ShortText);

        // WaitFor is left out on purpose: the request must already be done when Get returns.
        Assert.True(request.IsDone);
        Assert.NotEqual("", request.Error);
        Assert.Null(request.StatusCode);
    }

    [Fact]
    public void The_request_target_reaches_the_server_as_written_with_no_headers_of_the_app()
    {
        // The escapes must survive untouched. If %26 were decoded to an ampersand on the way, the
        // description would be split into two parameters.
        const string target = "/Tavrina_app/insertOrder.php?price=30&image=http%3A%2F%2F127.0.0.1%3A5080%2Fp%2Ftoy7.png&orderID=7T&description=%D8%AF%D8%A8%20%26%2B";

        WaitFor(http.Get(server.Origin + target, BodyLimit.ShortText));

        // Single also proves that one call to Get sends exactly one request.
        var head = Assert.Single(server.Requests);
        Assert.Equal($"GET {target} HTTP/1.1", head[0]);
        // Skips the request line and keeps each header's name up to its colon, in lower case
        // because header names ignore case. Host is the one header HTTP/1.1 demands.
        Assert.Equal(["host"], head.Skip(1).Select(line => line[..line.IndexOf(':')].ToLowerInvariant()));
    }

    [Fact]
    public void A_routine_that_yields_the_request_resumes_only_once_it_is_done_with_its_results_in_place()
    {
        // Must come before the request starts, or the answer could arrive before the check that
        // TextSeen is still null.
        server.Release.Reset();
        server.Answer = _ => (200, "OK", Encoding.UTF8.GetBytes("[{\"code\":\"1\"}]"));
        var world = new TestWorld();
        var waiter = (RequestWaiter)world.Engine.Create("waiter").AddComponent(new RequestWaiter());
        world.Frame();
        waiter.StartRoutine(waiter.Fetch(http, server.Origin + "/Tavrina_app/gettoys.php"));

        // The server holds its answer: frames go on and the routine keeps waiting.
        while (server.Requests.IsEmpty)
        {
            world.Frame();
            Thread.Sleep(2);
        }
        world.Frame(5);
        Assert.Null(waiter.TextSeen);

        server.Release.Set();
        var deadline = DateTime.UtcNow + Patience;
        // The answer arrives in real time but the routine resumes only in a frame, so the loop has
        // to both sleep and step the world.
        while (waiter.TextSeen is null && DateTime.UtcNow < deadline)
        {
            world.Frame();
            Thread.Sleep(2);
        }

        Assert.Equal("[{\"code\":\"1\"}]", waiter.TextSeen);
        Assert.Equal("", waiter.ErrorSeen);
    }

    private static HttpRequest WaitFor(HttpRequest request)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
        }
        Assert.True(request.IsDone, $"the request for {request.Url} did not end");
        return request;
    }

    /// <summary>A port that was free a moment ago and that nothing listens on.</summary>
    private static int ClosedPort()
    {
        // Port 0 lets the system choose a free port, so the number can be read only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private sealed class RequestWaiter : Component
    {
        public string? TextSeen { get; private set; }

        public string? ErrorSeen { get; private set; }

        public IEnumerator Fetch(IHttpClient client, string url)
        {
            var request = client.Get(url, BodyLimit.List);
            yield return request;
            // No yield separates the two assignments, so once the test sees TextSeen set,
            // ErrorSeen is set as well.
            ErrorSeen = request.Error;
            TextSeen = request.Text;
        }
    }
}
