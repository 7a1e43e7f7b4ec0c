using Tavrina.Platform;
using Tavrina.Platform.Net;

namespace Tavrina.Testing;

/// <summary>
/// Answers requests from a table of addresses and then from <see cref="Handler"/>; anything else ends
/// with the transport error <see cref="NoNetwork"/>, as on a machine without a network. Keeps every
/// requested address in order. Honours each request's <see cref="BodyLimit"/> and gives up on a silent host
/// after <see cref="StallTime"/>, with the errors <see cref="SystemHttpClient"/> gives. Used on the frame
/// loop's thread only.
/// </summary>
public sealed class FakeHttpClient : IHttpClient
{
    /// <summary>The transport error of a request nothing answers.</summary>
    public const string NoNetwork = "no network";

    private readonly Dictionary<string, FakeResponse> responses = new(StringComparer.Ordinal);
    private readonly List<string> requested = [];
    private readonly List<BodyLimit> limits = [];
    private readonly List<HttpRequest> waiting = [];

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> RequestedUrls => requested;

    /// <summary>The body limit each request of <see cref="RequestedUrls"/> was made with, in the same order.</summary>
    public IReadOnlyList<BodyLimit> RequestedLimits => limits;

    /// <summary>
    /// Game time of <see cref="Engine.Current"/> after which a request to a <see cref="FakeResponse.Silence"/> host
    /// ends, as the real client's stall timer ends it; it never ends while no engine runs.
    /// </summary>
    public TimeSpan StallTime { get; set; } = SystemHttpClient.DefaultStallTime;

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

    public HttpRequest Get(string url, BodyLimit limit)
    {
        ArgumentNullException.ThrowIfNull(limit);
        requested.Add(url);
        limits.Add(limit);
        var request = new HttpRequest(url);
        var response = Answer(url);
        if (response.Silent)
        {
            GiveUpLater(request);
            return request;
        }
        if (FramesToAnswer <= 0)
        {
            Deliver(request, response, limit);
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
            Deliver(request, response, limit);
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

    private static double? CurrentTime() => Engine.Current?.Time.Time;

    private static void Deliver(HttpRequest request, FakeResponse response, BodyLimit limit)
    {
        if (response.StatusCode is not null && response.Body.Length > limit.MaxBytes)
        {
            // A table's body is whole and known, as a server that announces its length would send it.
            request.Fail(TransferErrors.Announced(limit, response.Body.Length));
        }
        else if (response.StatusCode is { } status)
        {
            request.Respond(status, response.Body.ToArray(), response.ReasonPhrase);
        }
        else
        {
            request.Fail(response.TransportError);
        }
    }

    private void GiveUpLater(HttpRequest request)
    {
        var madeAt = CurrentTime();
        var host = Uri.TryCreate(request.Url, UriKind.Absolute, out var address) ? address.Authority : request.Url;
        request.AnswerWhen(() =>
        {
            if (CurrentTime() is not { } now)
            {
                return false;
            }
            madeAt ??= now;
            if (now - madeAt.Value < StallTime.TotalSeconds)
            {
                return false;
            }
            request.Fail(TransferErrors.NoAnswer(host, StallTime), stalled: true);
            return true;
        });
    }

    private FakeResponse Answer(string url) =>
        responses.TryGetValue(url, out var response) ? response : Handler?.Invoke(url) ?? FakeResponse.Failure(NoNetwork);
}
