using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class VirtualCameraPaintTests
{
    private static readonly Scalar White = Scalar.All(255);

    [Fact]
    public void A_stroke_across_the_page_centre_paints_the_page_and_the_frame_until_cleared()
    {
        using var camera = CameraOverWhitePages(overlapping: false);
        var page = camera.Desk.Pages[0].Picture;
        using var printed = page.Clone();
        var centre = new Point2f((float)camera.Lens.Cx, (float)camera.Lens.Cy);

        Assert.True(camera.PaintStroke(centre - new Point2f(30, 0), centre + new Point2f(30, 0), TestPictures.Red, 0.01f));

        Assert.Equal(TestPictures.Red, TestPictures.Classify(page.At<Vec3b>(page.Rows / 2, page.Cols / 2)));
        Assert.Equal(new Vec3b(255, 255, 255), page.At<Vec3b>(page.Rows / 4, page.Cols / 2));
        using var frame = new Mat();
        camera.Render(frame);
        Assert.Equal(TestPictures.Red, TestPictures.Classify(TestPictures.PixelAt(frame, new Point2d(centre.X, centre.Y))));

        camera.ClearPaint(0);
        Assert.Equal(0, Cv2.Norm(printed, page, NormTypes.INF));
        camera.Render(frame);
        Assert.NotEqual(TestPictures.Red, TestPictures.Classify(TestPictures.PixelAt(frame, new Point2d(centre.X, centre.Y))));
    }

    [Theory]
    [InlineData(0, 5, 5)] // the wood in a corner of the frame
    [InlineData(VirtualCamera.MaxPitchDegrees, 320, 5)] // the wall above the horizon
    public void Painting_beside_the_pages_hits_nothing_and_changes_nothing(double pitch, float x, float y)
    {
        using var camera = CameraOverWhitePages(overlapping: false);
        camera.SetOrbit(0, pitch, VirtualCamera.DefaultDistanceMetres);

        Assert.False(camera.Paint(new Point2f(x, y), TestPictures.Red, 0.02f));
        Assert.False(camera.PaintStroke(new Point2f(x, y), new Point2f(x + 20, y), TestPictures.Red, 0.02f));
        Assert.All(camera.Desk.Pages, p => Assert.True(AllWhite(p.Picture)));
    }

    [Fact]
    public void A_dot_lands_on_the_picture_pixel_the_frame_shows_there()
    {
        using var camera = CameraOverWhitePages(overlapping: false);
        camera.SetOrbit(35, 50, 0.4);
        var h = camera.PageHomography(0);
        var target = new Point2d(60, 100);
        var w = (h[6] * target.X) + (h[7] * target.Y) + h[8];
        var framePoint = new Point2f(
            (float)(((h[0] * target.X) + (h[1] * target.Y) + h[2]) / w),
            (float)(((h[3] * target.X) + (h[4] * target.Y) + h[5]) / w));

        Assert.True(camera.Paint(framePoint, TestPictures.Blue, 0.003f));

        var page = camera.Desk.Pages[0].Picture;
        Assert.Equal(TestPictures.Blue, TestPictures.Classify(page.At<Vec3b>((int)target.Y, (int)target.X)));
        Assert.Equal(new Vec3b(255, 255, 255), page.At<Vec3b>((int)target.Y + 30, (int)target.X));
    }

    [Fact]
    public void Where_pages_overlap_the_paint_goes_on_the_top_one()
    {
        using var camera = CameraOverWhitePages(overlapping: true);
        camera.SelectPage(1);
        var centre = new Point2f((float)camera.Lens.Cx, (float)camera.Lens.Cy);

        Assert.True(camera.TryFindPage(centre, out var index, out _));
        Assert.Equal(1, index);
        Assert.True(camera.Paint(centre, TestPictures.Green, 0.01f));

        Assert.True(AllWhite(camera.Desk.Pages[0].Picture));
        var top = camera.Desk.Pages[1].Picture;
        Assert.Equal(TestPictures.Green, TestPictures.Classify(top.At<Vec3b>(top.Rows / 2, top.Cols / 2)));
    }

    private static bool AllWhite(Mat picture)
    {
        using var channels = picture.Reshape(1);
        Cv2.MinMaxLoc(channels, out double darkest, out _);
        return darkest == 255;
    }

    private static VirtualCamera CameraOverWhitePages(bool overlapping)
    {
        var desk = new VirtualDesk();
        using (var picture = TestPictures.Solid(210, 297, White))
        {
            desk.Add(new DeskPage(picture, 0.21, 0.297));
            desk.Add(new DeskPage(picture, 0.21, 0.297, overlapping ? 0.05 : 0.4, 0.02, 15));
        }
        return new VirtualCamera(desk);
    }
}
