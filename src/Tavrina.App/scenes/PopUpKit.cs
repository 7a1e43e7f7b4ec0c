using Tavrina.Art.PopUps;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>
/// Puts a story page's pop-up content up on its page target: one object for each piece the art describes,
/// children in the art's order (the page's animation finds them by it), with their meshes, pictures and leans,
/// and the page's sound and animation on the content root, neither started.
/// </summary>
public static class PopUpKit
{
    /// <summary>
    /// Builds <paramref name="content"/> as the first child of <paramref name="pageTarget"/>, whose own axes are the
    /// printed page's (origin at its centre, x to the right, y towards the top edge, +z into the paper). The content
    /// root is left active.
    /// </summary>
    public static SceneObject Content(SceneObject pageTarget, PopUpContent content)
    {
        ArgumentNullException.ThrowIfNull(pageTarget);
        ArgumentNullException.ThrowIfNull(content);
        var root = pageTarget.CreateChild(PopUpContent.RootName);
        root.Transform.SetSiblingIndex(0);

        var sound = root.AddComponent<AudioSource>();
        sound.Clip = content.Sound;
        sound.Loop = false;
        sound.PlayOnStart = false;

        Piece(root, content.Stage);

        var animation = root.AddComponent<AnimationPlayer>();
        animation.Clip = content.Animation;
        animation.PlayAutomatically = false;
        return root;
    }

    private static void Piece(SceneObject parent, PopUpPiece piece)
    {
        var node = parent.CreateChild(piece.Name);
        node.Transform.LocalPosition = piece.Position;
        node.Transform.LocalRotation = piece.Rotation;
        if (piece.Mesh is { } mesh)
        {
            node.AddComponent<MeshFilter>().Mesh = mesh;
            node.AddComponent<MeshRenderer>().Material = new Material { Name = piece.MaterialName, Emission = piece.Glow };
        }
        if (piece.Picture is { } picture)
        {
            var renderer = node.AddComponent<SpriteRenderer>();
            renderer.Sprite = picture;
            renderer.SortingOrder = piece.SortingOrder;
            renderer.FlipX = piece.Mirrored;
        }
        if (piece.Lean is { } lean)
        {
            var leaning = node.AddComponent<LeanTowardCamera>();
            leaning.MinLeanDegrees = lean.MinDegrees;
            leaning.MaxLeanDegrees = lean.MaxDegrees;
            leaning.MaxTurnDegrees = lean.MaxTurnDegrees;
            leaning.Growth = lean.Growth;
        }
        foreach (var child in piece.Children)
        {
            Piece(node, child);
        }
    }
}
