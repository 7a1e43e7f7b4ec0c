using System.Runtime.InteropServices;
using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>Reads drawn pictures back from Skia for files and for the app's renderer.</summary>
internal static class SkiaPixels
{
    /// <summary>
    /// The image's pixels, four bytes each (red, green, blue, alpha, colours not multiplied by alpha), the top
    /// row first; <paramref name="what"/> names the picture if it cannot be read.
    /// </summary>
    public static byte[] ReadRgba(SKImage image, string what)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bytes = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            if (!image.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
            {
                throw new InvalidOperationException($"The pixels of {what} could not be read back.");
            }
        }
        finally
        {
            handle.Free();
        }
        return bytes;
    }

    /// <summary>The image as a texture named <paramref name="name"/>, row 0 at the bottom, colours not multiplied by alpha (the renderer does that).</summary>
    public static Texture2D ToTexture(SKImage image, string name, string what)
    {
        var rgba = ReadRgba(image, what);
        var width = image.Width;
        var height = image.Height;
        var pixels = new Rgba[width * height];
        for (var y = 0; y < height; y++)
        {
            var source = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var i = source + (x * 4);
                pixels[(y * width) + x] = new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        }
        var texture = new Texture2D(width, height, name);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
