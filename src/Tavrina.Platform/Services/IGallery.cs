namespace Tavrina.Platform.Services;

/// <summary>The device's photo gallery, where the pictures the app takes are kept in albums of their own.</summary>
public interface IGallery
{
    /// <summary>Placed in a file name, it is replaced by a number that keeps the picture from replacing an earlier one.</summary>
    public const string NumberPlaceholder = "{0}";

    /// <summary>
    /// Keeps <paramref name="image"/> in <paramref name="album"/> as <paramref name="fileName"/>, whose ".png"
    /// ending stores it as PNG. Never throws: a picture that cannot be kept is answered with <see cref="GalleryPermission.Denied"/>.
    /// </summary>
    GalleryPermission SaveImage(Texture2D image, string album, string fileName);
}
