namespace Tavrina.Platform.Net;

/// <summary>
/// Requests over the network. Each one runs on the thread pool and touches nothing of the engine; the
/// routine that yields it picks the results up on the frame loop's thread once it is done. A body is read
/// only up to its <see cref="BodyLimit"/>, and a transfer that receives nothing for <see cref="StallTime"/>
/// (no status line, or no more of the body) is given up.
/// </summary>
public sealed class SystemHttpClient : IHttpClient
{
    /// <summary>How long a transfer may receive nothing before it is given up, unless the client is told otherwise.</summary>
    public static readonly TimeSpan DefaultStallTime = TimeSpan.FromSeconds(30);

    // One client for the whole process, so connections are pooled and sockets are not exhausted.
    private static readonly Lazy<HttpClient> Shared = new(CreateClient);

    private const int ChunkSize = 64 * 1024;

    private const int InitialBufferLimit = 16 * 1024 * 1024;

    private readonly Func<Uri, Task>? beforeSending;

    /// <param name="stallTime">How long a transfer may receive nothing; <see cref="DefaultStallTime"/> when not given.</param>
    /// <param name="beforeSending">Awaited before each request is sent, off the frame loop; its time is not counted as a stall.</param>
    public SystemHttpClient(TimeSpan? stallTime = null, Func<Uri, Task>? beforeSending = null)
    {
        var time = stallTime ?? DefaultStallTime;
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(time, TimeSpan.Zero, nameof(stallTime));
        StallTime = time;
        this.beforeSending = beforeSending;
    }

    public TimeSpan StallTime { get; }

    public HttpRequest Get(string url, BodyLimit limit)
    {
        ArgumentNullException.ThrowIfNull(limit);
        var request = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail($"not an http or https address: {url}");
            return request;
        }
        _ = Task.Run(() => RunAsync(request, address, limit));
        return request;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            UseCookies = false,
            // Picks up a changed address of a host name over a long session.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // The body limit counts the bytes as sent: a compressed body could unpack to any size.
            AutomaticDecompression = System.Net.DecompressionMethods.None,
        };
        // Each request keeps its own stall timer instead of one time-out for the whole transfer, so a large
        // download that keeps coming is never cut off.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private async Task RunAsync(HttpRequest request, Uri address, BodyLimit limit)
    {
        long statusCode;
        byte[]? body;
        string reason;
        string version;
        var headersArrived = false;
        if (beforeSending is not null)
        {
            await beforeSending(address).ConfigureAwait(false);
        }
        // Cancelled when nothing arrives for the stall time; every piece of the body that arrives winds it up again.
        using var stall = new CancellationTokenSource(StallTime);
        try
        {
            using var response = await Shared.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            headersArrived = true;
            stall.CancelAfter(StallTime);
            if (response.Content.Headers.ContentLength is long announced && announced > limit.MaxBytes)
            {
                // Disposing the response closes the connection without reading any of the body.
                request.Fail(TransferErrors.Announced(limit, announced));
                return;
            }
            body = await ReadBodyAsync(response.Content, request, limit, stall).ConfigureAwait(false);
            if (body is null)
            {
                request.Fail(TransferErrors.RanOver(limit));
                return;
            }
            statusCode = (long)response.StatusCode;
            reason = response.ReasonPhrase ?? "";
            version = $"{response.Version.Major}.{response.Version.Minor}";
        }
        // The transfer torn down by the stall timer may surface as a cancellation or as a broken connection.
        catch (Exception) when (stall.IsCancellationRequested)
        {
            var host = address.Authority;
            request.Fail(headersArrived ? TransferErrors.Stalled(host, StallTime) : TransferErrors.NoAnswer(host, StallTime), stalled: true);
            return;
        }
        catch (Exception error)
        {
            request.Fail(Describe(error));
            return;
        }
        request.Respond(statusCode, body, reason, version);
    }

    /// <summary>
    /// Reads piece by piece rather than at once, so a routine can show how far a large download has come and
    /// the limit is checked as the bytes arrive. Null once the body runs past the limit.
    /// </summary>
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, HttpRequest request, BodyLimit limit, CancellationTokenSource stall)
    {
        var announced = content.Headers.ContentLength;
        await using var stream = await content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
        // Pieces that are never copied into a bigger buffer as the body grows: a body given up at its limit
        // leaves no trail of ever larger buffers behind for the collector to find.
        var pieces = new List<byte[]>();
        // An honest length header sizes one buffer for the whole body, up to a point: a server may claim more than it sends.
        var piece = new byte[announced is > 0 ? (int)Math.Min(announced.Value, InitialBufferLimit) : ChunkSize];
        var filled = 0;
        long received = 0;
        while (true)
        {
            if (filled == piece.Length)
            {
                pieces.Add(piece);
                piece = new byte[ChunkSize];
                filled = 0;
            }
            var read = await stream.ReadAsync(piece.AsMemory(filled), stall.Token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            stall.CancelAfter(StallTime);
            received += read;
            if (received > limit.MaxBytes)
            {
                return null;
            }
            filled += read;
            if (announced is long total && total > 0)
            {
                request.ReportProgress((float)((double)received / total));
            }
        }
        if (pieces.Count == 0 && filled == piece.Length)
        {
            return piece;
        }
        var body = new byte[received];
        var at = 0;
        foreach (var full in pieces)
        {
            full.CopyTo(body, at);
            at += full.Length;
        }
        piece.AsSpan(0, filled).CopyTo(body.AsSpan(at));
        return body;
    }

    private static string Describe(Exception error)
    {
        // The outer message of a socket failure already names the cause and the address; the inner one adds detail.
        var message = error.Message;
        if (error.InnerException is { Message: { Length: > 0 } inner } && !message.Contains(inner, StringComparison.Ordinal))
        {
            message += " (" + inner + ")";
        }
        return message.Length > 0 ? message : error.GetType().Name;
    }
}
