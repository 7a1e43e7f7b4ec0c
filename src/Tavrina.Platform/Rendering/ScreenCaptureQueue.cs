namespace Tavrina.Platform;

/// <summary>
/// The window's side of the screen captures: the requests of a frame wait here until the window has drawn
/// that frame, then one read of the screen answers them all.
/// </summary>
public sealed class ScreenCaptureQueue : IScreenCapture
{
    private readonly List<ScreenCaptureRequest> waiting = new();

    public bool HasWaiting => waiting.Count > 0;

    public ScreenCaptureRequest Request(Screen screen)
    {
        var request = new ScreenCaptureRequest();
        waiting.Add(request);
        return request;
    }

    /// <summary>
    /// The frame has been drawn: reads the screen once, when a request waits, and gives each request a picture
    /// of its own. <paramref name="readScreen"/> returns null when the screen cannot be read; the requests then fail.
    /// </summary>
    public void AnswerWaiting(Func<Texture2D?> readScreen)
    {
        ArgumentNullException.ThrowIfNull(readScreen);
        if (waiting.Count == 0)
        {
            return;
        }
        var requests = waiting.ToArray();
        waiting.Clear();
        var picture = readScreen();
        for (var i = 0; i < requests.Length; i++)
        {
            if (picture is null)
            {
                requests[i].Fail("the screen could not be read back");
            }
            else
            {
                // Two captures in one frame are still two pictures: one may be changed without the other.
                requests[i].Fulfil(i == 0 ? picture : Copy(picture));
            }
        }
    }

    private static Texture2D Copy(Texture2D picture)
    {
        var copy = new Texture2D(picture.Width, picture.Height, picture.Name);
        copy.SetPixels(picture.GetPixels());
        copy.Apply();
        return copy;
    }
}
