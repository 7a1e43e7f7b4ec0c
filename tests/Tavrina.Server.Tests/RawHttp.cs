using System.Net.Sockets;
using System.Text;

namespace Tavrina.Server.Tests;

/// <summary>
/// Sends a request line and Host header exactly as given, which HttpClient would clean up first
/// (dot segments, escapes, header checks).
/// </summary>
public static class RawHttp
{
    public sealed record Response(int Status, string Body, byte[] BodyBytes);

    public static async Task<Response> GetAsync(int port, string target, string? host = "127.0.0.1")
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        await using var stream = client.GetStream();

        var request = new StringBuilder().Append("GET ").Append(target).Append(" HTTP/1.1\r\n");
        if (host is not null)
            request.Append("Host: ").Append(host).Append("\r\n");
        request.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.UTF8.GetBytes(request.ToString()));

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
