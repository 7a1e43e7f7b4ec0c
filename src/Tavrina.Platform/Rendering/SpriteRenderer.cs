namespace Tavrina.Platform;

/// <summary>
/// Draws a sprite at the object's place in the world. Sprites are drawn in the order of their
/// sorting layer, then of their order within it; later ones cover earlier ones.
/// </summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The sorting layers from back to front.</summary>
    public static readonly IReadOnlyList<string> SortingLayers = new[] { "Background", "Default", "Foreground", "UI" };

    public Sprite? Sprite { get; set; }

    public Rgba Colour { get; set; } = Rgba.White;

    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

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
