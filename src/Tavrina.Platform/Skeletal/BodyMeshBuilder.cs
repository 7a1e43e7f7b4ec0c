using System.Numerics;

namespace Tavrina.Platform.Skeletal;

/// <summary>Turns a posed skeleton into one quad per part, back to front, in the body's local space.</summary>
public static class BodyMeshBuilder
{
    private const int MaxPartsOnStack = 64;

    /// <summary>
    /// Fills <paramref name="mesh"/> with <paramref name="variant"/>'s pose at <paramref name="seconds"/>
    /// and marks it changed. Vertex 4i..4i+3 are the corners (lower-left, lower-right, upper-right,
    /// upper-left) of the i-th part drawn.
    /// </summary>
    public static void Build(Skeleton skeleton, AnimationVariant? variant, float seconds, Mesh mesh)
    {
        var parts = skeleton.Parts;
        // Built every frame for every body: a skeleton's few parts fit on the stack.
        var onStack = parts.Count <= MaxPartsOnStack;
        Span<Matrix3x2> frames = onStack ? stackalloc Matrix3x2[parts.Count] : new Matrix3x2[parts.Count];
        Span<PartPose> poses = onStack ? stackalloc PartPose[parts.Count] : new PartPose[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var pose = variant?.Sample(part.Name, seconds) ?? PartPose.Rest;
            poses[i] = pose;
            // The pivot's frame: turned about the pivot, then placed in the parent's frame.
            var local = Matrix3x2.CreateRotation(pose.Angle * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(part.RestOffset + pose.Offset);
            var parentIndex = part.Parent is null ? -1 : skeleton.IndexOf(part.Parent);
            frames[i] = parentIndex >= 0 ? local * frames[parentIndex] : local;
        }

        var mirrored = variant?.Mirrored == true;
        var count = parts.Count;
        var vertices = mesh.Vertices.Length == count * 4 ? mesh.Vertices : new Vector3[count * 4];
        var uv = mesh.Uv.Length == count * 4 ? mesh.Uv : new Vector2[count * 4];
        var normals = mesh.Normals.Length == count * 4 ? mesh.Normals : new Vector3[count * 4];
        var triangles = mesh.Triangles.Length == count * 6 ? mesh.Triangles : new int[count * 6];
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        var slot = 0;
        foreach (var index in skeleton.DrawSequence)
        {
            var part = parts[index];
            var scale = poses[index].Scale;
            var region = part.UvRect;
            for (var c = 0; c < 4; c++)
            {
                var corner = (corners[c] - part.Pivot) * part.Size * scale;
                var point = Vector2.Transform(corner, frames[index]);
                vertices[(slot * 4) + c] = new Vector3(mirrored ? -point.X : point.X, point.Y, 0);
                uv[(slot * 4) + c] = new Vector2(region.X + (corners[c].X * region.Width), region.Y + (corners[c].Y * region.Height));
                normals[(slot * 4) + c] = -Vector3.UnitZ;
            }
            var v = slot * 4;
            var t = slot * 6;
            // Flipping x reverses the winding, so the mirrored quads are wound the other way to keep facing the camera.
            if (mirrored)
            {
                triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
                triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
            }
            else
            {
                triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
                triangles[t + 3] = v; triangles[t + 4] = v + 3; triangles[t + 5] = v + 2;
            }
            slot++;
        }
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Normals = normals;
        mesh.Triangles = triangles;
        mesh.MarkChanged();
    }
}
