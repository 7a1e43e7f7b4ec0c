/*
 * Checks painting and erasing on desk pages through points in the camera's frame. A test aims the
 * camera, paints or erases at frame pixels, then reads the page's picture, and in the first test
 * the rendered frame too. Paint multiplies the print, as the Crayon helper computes, so white
 * paper takes the paint's colour and black print stays black. Brush sizes are in metres on the
 * page: the white pictures have 1 pixel per millimetre and the four-colour print has 2. Points for
 * At are given row first, so y comes before x.
 */
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class VirtualCameraPaintTests
{
    private static readonly Scalar White = Scalar.All(255);
    /// <summary>
    /// Multiplying by 128 / 255 halves a bright channel and leaves a dark one dark, so a painted
    /// quarter differs from both its print and the other quarters.
    /// </summary>
    private static readonly Scalar HalfGrey = Scalar.All(128);

    [Fact]
    public void A_stroke_across_the_page_centre_paints_the_page_and_the_frame_until_cleared()
    {
        using var camera = CameraOverWhitePages(overlapping: false);
        using var printed = camera.Desk.Pages[0].Picture.Clone();
        // The camera looks at the selected page's centre, so the lens centre is the frame point
        // that hits the middle of page 0.
        var centre = new Point2f((float)camera.Lens.Cx, (float)camera.Lens.Cy);

        Assert.True(camera.PaintStroke(centre - new Point2f(30, 0), centre + new Point2f(30, 0), TestPictures.Red, 0.01f));
        var page = camera.Desk.Pages[0].Picture;

        Assert.Equal(TestPictures.Red, TestPictures.Classify(page.At<Vec3b>(page.Rows / 2, page.Cols / 2)));
        // A quarter of the way down is about 7 cm above the stroke, far beyond its 1 cm width, so
        // the paper must be untouched.
        Assert.Equal(new Vec3b(255, 255, 255), page.At<Vec3b>(page.Rows / 4, page.Cols / 2));
        using var frame = new Mat();
        camera.Render(frame);
        Assert.Equal(TestPictures.Red, TestPictures.Classify(TestPictures.PixelAt(frame, new Point2d(centre.X, centre.Y))));

        camera.ClearPaint(0);
        // The page variable was fetched before clearing, so this passes only if the print comes
        // back in that same Mat.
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

        // False must mean that neither page changed, which the last line checks. The stroke also
        // runs 20 pixels to the right without reaching a page.
        Assert.False(camera.Paint(new Point2f(x, y), TestPictures.Red, 0.02f));
        Assert.False(camera.PaintStroke(new Point2f(x, y), new Point2f(x + 20, y), TestPictures.Red, 0.02f));
        Assert.All(camera.Desk.Pages, p => Assert.True(AllWhite(p.Picture)));
    }

    [Fact]
    public void A_dot_lands_on_the_picture_pixel_the_frame_shows_there()
    {
        using var camera = CameraOverWhitePages(overlapping: false);
        camera.SetOrbit(35, 50, 0.4);
        // The homography runs from picture to frame, so the test starts from a picture pixel,
        // finds the frame point that shows it and paints there. Paint has to go the opposite way
        // and land on the same pixel, even with the view turned and tilted.
        var h = camera.PageHomography(0);
        var target = new Point2d(60, 100);
        var w = (h[6] * target.X) + (h[7] * target.Y) + h[8];
        var framePoint = new Point2f(
            (float)(((h[0] * target.X) + (h[1] * target.Y) + h[2]) / w),
            (float)(((h[3] * target.X) + (h[4] * target.Y) + h[5]) / w));

        Assert.True(camera.Paint(framePoint, TestPictures.Blue, 0.003f));

        var page = camera.Desk.Pages[0].Picture;
        Assert.Equal(TestPictures.Blue, TestPictures.Classify(page.At<Vec3b>((int)target.Y, (int)target.X)));
        // The brush is 3 mm, or 3 pixels, so a point 30 pixels lower must still be white.
        Assert.Equal(new Vec3b(255, 255, 255), page.At<Vec3b>((int)target.Y + 30, (int)target.X));
    }

    [Fact]
    public void Where_pages_overlap_the_paint_goes_on_the_top_one()
    {
        using var camera = CameraOverWhitePages(overlapping: true);
        // Page 1 is centred 5 cm and 2 cm away from page 0, well inside it, so the frame's centre
        // now lies over both pages. The page added later counts as the top one.
        camera.SelectPage(1);
        var centre = new Point2f((float)camera.Lens.Cx, (float)camera.Lens.Cy);

        Assert.True(camera.TryFindPage(centre, out var index, out _));
        Assert.Equal(1, index);
        Assert.True(camera.Paint(centre, TestPictures.Green, 0.01f));

        Assert.True(AllWhite(camera.Desk.Pages[0].Picture));
        var top = camera.Desk.Pages[1].Picture;
        Assert.Equal(TestPictures.Green, TestPictures.Classify(top.At<Vec3b>(top.Rows / 2, top.Cols / 2)));
    }

    [Fact]
    public void The_eraser_brings_back_the_print_under_it_and_leaves_the_paint_beside_it()
    {
        using var camera = CameraOverPrintedPage();
        var page = camera.Desk.Pages[0];
        using var printed = page.Picture.Clone();
        var centre = new Point2f((float)camera.Lens.Cx, (float)camera.Lens.Cy);
        var left = centre - new Point2f(60, 0);
        var right = centre + new Point2f(60, 0);
        Assert.True(camera.PaintStroke(left, right, HalfGrey, 0.01f));

        // Across the middle of the painted line, top to bottom, wider than it.
        Assert.True(camera.EraseStroke(centre - new Point2f(0, 40), centre + new Point2f(0, 40), 0.012f));

        var picture = page.Picture;
        Assert.True(camera.TryFindPage(centre, out _, out var middle));
        Assert.True(camera.TryFindPage(left + new Point2f(10, 0), out _, out var stillPainted));
        // The painted line is 20 picture pixels wide and the eraser 24. This patch, 16 wide and 40
        // high, stays within the eraser's path yet spans the line's full width, so it must match
        // the print exactly.
        var erased = new Rect((int)middle.X - 8, (int)middle.Y - 20, 16, 40);
        using (var now = new Mat(picture, erased))
        using (var before = new Mat(printed, erased))
        {
            Assert.Equal(0, Cv2.Norm(before, now, NormTypes.INF));
        }
        var print = printed.At<Vec3b>((int)stillPainted.Y, (int)stillPainted.X);
        // The expected colour comes from the print at that pixel, which shows that the eraser left
        // this paint alone. The next check guards against a print colour that the paint would not
        // change.
        Assert.Equal(Crayon(print, HalfGrey), picture.At<Vec3b>((int)stillPainted.Y, (int)stillPainted.X));
        Assert.NotEqual(print, picture.At<Vec3b>((int)stillPainted.Y, (int)stillPainted.X));
    }

    [Fact]
    public void A_dot_of_the_eraser_brings_back_a_round_patch_of_print()
    {
        using var camera = CameraOverPrintedPage();
        var page = camera.Desk.Pages[0];
        using var printed = page.Picture.Clone();
        var centre = new Point2f((float)camera.Lens.Cx, (float)camera.Lens.Cy);
        Assert.True(camera.Paint(centre, HalfGrey, 0.05f));

        Assert.True(camera.Erase(centre, 0.01f));

        Assert.True(camera.TryFindPage(centre, out _, out var at));
        Assert.Equal(printed.At<Vec3b>((int)at.Y, (int)at.X), page.Picture.At<Vec3b>((int)at.Y, (int)at.X));
        // The brush is 1 cm round: 2 cm beside it the paint stays.
        var beside = (int)(at.X + (0.02 * page.Picture.Cols / page.WidthMetres));
        // 2 cm is 40 pixels here. The painted dot is 5 cm across and reaches 50 pixels from its
        // centre, while the eraser reaches far less, so the point has paint that was not erased.
        Assert.Equal(Crayon(printed.At<Vec3b>((int)at.Y, beside), HalfGrey), page.Picture.At<Vec3b>((int)at.Y, beside));
    }

    [Fact]
    public void Paint_colours_the_paper_like_a_crayon_and_the_printed_outline_stays_black_under_it()
    {
        var desk = new VirtualDesk();
        using (var picture = TestPictures.Solid(210, 297, White))
        {
            // A black outline across the middle of the page.
            Cv2.Rectangle(picture, new Rect(0, 140, 210, 16), Scalar.All(0), -1);
            desk.Add(new DeskPage(picture, 0.21, 0.297));
        }
        using var camera = new VirtualCamera(desk);
        camera.SetOrbit(0, 0, 0.4);
        var centre = new Point2f((float)camera.Lens.Cx, (float)camera.Lens.Cy);

        Assert.True(camera.PaintStroke(centre - new Point2f(0, 40), centre + new Point2f(0, 40), TestPictures.Blue, 0.01f));

        var page = camera.Desk.Pages[0].Picture;
        // The outline fills rows 140 to 155, and row 148 is inside it: 0 times any paint is still
        // 0. Rows 120 and 175 lie on white paper on either side, proving that the stroke crossed
        // the outline.
        Assert.Equal(new Vec3b(0, 0, 0), page.At<Vec3b>(148, 105));
        Assert.Equal(TestPictures.Blue, TestPictures.Classify(page.At<Vec3b>(120, 105)));
        Assert.Equal(TestPictures.Blue, TestPictures.Classify(page.At<Vec3b>(175, 105)));
    }

    /// <summary>What a crayon of <paramref name="paint"/> leaves on paper printed <paramref name="print"/>.</summary>
    private static Vec3b Crayon(Vec3b print, Scalar paint) => new(
        (byte)Math.Round(print.Item0 * paint.Val0 / 255),
        (byte)Math.Round(print.Item1 * paint.Val1 / 255),
        (byte)Math.Round(print.Item2 * paint.Val2 / 255));

    [Fact]
    public void A_page_that_is_not_paintable_takes_neither_paint_nor_the_eraser_and_a_stroke_onto_it_stops_at_its_edge()
    {
        var desk = new VirtualDesk();
        using (var picture = TestPictures.Solid(210, 297, White))
        {
            desk.Add(new DeskPage(picture, 0.21, 0.297, 0, 0, name: "story", paintable: false));
            // The first page ends at x = 0.105 m and this one begins at 0.115 m, so a stroke
            // between their centres crosses 1 cm of desk.
            desk.Add(new DeskPage(picture, 0.21, 0.297, 0.22, 0, name: "colouring"));
        }
        using var camera = new VirtualCamera(desk);
        camera.SetOrbit(0, 0, 0.6);
        var story = new Point2f((float)camera.Lens.Cx, (float)camera.Lens.Cy);
        // The mean of the four corners is the page's centre in the frame. This holds because the
        // camera looks straight down; in a tilted view perspective would shift it.
        var colouring = camera.Corners(1).Aggregate((a, b) => a + b) * 0.25f;

        Assert.False(camera.Paint(story, TestPictures.Red, 0.02f));
        Assert.False(camera.Erase(story, 0.02f));
        // True is expected although the stroke starts on the page that takes no paint, because
        // part of it lands on the other one.
        Assert.True(camera.PaintStroke(story, colouring, TestPictures.Red, 0.01f));

        Assert.True(AllWhite(desk.Pages[0].Picture));
        // The version must stay 0 as well, so refused paint does not count as a change.
        Assert.Equal(0, desk.Pages[0].PaintVersion);
        var painted = desk.Pages[1].Picture;
        Assert.Equal(TestPictures.Red, TestPictures.Classify(painted.At<Vec3b>(painted.Rows / 2, painted.Cols / 2)));
    }

    [Fact]
    public void A_kept_painting_is_laid_on_a_new_copy_of_the_page_and_one_of_another_size_is_refused()
    {
        using var first = CameraOverWhitePages(overlapping: false);
        var centre = new Point2f((float)first.Lens.Cx, (float)first.Lens.Cy);
        first.Paint(centre, TestPictures.Blue, 0.02f);
        using var kept = first.Desk.Pages[0].Picture.Clone();
        using var second = CameraOverWhitePages(overlapping: false);
        var page = second.Desk.Pages[0];

        using (var small = TestPictures.Solid(100, 100, TestPictures.Red))
        {
            // A painting of 100 x 100 does not fit a page of 210 x 297. The refusal must come
            // before the page is altered, as the next check shows.
            Assert.False(page.LoadPaint(small));
        }
        Assert.True(AllWhite(page.Picture));
        Assert.True(page.LoadPaint(kept));

        Assert.Equal(0, Cv2.Norm(kept, page.Picture, NormTypes.INF));
        // Clearing must return to the white print, so a loaded painting must not replace what the
        // page keeps as its print.
        page.ClearPaint();
        Assert.True(AllWhite(page.Picture));
    }

    private static bool AllWhite(Mat picture)
    {
        // MinMaxLoc needs a single channel, so the three colour channels are viewed as one wider
        // row without copying. If the smallest value is 255, the whole picture is white.
        using var channels = picture.Reshape(1);
        Cv2.MinMaxLoc(channels, out double darkest, out _);
        return darkest == 255;
    }

    /// <summary>One page with a print of four colours, seen from straight above.</summary>
    private static VirtualCamera CameraOverPrintedPage()
    {
        var desk = new VirtualDesk();
        using (var picture = TestPictures.Quadrants())
        {
            desk.Add(new DeskPage(picture, 0.21, 0.297));
        }
        var camera = new VirtualCamera(desk);
        camera.SetOrbit(0, 0, 0.4);
        return camera;
    }

    private static VirtualCamera CameraOverWhitePages(bool overlapping)
    {
        var desk = new VirtualDesk();
        using (var picture = TestPictures.Solid(210, 297, White))
        {
            desk.Add(new DeskPage(picture, 0.21, 0.297));
            // An offset of 0.05 m lays this page partly over the first, which is 0.21 m wide; 0.4
            // m keeps them apart even with the 15 degree turn.
            desk.Add(new DeskPage(picture, 0.21, 0.297, overlapping ? 0.05 : 0.4, 0.02, 15));
        }
        return new VirtualCamera(desk);
    }
}
