namespace Tavrina.Platform;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material, seen through the cameras.</summary>
public sealed class MeshRenderer : Renderer
{
    public Material? Material { get; set; }
}
