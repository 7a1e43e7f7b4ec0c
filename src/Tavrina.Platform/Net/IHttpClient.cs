namespace Tavrina.Platform.Net;

/// <summary>
/// Plain HTTP GET requests that never block the frame loop: a routine yields the returned request
/// and reads its results once it is done. No retry is added on top of the transport; a body past the
/// caller's <see cref="BodyLimit"/> and a transfer that stalls end the request with a transport error.
/// </summary>
public interface IHttpClient
{
    /// <summary>
    /// Starts a GET of <paramref name="url"/> whose body may have at most <paramref name="limit"/>; never throws,
    /// a bad address ends as a request with an error.
    /// </summary>
    HttpRequest Get(string url, BodyLimit limit);
}
