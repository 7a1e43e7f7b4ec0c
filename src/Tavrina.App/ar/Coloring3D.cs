using System.Numerics;
using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Ar;

/// <summary>
/// A colouring model that wears the printed page: its material samples the live camera picture where
/// the page lies, so what the child draws on the paper shows on the model in the same frame. Done
/// freezes the picture the models wear (<see cref="SetStaticPic"/>); Coloring returns to the live one.
/// The mode and the driven material are one for the whole app and outlive the scene.
/// </summary>
public sealed class Coloring3D : Component
{
    /// <summary>The name of the colouring shader, which maps the page's four corners to the screen and samples the picture there.</summary>
    public const string ShaderName = "Tavrina/Coloring";

    public const string TextureParameter = Material.MainTextureName;

    /// <summary>The corner parameters: top-left, bottom-left, top-right and bottom-right of the page, in world space.</summary>
    public static readonly IReadOnlyList<string> CornerParameters = ["_Uvpoint1", "_Uvpoint2", "_Uvpoint3", "_Uvpoint4"];

    /// <summary>The live camera picture, as last taken from the camera-picture renderer.</summary>
    public static Texture2D? renderTexture;

    /// <summary>The frozen picture; one at most.</summary>
    public static Texture2D? staticTexture;

    /// <summary>The material the live steps drive: that of the model that started most recently.</summary>
    public static Material? material;

    /// <summary>Frozen mode: no model updates anything.</summary>
    public static bool useStaticTex;

    /// <summary>The scene camera, which carries the camera-picture renderer.</summary>
    public Camera? Camera;

    /// <summary>This page's colouring target: its width, height and place in the world.</summary>
    public ColoringPageTarget? ImageTarget;

    /// <summary>Freezes the picture the models wear: a copy of the live picture of this moment.</summary>
    public static void SetStaticPic()
    {
        if (renderTexture is null || material is null)
        {
            return;
        }
        staticTexture = null;
        useStaticTex = true;
        var frozen = new Texture2D(renderTexture.Width, renderTexture.Height, "coloring:frozen");
        var pixels = renderTexture.GetPixels().ToArray();
        // The copy has no alpha channel: every pixel is opaque.
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = pixels[i] with { A = 255 };
        }
        frozen.SetPixels(pixels);
        frozen.Apply();
        staticTexture = frozen;
        material.SetTexture(TextureParameter, staticTexture);
    }

    /// <summary>Back to the live picture: the next live step sets the corners and the picture again.</summary>
    public static void SetDynamicPic()
    {
        staticTexture = null;
        useStaticTex = false;
    }

    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is { Material: { } own })
        {
            material = own;
        }
    }

    protected override void OnFrame()
    {
        if (useStaticTex || material is null)
        {
            return;
        }
        if (ImageTarget is { } target)
        {
            var halfWidth = target.Width / 2;
            var halfHeight = target.Height / 2;
            var corners = new[]
            {
                new Vector3(-halfWidth, halfHeight, 0),
                new Vector3(-halfWidth, -halfHeight, 0),
                new Vector3(halfWidth, halfHeight, 0),
                new Vector3(halfWidth, -halfHeight, 0),
            };
            for (var i = 0; i < corners.Length; i++)
            {
                var world = target.Transform.TransformPoint(corners[i]);
                material.SetVector(CornerParameters[i], new Vector4(world, 1));
            }
        }
        if (Camera?.GetComponent<CameraPictureRenderer>() is { } picture)
        {
            renderTexture = picture.TargetTexture;
        }
        material.SetTexture(TextureParameter, renderTexture);
    }
}
