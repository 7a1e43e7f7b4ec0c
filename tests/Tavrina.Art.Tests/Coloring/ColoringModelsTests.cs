using Tavrina.Art.Coloring;

namespace Tavrina.Art.Tests.Coloring;

public sealed class ColoringModelsTests
{
    // Where each page's subject is printed, as texture coordinates (v up), worked out from the drawing calls:
    // the butterfly's wings and feelers, the house from its roof's eaves and tip down to its step, the tilted
    // fish from tail to nose and fin to tail, the kitten from whiskers to tail and ears to paws.
    [Theory]
    [InlineData(1, 0.16, 0.84, 0.31, 0.74)]
    [InlineData(2, 0.19, 0.76, 0.255, 0.72)]
    [InlineData(3, 0.15, 0.745, 0.353, 0.614)]
    [InlineData(4, 0.267, 0.815, 0.155, 0.664)]
    public void A_page_model_is_one_mesh_coloured_from_its_printed_subject_and_standing_on_or_over_the_paper(int page, double left, double right, double bottom, double top)
    {
        var mesh = ColoringModels.Mesh(page);

        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uv.Length);
        Assert.NotEmpty(mesh.Triangles);
        Assert.Equal(0, mesh.Triangles.Length % 3);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));

        Assert.All(mesh.Uv, uv =>
        {
            Assert.InRange(uv.X, 0, 1);
            Assert.InRange(uv.Y, 0, 1);
        });
        const double tolerance = 0.02;
        Assert.Equal(left, mesh.Uv.Min(uv => uv.X), tolerance);
        Assert.Equal(right, mesh.Uv.Max(uv => uv.X), tolerance);
        Assert.Equal(bottom, mesh.Uv.Min(uv => uv.Y), tolerance);
        Assert.Equal(top, mesh.Uv.Max(uv => uv.Y), tolerance);

        // +z points into the paper.
        Assert.All(mesh.Vertices, v => Assert.True(v.Z <= 1e-5f, $"{v} is under the paper"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_page_number_outside_the_colouring_pages_is_refused(int page)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ColoringModels.Mesh(page));
    }
}
