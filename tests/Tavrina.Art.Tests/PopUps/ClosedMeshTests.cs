using System.Numerics;
using Tavrina.Art.Book;
using Tavrina.Art.PopUps;
using Tavrina.Platform;

namespace Tavrina.Art.Tests.PopUps;

/// <summary>
/// A mesh the art calls closed has the window leave out its faces turned away, which is only unseen when the
/// mesh has no hole to look into and every face is wound to look outward.
/// </summary>
public sealed class ClosedMeshTests
{
    // Corners closer than this are one corner: a seam's two copies differ only by the rounding of their angle.
    private const float Weld = 1e-6f;

    public static TheoryData<int> StoryPages => new(Enumerable.Range(1, PrintedBook.StoryPageCount));

    [Theory]
    [MemberData(nameof(StoryPages))]
    public void Every_closed_pop_up_mesh_has_no_hole_and_its_faces_look_outward(int page)
    {
        var closed = Meshes(PopUpContent.ForPage(page).Stage).Where(m => m.Closed).Distinct().ToList();

        Assert.NotEmpty(closed);
        foreach (var mesh in closed)
        {
            var corner = Welded(mesh.Vertices);
            var edges = new Dictionary<(int, int), int>();
            var volume = 0f;
            for (var t = 0; t + 2 < mesh.Triangles.Length; t += 3)
            {
                var (a, b, c) = (corner[mesh.Triangles[t]], corner[mesh.Triangles[t + 1]], corner[mesh.Triangles[t + 2]]);
                if (a == b || b == c || c == a)
                {
                    continue;
                }
                foreach (var (from, to) in new[] { (a, b), (b, c), (c, a) })
                {
                    // Wound the same way, two faces meeting at an edge run along it in opposite directions.
                    var key = from < to ? (from, to) : (to, from);
                    edges[key] = edges.GetValueOrDefault(key) + (from < to ? 1 : -1);
                }
                var (p, q, r) = (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
                volume += Vector3.Dot(p, Vector3.Cross(q, r)) / 6;
            }

            var open = edges.Where(e => e.Value != 0).ToList();
            Assert.True(open.Count == 0, $"page {page}, {mesh.Name} ({mesh.Triangles.Length / 3} triangles): {open.Count} edges open or wound against their neighbours");
            // Faces wound clockwise as seen from outside enclose a positive volume.
            Assert.True(volume > 0, $"page {page}, {mesh.Name}: faces look inward");
        }
    }

    /// <summary>The piece's meshes with the coarser copies the window may draw instead.</summary>
    private static IEnumerable<Mesh> Meshes(PopUpPiece piece) =>
        (piece.Mesh is { } mesh ? Copies(mesh) : []).Concat(piece.Children.SelectMany(Meshes));

    private static IEnumerable<Mesh> Copies(Mesh mesh)
    {
        for (Mesh? copy = mesh; copy is not null; copy = copy.Coarser)
        {
            yield return copy;
        }
    }

    /// <summary>For each corner, the number of the first corner at the same place.</summary>
    private static int[] Welded(Vector3[] vertices)
    {
        var cells = new Dictionary<(long, long, long), List<int>>();
        var first = new int[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            var (x, y, z) = ((long)MathF.Floor(p.X / Weld), (long)MathF.Floor(p.Y / Weld), (long)MathF.Floor(p.Z / Weld));
            first[i] = i;
            var found = false;
            for (var dx = -1; dx <= 1 && !found; dx++)
            {
                for (var dy = -1; dy <= 1 && !found; dy++)
                {
                    for (var dz = -1; dz <= 1 && !found; dz++)
                    {
                        if (cells.TryGetValue((x + dx, y + dy, z + dz), out var near) && near.FirstOrDefault(j => Vector3.Distance(vertices[j], p) <= Weld, -1) is var j and >= 0)
                        {
                            first[i] = j;
                            found = true;
                        }
                    }
                }
            }
            if (!found)
            {
                if (!cells.TryGetValue((x, y, z), out var list))
                {
                    cells[(x, y, z)] = list = [];
                }
                list.Add(i);
            }
        }
        return first;
    }
}
