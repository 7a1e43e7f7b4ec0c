using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Testing;

/// <summary>Stands in for the gallery where nothing may be written: keeps what it was asked to save and gives a set answer.</summary>
public sealed class RecordingGallery : IGallery
{
    private readonly List<SavedPicture> saved = new();

    /// <summary>What every save answers.</summary>
    public GalleryPermission Answer { get; set; } = GalleryPermission.Granted;

    public IReadOnlyList<SavedPicture> Saved => saved;

    public GalleryPermission SaveImage(Texture2D image, string album, string fileName)
    {
        saved.Add(new SavedPicture(image, album, fileName, Answer));
        return Answer;
    }
}
