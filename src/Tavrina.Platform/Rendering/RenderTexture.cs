namespace Tavrina.Platform;

/// <summary>A picture that a camera draws into instead of the screen.</summary>
public sealed class RenderTexture : ITexture
{
    public RenderTexture(int width, int height, string name = "")
    {
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    public int Version { get; internal set; }

    /// <summary>Called by the window after it draws into this texture.</summary>
    public void MarkDrawn() => Version++;
}
