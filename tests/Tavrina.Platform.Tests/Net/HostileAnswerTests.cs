/*
 * Runs SystemHttpClient over real loopback connections to a ScriptedServer, whose Script picks
 * what to write for each request target. A case name ties BadAnswers, Bad and ErrorOf together:
 * Bad gives the script and ErrorOf the error expected from it, so a new case must be added with
 * the same spelling. Requests finish in the background, so tests pass them through WaitFor, which
 * polls until they are done. The picture cases go one step further and hand the received bytes to
 * ImageDecoder.
 */
using System.Text;
using Tavrina.Platform.Net;
using Tavrina.Platform.Tests.Rendering;

namespace Tavrina.Platform.Tests.Net;

/// <summary>
/// The real client against a server on loopback that answers badly: too much, without end, or not at all.
/// Each bad answer ends its request with a clear transport error, closes its connection, and leaves the
/// client answering the next request as before.
/// </summary>
public sealed class HostileAnswerTests : IDisposable
{
    /// <summary>
    /// 262,144 bytes: sixteen of the 16 KB pieces that Endless writes fill it exactly, and the
    /// seventeenth runs over.
    /// </summary>
    private const int Cap = 256 * 1024;
    private static readonly BodyLimit Limit = new("a test answer", Cap);
    /// <summary>
    /// The longest a poll may last before the test fails. It must stay well above ShortStall and
    /// the two seconds the slow body takes.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // Only the cases that go quiet use the short stall time; the others would show a stall as a wrong error.
    private static readonly TimeSpan ShortStall = TimeSpan.FromSeconds(1);

    private readonly ScriptedServer server = new();

    /// <summary>
    /// xUnit calls this after each case; it cancels the token, which ends scripts that are still
    /// running.
    /// </summary>
    public void Dispose() => server.Dispose();

    /// <summary>How the server answers, and whether the client needs the short stall time to see it end.</summary>
    private static (Func<Stream, CancellationToken, Task> Script, bool Quiet) Bad(string what) => what switch
    {
        "an endless body" => (Endless(chunked: false), false),
        "an endless chunked body" => (Endless(chunked: true), false),
        "a length far over the limit" => (HeadThenQuiet("Content-Length: 10000000000"), false),
        "one byte over, announced" => (ScriptedServer.Answer(new byte[Cap + 1]), false),
        "one byte over, unannounced" => (Unannounced(Cap + 1), false),
        "no answer" => (async (stream, token) => await UntilTheClientGoes(stream, token), true),
        "a body that stops halfway" => (HeadThenQuiet("Content-Length: 1000", new byte[500]), true),
        "a status line and then nothing" => (HeadThenQuiet("Content-Length: 1000"), true),
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// An announced length is refused from the header alone, while an unannounced body is found out
    /// only once it passes the limit. The last arm serves the two cases that stall after the head
    /// has arrived; a misspelt name would land there too, but the test calls Bad first, and that
    /// throws.
    /// </summary>
    private static string ErrorOf(string what, string host) => what switch
    {
        "an endless body" or "an endless chunked body" or "one byte over, unannounced" => TransferErrors.RanOver(Limit),
        "a length far over the limit" => TransferErrors.Announced(Limit, 10_000_000_000),
        "one byte over, announced" => TransferErrors.Announced(Limit, Cap + 1),
        "no answer" => TransferErrors.NoAnswer(host, ShortStall),
        _ => TransferErrors.Stalled(host, ShortStall),
    };

    public static TheoryData<string> BadAnswers() => new()
    {
        "an endless body",
        "an endless chunked body",
        "a length far over the limit",
        "one byte over, announced",
        "one byte over, unannounced",
        "no answer",
        "a body that stops halfway",
        "a status line and then nothing",
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_ends_with_its_clear_error_closes_its_connection_and_the_next_request_is_answered(string what)
    {
        var (script, quiet) = Bad(what);
        var http = quiet ? new SystemHttpClient(ShortStall) : new SystemHttpClient();
        // Only /bad gets the bad script, so the later request to /after is answered normally by
        // the same server.
        server.Script = target => target == "/bad" ? script : ScriptedServer.Answer("fine");

        var request = WaitFor(http.Get(server.Origin + "/bad", Limit));

        Assert.Equal(ErrorOf(what, server.Host), request.Error);
        Assert.Equal(quiet, request.Stalled);
        // Null even where a 200 status line did arrive: a failed transfer reports neither its
        // status nor a partial body, yet its progress is complete.
        Assert.Null(request.StatusCode);
        Assert.Empty(request.Bytes);
        Assert.Equal(1f, request.Progress);
        // Endless and quiet scripts run until the client closes the connection, so the count shows
        // that it did. This must come before the next request, whose own script would raise the
        // count to 2.
        Assert.True(WaitUntil(() => server.ScriptsEnded == 1), "the bad answer's connection was left open");

        var next = WaitFor(http.Get(server.Origin + "/after", Limit));
        Assert.Equal(("", "fine"), (next.Error, next.Text));
    }

    /// <summary>
    /// Announced bodies carry a Content-Length; the others end where the connection closes. The
    /// large case, 20,971,523 bytes, brings its own limit because it is far above Cap.
    /// </summary>
    [Theory]
    [InlineData("exactly the limit, announced", Cap, true, Cap)]
    [InlineData("exactly the limit, unannounced", Cap, false, Cap)]
    [InlineData("one byte under, announced", Cap - 1, true, Cap)]
    [InlineData("one byte under, unannounced", Cap - 1, false, Cap)]
    [InlineData("more than the first buffer an announced length gets", 20 * 1024 * 1024 + 3, true, 32 * 1024 * 1024)]
    public void A_body_within_the_limit_arrives_whole(string what, int length, bool announced, int maxBytes)
    {
        var body = new byte[length];
        // Seeded with the length, so a failure can be repeated. Varied bytes reveal lost or
        // swapped pieces, which a body of zeros would hide.
        new Random(length).NextBytes(body);
        server.Script = _ => announced ? ScriptedServer.Answer(body) : Unannounced(body);

        var request = WaitFor(new SystemHttpClient().Get(server.Origin + "/good", new BodyLimit("a test answer", maxBytes)));

        Assert.True(request.Error == "", $"{what}: {request.Error}");
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void A_body_that_keeps_coming_slowly_is_never_cut_off_however_long_it_takes_in_all()
    {
        // Ten pieces a fifth of a second apart take twice the stall time in all; each piece winds the timer up again.
        server.Script = _ => async (stream, token) =>
        {
            await ScriptedServer.WriteHeadAsync(stream, "Content-Length: 10", token);
            for (var i = 0; i < 10; i++)
            {
                await Task.Delay(200, token);
                // Writes the ASCII digits 0 to 9 in turn, so the final text shows that each piece
                // arrived, and in order.
                await stream.WriteAsync(new[] { (byte)('0' + i) }, token);
                await stream.FlushAsync(token);
            }
        };

        var request = WaitFor(new SystemHttpClient(ShortStall).Get(server.Origin + "/slow", Limit));

        Assert.Equal(("", "0123456789"), (request.Error, request.Text));
    }

    /// <summary>
    /// The first picture has 67,108,864 pixels, sixteen times the maximum, so its header is enough
    /// to refuse it. The second has a harmless size in its header and is caught only while
    /// unpacking.
    /// </summary>
    public static TheoryData<string, string> HostilePictures() => new()
    {
        { "8192×8192 pixels of one colour", "8192×8192 pixels, more than the 4194304 a picture may have here" },
        { "a 16×16 header over 64 MB of pixel data", "its compressed pixels unpack to more than its 16×16 header holds" },
    };

    [Theory]
    [MemberData(nameof(HostilePictures))]
    public void A_hostile_picture_arrives_within_the_picture_limit_and_the_decoder_refuses_it_before_taking_its_pixels(string what, string problem)
    {
        // The start of the case name chooses the file, so renaming the first case would quietly
        // switch it to the other picture.
        var png = what.StartsWith("8192", StringComparison.Ordinal) ? PngFile.Uniform(8192, 8192) : PngFile.Uniform(16, 16, extraBytes: 64L * 1024 * 1024);
        server.Script = _ => ScriptedServer.Answer(png);

        var request = WaitFor(new SystemHttpClient().Get(server.Origin + "/toy.png", BodyLimit.Picture));
        // Counts this thread's allocations only, so the decoding has to stay on this thread
        // between the two readings.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var picture = ImageDecoder.Decode(request.Bytes, "toy.png", ImageDecoder.MaxPixels, out var refusal);

        Assert.Equal("", request.Error);
        Assert.Equal(png.Length, request.Bytes.Length);
        Assert.Null(picture);
        Assert.Equal(problem, refusal);
        // Allows the file's size plus 2 MB (2 << 20), far less than the 64 MB the second picture
        // unpacks to.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore < png.Length + (2 << 20), what);
    }

    private static Func<Stream, CancellationToken, Task> Endless(bool chunked) => async (stream, token) =>
    {
        await ScriptedServer.WriteHeadAsync(stream, chunked ? "Transfer-Encoding: chunked" : "", token);
        var piece = Enumerable.Repeat((byte)'x', 16 * 1024).ToArray();
        // A chunk starts with its size in hexadecimal: 4000 is 16,384, the length of piece. Change
        // one and the other must follow, or the chunks become malformed.
        var chunk = chunked ? [.. Encoding.ASCII.GetBytes("4000\r\n"), .. piece, (byte)'\r', (byte)'\n'] : piece;
        // Left only by an exception from the write, when the client has gone or the token is
        // cancelled; the server catches it and counts the script as ended.
        while (true)
        {
            await stream.WriteAsync(chunk, token);
        }
    };

    private static Func<Stream, CancellationToken, Task> Unannounced(int length) => Unannounced(new byte[length]);

    private static Func<Stream, CancellationToken, Task> Unannounced(byte[] body) => async (stream, token) =>
    {
        // With no extra header the client is told no length. The body ends when the script returns
        // and the server closes the connection.
        await ScriptedServer.WriteHeadAsync(stream, "", token);
        await stream.WriteAsync(body, token);
    };

    private static Func<Stream, CancellationToken, Task> HeadThenQuiet(string header, byte[]? part = null) => async (stream, token) =>
    {
        await ScriptedServer.WriteHeadAsync(stream, header, token);
        if (part is not null)
        {
            await stream.WriteAsync(part, token);
            await stream.FlushAsync(token);
        }
        // Keeps the connection open in silence. Returning here would close it, and the client
        // would see a body cut short instead of a stall.
        await UntilTheClientGoes(stream, token);
    };

    private static async Task UntilTheClientGoes(Stream stream, CancellationToken token)
    {
        var buffer = new byte[256];
        // A read gives 0 once the client closes its side; any bytes before that are discarded.
        while (await stream.ReadAsync(buffer, token) > 0)
        {
        }
    }

    /// <summary>
    /// Returns the request it was given, so a call to Get can be wrapped in place.
    /// </summary>
    private static HttpRequest WaitFor(HttpRequest request)
    {
        Assert.True(WaitUntil(() => request.IsDone), $"the request for {request.Url} did not end");
        return request;
    }

    private static bool WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
        }
        // Asks once more, so a condition that came true during the last sleep still counts after
        // the deadline.
        return condition();
    }
}
