using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tavrina.Platform.Tests.Net;

/// <summary>
/// A one-request-per-connection HTTP server on 127.0.0.1 that keeps each request head as it arrived
/// and answers with what <see cref="Answer"/> gives for the request target.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task accepting;

    public LoopbackServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Origin => $"http://127.0.0.1:{Port}";

    /// <summary>Status, reason phrase and body for a request target such as "/a?b=c".</summary>
    public Func<string, (int Status, string Reason, byte[] Body)> Answer { get; set; } = _ => (200, "OK", []);

    /// <summary>Answers wait until this is set, so a test can look at the world while a request is in flight.</summary>
    public ManualResetEventSlim Release { get; } = new(initialState: true);

    /// <summary>Every request head received: the request line, then the header lines.</summary>
    public ConcurrentQueue<string[]> Requests { get; } = new();

    public void Dispose()
    {
        Release.Set();
        stopping.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception error) when (error is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream);
            if (head.Length == 0)
            {
                return;
            }
            Requests.Enqueue(head);
            var target = head[0].Split(' ')[1];
            var (status, reason, body) = Answer(target);
            try
            {
                Release.Wait(stopping.Token);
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

    private static async Task<string[]> ReadHeadAsync(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[1];
        while (await stream.ReadAsync(buffer) == 1)
        {
            received.Add(buffer[0]);
            if (received.Count >= 4 && received[^4] == '\r' && received[^3] == '\n' && received[^2] == '\r' && received[^1] == '\n')
            {
                var text = Encoding.ASCII.GetString(received.ToArray(), 0, received.Count - 4);
                return text.Split("\r\n");
            }
        }
        return [];
    }
}
