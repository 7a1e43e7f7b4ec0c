using Tavrina.Platform;

namespace Tavrina.Testing;

/// <summary>
/// Stands in for the window's read-back where nothing is drawn. Each request is answered when its routine
/// next asks whether it is done, with a picture of the screen's size: by default one whose every pixel tells
/// where it is (<see cref="PixelAt"/>), or whatever the given painter makes of the world at that moment.
/// </summary>
public sealed class FakeScreenCapture : IScreenCapture
{
    private readonly Func<Screen, Texture2D> paint;
    private readonly List<ScreenCaptureRequest> requests = new();

    public FakeScreenCapture(Func<Screen, Texture2D>? paint = null)
    {
        this.paint = paint ?? Pattern;
    }

    public IReadOnlyList<ScreenCaptureRequest> Requests => requests;

    /// <summary>The default picture's pixel at (x, y) from the lower left: the column and row, in the red and green bytes and the blue nibbles.</summary>
    public static Rgba PixelAt(int x, int y) => new((byte)x, (byte)y, (byte)(((x >> 8) & 0x0F) | ((y >> 8) << 4)));

    public ScreenCaptureRequest Request(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var request = new ScreenCaptureRequest();
        request.AnswerWhen(() =>
        {
            request.Fulfil(paint(screen));
            return true;
        });
        requests.Add(request);
        return request;
    }

    private static Texture2D Pattern(Screen screen)
    {
        var picture = new Texture2D(screen.Width, screen.Height, "screen");
        var pixels = new Rgba[screen.Width * screen.Height];
        for (var y = 0; y < screen.Height; y++)
        {
            for (var x = 0; x < screen.Width; x++)
            {
                pixels[(y * screen.Width) + x] = PixelAt(x, y);
            }
        }
        picture.SetPixels(pixels);
        picture.Apply();
        return picture;
    }
}
