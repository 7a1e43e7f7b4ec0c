namespace Tavrina.Platform;

/// <summary>
/// A kind of material that wears a picture projected from a page lying in the world: each point of the mesh
/// takes the colour the picture ("_MainTex", covering the screen) has where the matching point of the page is
/// seen. The page is given by its four corners in world space; a mesh's texture coordinates say where on the
/// page each of its points lies (u across from left to right, v up from the bottom). A window draws it knowing
/// only this, whatever component drives it.
/// </summary>
public static class PageProjection
{
    public const string ShaderName = "Tavrina/Coloring";

    public const string TextureParameter = Material.MainTextureName;

    /// <summary>The corner parameters: top-left, bottom-left, top-right and bottom-right of the page, in world space.</summary>
    public static readonly IReadOnlyList<string> CornerParameters = ["_Uvpoint1", "_Uvpoint2", "_Uvpoint3", "_Uvpoint4"];
}
