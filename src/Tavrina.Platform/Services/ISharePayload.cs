namespace Tavrina.Platform.Services;

/// <summary>What one share carries, gathered until <see cref="Close"/> commits it and opens the share sheet.</summary>
public interface ISharePayload
{
    void AddText(string text);

    /// <summary>Adds a picture, sent as PNG.</summary>
    /// <exception cref="ArgumentException">The picture's pixels cannot be read, or there is none.</exception>
    void AddImage(ITexture? image);

    /// <summary>Commits the share and opens the share sheet with what was added; a second close does nothing.</summary>
    void Close();
}
