using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tavrina.Platform.Tests.Net;

/// <summary>
/// A TCP listener on 127.0.0.1 at a free port that serves each connection on its own task until it is disposed:
/// what the test servers share, each serving a connection its own way.
/// </summary>
internal abstract class LoopbackListener : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Task accepting;

    protected LoopbackListener()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Origin => $"http://127.0.0.1:{Port}";

    /// <summary>Cancelled when the server is disposed.</summary>
    protected CancellationTokenSource Stopping { get; } = new();

    public void Dispose()
    {
        BeforeStopping();
        Stopping.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    /// <summary>What a server does first when it is disposed, such as letting held answers go.</summary>
    protected virtual void BeforeStopping()
    {
    }

    protected abstract Task ServeAsync(TcpClient client);

    /// <summary>The request head up to its blank line, as lines (the request line first); empty when the client went away first.</summary>
    protected static async Task<string[]> ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var received = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one, token) == 1)
        {
            received.Add(one[0]);
            if (received.Count >= 4 && received[^4] == '\r' && received[^3] == '\n' && received[^2] == '\r' && received[^1] == '\n')
            {
                return Encoding.ASCII.GetString(received.ToArray(), 0, received.Count - 4).Split("\r\n");
            }
        }
        return [];
    }

    private async Task AcceptAsync()
    {
        while (!Stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(Stopping.Token);
            }
            catch (Exception error) when (error is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }
}
