/*
 * Checks the zoom as arithmetic on its level, as a change to a frame and as part of a camera
 * source. The recurring rule is that the enlarged picture and the zoomed lens agree: a point seen
 * through the old lens must appear where the new lens projects the same ray. The last tests wrap a
 * virtual camera to check the unzoomed picture handed on and the page's place in the zoomed view.
 */
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class DigitalZoomTests
{
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(99, 4)]
    public void The_level_is_kept_between_zero_and_the_maximum(int requested, int expected)
    {
        var zoom = new DigitalZoom();
        zoom.SetZoom(requested);
        Assert.Equal(4, zoom.MaxZoom);
        Assert.Equal(expected, zoom.Level);
        // Each level adds half the original size, so levels 0 to 4 give factors 1 to 3.
        Assert.Equal(1 + (0.5 * expected), zoom.Factor);
    }

    [Fact]
    public void Level_zero_leaves_the_frame_as_it_is()
    {
        using var original = TestPictures.Random(64, 48, seed: 5);
        using var frame = original.Clone();
        new DigitalZoom().Apply(frame, CameraLens.ForFrame(64, 48));
        Assert.Equal(0, Cv2.Norm(original, frame, NormTypes.INF));
    }

    [Theory]
    [InlineData(1, 50, 40)]
    [InlineData(2, 50, 40)]
    [InlineData(4, 50, 40)]
    [InlineData(3, 30, 55)]
    public void Zooming_keeps_the_pixel_at_the_principal_point_and_the_frame_size(int level, int x, int y)
    {
        using var original = TestPictures.Random(101, 81, seed: level);
        using var frame = original.Clone();
        var zoom = new DigitalZoom();
        zoom.SetZoom(level);

        // The lens puts its principal point on (x, y), which the enlargement must leave in place;
        // the last row sets it off the frame's middle.
        zoom.Apply(frame, new CameraLens(70, 70, x, y));

        Assert.Equal((101, 81), (frame.Cols, frame.Rows));
        Assert.Equal(original.At<Vec3b>(y, x), frame.At<Vec3b>(y, x));
        Assert.True(Cv2.Norm(original, frame, NormTypes.INF) > 0, "the rest of the frame should be enlarged");
    }

    [Theory]
    [InlineData(2, 400, 300)]
    [InlineData(4, 340, 200)]
    [InlineData(1, 200, 330)]
    public void A_point_moves_where_the_zoomed_lens_says(int level, int x, int y)
    {
        using var frame = TestPictures.Solid(640, 480, Scalar.All(0));
        // A white 3 by 3 square centred on (x, y) is the mark to follow through the zoom.
        frame[new Rect(x - 1, y - 1, 3, 3)].SetTo(Scalar.All(255));
        var zoom = new DigitalZoom();
        zoom.SetZoom(level);
        var lens = CameraLens.ForFrame(640, 480);
        var zoomedLens = zoom.Zoom(lens);

        zoom.Apply(frame, lens);

        var (rayX, rayY) = lens.RayThrough(x, y);
        // At level 2 the factor is 2, so a mark 80 pixels right of the principal point should land
        // 160 pixels right of it.
        var expected = zoomedLens.Project(rayX, rayY, 1);
        using var grey = frame.CvtColor(ColorConversionCodes.BGR2GRAY);
        var moments = Cv2.Moments(grey);
        // The mark's place is its brightness-weighted mean. Here 0.3 is a tolerance in pixels,
        // whereas the 3 in the checks of the mapped point below is a number of decimal places.
        Assert.Equal(expected.X, moments.M10 / moments.M00, 0.3);
        Assert.Equal(expected.Y, moments.M01 / moments.M00, 0.3);
        var mapped = zoom.Map(lens).Map(x, y);
        Assert.Equal(expected.X, mapped.X, 3);
        Assert.Equal(expected.Y, mapped.Y, 3);
    }

    [Fact]
    public void A_zoomed_read_hands_on_the_camera_picture_it_enlarged_and_an_unzoomed_read_none()
    {
        using var source = new ZoomedCameraSource(VirtualCameraGeometryTests.CameraOverOnePage());
        source.Start();
        using var frame = new Mat();
        using var unzoomed = new Mat();

        Assert.True(source.TryRead(unzoomed));
        Assert.Null(source.LastZoom);

        source.SetZoom(2);
        Assert.True(source.TryRead(frame));
        var zoom = Assert.IsType<Tavrina.Tracking.Recognition.FrameZoom>(source.LastZoom);
        // The virtual camera has not moved between the reads, so the picture kept from before
        // zooming must equal the earlier unzoomed frame.
        Assert.Equal(0, Cv2.Norm(unzoomed, zoom.Unzoomed, NormTypes.INF));
        // The map is built from the inner camera's lens, as source.Lens already includes the zoom.
        Assert.Equal(source.Zoom.Map(source.Inner.Lens).ToArray(), zoom.UnzoomedToFrame.ToArray());

        // Going back to level 0 must clear the zoom left by the read before, or later frames would
        // be paired with an old picture.
        source.SetZoom(0);
        Assert.True(source.TryRead(frame));
        Assert.Null(source.LastZoom);
    }

    [Fact]
    public void A_zoomed_virtual_camera_shows_the_page_where_its_pose_and_zoomed_lens_put_it()
    {
        using var source = new ZoomedCameraSource(VirtualCameraGeometryTests.CameraOverOnePage());
        var camera = (VirtualCamera)source.Inner;
        camera.SetOrbit(20, 30, 0.9);
        // 10 is above the maximum and is cut to level 4, whose factor 3 is checked on the focal
        // length below.
        source.SetZoom(10);
        Assert.Equal(source.MaxZoom, source.ZoomLevel);
        Assert.Equal(camera.Lens.Fx * 3, source.Lens.Fx, 9);
        source.Start();
        using var frame = new Mat();

        Assert.True(source.TryRead(frame));

        // The pose is read as three rows of four, with the shift in entries 3, 7 and 11. The
        // points lie on the page plane, z = 0, so entries 2, 6 and 10 drop out.
        var pose = camera.PoseOf(0);
        (double X, double Y)[] nearCorners = [(-0.09, 0.13), (0.09, 0.13), (0.09, -0.13), (-0.09, -0.13)];
        for (var i = 0; i < 4; i++)
        {
            var (x, y) = nearCorners[i];
            var seen = source.Lens.Project(
                (pose[0] * x) + (pose[1] * y) + pose[3],
                (pose[4] * x) + (pose[5] * y) + pose[7],
                (pose[8] * x) + (pose[9] * y) + pose[11]);
            // The points sit close to the page's corners and are listed in the order of
            // CornerColours, so a mirrored or turned page would show the wrong colour.
            Assert.Equal(TestPictures.CornerColours[i], TestPictures.Classify(TestPictures.PixelAt(frame, seen)));
        }
    }
}
