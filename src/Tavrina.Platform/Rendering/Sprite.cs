using System.Numerics;

namespace Tavrina.Platform;

/// <summary>A picture, or a part of one, placed in the world at a given number of pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(ITexture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, string name = "")
    {
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name;
        Region = new Rect(0, 0, texture.Width, texture.Height);
    }

    public string Name { get; set; }

    public ITexture Texture { get; }

    /// <summary>The part of the texture shown, in texture pixels from the lower left.</summary>
    public Rect Region { get; set; }

    public float PixelsPerUnit { get; }

    /// <summary>The point of the picture placed at the object's position, from (0, 0) lower left to (1, 1) upper right.</summary>
    public Vector2 Pivot { get; }

    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
}
