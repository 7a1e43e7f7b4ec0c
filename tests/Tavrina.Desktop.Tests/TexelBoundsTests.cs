using Tavrina.Platform;

namespace Tavrina.Desktop.Tests;

public sealed class TexelBoundsTests
{
    /// <summary>
    /// Pictures of 37 × 5 texels (wider than a vector, with a tail), row 0 at the bottom, given by the texels that are
    /// not clear; a texel with colour but no alpha counts as clear, as it goes up as zero.
    /// </summary>
    public static TheoryData<string, (int X, int Y)[], (int X0, int Y0, int X1, int Y1)> Cases => new()
    {
        { "nothing but clear texels", [], (0, 0, 0, 0) },
        { "one texel at the lower left", [(0, 0)], (0, 0, 1, 1) },
        { "one texel at the upper right", [(36, 4)], (36, 4, 37, 5) },
        { "one texel in a row's vector tail", [(33, 2)], (33, 2, 34, 3) },
        { "texels spread over rows and columns", [(20, 1), (3, 3), (30, 3)], (3, 1, 31, 4) },
        { "a column that widens a later row", [(10, 1), (10, 2), (2, 3), (35, 3)], (2, 1, 36, 4) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_box_holds_exactly_the_texels_that_are_not_clear(string what, (int X, int Y)[] shown, (int X0, int Y0, int X1, int Y1) expected)
    {
        const int Width = 37;
        const int Height = 5;
        var pixels = Enumerable.Repeat(new Rgba(200, 100, 50, 0), Width * Height).ToArray();
        foreach (var (x, y) in shown)
        {
            pixels[(y * Width) + x] = new Rgba(0, 0, 0, 1);
        }

        var bounds = TexelBounds.Of(pixels, Width, Height);

        Assert.True(new TexelBounds(expected.X0, expected.Y0, expected.X1, expected.Y1) == bounds, $"{what}: {bounds}");
        Assert.Equal(shown.Length == 0, bounds.IsEmpty);
    }
}
