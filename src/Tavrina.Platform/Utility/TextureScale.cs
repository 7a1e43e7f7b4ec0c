using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// How many times a material repeats one of its textures across a surface, kept as the named vector
/// "<c>texture name</c>_Scale" (x, y, 0, 0) of the material; a texture without one is shown once.
/// </summary>
public static class TextureScale
{
    public const string Suffix = "_Scale";

    public static void Set(Material material, string textureName, Vector2 scale) =>
        material.SetVector(textureName + Suffix, new Vector4(scale, 0, 0));

    public static Vector2 Get(Material material, string textureName) =>
        material.Vectors.TryGetValue(textureName + Suffix, out var value) ? new Vector2(value.X, value.Y) : Vector2.One;
}
