using System.Numerics;
namespace Tavrina.Platform;

/// <summary>
/// Draws a sprite at the object's place in the world. Sprites are drawn in the order of their
/// sorting layer, then of their order within it; later ones cover earlier ones.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite;

    /// <summary>The sorting layers from back to front.</summary>
    public static readonly IReadOnlyList<string> SortingLayers = new[] { "Background", "Default", "Foreground", "UI" };

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            if (Owner is not null)
            {
                Transform.Changed();
            }
        }
    }

    public Rgba Colour { get; set; } = Rgba.White;

    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The world-space rectangle (x and y) that holds the drawn picture; empty without a sprite.</summary>
    public Rect WorldBounds
    {
        get
        {
            if (Sprite is null)
            {
                return default;
            }
            var size = Sprite.WorldSize;
            var min = -Sprite.Pivot * size;
            var matrix = Transform.LocalToWorldMatrix;
            var lower = new Vector2(float.PositiveInfinity);
            var upper = new Vector2(float.NegativeInfinity);
            foreach (var corner in (ReadOnlySpan<Vector2>)[min, new(min.X + size.X, min.Y), new(min.X, min.Y + size.Y), min + size])
            {
                var world = Vector3.Transform(new Vector3(corner, 0), matrix);
                lower = Vector2.Min(lower, new Vector2(world.X, world.Y));
                upper = Vector2.Max(upper, new Vector2(world.X, world.Y));
            }
            return new Rect(lower.X, lower.Y, upper.X - lower.X, upper.Y - lower.Y);
        }
    }

    public int SortingLayerIndex
    {
        get
        {
            for (var i = 0; i < SortingLayers.Count; i++)
            {
                if (SortingLayers[i] == SortingLayerName)
                {
                    return i;
                }
            }
            return 1;
        }
    }
}
