using System.Numerics;
using EngineMesh = Tavrina.Platform.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Tavrina.Desktop;

/// <summary>
/// A mesh as the window library holds it, with what the renderer needs to know of it without reading its
/// corners again: a sphere around it (in the mesh's own space), whether every corner is opaque, and
/// whether it encloses solids.
/// </summary>
internal sealed class UploadedMesh
{
    private int[] triangles = [];
    private int corners;
    private bool coloured;
    private bool hasNormals;

    public UploadedMesh(GpuMesh mesh, EngineMesh source)
    {
        Mesh = mesh;
        Refresh(source);
    }

    public GpuMesh Mesh { get; }

    public int Version { get; private set; }

    public Vector3 Centre { get; private set; }

    public float Radius { get; private set; }

    public bool Opaque { get; private set; }

    public bool Closed { get; private set; }

    /// <summary>Whether the buffers hold room for <paramref name="source"/> as it is now: as many corners, the same triangles.</summary>
    public bool CanTake(EngineMesh source) =>
        source.Vertices.Length == corners
        && (source.Colours.Length == corners) == coloured
        && (source.Normals.Length == corners) == hasNormals
        && source.Triangles.AsSpan().SequenceEqual(triangles);

    /// <summary>Takes what is known of <paramref name="source"/> after it was written to the buffers.</summary>
    public void Refresh(EngineMesh source)
    {
        Version = source.Version;
        corners = source.Vertices.Length;
        coloured = source.Colours.Length == corners;
        hasNormals = source.Normals.Length == corners;
        if (!source.Triangles.AsSpan().SequenceEqual(triangles))
        {
            triangles = (int[])source.Triangles.Clone();
        }
        Closed = source.Closed;
        Opaque = !coloured || source.Colours.All(c => c.A == byte.MaxValue);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in source.Vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Centre = (min + max) / 2;
        var radius = 0f;
        foreach (var p in source.Vertices)
        {
            radius = MathF.Max(radius, Vector3.DistanceSquared(p, Centre));
        }
        Radius = MathF.Sqrt(radius);
    }
}
