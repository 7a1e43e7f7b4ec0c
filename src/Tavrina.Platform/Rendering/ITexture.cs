namespace Tavrina.Platform;

/// <summary>Anything an image widget, a sprite or a material can show.</summary>
public interface ITexture
{
    int Width { get; }

    int Height { get; }

    /// <summary>Grows whenever the picture changes, so the window knows to upload it again.</summary>
    int Version { get; }

    string Name { get; }
}
