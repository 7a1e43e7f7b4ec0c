using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art.Coloring;

/// <summary>
/// Builds a colouring model from pieces cut out of the sheet along an outline: each piece becomes a closed slab
/// (printed front, back, and a wall along the outline) whose every point keeps the texture coordinate of the
/// sheet point it was cut from, so it wears whatever colour the child puts there.
/// </summary>
internal sealed class SlabBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> triangles = new();

    /// <summary>Adds the piece with the outline <paramref name="outline"/> (metres on the sheet), placed and <paramref name="thickness"/> deep behind its front.</summary>
    public void Add(IReadOnlyList<Vector2> outline, SlabPlacement placement, float thickness)
    {
        if (outline.Count < 3)
        {
            throw new ArgumentException("A piece needs at least three outline points.", nameof(outline));
        }
        var front = placement.Front;
        var depth = -front * thickness;
        var fill = EarClipping.Triangulate(outline);

        var frontStart = vertices.Count;
        foreach (var point in outline)
        {
            AddVertex(placement.Place(point), front, point);
        }
        var backStart = vertices.Count;
        foreach (var point in outline)
        {
            AddVertex(placement.Place(point) + depth, -front, point);
        }
        for (var i = 0; i < fill.Count; i += 3)
        {
            AddFacing(frontStart + fill[i], frontStart + fill[i + 1], frontStart + fill[i + 2], front);
            AddFacing(backStart + fill[i], backStart + fill[i + 1], backStart + fill[i + 2], -front);
        }

        // The wall has its own corners per edge, so its edges stay sharp against the front and back.
        var clockwise = EarClipping.SignedArea(outline) < 0;
        for (var i = 0; i < outline.Count; i++)
        {
            var from = outline[i];
            var to = outline[(i + 1) % outline.Count];
            var along = to - from;
            if (along.LengthSquared() == 0)
            {
                continue;
            }
            var outwardOnSheet = Vector2.Normalize(clockwise ? new Vector2(-along.Y, along.X) : new Vector2(along.Y, -along.X));
            var outward = placement.Turn(outwardOnSheet);
            var start = vertices.Count;
            AddVertex(placement.Place(from), outward, from);
            AddVertex(placement.Place(to), outward, to);
            AddVertex(placement.Place(to) + depth, outward, to);
            AddVertex(placement.Place(from) + depth, outward, from);
            AddFacing(start, start + 1, start + 2, outward);
            AddFacing(start, start + 2, start + 3, outward);
        }
    }

    /// <summary>The mesh, moved straight up so its lowest point is <paramref name="hover"/> metres above the paper.</summary>
    public Mesh ToMesh(string name, float hover)
    {
        var deepest = vertices.Max(v => v.Z);
        var shift = new Vector3(0, 0, -hover - deepest);
        return new Mesh
        {
            Name = name,
            Vertices = vertices.Select(v => v + shift).ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }

    private void AddVertex(Vector3 position, Vector3 normal, Vector2 onSheet)
    {
        vertices.Add(position);
        normals.Add(normal);
        uv.Add(PageSheet.Uv(onSheet));
    }

    /// <summary>A triangle wound so that it faces <paramref name="normal"/>, as the engine's meshes are.</summary>
    private void AddFacing(int a, int b, int c, Vector3 normal)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, normal) < 0)
        {
            (b, c) = (c, b);
        }
        triangles.AddRange([a, b, c]);
    }
}
