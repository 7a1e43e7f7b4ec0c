/*
 * Checks the meshes that stand in for a prop or sphere when fewer triangles will do. The sphere
 * tests build directly with MeshBuilder, once with a tolerance and once without, and measure the
 * surface or count the indices. The page test gathers each story page's meshes from the tree of
 * pieces, then follows each mesh's Coarser link from copy to copy. It compares neighbouring copies
 * for triangle count and tolerance, but measures bounds and colours against the finest, so errors
 * cannot add up unseen along the chain.
 */
using System.Numerics;
using Tavrina.Art.Book;
using Tavrina.Art.PopUps;
using Tavrina.Platform;

namespace Tavrina.Art.Tests.PopUps;

/// <summary>
/// A prop shown small is drawn from a coarser copy; it must be the same shape to within its tolerance, or the
/// window would change what it shows as the camera comes closer.
/// </summary>
public sealed class CoarserMeshTests
{
    public static TheoryData<int> StoryPages => new(Enumerable.Range(1, PrintedBook.StoryPageCount));

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.4f)]
    [InlineData(1.5f)]
    public void A_sphere_made_to_a_tolerance_keeps_its_whole_surface_within_it(float tolerance)
    {
        var sphere = new MeshBuilder(tolerance).Sphere(Vector3.Zero, 1, Rgba.White).ToMesh("sphere");

        // 18 * 12 * 2 * 3 is 1296 indices, or 432 triangles: the count a sphere has with no
        // tolerance, so a tolerance must save some.
        Assert.True(sphere.Triangles.Length < 18 * 12 * 2 * 3);
        for (var t = 0; t < sphere.Triangles.Length; t += 3)
        {
            var (a, b, c) = (sphere.Vertices[sphere.Triangles[t]], sphere.Vertices[sphere.Triangles[t + 1]], sphere.Vertices[sphere.Triangles[t + 2]]);
            const int Samples = 8;
            for (var i = 0; i <= Samples; i++)
            {
                // Keeping i + j within 8 keeps the sample inside the triangle, which gives 45
                // points with corners and edges included. Corners alone would not do, since a flat
                // face lies deepest inside the sphere between them.
                for (var j = 0; i + j <= Samples; j++)
                {
                    var p = a + ((b - a) * i / Samples) + ((c - a) * j / Samples);
                    Assert.InRange(p.Length(), 1 - tolerance, 1 + 1e-5f);
                }
            }
        }
    }

    [Fact]
    public void Without_a_tolerance_a_shape_takes_the_steps_it_asks_for()
    {
        var sphere = new MeshBuilder().Sphere(Vector3.Zero, 1e-4f, Rgba.White).ToMesh("sphere");

        Assert.Equal(18 * 12 * 2 * 3, sphere.Triangles.Length);
    }

    [Theory]
    [MemberData(nameof(StoryPages))]
    public void Every_coarser_copy_of_a_prop_is_the_same_shape_with_fewer_triangles(int page)
    {
        var props = Meshes(PopUpContent.ForPage(page).Stage).Distinct().ToList();

        // One NaN or infinite coordinate makes the sum non-finite, so a single check covers all
        // three.
        Assert.All(props, m => Assert.All(m.Vertices, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{m.Name}: a corner with no place")));
        Assert.Contains(props, m => m.Coarser is not null);
        foreach (var finest in props)
        {
            var (low, high) = Bounds(finest);
            var colours = finest.Colours.ToHashSet();
            for (var mesh = finest; mesh.Coarser is { } coarser; mesh = coarser)
            {
                var what = $"page {page}, {finest.Name}";
                Assert.True(coarser.Triangles.Length < mesh.Triangles.Length, $"{what}: no fewer triangles");
                // The last copy has no next one, so its own tolerance is not compared.
                Assert.True(coarser.Coarser is null || coarser.CoarserTolerance > mesh.CoarserTolerance, $"{what}: tolerances do not grow");
                Assert.Equal(finest.Closed, coarser.Closed);
                Assert.Subset(colours, coarser.Colours.ToHashSet());
                // Its chords cut inside the curves by no more than the tolerance; its corners lie on the shape, which the
                // finest copy's own chords may cut inside of by a little more.
                var (coarseLow, coarseHigh) = Bounds(coarser);
                // Positive where the copy stops short on some side: a top at 0.95 under a finest
                // top of 1 falls short by 0.05, which a tolerance of 0.05 allows.
                Assert.True(Largest(Vector3.Max(coarseLow - low, high - coarseHigh)) <= mesh.CoarserTolerance * 1.01f, $"{what}: falls short of the shape");
                Assert.True(Largest(Vector3.Max(low - coarseLow, coarseHigh - high)) <= Largest(high - low) * 0.02f, $"{what}: reaches out of the shape");
            }
        }
    }

    private static IEnumerable<Mesh> Meshes(PopUpPiece piece) =>
        (piece.Mesh is { } mesh ? new[] { mesh } : []).Concat(piece.Children.SelectMany(Meshes));

    private static float Largest(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private static (Vector3 Low, Vector3 High) Bounds(Mesh mesh) =>
        (mesh.Vertices.Aggregate(new Vector3(float.MaxValue), Vector3.Min), mesh.Vertices.Aggregate(new Vector3(float.MinValue), Vector3.Max));
}
