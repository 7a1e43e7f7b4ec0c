using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tavrina.Platform.Tests.Net;

/// <summary>
/// An HTTP server on 127.0.0.1 that answers each connection's first request by running a script on the raw
/// connection, so it can do what an honest server never does: send a body without end, announce a length it
/// never sends, or go quiet. A script ends when it returns, when the client goes away, or when the server is
/// disposed (its token is then cancelled).
/// </summary>
internal sealed class ScriptedServer : LoopbackListener
{
    private int scriptsEnded;

    /// <summary>The host as a transport error names it.</summary>
    public string Host => $"127.0.0.1:{Port}";

    /// <summary>The script for a request target such as "/a?b=c".</summary>
    public Func<string, Func<Stream, CancellationToken, Task>> Script { get; set; } = _ => Answer("");

    /// <summary>Scripts that have ended, whether they returned or the client went away.</summary>
    public int ScriptsEnded => Volatile.Read(ref scriptsEnded);

    /// <summary>Every request target received, in order.</summary>
    public ConcurrentQueue<string> Targets { get; } = new();

    /// <summary>An honest answer: status 200, the length announced, the body, and the connection closed.</summary>
    public static Func<Stream, CancellationToken, Task> Answer(string body) => Answer(Encoding.UTF8.GetBytes(body));

    public static Func<Stream, CancellationToken, Task> Answer(byte[] body) => async (stream, token) =>
    {
        await WriteHeadAsync(stream, $"Content-Length: {body.Length}", token);
        await stream.WriteAsync(body, token);
    };

    /// <summary>Status 200 and the connection's end marking the body's end; <paramref name="extraHeader"/> when not empty.</summary>
    public static async Task WriteHeadAsync(Stream stream, string extraHeader, CancellationToken token)
    {
        var extra = extraHeader.Length > 0 ? extraHeader + "\r\n" : "";
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{extra}Connection: close\r\n\r\n"), token);
        await stream.FlushAsync(token);
    }

    protected override async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream, Stopping.Token);
                if (head.Length == 0)
                {
                    return;
                }
                var target = head[0].Split(' ')[1];
                Targets.Enqueue(target);
                await Script(target)(stream, Stopping.Token);
            }
            catch (Exception error) when (error is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping: either ends the script.
            }
            finally
            {
                Interlocked.Increment(ref scriptsEnded);
            }
        }
    }
}
