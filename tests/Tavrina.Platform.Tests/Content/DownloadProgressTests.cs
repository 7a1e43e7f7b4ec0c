/*
 * Checks what a download request shows as progress while its body is still arriving. Two tests run
 * a real client against HalfwayServer, which sends half a body and then waits for SendRest, so the
 * test can look at a request that is certainly unfinished. The third sets the progress of a fake
 * client by hand. Nothing here steps the real request forward: the tests poll it through
 * WaitUntil, and Patience bounds the waits on both sides.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tavrina.Platform.Net;

namespace Tavrina.Platform.Tests.Content;

public sealed class DownloadProgressTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void A_body_of_known_length_reports_the_part_received_then_1_when_done()
    {
        // The cast wraps, so the bytes run 0 to 255 over and over, and a lost or misplaced piece
        // breaks the final comparison. The length is even, which makes the held-back half exactly
        // 100,000 bytes.
        var body = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        using var server = new HalfwayServer(body, announceLength: true);

        var request = new SystemHttpClient().Get(server.Origin + "/TavrinaAssets/ColoringAssets/pagecoloring1.model", BodyLimit.Bundle);
        // The first half may arrive in pieces; the rest is held back, so the progress stops at one half.
        Assert.True(WaitUntil(() => request.Progress >= 0.5f), "the first half was not reported");
        // Read before SendRest is set; afterwards the value could move on to 1 at any moment.
        var halfway = request.Progress;
        Assert.False(request.IsDone);
        server.SendRest.Set();
        Assert.True(WaitUntil(() => request.IsDone), "the request did not end");

        Assert.Equal(0.5f, halfway, 1e-6f);
        Assert.Equal(1f, request.Progress);
        Assert.Equal("", request.Error);
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void A_body_of_unknown_length_reports_nothing_until_done()
    {
        var body = Encoding.ASCII.GetBytes(new string('x', 100_000));
        using var server = new HalfwayServer(body, announceLength: false);

        var request = new SystemHttpClient().Get(server.Origin + "/TavrinaAssets/Tavrina.pdf", BodyLimit.Bundle);
        // With no announced length the progress stays at 0, so it can't tell when half has gone
        // out; the server's own event does.
        Assert.True(server.FirstHalfSent.Wait(Patience));
        var beforeTheRest = request.Progress;
        server.SendRest.Set();
        Assert.True(WaitUntil(() => request.IsDone), "the request did not end");

        Assert.Equal(0f, beforeTheRest);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void A_stand_in_request_shows_the_progress_a_test_gives_it_until_its_answer_comes()
    {
        // No frame is stepped in this test, so the answer stays pending while the progress is
        // read.
        var http = new FakeHttpClient { FramesToAnswer = 5 }.Respond("http://h/a", "body");
        var request = http.Get("http://h/a", BodyLimit.ShortText);
        var other = http.Get("http://h/b", BodyLimit.ShortText);

        var before = request.Progress;
        http.SetProgress("http://h/a", 0.3f);

        Assert.Equal((0f, 0.3f), (before, request.Progress));
        Assert.Equal(0f, other.Progress);
        // Progress can be set just for an address this very client was asked for: first an address
        // nobody requested, then a new client without requests.
        Assert.Throws<InvalidOperationException>(() => http.SetProgress("http://h/elsewhere", 0.5f));
        Assert.Throws<InvalidOperationException>(() => new FakeHttpClient().SetProgress("http://h/a", 0.5f));
    }

    private static bool WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
        }
        // Asked once more, so a condition that comes true during the last sleep still counts.
        return condition();
    }

    /// <summary>Answers one request with the first half of a body, then the rest once the test says so.</summary>
    private sealed class HalfwayServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly Task serving;

        public HalfwayServer(byte[] body, bool announceLength)
        {
            listener.Start();
            // Port 0 lets the system pick a free port, and the real number is known once the
            // listener has started.
            Origin = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
            serving = Task.Run(() => ServeAsync(body, announceLength));
        }

        public string Origin { get; }

        public ManualResetEventSlim FirstHalfSent { get; } = new();

        public ManualResetEventSlim SendRest { get; } = new();

        public void Dispose()
        {
            // Releases a ServeAsync still waiting to send, and Stop ends an accept nobody
            // answered; otherwise the wait below could last its full time.
            SendRest.Set();
            listener.Stop();
            try
            {
                serving.Wait(Patience);
            }
            catch (AggregateException)
            {
            }
        }

        private async Task ServeAsync(byte[] body, bool announceLength)
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (await stream.ReadAsync(one) == 1)
            {
                head.Add(one[0]);
                // The request head ends with an empty line, CR LF CR LF. A read of 0 bytes, when
                // the client closes early, ends the loop too.
                if (head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n')
                {
                    break;
                }
            }
            // Without a length, the end of the body is marked by the connection closing, which
            // happens when client is disposed on return.
            var length = announceLength ? $"Content-Length: {body.Length}\r\n" : "";
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{length}Connection: close\r\n\r\n"));
            await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
            await stream.FlushAsync();
            FirstHalfSent.Set();
            // After Patience the rest is sent anyway, so a failed test can't hold this task
            // forever.
            SendRest.Wait(Patience);
            await stream.WriteAsync(body.AsMemory(body.Length / 2));
        }
    }
}
