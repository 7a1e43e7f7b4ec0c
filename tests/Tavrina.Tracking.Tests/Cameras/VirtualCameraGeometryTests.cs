/*
 * Checks the virtual camera's geometry: poses, projected corners, page homographies and the
 * rendered image must agree with each other. Some tests compute expected points from the lens and
 * the pose, while others render a frame and look for the page's colours just inside and outside
 * its projected outline. Corners run top-left, top-right, bottom-right, bottom-left throughout,
 * the same order as TestPictures.CornerColours. Poses are row-major 4x4 matrices from page to
 * camera, in metres. The helpers at the end build the desks, and the one-page helper also serves
 * other test classes.
 */
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class VirtualCameraGeometryTests
{
    private const double A4Width = 0.21;
    private const double A4Height = 0.297;

    /// <summary>Views of page 1 (lying off-centre and turned on the desk) that keep it whole in the frame: yaw, pitch, distance.</summary>
    public static TheoryData<double, double, double> Views => new()
    {
        { 0, 0, 0.45 },
        { 30, 40, 0.5 },
        { -120, 60, 0.4 },
        { 90, 20, 0.8 },
        { 179, 65, 0.6 },
    };

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.45)]
    [InlineData(1.0)]
    public void A_page_seen_straight_on_has_the_identity_pose_and_lies_where_the_lens_puts_it(double distance)
    {
        using var camera = CameraOverOnePage();
        camera.SetOrbit(0, 0, distance);

        var pose = camera.PoseOf(0);
        double[] expectedPose = [1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, distance, 0, 0, 0, 1];
        Assert.Equal(expectedPose, pose, (a, b) => Math.Abs(a - b) < 1e-12);

        var lens = camera.Lens;
        // By similar triangles, a half width of 0.105 m at 0.45 m shows as 0.105 / 0.45, about
        // 0.233 times Fx, in pixels.
        var halfWidth = lens.Fx * A4Width / 2 / distance;
        var halfHeight = lens.Fy * A4Height / 2 / distance;
        var corners = camera.Corners(0);
        AssertNear(new Point2d(lens.Cx - halfWidth, lens.Cy - halfHeight), corners[0], 1e-3);
        AssertNear(new Point2d(lens.Cx + halfWidth, lens.Cy - halfHeight), corners[1], 1e-3);
        AssertNear(new Point2d(lens.Cx + halfWidth, lens.Cy + halfHeight), corners[2], 1e-3);
        AssertNear(new Point2d(lens.Cx - halfWidth, lens.Cy + halfHeight), corners[3], 1e-3);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_rendered_page_fills_the_corners_with_each_corner_in_its_own_quarter(double yaw, double pitch, double distance)
    {
        using var camera = CameraOverTwoPages();
        // Selecting page 1 makes the orbit turn about its centre and count yaw from its own
        // upright direction.
        camera.SelectPage(1);
        camera.SetOrbit(yaw, pitch, distance);
        using var frame = new Mat();
        camera.Render(frame);

        var corners = camera.Corners(1).Select(c => new Point2d(c.X, c.Y)).ToArray();
        // The margin keeps the samples below inside the image: a corner beyond 3, moved 2.5 pixels
        // outward, still rounds to a valid row or column.
        Assert.All(corners, c => Assert.True(c.X > 3 && c.Y > 3 && c.X < frame.Cols - 4 && c.Y < frame.Rows - 4, $"corner {c} is not well inside the frame"));
        var centre = new Point2d(corners.Average(c => c.X), corners.Average(c => c.Y));
        for (var i = 0; i < 4; i++)
        {
            var towardCentre = Unit(centre - corners[i]);
            var inside = corners[i] + (towardCentre * 2.5);
            var outside = corners[i] - (towardCentre * 2.5);
            Assert.Equal(TestPictures.CornerColours[i], TestPictures.Classify(TestPictures.PixelAt(frame, inside)));
            // Null means that no test colour was recognised, so the sample shows the desk and not
            // the page.
            Assert.Null(TestPictures.Classify(TestPictures.PixelAt(frame, outside)));
        }
        // Colours change at the middle of a page edge, which perspective moves toward the far end.
        // If the far corner is r times as deep as the near one, the far half covers 1 / (1 + r) of
        // the edge in the frame. A third of the way along therefore stays in corner i's quarter
        // while r is below 2; the steepest view here has about 1.6.
        for (var i = 0; i < 4; i++)
        {
            // Just inside and outside each edge, a third of the way along: the edge is where the corners say.
            var alongEdge = corners[i] + ((corners[(i + 1) % 4] - corners[i]) * (1.0 / 3));
            var inward = Unit(centre - alongEdge);
            Assert.Equal(TestPictures.CornerColours[i], TestPictures.Classify(TestPictures.PixelAt(frame, alongEdge + (inward * 2))));
            Assert.Null(TestPictures.Classify(TestPictures.PixelAt(frame, alongEdge - (inward * 2))));
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_pose_through_the_lens_gives_the_corners(double yaw, double pitch, double distance)
    {
        using var camera = CameraOverTwoPages();
        camera.SetOrbit(yaw, pitch, distance);
        // Page coordinates start at the page's centre with y pointing to its top edge. An identity
        // pose leaves y unchanged, yet the top corners must appear above Cy, so camera Y points up
        // and Lens.Project has to flip it into downward rows.
        double[][] localCorners = [[-A4Width / 2, A4Height / 2], [A4Width / 2, A4Height / 2], [A4Width / 2, -A4Height / 2], [-A4Width / 2, -A4Height / 2]];

        for (var page = 0; page < 2; page++)
        {
            var pose = camera.PoseOf(page);
            var corners = camera.Corners(page);
            for (var i = 0; i < 4; i++)
            {
                var (x, y) = (localCorners[i][0], localCorners[i][1]);
                // A page is flat with z = 0, so the pose's third column (elements 2, 6 and 10)
                // drops out of the product.
                var inCamera = (
                    X: (pose[0] * x) + (pose[1] * y) + pose[3],
                    Y: (pose[4] * x) + (pose[5] * y) + pose[7],
                    Z: (pose[8] * x) + (pose[9] * y) + pose[11]);
                AssertNear(camera.Lens.Project(inCamera.X, inCamera.Y, inCamera.Z), corners[i], 1e-3);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_page_homography_takes_the_pictures_outer_corners_to_the_corners(double yaw, double pitch, double distance)
    {
        using var camera = CameraOverTwoPages();
        camera.SetOrbit(yaw, pitch, distance);
        var picture = camera.Desk.Pages[1].Picture;
        (double X, double Y)[] pictureCorners = [(-0.5, -0.5), (picture.Cols - 0.5, -0.5), (picture.Cols - 0.5, picture.Rows - 0.5), (-0.5, picture.Rows - 0.5)];

        var h = camera.PageHomography(1);
        var corners = camera.Corners(1);
        for (var i = 0; i < 4; i++)
        {
            var (x, y) = pictureCorners[i];
            // The homography is a row-major 3x3 matrix, and its result must be divided by w to
            // give frame pixels.
            var w = (h[6] * x) + (h[7] * y) + h[8];
            var mapped = new Point2d(((h[0] * x) + (h[1] * y) + h[2]) / w, ((h[3] * x) + (h[4] * y) + h[5]) / w);
            AssertNear(mapped, corners[i], 1e-3);
        }
    }

    [Fact]
    public void Tilting_looks_at_the_page_from_the_childs_side_so_its_top_edge_is_far_and_short()
    {
        using var camera = CameraOverOnePage();
        camera.SetOrbit(0, 45, 0.45);

        var c = camera.Corners(0);
        var topEdge = c[1].X - c[0].X;
        var bottomEdge = c[2].X - c[3].X;
        // Tilted by 45 degrees at 0.45 m, the top edge is about 0.555 m deep and the bottom edge
        // 0.345 m, so their widths stand at about 0.62, well under the 0.9 allowed.
        Assert.True(topEdge < bottomEdge * 0.9, $"top edge {topEdge} should be shorter than bottom edge {bottomEdge}");
        Assert.True(c[0].Y < c[3].Y && c[1].Y < c[2].Y, "the page's top should be higher in the frame");
        Assert.True(camera.PoseOf(0)[11] > 0, "the page should be in front of the camera");
    }

    [Fact]
    public void Turning_the_camera_anticlockwise_shows_the_page_turned_clockwise()
    {
        using var camera = CameraOverOnePage();
        camera.SetOrbit(90, 0, 0.45);

        var topLeft = camera.Corners(0)[0];
        Assert.True(topLeft.X > camera.Lens.Cx && topLeft.Y < camera.Lens.Cy, $"top-left corner at {topLeft} should be at the top right");
    }

    [Fact]
    public void A_page_turned_on_the_desk_is_shown_upright_when_selected()
    {
        using var camera = CameraOverTwoPages();
        camera.SelectPage(1);
        camera.SetOrbit(0, 0, 0.45);

        var pose = camera.PoseOf(1);
        double[] rotation = [pose[0], pose[1], pose[2], pose[4], pose[5], pose[6], pose[8], pose[9], pose[10]];
        Assert.Equal([1.0, 0, 0, 0, 1, 0, 0, 0, 1], rotation, (a, b) => Math.Abs(a - b) < 1e-12);
        var page0 = camera.PoseOf(0);
        // With page 1 upright, page 0 appears turned by the 35 degrees between them, so this
        // element has the size of sin 35, about 0.57.
        Assert.True(Math.Abs(page0[1]) > 0.3, "the other page should look turned");
    }

    [Fact]
    public void A_page_reaching_behind_the_lens_is_drawn_only_below_the_horizon()
    {
        var desk = new VirtualDesk();
        using (var picture = TestPictures.Solid(200, 200, TestPictures.Green))
        {
            desk.Add(new DeskPage(picture, 1.0, 1.0));
        }
        using var camera = new VirtualCamera(desk);
        camera.SetOrbit(0, VirtualCamera.MaxPitchDegrees, VirtualCamera.MinDistanceMetres);
        // The page is 1 m high, so its near edge is at y = -0.5 and its depth is element 11 minus
        // half of element 9. A negative depth sets up the case under test: dividing by it would
        // throw that part of the page above the horizon.
        Assert.True(camera.PoseOf(0)[11] - 0.5 * camera.PoseOf(0)[9] < 0, "the page's near edge should be behind the lens");

        using var frame = new Mat();
        camera.Render(frame);

        // The horizon lies 90 degrees minus the pitch above the lens axis, and the tangent of that
        // angle is 1 / tan(pitch). At 45 degrees it would be Fy rows above Cy.
        var horizonRow = camera.Lens.Cy - (camera.Lens.Fy / Math.Tan(VirtualCamera.MaxPitchDegrees * Math.PI / 180));
        Assert.Null(TestPictures.Classify(frame.At<Vec3b>((int)horizonRow - 5, frame.Cols / 2)));
        Assert.Equal(TestPictures.Green, TestPictures.Classify(frame.At<Vec3b>(frame.Rows - 1, frame.Cols / 2)));
    }

    [Fact]
    public void Sensor_noise_is_off_by_default_and_repeats_with_its_seed()
    {
        using var clean = CameraOverOnePage();
        using var noisyA = CameraOverOnePage();
        using var noisyB = CameraOverOnePage();
        // Neither camera is given a seed, so both use the default one and must produce the same
        // first noisy frame.
        noisyA.NoiseLevel = noisyB.NoiseLevel = 4;
        using var first = new Mat();
        using var second = new Mat();

        clean.Render(first);
        clean.Render(second);
        Assert.Equal(0, Cv2.Norm(first, second, NormTypes.INF));

        noisyA.Render(first);
        noisyB.Render(second);
        Assert.Equal(0, Cv2.Norm(first, second, NormTypes.INF));
        // The same camera renders again over the second image, while the first image still holds
        // its earlier frame. The noise sequence must have moved on rather than started again.
        noisyA.Render(second);
        Assert.True(Cv2.Norm(first, second, NormTypes.INF) > 0, "each noisy frame should have its own noise");
    }

    internal static VirtualCamera CameraOverOnePage()
    {
        var desk = new VirtualDesk();
        using (var picture = TestPictures.Quadrants())
        {
            desk.Add(new DeskPage(picture, A4Width, A4Height));
        }
        return new VirtualCamera(desk);
    }

    private static VirtualCamera CameraOverTwoPages()
    {
        var desk = new VirtualDesk();
        using (var picture = TestPictures.Quadrants())
        {
            desk.Add(new DeskPage(picture, A4Width, A4Height, -0.25, 0.05, 0));
            desk.Add(new DeskPage(picture, A4Width, A4Height, 0.15, -0.1, 35));
        }
        return new VirtualCamera(desk);
    }

    /// <summary>
    /// Scales a vector to length 1. A zero vector would give NaN, so callers pass differences
    /// between the page's centre and points on its outline.
    /// </summary>
    private static Point2d Unit(Point2d v) => v * (1 / Math.Sqrt((v.X * v.X) + (v.Y * v.Y)));

    /// <summary>
    /// The tolerance applies to each axis, not to the distance between the points. A NaN coordinate
    /// fails, because comparisons with NaN are false.
    /// </summary>
    private static void AssertNear(Point2d expected, Point2f actual, double tolerance) =>
        Assert.True(Math.Abs(expected.X - actual.X) < tolerance && Math.Abs(expected.Y - actual.Y) < tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(Point2d expected, Point2d actual, double tolerance) =>
        Assert.True(Math.Abs(expected.X - actual.X) < tolerance && Math.Abs(expected.Y - actual.Y) < tolerance, $"expected {expected}, got {actual}");
}
