namespace Tavrina.Platform.Net;

/// <summary>
/// Requests over the network. Each one runs on the thread pool and touches nothing of the engine; the
/// routine that yields it picks the results up on the frame loop's thread once it is done.
/// </summary>
public sealed class SystemHttpClient : IHttpClient
{
    // One client for the whole process, so connections are pooled and sockets are not exhausted.
    private static readonly Lazy<HttpClient> Shared = new(CreateClient);

    private const int ChunkSize = 64 * 1024;

    private const int InitialBufferLimit = 16 * 1024 * 1024;

    public HttpRequest Get(string url)
    {
        var request = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail($"not an http or https address: {url}");
            return request;
        }
        _ = Task.Run(() => RunAsync(request, address));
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
        };
        // A request ends when the transport ends it: the app sets no time-out of its own.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static async Task RunAsync(HttpRequest request, Uri address)
    {
        long statusCode;
        byte[] body;
        string reason;
        string version;
        try
        {
            using var response = await Shared.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            body = await ReadBodyAsync(response.Content, request).ConfigureAwait(false);
            statusCode = (long)response.StatusCode;
            reason = response.ReasonPhrase ?? "";
            version = $"{response.Version.Major}.{response.Version.Minor}";
        }
        catch (Exception error)
        {
            request.Fail(Describe(error));
            return;
        }
        request.Respond(statusCode, body, reason, version);
    }

    // Read piece by piece rather than at once, so a routine can show how far a large download has come.
    private static async Task<byte[]> ReadBodyAsync(HttpContent content, HttpRequest request)
    {
        var announced = content.Headers.ContentLength;
        // The announced length only sizes the first buffer up to a point: a server may claim more than it sends.
        var initialCapacity = announced is > 0 and <= InitialBufferLimit ? (int)announced.Value : 0;
        using var body = new MemoryStream(initialCapacity);
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        var chunk = new byte[ChunkSize];
        long received = 0;
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            body.Write(chunk, 0, read);
            received += read;
            if (announced is long total && total > 0)
            {
                request.ReportProgress((float)((double)received / total));
            }
        }
        return body.ToArray();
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
