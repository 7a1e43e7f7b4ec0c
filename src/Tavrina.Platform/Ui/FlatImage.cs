namespace Tavrina.Platform;

/// <summary>A sprite, or a plain shape of one colour, filling the layout rectangle.</summary>
public sealed class FlatImage : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in canvas units for a rounded rectangle.</summary>
    public float CornerRadius { get; set; } = 24;

    /// <summary>Fit the sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>A border drawn inside the edge; zero width draws none.</summary>
    public float BorderWidth { get; set; }

    public Rgba BorderColour { get; set; } = Rgba.White;

    protected internal override void RestoreFrom(Component original, Func<object, object> map)
    {
        var image = (FlatImage)original;
        RestoreGraphicFrom(image);
        if (!ReferenceEquals(Sprite, image.Sprite) || Shape != image.Shape || CornerRadius != image.CornerRadius
            || PreserveAspect != image.PreserveAspect || BorderWidth != image.BorderWidth || BorderColour != image.BorderColour)
        {
            Sprite = image.Sprite;
            Shape = image.Shape;
            CornerRadius = image.CornerRadius;
            PreserveAspect = image.PreserveAspect;
            BorderWidth = image.BorderWidth;
            BorderColour = image.BorderColour;
            NoteLookChanged();
        }
    }
}
