using System.Numerics;

namespace Tavrina.Desktop.Tests;

public sealed class ViewVolumeTests
{
    // A camera at the origin looking along +z, 60° high, twice as wide as high, seeing from 0.1 to 10.
    private static readonly ViewVolume Perspective = new(Vector3.Zero, Quaternion.Identity, false, 60, 2, 0.1f, 10);

    // Half the view's height at distance z: z · tan 30°; half its width twice that.
    private static readonly float Slope = MathF.Tan(MathF.PI / 6);

    public static TheoryData<string, Vector3, float, bool> PerspectiveSpheres => new()
    {
        { "ahead", new Vector3(0, 0, 5), 0.1f, true },
        { "behind", new Vector3(0, 0, -1), 0.5f, false },
        { "behind, reaching past the near plane", new Vector3(0, 0, -1), 1.2f, true },
        { "beyond the far plane", new Vector3(0, 0, 10.6f), 0.5f, false },
        { "straddling the far plane", new Vector3(0, 0, 10.4f), 0.5f, true },
        { "just above the top", new Vector3(0, (5 * Slope) + 0.2f, 5), 0.1f, false },
        { "over the top edge", new Vector3(0, (5 * Slope) + 0.05f, 5), 0.1f, true },
        { "just below the bottom", new Vector3(0, -(5 * Slope) - 0.2f, 5), 0.1f, false },
        // Past the height's edge but inside the wider width: the sides are the width's.
        { "right, inside the width", new Vector3((5 * Slope) + 1, 0, 5), 0.1f, true },
        { "right of the width", new Vector3((10 * Slope) + 0.2f, 0, 5), 0.1f, false },
        { "left of the width", new Vector3(-(10 * Slope) - 0.2f, 0, 5), 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(PerspectiveSpheres))]
    public void A_sphere_is_seen_unless_it_lies_wholly_outside_the_view(string where, Vector3 centre, float radius, bool seen)
    {
        Assert.True(seen == Perspective.MaySee(centre, radius), where);
    }

    [Fact]
    public void A_turned_and_moved_camera_sees_what_lies_ahead_of_it_not_ahead_of_the_origin()
    {
        // Turned to look along +x from (0, 0, 5).
        var turned = new ViewVolume(new Vector3(0, 0, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), false, 60, 2, 0.1f, 10);

        Assert.True(turned.MaySee(new Vector3(4, 0, 5), 0.1f));
        Assert.False(turned.MaySee(new Vector3(0, 0, 9), 0.1f));
        Assert.False(turned.MaySee(new Vector3(-4, 0, 5), 0.1f));
    }

    [Theory]
    [InlineData(0, 0, 0.1f, true)]
    [InlineData(7.9f, 0, 0.2f, true)]
    [InlineData(8.3f, 0, 0.2f, false)]
    [InlineData(0, 4.3f, 0.2f, false)]
    [InlineData(0, -3.9f, 0.2f, true)]
    public void An_orthographic_camera_sees_a_box_of_its_size(float x, float y, float radius, bool seen)
    {
        // Four high either side of its middle, eight wide.
        var flat = new ViewVolume(new Vector3(0, 0, -10), Quaternion.Identity, true, 4, 2, 0.3f, 100);

        Assert.Equal(seen, flat.MaySee(new Vector3(x, y, 0), radius));
    }

    [Theory]
    [InlineData(5, 0.5f, false)]
    [InlineData(0.5f, 0.3f, false)]
    [InlineData(0.5f, 0.55f, true)]
    [InlineData(0, 0.01f, true)]
    // The near plane's corners are further than its middle: 0.1 · √(1 + tan²30° · (1 + 2²)) ≈ 0.153.
    [InlineData(0.6f, 0.46f, true)]
    public void The_camera_reaches_a_sphere_it_is_inside_of_or_that_its_near_plane_may_cut(float distance, float radius, bool reaches)
    {
        Assert.Equal(reaches, Perspective.Reaches(new Vector3(0, 0, distance), radius));
    }

    public static TheoryData<string, Vector3, float, float> PixelSpans => new()
    {
        // 720 pixels high, 60°: a unit at one ahead spans 360 / tan 30° pixels; at 5 ahead a fifth of it, and at
        // the sphere's nearest, 4.5 ahead, a 4.5th.
        { "ahead", new Vector3(0, 0, 5), 0, 360 / Slope / 5 },
        { "ahead, its near side", new Vector3(0, 0, 5), 0.5f, 360 / Slope / 4.5f },
        // Off the axis a step along the line of sight moves across the screen too: by the slope to the point.
        { "off to the side", new Vector3(3, 4, 5), 0, 360 / Slope / 5 * MathF.Sqrt(2) },
        { "reaching the near plane", new Vector3(0, 0, 0.5f), 0.45f, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(PixelSpans))]
    public void A_unit_near_a_sphere_spans_no_fewer_pixels_than_where_it_shows_largest(string where, Vector3 centre, float radius, float pixels)
    {
        var span = Perspective.PixelsPerUnit(centre, radius, 720);

        // A little more is allowed: the bound takes the sphere's nearest depth and its widest slope together.
        Assert.True(float.IsPositiveInfinity(pixels) ? float.IsPositiveInfinity(span) : span >= pixels * 0.999f && span <= pixels * 1.03f, $"{where}: {span}, not {pixels}");
    }

    [Fact]
    public void An_orthographic_unit_spans_the_same_pixels_everywhere()
    {
        // Four high either side of its middle in a view 720 pixels high.
        var flat = new ViewVolume(new Vector3(0, 0, -10), Quaternion.Identity, true, 4, 2, 0.3f, 100);

        Assert.Equal(90, flat.PixelsPerUnit(new Vector3(7, -3, 50), 2, 720), 3);
    }
}
