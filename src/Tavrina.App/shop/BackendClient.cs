using System.Collections;
using Tavrina.Platform;
using Tavrina.Platform.Net;

namespace Tavrina.App.Shop;

/// <summary>
/// Small routines for the screens: each makes one request, waits for it without holding up the frame
/// loop, and hands the outcome to a callback on the frame loop's thread. Start them with the screen's
/// StartRoutine, so they end with the screen.
/// </summary>
public static class BackendClient
{
    /// <summary>
    /// Requests <paramref name="url"/>, whose body may have at most <paramref name="limit"/>; the body goes to
    /// <paramref name="onBody"/>, or a transport error to <paramref name="onError"/>.
    /// </summary>
    public static IEnumerator Fetch(IHttpClient http, string url, BodyLimit limit, Action<string> onBody, Action<string>? onError = null)
    {
        var request = http.Get(url, limit);
        yield return request;
        if (request.Error != "")
        {
            onError?.Invoke(request.Error);
            yield break;
        }
        onBody(request.Text);
    }

    /// <summary>
    /// Requests the picture at <paramref name="address"/> and always calls <paramref name="onDone"/>: with the
    /// decoded picture, or with null when it did not arrive, is not a picture, or is too large for one or for
    /// what is left of <paramref name="budget"/> (a budget of its own when none is given). Why not is logged.
    /// </summary>
    public static IEnumerator FetchPicture(IHttpClient http, string address, Log log, Action<Texture2D?> onDone, PictureBudget? budget = null)
    {
        var request = http.Get(address, BodyLimit.Picture);
        yield return request;
        if (request.Error != "")
        {
            log.Warning($"The picture {address} is shown as broken: {request.Error}");
            onDone(null);
            yield break;
        }
        onDone((budget ?? new PictureBudget()).Decode(request.Bytes, address, log));
    }
}
