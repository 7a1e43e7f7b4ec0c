namespace Tavrina.Platform.Net;

/// <summary>
/// Plain HTTP GET requests that never block the frame loop: a routine yields the returned request
/// and reads its results once it is done. No time-out and no retry is added on top of the transport.
/// </summary>
public interface IHttpClient
{
    /// <summary>Starts a GET of <paramref name="url"/>; never throws, a bad address ends as a request with an error.</summary>
    HttpRequest Get(string url);
}
