using System.Text;

namespace Tavrina.Testing;

/// <summary>What a <see cref="FakeHttpClient"/> answers: a response with a status and a body, or a transport error.</summary>
public sealed class FakeResponse
{
    private FakeResponse(long? statusCode, byte[] body, string reasonPhrase, string transportError, bool silent = false)
    {
        StatusCode = statusCode;
        Body = body;
        ReasonPhrase = reasonPhrase;
        TransportError = transportError;
        Silent = silent;
    }

    /// <summary>Null for a transport error.</summary>
    public long? StatusCode { get; }

    public byte[] Body { get; }

    public string ReasonPhrase { get; }

    /// <summary>Non-empty when no response comes.</summary>
    public string TransportError { get; }

    /// <summary>Whether the host takes the request and never answers it; see <see cref="FakeHttpClient.StallTime"/>.</summary>
    public bool Silent { get; }

    /// <summary>A body of UTF-8 text.</summary>
    public static FakeResponse Text(string body, long statusCode = 200, string reasonPhrase = "") =>
        new(statusCode, Encoding.UTF8.GetBytes(body), reasonPhrase, "");

    public static FakeResponse Bytes(byte[] body, long statusCode = 200, string reasonPhrase = "") =>
        new(statusCode, body, reasonPhrase, "");

    /// <summary>An error status; the body is kept as a server would send it.</summary>
    public static FakeResponse Status(long statusCode, string reasonPhrase = "", string body = "") =>
        new(statusCode, Encoding.UTF8.GetBytes(body), reasonPhrase, "");

    /// <summary>No response: no connection, a broken transfer.</summary>
    public static FakeResponse Failure(string error) =>
        new(null, [], "", string.IsNullOrEmpty(error) ? FakeHttpClient.NoNetwork : error);

    /// <summary>A host that takes the request and sends nothing back: the request ends only when the client gives up on it.</summary>
    public static FakeResponse Silence() => new(null, [], "", "", silent: true);
}
