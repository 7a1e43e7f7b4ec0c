using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tavrina.Platform.Tests.Net;

/// <summary>
/// A one-request-per-connection HTTP server on 127.0.0.1 that keeps each request head as it arrived
/// and answers with what <see cref="Answer"/> gives for the request target.
/// </summary>
internal sealed class LoopbackServer : LoopbackListener
{
    /// <summary>Status, reason phrase and body for a request target such as "/a?b=c".</summary>
    public Func<string, (int Status, string Reason, byte[] Body)> Answer { get; set; } = _ => (200, "OK", []);

    /// <summary>Answers wait until this is set, so a test can look at the world while a request is in flight.</summary>
    public ManualResetEventSlim Release { get; } = new(initialState: true);

    /// <summary>Every request head received: the request line, then the header lines.</summary>
    public ConcurrentQueue<string[]> Requests { get; } = new();

    protected override void BeforeStopping() => Release.Set();

    protected override async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream, CancellationToken.None);
            if (head.Length == 0)
            {
                return;
            }
            Requests.Enqueue(head);
            var target = head[0].Split(' ')[1];
            var (status, reason, body) = Answer(target);
            try
            {
                Release.Wait(Stopping.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var header = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
            await stream.WriteAsync(body);
        }
    }
}
