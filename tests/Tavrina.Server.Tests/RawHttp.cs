using System.Net.Sockets;
using System.Text;

namespace Tavrina.Server.Tests;

/// <summary>
/// Sends a request line and headers exactly as given, which HttpClient would clean up first
/// (dot segments, escapes, header checks).
/// </summary>
public static class RawHttp
{
    public sealed record Response(int Status, string Body, byte[] BodyBytes);

    /// <summary>A GET with the Host a client of the server on loopback sends: "127.0.0.1:PORT".</summary>
    public static Task<Response> GetAsync(int port, string target) => GetAsync(port, target, "127.0.0.1:" + port);

    /// <summary>A GET with exactly this Host header (none when null) and these further header lines ("Name: value").</summary>
    public static Task<Response> GetAsync(int port, string target, string? host, params string[] headers)
    {
        var request = new StringBuilder().Append("GET ").Append(target).Append(" HTTP/1.1\r\n");
        if (host is not null)
        {
            request.Append("Host: ").Append(host).Append("\r\n");
        }
        foreach (var header in headers)
        {
            request.Append(header).Append("\r\n");
        }
        request.Append("Connection: close\r\n\r\n");
        return SendAsync(port, Encoding.UTF8.GetBytes(request.ToString()));
    }

    /// <summary>Sends these bytes as the whole request and reads the answer until the server closes the connection.</summary>
    public static async Task<Response> SendAsync(int port, byte[] request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        await using var stream = client.GetStream();
        await stream.WriteAsync(request);

        using var received = new MemoryStream();
        await stream.CopyToAsync(received);
        return Parse(received.ToArray());
    }

    private static Response Parse(byte[] message)
    {
        var headerEnd = IndexOf(message, "\r\n\r\n"u8);
        Assert.True(headerEnd > 0, "no complete response head");
        var head = Encoding.ASCII.GetString(message, 0, headerEnd);
        var status = int.Parse(head.Split(' ')[1]);
        var body = message[(headerEnd + 4)..];
        Assert.DoesNotContain("chunked", head, StringComparison.OrdinalIgnoreCase);
        return new Response(status, Encoding.UTF8.GetString(body), body);
    }

    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle);
}
