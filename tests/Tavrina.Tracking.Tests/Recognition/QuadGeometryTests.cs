/*
 * Checks the plane geometry behind recognition: which quadrilaterals pass as a page, how much of
 * one lies inside the frame, and how homographies map, invert and chain. The cases are hand-made
 * corners in a 640 by 480 frame, so expected results can be worked out on paper. Corners run top
 * left, top right, bottom right, bottom left as the page itself has them, whichever way it is
 * turned in the frame.
 */
using System.Numerics;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

public sealed class QuadGeometryTests
{
    private static readonly OpenCvSharp.Size Frame = new(640, 480);
    private const float A4Portrait = 0.21f / 0.297f;

    /// <summary>
    /// The arrays hold x, y pairs in corner order. Turning a page upside down keeps the clockwise
    /// order on screen and stays plausible, while mirroring reverses it. The last row is 500 by 60,
    /// a ratio of 8.3 against the 0.71 of A4 portrait.
    /// </summary>
    public static TheoryData<string, float[], bool> Quads => new()
    {
        { "upright page", [200, 100, 400, 100, 400, 380, 200, 380], true },
        { "page seen in perspective", [230, 120, 410, 100, 450, 400, 190, 380], true },
        { "page turned upside down", [400, 380, 200, 380, 200, 100, 400, 100], true },
        { "mirrored page", [400, 100, 200, 100, 200, 380, 400, 380], false },
        { "crossed corners", [200, 100, 400, 380, 400, 100, 200, 380], false },
        { "bent inwards", [200, 100, 400, 100, 260, 150, 200, 380], false },
        { "tiny page", [300, 200, 320, 200, 320, 225, 300, 225], false },
        { "needle", [100, 100, 600, 110, 600, 118, 100, 105], false },
        { "one side squeezed to a point", [200, 100, 400, 100, 301, 380, 299, 380], false },
        { "far off the frame", [5000, 100, 5200, 100, 5200, 380, 5000, 380], false },
        { "portrait page lying wide and flat", [100, 200, 600, 200, 600, 260, 100, 260], false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void Only_a_quadrilateral_a_camera_could_see_a_page_as_is_plausible(string quad, float[] xy, bool plausible)
    {
        var corners = new PageCorners(new(xy[0], xy[1]), new(xy[2], xy[3]), new(xy[4], xy[5]), new(xy[6], xy[7]));

        Assert.True(QuadGeometry.IsPlausible(corners, Frame, A4Portrait) == plausible, quad);
    }

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(100, 0.5)]
    [InlineData(180, 0.1)]
    [InlineData(300, 0)]
    public void The_visible_area_is_the_part_inside_the_frame(float beyondRightEdge, double share)
    {
        // The square is 200 wide, so at 0 its right side lies on the frame's edge at 640. At 180
        // it starts at 620 and shows 20 of 200 columns, a share of 0.1; at 300 it starts at 740,
        // wholly outside.
        var left = 440 + beyondRightEdge;
        var corners = new PageCorners(new(left, 100), new(left + 200, 100), new(left + 200, 300), new(left, 300));

        Assert.Equal(share * 200 * 200, QuadGeometry.VisibleArea(corners, Frame), 1.0);
    }

    [Fact]
    public void A_homography_from_corners_maps_the_unit_square_back_onto_them_and_inverts()
    {
        var corners = new PageCorners(new(230, 120), new(410, 100), new(450, 400), new(190, 380));

        var homography = Homography.FromPageCorners(corners);

        Assert.True(homography.PageCorners().MaxDistanceTo(corners) < 1e-3f);
        var back = homography.Inverse().Map(homography.Map(0.3, 0.8));
        Assert.True(Vector2.Distance(new Vector2(0.3f, 0.8f), back) < 1e-5f);
        // Then applies its argument after the first map, so the shift is in pixels. In the other
        // order it would move the point by 10 page widths.
        var shifted = homography.Then(Homography.ScaleAndShift(1, 1, 10, -5));
        Assert.True(Vector2.Distance(homography.Map(0.5, 0.5) + new Vector2(10, -5), shifted.Map(0.5, 0.5)) < 1e-3f);
    }
}
