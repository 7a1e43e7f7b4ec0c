using System.Numerics;
using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Ar;

/// <summary>
/// A colouring model that wears the printed page: its own material samples the live camera picture where
/// its page lies, so what the child draws on the paper shows on the model in the same frame. Done freezes
/// every model in view at once (<see cref="SetStaticPic"/>); Coloring returns them all to the live picture.
/// The mode, and the colours each page wore when Done was pressed, last for the whole session: a model
/// that starts while frozen puts its page's colours back on, or stays live until Done if it has none.
/// </summary>
public sealed class Coloring3D : Component
{
    /// <summary>The colouring shader: the engine's page projection, which maps the page's four corners to the screen and samples the picture there.</summary>
    public const string ShaderName = PageProjection.ShaderName;

    public const string TextureParameter = PageProjection.TextureParameter;

    /// <summary>The corner parameters: top-left, bottom-left, top-right and bottom-right of the page, in world space.</summary>
    public static readonly IReadOnlyList<string> CornerParameters = PageProjection.CornerParameters;

    /// <summary>The live camera picture, as last taken from the camera-picture renderer.</summary>
    public static Texture2D? renderTexture;

    /// <summary>The picture of the last Done; pages frozen earlier may still wear older ones.</summary>
    public static Texture2D? staticTexture;

    /// <summary>The material of the model that started most recently.</summary>
    public static Material? material;

    /// <summary>Frozen mode: the models that have frozen colours keep them.</summary>
    public static bool useStaticTex;

    // Every model that has started and not gone, so Done and Coloring reach them all.
    private static readonly List<Coloring3D> Models = [];

    // What each page wore at its last Done, by page, kept across visits to the scene until Coloring.
    private static readonly Dictionary<string, FrozenLook> FrozenLooks = new(StringComparer.Ordinal);

    private Material? own;

    static Coloring3D()
    {
        ProcessState.Register(() =>
        {
            renderTexture = null;
            staticTexture = null;
            material = null;
            useStaticTex = false;
            Models.Clear();
            FrozenLooks.Clear();
        });
    }

    /// <summary>The scene camera, which carries the camera-picture renderer.</summary>
    public Camera? Camera;

    /// <summary>This page's colouring target: its width, height and place in the world.</summary>
    public ColoringPageTarget? ImageTarget;

    /// <summary>The material this model drives; null until it starts, or when it has no mesh renderer.</summary>
    public Material? DrivenMaterial => own;

    /// <summary>Whether this model shows its page's frozen colours rather than the live picture.</summary>
    public bool ShowsFrozenColours => useStaticTex && FrozenLooks.ContainsKey(PageKey);

    private string PageKey => ImageTarget is { TrackableName.Length: > 0 } target ? target.TrackableName : Owner.Path;

    /// <summary>
    /// Freezes every model in view on an opaque copy of this moment's picture, each through its page's
    /// corners of this moment; models out of view keep the colours they had.
    /// </summary>
    public static void SetStaticPic()
    {
        if (renderTexture is null || material is null)
        {
            return;
        }
        var frozen = OpaqueCopy(renderTexture);
        staticTexture = frozen;
        useStaticTex = true;
        foreach (var model in Models)
        {
            if (model.own is { } driven && model.ImageTarget is not null && model.Owner.ActiveInHierarchy)
            {
                var corners = new Vector4[CornerParameters.Count];
                model.WriteCorners(driven, corners);
                FrozenLooks[model.PageKey] = new FrozenLook(frozen, corners);
                driven.SetTexture(TextureParameter, frozen);
            }
        }
    }

    /// <summary>Back to the live picture for every model: the next live steps set their corners and the picture again.</summary>
    public static void SetDynamicPic()
    {
        staticTexture = null;
        useStaticTex = false;
        FrozenLooks.Clear();
    }

    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is not { Material: { } renderer })
        {
            return;
        }
        own = renderer;
        material = renderer;
        Models.Add(this);
        if (useStaticTex && FrozenLooks.TryGetValue(PageKey, out var look))
        {
            look.PutOn(own);
        }
    }

    protected override void OnFrame()
    {
        if (own is null || ShowsFrozenColours)
        {
            return;
        }
        WriteCorners(own, stackalloc Vector4[CornerParameters.Count]);
        if (Camera?.GetComponent<CameraPictureRenderer>() is { } picture)
        {
            renderTexture = picture.TargetTexture;
        }
        own.SetTexture(TextureParameter, renderTexture);
    }

    protected override void OnDestroyed() => Models.Remove(this);

    protected override Component CloneForInstantiate()
    {
        var copy = (Coloring3D)base.CloneForInstantiate();
        copy.own = null;
        return copy;
    }

    private static Texture2D OpaqueCopy(Texture2D picture)
    {
        var copy = new Texture2D(picture.Width, picture.Height, "coloring:frozen");
        var pixels = picture.GetPixels().ToArray();
        // The copy has no alpha channel: every pixel is opaque.
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = pixels[i] with { A = 255 };
        }
        copy.SetPixels(pixels);
        copy.Apply();
        return copy;
    }

    /// <summary>Writes the page's four corners in the world to <paramref name="driven"/> and to <paramref name="world"/>; nothing without a page target.</summary>
    private void WriteCorners(Material driven, Span<Vector4> world)
    {
        if (ImageTarget is not { } target)
        {
            return;
        }
        var halfWidth = target.Width / 2;
        var halfHeight = target.Height / 2;
        Span<Vector3> local =
        [
            new(-halfWidth, halfHeight, 0),
            new(-halfWidth, -halfHeight, 0),
            new(halfWidth, halfHeight, 0),
            new(halfWidth, -halfHeight, 0),
        ];
        for (var i = 0; i < local.Length; i++)
        {
            world[i] = new Vector4(target.Transform.TransformPoint(local[i]), 1);
            driven.SetVector(CornerParameters[i], world[i]);
        }
    }

    /// <summary>A page's frozen colours: the picture of its last Done and where the page lay in it.</summary>
    private sealed record FrozenLook(Texture2D Picture, Vector4[] Corners)
    {
        public void PutOn(Material driven)
        {
            for (var i = 0; i < Corners.Length; i++)
            {
                driven.SetVector(CornerParameters[i], Corners[i]);
            }
            driven.SetTexture(TextureParameter, Picture);
        }
    }
}
