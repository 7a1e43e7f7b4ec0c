using System.Numerics;

namespace Tavrina.Platform;

/// <summary>Triangles with positions, normals, texture coordinates and optional vertex colours.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();

    public Rgba[] Colours { get; set; } = Array.Empty<Rgba>();

    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>
    /// Its triangles enclose solids and each is wound clockwise as seen from outside, so where the mesh is
    /// opaque and the camera is outside it, the faces turned away are hidden and need not be drawn.
    /// </summary>
    public bool Closed { get; set; }

    /// <summary>
    /// The same shape with fewer triangles, for where it is shown too small for the difference to be seen, or
    /// null. Its surface strays at most <see cref="CoarserTolerance"/> (in this mesh's units) from the shape both
    /// were made to follow; it may have a coarser one of its own.
    /// </summary>
    public Mesh? Coarser { get; set; }

    /// <summary>How far <see cref="Coarser"/> may stray from the shape, in this mesh's units.</summary>
    public float CoarserTolerance { get; set; }

    /// <summary>Grows with every change, so the window knows to upload the mesh again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>A unit square in the x-y plane facing −z, centred on the origin.</summary>
    public static Mesh Quad() => new()
    {
        Name = "Quad",
        Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
        Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        Triangles = new[] { 0, 2, 1, 0, 3, 2 },
    };

    /// <summary>A unit cube centred on the origin, each face with its own normals and full texture.</summary>
    public static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = vertices.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add((n + (a * u) + (b * v)) * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2((a + 1) / 2, (b + 1) / 2));
            }
            triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        return new Mesh { Name = "Cube", Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
    }
}
