using StbImageSharp;

namespace Tavrina.Platform;

/// <summary>
/// Reads a downloaded or stored picture into a texture: PNG and JPEG, and also BMP, TGA, GIF (its first
/// frame), PSD and HDR. Bytes that are not a picture give null, never an exception.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The widest and tallest picture accepted, so a crafted header cannot claim gigabytes of pixels.</summary>
    public const int MaxSide = 8192;

    /// <param name="name">The texture's name, such as the address it came from.</param>
    public static Texture2D? Decode(byte[]? bytes, string name = "")
    {
        if (bytes is null || bytes.Length == 0)
        {
            return null;
        }
        try
        {
            // The header alone tells the size, before any pixel memory is taken.
            using (var header = new MemoryStream(bytes, writable: false))
            {
                if (ImageInfo.FromStream(header) is not { } info || !IsAcceptedSize(info.Width, info.Height))
                {
                    return null;
                }
            }

            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image is null || !IsAcceptedSize(image.Width, image.Height) || image.Data.Length < image.Width * image.Height * 4)
            {
                return null;
            }
            return ToTexture(image, name);
        }
        catch (Exception)
        {
            // The decoder reports broken data with exceptions of several kinds; all of them mean "not a picture".
            return null;
        }
    }

    private static bool IsAcceptedSize(int width, int height) =>
        width is > 0 and <= MaxSide && height is > 0 and <= MaxSide;

    // The decoder gives the top row first; a texture keeps row 0 at the bottom.
    private static Texture2D ToTexture(ImageResult image, string name)
    {
        var width = image.Width;
        var height = image.Height;
        var data = image.Data;
        var pixels = new Rgba[width * height];
        for (var y = 0; y < height; y++)
        {
            var source = (height - 1 - y) * width * 4;
            var target = y * width;
            for (var x = 0; x < width; x++)
            {
                var i = source + (x * 4);
                pixels[target + x] = new Rgba(data[i], data[i + 1], data[i + 2], data[i + 3]);
            }
        }
        var texture = new Texture2D(width, height, name);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
