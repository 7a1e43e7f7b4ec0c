using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>
/// One piece of a page's pop-up content as plain data: its name, where it stands in its parent's axes, what it
/// shows (a mesh with a material of its own, or a picture), whether it leans toward the camera, and the pieces
/// that stand on it, in order. Whoever builds the scene makes one object for each piece, children in this order,
/// since the page's animation finds its pieces again by their child numbers.
/// </summary>
public sealed class PopUpPiece
{
    private readonly List<PopUpPiece> children = [];

    internal PopUpPiece(string name, Vector3 position)
    {
        Name = name;
        Position = position;
    }

    public string Name { get; }

    /// <summary>Where it stands in its parent's axes, in metres.</summary>
    public Vector3 Position { get; internal set; }

    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;

    /// <summary>The model it shows, or null; each piece with a mesh gets a material of its own.</summary>
    public Mesh? Mesh { get; internal init; }

    /// <summary>The name of the mesh's material.</summary>
    public string MaterialName { get; internal init; } = "";

    /// <summary>How much the mesh keeps its own colour whatever the light, 0 to 1, as the sun does.</summary>
    public float Glow { get; internal init; }

    /// <summary>The picture it shows, or null.</summary>
    public Sprite? Picture { get; internal init; }

    /// <summary>The order the picture is drawn in: pictures further up the page first, as sprites do not hide one another by depth.</summary>
    public int SortingOrder { get; internal set; }

    /// <summary>Whether the picture is shown mirrored left to right.</summary>
    public bool Mirrored { get; internal set; }

    /// <summary>How it leans and turns toward the camera, or null for a piece that keeps its place.</summary>
    public PopUpLean? Lean { get; internal init; }

    public IReadOnlyList<PopUpPiece> Children => children;

    internal PopUpPiece? Parent { get; private set; }

    /// <summary>Its child number under its parent.</summary>
    internal int Index { get; private set; }

    /// <summary>The first piece of that name on it, as a scene finds a child by name.</summary>
    internal PopUpPiece? Find(string name) => children.FirstOrDefault(c => c.Name == name);

    internal PopUpPiece Add(PopUpPiece child)
    {
        child.Parent = this;
        child.Index = children.Count;
        children.Add(child);
        return child;
    }

    /// <summary>Where its origin is in the axes of <paramref name="ancestor"/>, one of the pieces it stands on.</summary>
    internal Vector3 PositionIn(PopUpPiece ancestor)
    {
        var point = Vector3.Zero;
        for (var at = this; at != ancestor; at = at.Parent ?? throw new ArgumentException($"'{Name}' does not stand on '{ancestor.Name}'.", nameof(ancestor)))
        {
            point = Vector3.Transform(point, at.Rotation) + at.Position;
        }
        return point;
    }
}
