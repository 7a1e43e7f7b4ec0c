namespace Tavrina.Platform;

/// <summary>Shows a texture, or a part of it, stretched over the layout rectangle.</summary>
public sealed class RawImage : Graphic
{
    public ITexture? Texture { get; set; }

    /// <summary>The part of the texture shown, in fractions of its size.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
