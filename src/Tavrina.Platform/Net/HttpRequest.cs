using System.Globalization;
using System.Text;

namespace Tavrina.Platform.Net;

/// <summary>
/// One GET request, yielded by a routine until it is done. The results are written once, before
/// <see cref="IsDone"/> turns true, so the frame loop that sees it done sees them complete.
/// </summary>
public sealed class HttpRequest : IAwaitable
{
    private readonly object completion = new();
    private Func<bool>? pendingAnswer;
    private volatile bool done;
    private bool completed;
    private float progress;
    private string? text;

    public HttpRequest(string url)
    {
        Url = url ?? "";
    }

    /// <summary>The address as it was requested.</summary>
    public string Url { get; }

    public bool IsDone
    {
        get
        {
            if (!done && pendingAnswer is { } answer && answer())
            {
                pendingAnswer = null;
            }
            return done;
        }
    }

    /// <summary>
    /// How much of the body has arrived, from 0 to 1: the bytes received over the length the response
    /// announced, or 0 until the end when it announced none; 1 once the request is done, whatever its outcome.
    /// </summary>
    public float Progress => IsDone ? 1f : Volatile.Read(ref progress);

    /// <summary>
    /// Empty when a response with a status below 400 arrived. Otherwise what went wrong: the transport's text
    /// when no response came (no connection, a broken transfer, a bad address), or the status line of an error
    /// status such as "HTTP/1.1 404 Not Found".
    /// </summary>
    public string Error { get; private set; } = "";

    /// <summary>
    /// The body decoded as UTF-8, without a leading byte order mark; kept for an error status too, so check
    /// <see cref="Error"/> first. Empty while not done and when no response came.
    /// </summary>
    public string Text
    {
        get
        {
            // Decoded when first read: a picture or a bundle is never wanted as text, and would take twice its size again.
            return done ? text ??= DecodeText(Bytes) : "";
        }
    }

    /// <summary>The body as received; empty while not done and when no response came.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The response's status code; null while not done and when no response came.</summary>
    public long? StatusCode { get; private set; }

    /// <summary>
    /// Whether the request ended because nothing arrived for the client's stall time: the host may be there
    /// but is not answering, so asking it again at once would most likely wait as long.
    /// </summary>
    public bool Stalled { get; private set; }

    /// <summary>
    /// A response arrived. A status of 400 or more also sets <see cref="Error"/> to its status line.
    /// May be called from any thread, once.
    /// </summary>
    public void Respond(long statusCode, byte[] body, string reasonPhrase = "", string protocolVersion = "1.1")
    {
        ArgumentNullException.ThrowIfNull(body);
        var error = statusCode >= 400 ? StatusLine(statusCode, reasonPhrase, protocolVersion) : "";
        Complete(statusCode, body, error, stalled: false);
    }

    /// <summary>
    /// No response came, or it was given up; <paramref name="error"/> says why, and <paramref name="stalled"/> whether
    /// it was given up because nothing arrived for the stall time. May be called from any thread, once.
    /// </summary>
    public void Fail(string error, bool stalled = false)
    {
        Complete(null, [], string.IsNullOrEmpty(error) ? "the request failed" : error, stalled);
    }

    /// <summary>
    /// Part of the body has arrived: <paramref name="fraction"/> of it, from 0 to 1. May be called from any thread,
    /// any number of times before the request ends; it changes nothing once it has ended.
    /// </summary>
    public void ReportProgress(float fraction)
    {
        if (float.IsNaN(fraction))
        {
            return;
        }
        Volatile.Write(ref progress, Math.Clamp(fraction, 0f, 1f));
    }

    /// <summary>Lets a stand-in client answer on the frame loop's thread, when the routine asks whether the request is done.</summary>
    internal void AnswerWhen(Func<bool> answer)
    {
        pendingAnswer = answer;
    }

    private static string StatusLine(long statusCode, string reasonPhrase, string protocolVersion)
    {
        var line = "HTTP/" + protocolVersion + " " + statusCode.ToString(CultureInfo.InvariantCulture);
        var reason = (reasonPhrase ?? "").Trim();
        return reason.Length == 0 ? line : line + " " + reason;
    }

    private void Complete(long? statusCode, byte[] body, string error, bool stalled)
    {
        lock (completion)
        {
            if (completed)
            {
                throw new InvalidOperationException($"The request for {Url} has already ended.");
            }
            completed = true;
        }
        Bytes = body;
        StatusCode = statusCode;
        Error = error;
        Stalled = stalled;
        // The volatile write publishes the fields above to the thread that reads IsDone.
        done = true;
    }

    // A byte order mark is an encoding mark, not text: kept, it would spoil the exact comparisons and the JSON.
    private static string DecodeText(byte[] body)
    {
        var preamble = Encoding.UTF8.Preamble;
        var start = body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return Encoding.UTF8.GetString(body, start, body.Length - start);
    }
}
