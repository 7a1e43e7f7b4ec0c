using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Testing;

/// <summary>One share as a <see cref="RecordingShareSheet"/> kept it: its subject and everything added to it.</summary>
public sealed class RecordedShare : ISharePayload
{
    private readonly List<string> texts = new();
    private readonly List<Texture2D> images = new();
    private readonly Action<bool>? completed;

    internal RecordedShare(string? subject, Action<bool>? completed)
    {
        Subject = subject;
        this.completed = completed;
    }

    public string? Subject { get; }

    public IReadOnlyList<string> Texts => texts;

    public IReadOnlyList<Texture2D> Images => images;

    /// <summary>Whether the share was committed, which would open the share sheet.</summary>
    public bool IsClosed { get; private set; }

    public void AddText(string text) => texts.Add(text);

    public void AddImage(ITexture? image) => images.Add(SharePictures.Readable(image));

    public void Close()
    {
        if (IsClosed)
        {
            return;
        }
        IsClosed = true;
        completed?.Invoke(true);
    }
}
