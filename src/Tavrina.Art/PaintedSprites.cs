using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>Pictures painted with a <see cref="Painter"/> the first time they are asked for, then shared.</summary>
internal static class PaintedSprites
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>The picture called <paramref name="name"/>, which also names its texture and sprite.</summary>
    public static Sprite Get(string name, int width, int height, float pixelsPerUnit, Vector2? pivot, Action<Painter> paint)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var sprite))
            {
                var texture = new Texture2D(width, height, name);
                paint(new Painter(texture));
                texture.Apply();
                sprite = new Sprite(texture, pixelsPerUnit, pivot, name);
                Cache[name] = sprite;
            }
            return sprite;
        }
    }
}
