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
    /// <summary>Requests <paramref name="url"/>; the body goes to <paramref name="onBody"/>, or a transport error to <paramref name="onError"/>.</summary>
    public static IEnumerator Fetch(IHttpClient http, string url, Action<string> onBody, Action<string>? onError = null)
    {
        var request = http.Get(url);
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
    /// decoded picture, or with null when it did not arrive or is not a picture.
    /// </summary>
    public static IEnumerator FetchPicture(IHttpClient http, string address, Action<Texture2D?> onDone)
    {
        var request = http.Get(address);
        yield return request;
        onDone(request.Error == "" ? ImageDecoder.Decode(request.Bytes, address) : null);
    }
}
