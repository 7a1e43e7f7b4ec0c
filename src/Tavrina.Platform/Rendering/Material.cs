using System.Numerics;

namespace Tavrina.Platform;

/// <summary>How a surface looks: a shader name, a colour, and named texture and vector parameters.</summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<string, ITexture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private float emission;

    public Material(string shader = "Standard", string name = "")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>Makes an independent copy with the same parameters.</summary>
    public Material(Material source)
        : this(source.Shader, source.Name)
    {
        Colour = source.Colour;
        Emission = source.Emission;
        foreach (var pair in source.textures)
        {
            textures[pair.Key] = pair.Value;
        }
        foreach (var pair in source.vectors)
        {
            vectors[pair.Key] = pair.Value;
        }
    }

    public string Name { get; set; }

    public string Shader { get; set; }

    public Rgba Colour { get; set; } = Rgba.White;

    /// <summary>
    /// How much the surface shines with its own colour, from 0 (lit by the scene's light alone, darker as it
    /// turns away) to 1 (its full colour whatever the light), as the sun or a lamp does.
    /// </summary>
    public float Emission
    {
        get => emission;
        set => emission = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    public ITexture? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public IReadOnlyDictionary<string, ITexture?> Textures => textures;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public void SetTexture(string name, ITexture? texture) => textures[name] = texture;

    public ITexture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public bool HasProperty(string name) => textures.ContainsKey(name) || vectors.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);
}
