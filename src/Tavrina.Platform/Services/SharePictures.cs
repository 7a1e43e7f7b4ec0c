namespace Tavrina.Platform.Services;

/// <summary>What every share sheet asks of a picture before it takes it, and the form it hands the picture on in.</summary>
public static class SharePictures
{
    /// <exception cref="ArgumentException">There is no picture, or its pixels are on the graphics card only.</exception>
    public static Texture2D Readable(ITexture? image) => image switch
    {
        Texture2D readable => readable,
        null => throw new ArgumentException("There is no picture to share.", nameof(image)),
        _ => throw new ArgumentException($"The picture \"{image.Name}\" cannot be read back to be shared.", nameof(image)),
    };

    /// <summary>The picture as an opaque PNG file, as the gallery keeps it too.</summary>
    public static byte[] Png(Texture2D image) => PngWriter.Encode(image, withAlpha: false);
}
