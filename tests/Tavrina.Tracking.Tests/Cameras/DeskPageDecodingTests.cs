/*
 * Each test sets a page that gets its picture from a function beside one handed the same picture,
 * or beside its own earlier frame, and expects no pixel to differ. The decode function adds to a
 * counter per page, so the tests also pin when a picture is decoded, dropped and decoded again.
 * Most go through Camera, which puts one page in view and one far off, and Difference, which
 * renders both cameras.
 */
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

/// <summary>Pages whose pictures are decoded when first needed, against pages given their pictures.</summary>
public sealed class DeskPageDecodingTests
{
    /// <summary>
    /// Both sides give the same scale: 0.21 m over 420 pixels and 0.297 m over 594 are each 0.5 mm
    /// a pixel.
    /// </summary>
    private const int Cols = 420;
    private const int Rows = 594;

    [Fact]
    public void A_page_decoded_when_near_the_view_is_drawn_and_painted_as_one_given_its_picture()
    {
        using var picture = TestPictures.Random(Cols, Rows, seed: 3);
        // The second page lies 1.5 m to the side, outside the view, so it has no reason to be
        // decoded.
        using var given = Camera(new DeskPage(picture, 0.21, 0.297, 0, 0), new DeskPage(picture, 0.21, 0.297, 1.5, 0));
        var decodes = new int[2];
        using var decoded = Camera(
            new DeskPage(() => Counted(decodes, 0, picture), Cols, Rows, 0.21, 0.297, 0, 0),
            new DeskPage(() => Counted(decodes, 1, picture), Cols, Rows, 0.21, 0.297, 1.5, 0));

        Assert.Equal(0, Difference(given, decoded));
        // The page in view was decoded once; the one across the desk never.
        Assert.Equal([1, 0], decodes);

        // The stroke runs through the principal point, 40 pixels to each side, where the near page
        // lies.
        var centre = new Point2f((float)given.Lens.Cx, (float)given.Lens.Cy);
        foreach (var camera in new[] { given, decoded })
        {
            Assert.True(camera.PaintStroke(centre - new Point2f(40, 10), centre + new Point2f(40, 10), TestPictures.Red, 0.01f));
        }
        Assert.Equal(0, Difference(given, decoded));
        // Painting must work on the picture already decoded; a count of 2 would mean it was
        // fetched again and the paint put at risk.
        Assert.Equal([1, 0], decodes);
    }

    [Fact]
    public void A_page_long_out_of_sight_lets_its_picture_go_and_is_drawn_the_same_when_seen_again()
    {
        using var picture = TestPictures.Random(Cols, Rows, seed: 4);
        var decodes = new int[2];
        using var camera = Camera(
            new DeskPage(() => Counted(decodes, 0, picture), Cols, Rows, 0.21, 0.297, 0, 0, paintable: false),
            new DeskPage(() => Counted(decodes, 1, picture), Cols, Rows, 0.21, 0.297, 1.5, 0, paintable: true));
        using var first = new Mat();
        camera.Render(first);
        // Selecting the other page takes page 0 out of sight and starts its wait.
        camera.SelectPage(1);
        using var frame = new Mat();
        // The "<=" gives one render more than the camera keeps an unseen picture for, which is
        // what makes it let go.
        for (var i = 0; i <= VirtualCamera.RendersKeptOutOfView; i++)
        {
            camera.Render(frame);
        }
        Assert.False(camera.Desk.Pages[0].IsDecoded);
        Assert.True(camera.Desk.Pages[1].IsDecoded);

        // The orbit is set back to the values Camera uses, so this frame can be compared with the
        // first one pixel for pixel.
        camera.SelectPage(0);
        camera.SetOrbit(10, 40, 0.35);
        camera.Render(frame);

        Assert.Equal(0, Cv2.Norm(first, frame, NormTypes.INF));
        // Page 0 was decoded at the start and again on its return; page 1 once, when selected.
        Assert.Equal([2, 1], decodes);
    }

    [Fact]
    public void A_story_page_drawn_small_lets_its_own_picture_go_and_is_drawn_the_same_near_and_far()
    {
        // Twice the usual pixels each way on the same paper size, so that from afar the page is
        // drawn much smaller than its picture.
        using var picture = TestPictures.Random(Cols * 2, Rows * 2, seed: 6);
        var decodes = new int[2];
        using var given = Camera(new DeskPage(picture, 0.21, 0.297, 0, 0, paintable: false), new DeskPage(picture, 0.21, 0.297, 1.5, 0));
        using var decoded = Camera(
            new DeskPage(() => Counted(decodes, 0, picture), Cols * 2, Rows * 2, 0.21, 0.297, 0, 0, paintable: false),
            new DeskPage(() => Counted(decodes, 1, picture), Cols * 2, Rows * 2, 0.21, 0.297, 1.5, 0));
        var page = decoded.Desk.Pages[0];

        foreach (var camera in new[] { given, decoded })
        {
            camera.SetOrbit(10, 40, VirtualCamera.MaxDistanceMetres);
        }
        Assert.Equal(0, Difference(given, decoded));
        // The second pair of renders shows that the page still looks the same on a later frame.
        Assert.Equal(0, Difference(given, decoded));
        // Far away it is drawn from its halvings, which it keeps.
        Assert.False(page.IsDecoded);
        Assert.True(page.HoldsPictures);

        foreach (var camera in new[] { given, decoded })
        {
            camera.SetOrbit(10, 40, VirtualCamera.MinDistanceMetres);
        }
        Assert.Equal(0, Difference(given, decoded));
        Assert.True(page.IsDecoded);
        // One decode served the far view and one the near view; the page across the desk needed
        // none.
        Assert.Equal([2, 0], decodes);
    }

    [Fact]
    public void Paint_laid_on_a_page_before_its_picture_is_decoded_goes_on_the_print()
    {
        using var picture = TestPictures.Random(Cols, Rows, seed: 5);
        using var paint = TestPictures.Solid(Cols, Rows, TestPictures.Yellow);
        using var given = new DeskPage(picture, 0.21, 0.297);
        using var decoded = new DeskPage(() => picture.Clone(), Cols, Rows, 0.21, 0.297);

        // The paint is handed over before anything has read the Picture of the decoded page, so it
        // has to be held until the print arrives.
        Assert.True(given.LoadPaint(paint));
        Assert.True(decoded.LoadPaint(paint));

        // Reading Picture brings the print in, and the paint must then lie on it as on the page
        // given its picture.
        Assert.Equal(0, Cv2.Norm(given.Picture, decoded.Picture, NormTypes.INF));
    }

    /// <summary>
    /// Each row holds a name, what the decoder returns and the expected centre pixel. An empty,
    /// half-width or 16-bit picture gives white paper; grey 40 becomes (40, 40, 40), and a fourth
    /// channel is dropped with the colour left as it was.
    /// </summary>
    public static TheoryData<string, Func<Mat>, Vec3b> Decodes() => new()
    {
        { "nothing", () => new Mat(), new Vec3b(255, 255, 255) },
        { "another size", () => TestPictures.Solid(Cols / 2, Rows, TestPictures.Blue), new Vec3b(255, 255, 255) },
        { "16-bit", () => new Mat(Rows, Cols, MatType.CV_16UC3, Scalar.All(9)), new Vec3b(255, 255, 255) },
        { "grey", () => new Mat(Rows, Cols, MatType.CV_8UC1, Scalar.All(40)), new Vec3b(40, 40, 40) },
        { "with alpha", () => new Mat(Rows, Cols, MatType.CV_8UC4, new Scalar(255, 0, 0, 128)), new Vec3b(255, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Decodes))]
    public void A_picture_that_is_not_what_the_page_was_promised_is_blank_paper_and_other_kinds_are_converted(string kind, Func<Mat> decode, Vec3b expected)
    {
        using var page = new DeskPage(decode, Cols, Rows, 0.21, 0.297);

        var picture = page.Picture;

        // The name of the case is passed as the message, so a failure tells which kind of picture
        // broke.
        Assert.True((picture.Size(), picture.Type()) == (new Size(Cols, Rows), MatType.CV_8UC3), kind);
        Assert.Equal(expected, picture.At<Vec3b>(Rows / 2, Cols / 2));
    }

    /// <summary>
    /// Counts a decode, atomically in case it runs on another thread, and returns a clone so that a
    /// page releasing its picture leaves the test's own intact.
    /// </summary>
    private static Mat Counted(int[] decodes, int index, Mat picture)
    {
        Interlocked.Increment(ref decodes[index]);
        return picture.Clone();
    }

    /// <summary>
    /// The order of adding fixes the indices: the near page is 0 and the far one 1, as the counters
    /// and SelectPage expect.
    /// </summary>
    private static VirtualCamera Camera(DeskPage nearPage, DeskPage farPage)
    {
        var desk = new VirtualDesk();
        desk.Add(nearPage);
        desk.Add(farPage);
        var camera = new VirtualCamera(desk);
        camera.SetOrbit(10, 40, 0.35);
        return camera;
    }

    /// <summary>
    /// Returns the largest difference in any channel of any pixel, so 0 means identical frames.
    /// Each call also renders both cameras once, which counts towards dropping unseen pictures.
    /// </summary>
    private static double Difference(VirtualCamera a, VirtualCamera b)
    {
        using var first = new Mat();
        using var second = new Mat();
        a.Render(first);
        b.Render(second);
        return Cv2.Norm(first, second, NormTypes.INF);
    }
}
