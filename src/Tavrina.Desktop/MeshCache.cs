using System.Numerics;
using Raylib_cs;
using EngineMesh = Tavrina.Platform.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Tavrina.Desktop;

/// <summary>
/// The GPU copies of the engine's meshes, uploaded when first drawn and again when their version
/// changes: in place when only the corners moved (a posed body each frame), anew otherwise. A mesh
/// without normals gets face normals; one with more vertices than 16-bit indices reach is drawn unindexed.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    // The window library's buffer slots of a mesh, in the order it uploads them.
    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColourBuffer = 3;

    private readonly Dictionary<EngineMesh, UploadedMesh> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The mesh to draw, or null when it has no triangles.</summary>
    public UploadedMesh? Get(EngineMesh mesh)
    {
        if (entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                return entry;
            }
            if (Valid(mesh) && entry.CanTake(mesh))
            {
                Update(entry, mesh);
                return entry;
            }
            Raylib.UnloadMesh(entry.Mesh);
            entries.Remove(mesh);
        }
        if (!Valid(mesh))
        {
            return null;
        }
        var uploaded = new UploadedMesh(Upload(mesh), mesh);
        entries[mesh] = uploaded;
        return uploaded;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib.UnloadMesh(entry.Mesh);
        }
        entries.Clear();
    }

    private static bool Valid(EngineMesh mesh) =>
        mesh.Triangles.Length >= 3 && mesh.Vertices.Length > 0 && !mesh.Triangles.Any(i => i < 0 || i >= mesh.Vertices.Length);

    /// <summary>Writes the mesh's corners over the buffers it was uploaded to, which hold as many and the same triangles.</summary>
    private static void Update(UploadedMesh entry, EngineMesh source)
    {
        var gpu = entry.Mesh;
        Fill(ref gpu, source);
        var count = gpu.VertexCount;
        Raylib.UpdateMeshBuffer(gpu, PositionBuffer, gpu.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, TexCoordBuffer, gpu.TexCoords, count * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, NormalBuffer, gpu.Normals, count * 3 * sizeof(float), 0);
        if (gpu.Colors != null)
        {
            Raylib.UpdateMeshBuffer(gpu, ColourBuffer, gpu.Colors, count * 4, 0);
        }
        entry.Refresh(source);
    }

    private static GpuMesh Upload(EngineMesh source)
    {
        var triangles = source.Triangles.Length / 3 * 3;
        var indexed = source.Vertices.Length <= ushort.MaxValue;
        // Unindexed, each corner of each triangle is a vertex of its own.
        var count = indexed ? source.Vertices.Length : triangles;

        var gpu = new GpuMesh
        {
            VertexCount = count,
            TriangleCount = triangles / 3,
            Vertices = Allocate<float>(count * 3),
            Normals = Allocate<float>(count * 3),
            TexCoords = Allocate<float>(count * 2),
        };
        if (source.Colours.Length == source.Vertices.Length)
        {
            gpu.Colors = Allocate<byte>(count * 4);
        }
        Fill(ref gpu, source);
        if (indexed)
        {
            gpu.Indices = Allocate<ushort>(triangles);
            for (var i = 0; i < triangles; i++)
            {
                gpu.Indices[i] = (ushort)source.Triangles[i];
            }
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>Writes the mesh's corners into the window library's copy, which holds room for them.</summary>
    private static void Fill(ref GpuMesh gpu, EngineMesh source)
    {
        var indexed = source.Vertices.Length <= ushort.MaxValue;
        var normals = source.Normals.Length == source.Vertices.Length ? source.Normals : FaceNormals(source);
        var hasColours = gpu.Colors != null;
        var count = gpu.VertexCount;
        for (var i = 0; i < count; i++)
        {
            var v = indexed ? i : source.Triangles[i];
            var p = source.Vertices[v];
            var n = indexed ? normals[v] : normals[i];
            gpu.Vertices[(i * 3) + 0] = p.X;
            gpu.Vertices[(i * 3) + 1] = p.Y;
            gpu.Vertices[(i * 3) + 2] = p.Z;
            gpu.Normals[(i * 3) + 0] = n.X;
            gpu.Normals[(i * 3) + 1] = n.Y;
            gpu.Normals[(i * 3) + 2] = n.Z;
            var uv = v < source.Uv.Length ? source.Uv[v] : Vector2.Zero;
            gpu.TexCoords[(i * 2) + 0] = uv.X;
            gpu.TexCoords[(i * 2) + 1] = uv.Y;
            if (hasColours)
            {
                // Meshes are drawn with the blend for colours multiplied by alpha.
                var c = source.Colours[v];
                gpu.Colors[(i * 4) + 0] = (byte)(c.R * c.A / 255);
                gpu.Colors[(i * 4) + 1] = (byte)(c.G * c.A / 255);
                gpu.Colors[(i * 4) + 2] = (byte)(c.B * c.A / 255);
                gpu.Colors[(i * 4) + 3] = c.A;
            }
        }
    }

    /// <summary>
    /// Normals for a mesh that has none: per vertex of an indexed mesh, the sum of its faces; per corner otherwise.
    /// A face is front-facing where its corners turn clockwise as seen, as the engine's meshes are wound.
    /// </summary>
    private static Vector3[] FaceNormals(EngineMesh source)
    {
        var indexed = source.Vertices.Length <= ushort.MaxValue;
        var triangles = source.Triangles.Length / 3 * 3;
        var normals = new Vector3[indexed ? source.Vertices.Length : triangles];
        for (var t = 0; t < triangles; t += 3)
        {
            var a = source.Vertices[source.Triangles[t]];
            var b = source.Vertices[source.Triangles[t + 1]];
            var c = source.Vertices[source.Triangles[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            for (var k = 0; k < 3; k++)
            {
                normals[indexed ? source.Triangles[t + k] : t + k] += face;
            }
        }
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i] == Vector3.Zero ? -Vector3.UnitZ : Vector3.Normalize(normals[i]);
        }
        return normals;
    }

    // The window library frees mesh memory itself, so it must come from its allocator.
    private static T* Allocate<T>(int count)
        where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));
}
