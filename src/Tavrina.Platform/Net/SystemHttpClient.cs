namespace Tavrina.Platform.Net;

/// <summary>
/// Requests over the network. Each one runs on the thread pool and touches nothing of the engine; the
/// routine that yields it picks the results up on the frame loop's thread once it is done.
/// </summary>
public sealed class SystemHttpClient : IHttpClient
{
    // One client for the whole process, so connections are pooled and sockets are not exhausted.
    private static readonly Lazy<HttpClient> Shared = new(CreateClient);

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
            using var response = await Shared.Value.GetAsync(address, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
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
