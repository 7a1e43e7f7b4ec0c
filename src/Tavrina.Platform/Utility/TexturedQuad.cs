using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// A flat rectangle in the world that shows a chosen pixel rectangle of its material's main texture,
/// for effects that step through the frames of a strip.
/// </summary>
public sealed class TexturedQuad : Component
{
    public const string ObjectName = "TexturedQuad";

    private Mesh mesh = new();

    public float Width { get; private set; }

    public float Height { get; private set; }

    public Material? Material => GetComponent<MeshRenderer>()?.Material;

    /// <summary>
    /// How far in front of other effects this quad is meant to be drawn; renderers that sort their
    /// meshes read it, those that draw by depth alone leave it.
    /// </summary>
    public int SortingOrderOffset { get; set; }

    /// <summary>The part of the main texture shown, in texture pixels from the lower left.</summary>
    public Rect TextureRect { get; private set; }

    public Mesh Mesh => mesh;

    /// <summary>
    /// Makes a quad object <paramref name="width"/> by <paramref name="height"/> world units centred on
    /// <paramref name="position"/> that shows the whole main texture of <paramref name="material"/>.
    /// </summary>
    public static TexturedQuad Create(
        Engine engine,
        Vector3 position,
        Quaternion rotation,
        Vector3 localScale,
        float width,
        float height,
        Material material,
        int sortingOrderOffset = 0,
        Transform? parent = null)
    {
        var obj = engine.Create(ObjectName, parent);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.Transform.LocalScale = localScale;
        var filter = obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>().Material = material;
        var quad = obj.AddComponent<TexturedQuad>();
        quad.SortingOrderOffset = sortingOrderOffset;
        quad.SetSize(width, height);
        filter.Mesh = quad.mesh;
        var texture = material.MainTexture;
        quad.SetTextureRect(texture is null ? new Rect(0, 0, 1, 1) : new Rect(0, 0, texture.Width, texture.Height));
        return quad;
    }

    public void SetSize(float width, float height)
    {
        Width = width;
        Height = height;
        var halfWidth = width / 2;
        var halfHeight = height / 2;
        mesh.Name = ObjectName;
        mesh.Vertices = new[]
        {
            new Vector3(-halfWidth, -halfHeight, 0), new Vector3(halfWidth, -halfHeight, 0),
            new Vector3(halfWidth, halfHeight, 0), new Vector3(-halfWidth, halfHeight, 0),
        };
        mesh.Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        if (mesh.Uv.Length != 4)
        {
            mesh.Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        }
        mesh.Triangles = new[] { 0, 2, 1, 0, 3, 2 };
        mesh.MarkChanged();
    }

    /// <summary>Shows <paramref name="pixels"/> of the main texture; without a texture the rectangle is read as fractions of one.</summary>
    public void SetTextureRect(Rect pixels)
    {
        TextureRect = pixels;
        var texture = Material?.MainTexture;
        var size = texture is null ? Vector2.One : new Vector2(texture.Width, texture.Height);
        var lower = new Vector2(pixels.X, pixels.Y) / size;
        var upper = new Vector2(pixels.X + pixels.Width, pixels.Y + pixels.Height) / size;
        mesh.Uv = new[] { lower, new Vector2(upper.X, lower.Y), upper, new Vector2(lower.X, upper.Y) };
        mesh.MarkChanged();
    }

    /// <summary>Moves the quad by <paramref name="delta"/> world units.</summary>
    public void Move(Vector3 delta) => Transform.Position += delta;

    /// <summary>Removes the quad's object at the end of the frame.</summary>
    public void Remove() => Owner.Destroy();

    protected internal override Component CloneForInstantiate()
    {
        var copy = (TexturedQuad)base.CloneForInstantiate();
        copy.mesh = new Mesh();
        copy.SetSize(Width, Height);
        copy.mesh.Uv = (Vector2[])mesh.Uv.Clone();
        return copy;
    }
}
