using System.Buffers;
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
        var bytes = new byte[image.Width * image.Height * 4];
        ReadRgba(image, what, bytes);
        return bytes;
    }

    /// <summary>
    /// The image as a texture named <paramref name="name"/>, row 0 at the bottom, colours not multiplied by alpha (the
    /// renderer does that). The rows are read into a pooled buffer and each goes straight to its place in the
    /// texture, so a picture is held once more only while it is read, however many are made at once.
    /// </summary>
    public static Texture2D ToTexture(SKImage image, string name, string what)
    {
        var width = image.Width;
        var height = image.Height;
        var rowBytes = width * 4;
        var rgba = ArrayPool<byte>.Shared.Rent(rowBytes * height);
        try
        {
            ReadRgba(image, what, rgba);
            var texture = new Texture2D(width, height, name);
            var pixels = texture.GetPixelData();
            for (var y = 0; y < height; y++)
            {
                var source = rgba.AsSpan((height - 1 - y) * rowBytes, rowBytes);
                MemoryMarshal.Cast<byte, Rgba>(source).CopyTo(pixels.Slice(y * width, width));
            }
            texture.Apply();
            return texture;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rgba);
        }
    }

    private static void ReadRgba(SKImage image, string what, byte[] bytes)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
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
    }
}
