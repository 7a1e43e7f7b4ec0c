namespace Tavrina.Platform;

/// <summary>Shows a texture, or a part of it, stretched over the layout rectangle.</summary>
public sealed class RawImage : Graphic
{
    public ITexture? Texture { get; set; }

    /// <summary>The part of the texture shown, in fractions of its size.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void RestoreFrom(Component original, Func<object, object> map)
    {
        var image = (RawImage)original;
        RestoreGraphicFrom(image);
        if (!ReferenceEquals(Texture, image.Texture) || UvRect != image.UvRect)
        {
            Texture = image.Texture;
            UvRect = image.UvRect;
            NoteLookChanged();
        }
    }
}
