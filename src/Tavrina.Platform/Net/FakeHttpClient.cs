namespace Tavrina.Platform.Net;

/// <summary>
/// Answers requests from a table of addresses and then from <see cref="Handler"/>; anything else ends
/// with the transport error <see cref="NoNetwork"/>, as on a machine without a network. Keeps every
/// requested address in order. Used on the frame loop's thread only.
/// </summary>
public sealed class FakeHttpClient : IHttpClient
{
    /// <summary>The transport error of a request nothing answers.</summary>
    public const string NoNetwork = "no network";

    private readonly Dictionary<string, FakeResponse> responses = new(StringComparer.Ordinal);
    private readonly List<string> requested = [];
    private readonly List<HttpRequest> waiting = [];

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> RequestedUrls => requested;

    /// <summary>Consulted for an address that has no response of its own; null means no answer from it.</summary>
    public Func<string, FakeResponse?>? Handler { get; set; }

    /// <summary>
    /// 0: a request is done as soon as it is made. N: it is done from the Nth frame of
    /// <see cref="Engine.Current"/> after the one it was made in, as if the answer took that long.
    /// </summary>
    public int FramesToAnswer { get; set; }

    /// <summary>Answers <paramref name="url"/>, exactly as written, with <paramref name="response"/> from now on.</summary>
    public FakeHttpClient Respond(string url, FakeResponse response)
    {
        responses[url] = response;
        return this;
    }

    /// <summary>Answers <paramref name="url"/> with status 200 and this UTF-8 body.</summary>
    public FakeHttpClient Respond(string url, string body) => Respond(url, FakeResponse.Text(body));

    public HttpRequest Get(string url)
    {
        requested.Add(url);
        var request = new HttpRequest(url);
        var response = Answer(url);
        if (FramesToAnswer <= 0)
        {
            Deliver(request, response);
            return request;
        }
        var due = CurrentFrame() + FramesToAnswer;
        waiting.Add(request);
        request.AnswerWhen(() =>
        {
            if (CurrentFrame() < due)
            {
                return false;
            }
            waiting.Remove(request);
            Deliver(request, response);
            return true;
        });
        return request;
    }

    /// <summary>
    /// Reports that <paramref name="progress"/> (0 to 1) of the body has arrived for every request of
    /// <paramref name="url"/> still waiting for its answer, as a slow download would.
    /// </summary>
    /// <exception cref="InvalidOperationException">No request of that address is waiting: with <see cref="FramesToAnswer"/> 0 none ever does.</exception>
    public void SetProgress(string url, float progress)
    {
        var found = false;
        // Asking whether a request is done may answer it, which takes it off the list.
        foreach (var request in waiting.ToArray())
        {
            if (request.Url == url && !request.IsDone)
            {
                request.ReportProgress(progress);
                found = true;
            }
        }
        if (!found)
        {
            throw new InvalidOperationException($"No request for {url} is waiting for its answer.");
        }
    }

    private static long CurrentFrame() => Engine.Current?.Time.FrameCount ?? 0;

    private static void Deliver(HttpRequest request, FakeResponse response)
    {
        if (response.StatusCode is { } status)
        {
            request.Respond(status, response.Body.ToArray(), response.ReasonPhrase);
        }
        else
        {
            request.Fail(response.TransportError);
        }
    }

    private FakeResponse Answer(string url) =>
        responses.TryGetValue(url, out var response) ? response : Handler?.Invoke(url) ?? FakeResponse.Failure(NoNetwork);
}
