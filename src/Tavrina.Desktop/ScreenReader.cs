using Raylib_cs;
using Tavrina.Platform;

namespace Tavrina.Desktop;

/// <summary>Reads what has been drawn this frame back from the window, as a picture for the app.</summary>
internal static unsafe class ScreenReader
{
    /// <summary>
    /// The screen as drawn so far, <paramref name="width"/> by <paramref name="height"/> pixels, row 0 at the
    /// bottom, every pixel opaque; null when nothing could be read.
    /// </summary>
    public static Platform.Texture2D? Read(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return null;
        }
        // Draw calls wait in a batch until the frame ends; the picture needs them on the screen now.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                return null;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // A window on a dense display has more pixels than the app's screen; the picture is of the screen.
            if (image.Width != width || image.Height != height)
            {
                Raylib.ImageResize(ref image, width, height);
            }
            var bytes = (byte*)image.Data;
            var pixels = new Rgba[width * height];
            for (var y = 0; y < height; y++)
            {
                // The image keeps the top row first; a texture keeps it last.
                var source = bytes + ((long)(height - 1 - y) * width * 4);
                var row = y * width;
                for (var x = 0; x < width; x++)
                {
                    pixels[row + x] = new Rgba(source[x * 4], source[(x * 4) + 1], source[(x * 4) + 2]);
                }
            }
            var picture = new Platform.Texture2D(width, height, "screen");
            picture.SetPixels(pixels);
            picture.Apply();
            return picture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
