/*
 * Renders synthetic frames whose true page corners are known and checks what PageRecogniser
 * reports for them. The shared fixture supplies the pages, their built targets and the frames; a
 * test draws a view, passes it to Recognise and compares names and corners with the truth from the
 * same placement. Corner errors are judged against the page's diagonal, so one tolerance serves
 * near and far pages. Other tests cover frames without a loaded page, several pages at once,
 * adding and clearing targets, and frames of other sizes and pixel types. Frames and recognisers
 * belong to the test that made them, while the fixture's pages and targets are shared and must not
 * be changed or disposed here.
 */
using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

/// <summary>
/// Joining the collection makes xUnit hand over the one fixture built for it, so the costly target
/// building is not repeated for this class.
/// </summary>
[Collection(RecognitionCollection.Name)]
public sealed class PageRecogniserTests(RecognitionFixture fixture)
{
    /// <summary>Largest corner error allowed, as a share of the page's diagonal in the frame.</summary>
    private const double CornerTolerance = 0.015;

    /// <summary>
    /// Columns are the label for failure messages, the index into fixture.Pages, the placement, the
    /// camera effects, whether a part is hidden and whether the background is plain. Indexes start
    /// at 0 but names at 1, so index 2 is "page-3"; line art follows the rich pages, from index 12.
    /// </summary>
    public static TheoryData<string, int, PagePlacement, CameraEffects, bool, bool> Views => new()
    {
        { "frontal", 0, PagePlacement.Frontal(0.7), RecognitionFixture.Mild, false, false },
        { "tilted 50° about its width", 1, new PagePlacement(0.6, 50, 0, 0), RecognitionFixture.Mild, false, false },
        { "tilted 50° about a slant axis, turned", 2, new PagePlacement(0.6, 50, 125, 70, 0.45, 0.55), RecognitionFixture.Mild, false, false },
        { "a third of the frame", 3, PagePlacement.Frontal(0.3, 0.3, 0.4), RecognitionFixture.Mild, false, false },
        { "a third of the frame, tilted 40°", 4, new PagePlacement(0.35, 40, 200, -30, 0.6, 0.5), RecognitionFixture.Mild, false, false },
        { "filling the frame", 5, PagePlacement.Frontal(1.0), RecognitionFixture.Mild, false, false },
        { "upside down", 6, new PagePlacement(0.6, 15, 60, 180), RecognitionFixture.Mild, false, false },
        { "blurred", 7, new PagePlacement(0.6, 20, 30, 10), new CameraEffects(2.0, 2, 1, 0, 0, 0, 3), false, false },
        { "noisy", 8, new PagePlacement(0.6, 20, 30, -10), new CameraEffects(0.5, 12, 1, 0, 0, 0, 4), false, false },
        { "darker", 9, new PagePlacement(0.6, 25, 300, 20), new CameraEffects(0.5, 3, 0.45, -10, 0, 0, 5), false, false },
        { "uneven light", 10, new PagePlacement(0.6, 25, 80, 40), new CameraEffects(0.5, 3, 1, 0, 0.5, 35, 6), false, false },
        { "partly hidden", 11, new PagePlacement(0.6, 20, 45, 5), RecognitionFixture.Mild, true, false },
        { "on a plain table", 0, new PagePlacement(0.5, 30, 10, -60, 0.4, 0.6), RecognitionFixture.Mild, false, true },
        { "line art, frontal", RecognitionFixture.FirstLineArt, PagePlacement.Frontal(0.7), RecognitionFixture.Mild, false, false },
        { "line art, tilted 35°", RecognitionFixture.FirstLineArt + 1, new PagePlacement(0.6, 35, 60, 20), RecognitionFixture.Mild, false, false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_page_is_recognised_with_its_corners_in_place(string view, int page, PagePlacement placement, CameraEffects camera, bool partlyHidden, bool plainBackground)
    {
        // The corners are needed before rendering, because the hiding rectangle is placed relative
        // to them.
        var corners = fixture.TrueCorners(page, placement);
        Rect? hidden = partlyHidden ? HidingQuarter(corners) : null;
        var (frame, truth) = fixture.View(page, placement, camera, plain: plainBackground, hidden: hidden);
        // This declares a real local named _, not a discard, so the frame, a clone owned by the
        // caller, is disposed when the test ends.
        using var _ = frame;
        using var recogniser = fixture.Recogniser();

        var found = recogniser.Recognise(frame);

        // Single fails on a second, false match as well as on no match.
        var only = Assert.Single(found);
        Assert.Equal(fixture.Pages[page].Name, only.Name);
        // Dividing by the diagonal makes the limit follow the page's size: with a diagonal of 400
        // pixels, 0.015 allows the worst corner to be 6 pixels off.
        var error = only.Corners.MaxDistanceTo(truth) / truth.Diagonal;
        Assert.True(error <= CornerTolerance, $"{view}: corner error {error:P2} of the diagonal");
        Assert.True(only.Homography.Map(0.5, 0.5).X is > 0 and < 640, $"{view}: the page's centre maps into the frame");
    }

    [Fact]
    public void The_homography_maps_the_normalised_page_onto_the_corners()
    {
        var placement = new PagePlacement(0.6, 30, 40, 25);
        var (frame, truth) = fixture.View(2, placement);
        using var _ = frame;
        using var recogniser = fixture.Recogniser();

        var page = Assert.Single(recogniser.Recognise(frame));

        // Compared without a tolerance: the reported corners must be exactly those the reported
        // homography gives, not a separate estimate.
        Assert.Equal(page.Corners, page.Homography.PageCorners());
        var trueMap = SyntheticView.Place(placement, fixture.Pages[2].Width, fixture.Pages[2].Height, RecognitionFixture.FrameSize, RecognitionFixture.Intrinsics).Homography;
        // Points inside the page are given as shares of its width and height, and are compared
        // with the map that drew the page. They catch a homography that is wrong between the
        // corners.
        foreach (var (u, v) in new[] { (0.5, 0.5), (0.25, 0.75), (0.9, 0.1) })
        {
            Assert.True(System.Numerics.Vector2.Distance(trueMap.Map(u, v), page.Homography.Map(u, v)) < 0.015 * truth.Diagonal, $"point ({u}, {v})");
        }
    }

    /// <summary>
    /// The last column chooses a picture that is not loaded: 0 for none, a positive number for a
    /// rich picture, a negative one for line art. The numbers lie far from the 1 to 12 and 101 to
    /// 102 used for the fixture's pages, so the picture is not one of those.
    /// </summary>
    public static TheoryData<string, int, bool, int> EmptyFrames => new()
    {
        { "busy background", 21, false, 0 },
        { "another busy background", 22, false, 0 },
        { "plain background", 23, true, 0 },
        { "a picture that is not loaded", 24, false, 5001 },
        { "line art that is not loaded", 25, true, -5002 },
    };

    [Theory]
    [MemberData(nameof(EmptyFrames))]
    public void Nothing_is_recognised_in_a_frame_without_a_loaded_page(string frameKind, int background, bool plain, int foreign)
    {
        // Page -1 is no index into the loaded pages. The sign of foreign becomes the line-art flag
        // and its size the picture number, so -5002 is passed as 5002 and true.
        var recipe = new EvaluationView(-1, new PagePlacement(0.7, 20, 30, 10), background, plain, null, default, RecognitionFixture.Mild, Math.Abs(foreign), foreign < 0);
        using var view = recipe.Render(fixture.Pages, RecognitionFixture.FrameSize, RecognitionFixture.Intrinsics);
        using var recogniser = fixture.Recogniser();

        Assert.True(recogniser.Recognise(view.Frame).Count == 0, frameKind);
    }

    [Fact]
    public void Two_pages_in_one_frame_are_both_recognised_best_first()
    {
        // The centres at 0.27 and 0.73 of the frame's width put the two pages side by side.
        using var frame = fixture.ViewOfMany([(3, PagePlacement.Frontal(0.45, 0.27, 0.5)), (8, new PagePlacement(0.45, 20, 90, 10, 0.73, 0.5))]);
        using var recogniser = fixture.Recogniser();

        var found = recogniser.Recognise(frame);

        // Sorting the names keeps this check apart from the result order, which the next one tests
        // through the inlier counts; equal counts pass too.
        Assert.Equal(["page-4", "page-9"], found.Select(f => f.Name).Order());
        Assert.True(found[0].InlierCount >= found[1].InlierCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Of_pages_sharing_a_frame_and_text_box_only_the_one_in_view_is_recognised(int shown)
    {
        using var frameArt = SyntheticPictures.RichPage(300);
        // ToList runs Bordered once per seed. Left lazy, the query would draw new pictures at each
        // enumeration, and the loop at the end would dispose different images from those the
        // targets were built from.
        var bordered = new[] { 20, 21, 22 }.Select(seed => Bordered(SyntheticPictures.RichPage(seed), frameArt)).ToList();
        var pages = bordered.Select((image, i) => new EvaluationPage($"bordered-{i}", image, SyntheticPictures.PageWidth, SyntheticPictures.PageHeight)).ToList();
        using var recogniser = new PageRecogniser(pages.Select(p => TargetBuilder.Build(p.Name, p.Image, p.Width, p.Height)));
        // Axis and background change with the page: shown = 2 gives an axis of 60 degrees and
        // background 42.
        var recipe = new EvaluationView(shown, new PagePlacement(0.7, 25, 30 * shown, 10), 40 + shown, false, null, default, RecognitionFixture.Mild);
        using var view = recipe.Render(pages, RecognitionFixture.FrameSize, RecognitionFixture.Intrinsics);

        var found = recogniser.Recognise(view.Frame);

        Assert.Equal($"bordered-{shown}", Assert.Single(found).Name);
        foreach (var image in bordered)
        {
            image.Dispose();
        }
    }

    [Fact]
    public void A_page_added_later_is_recognised_and_a_cleared_recogniser_finds_nothing()
    {
        var (frame, _) = fixture.View(5, PagePlacement.Frontal(0.6));
        using var _ = frame;
        // Only page-1 to page-3 are loaded, so the frame showing index 5, page-6, must first give
        // nothing.
        using var recogniser = new PageRecogniser(fixture.Targets.Take(3));
        Assert.Empty(recogniser.Recognise(frame));

        Assert.True(recogniser.Add(fixture.Targets[5]));
        // Adding a target that is already loaded returns false, and the Single below shows that it
        // does not make the page appear twice.
        Assert.False(recogniser.Add(fixture.Targets[5]));
        Assert.Equal("page-6", Assert.Single(recogniser.Recognise(frame)).Name);

        recogniser.Clear();
        Assert.Empty(recogniser.Recognise(frame));
    }

    [Fact]
    public void Grey_frames_are_recognised_like_colour_ones()
    {
        var (frame, truth) = fixture.View(4, new PagePlacement(0.6, 20, 30, 0));
        using var _ = frame;
        using var grey = new Mat();
        Cv2.CvtColor(frame, grey, ColorConversionCodes.BGR2GRAY);
        using var recogniser = fixture.Recogniser();

        var page = Assert.Single(recogniser.Recognise(grey));

        Assert.True(page.Corners.MaxDistanceTo(truth) < CornerTolerance * truth.Diagonal);
    }

    [Fact]
    public void A_frame_larger_than_the_search_size_is_searched_reduced_and_placed_at_full_size()
    {
        var (frame, truth) = fixture.View(1, new PagePlacement(0.6, 30, 45, 20));
        using var _ = frame;
        using var large = new Mat();
        // Exactly twice 640 by 480, so one factor and one offset serve both axes when the true
        // corners are scaled.
        Cv2.Resize(frame, large, new Size(1280, 960), 0, 0, InterpolationFlags.Linear);
        using var recogniser = fixture.Recogniser();

        var page = Assert.Single(recogniser.Recognise(large));

        // Pixel centres: x in the small frame is 2x + 0.5 in the large one.
        var scaled = PageCorners.FromArray([.. truth.ToArray().Select(c => (c * 2) + new System.Numerics.Vector2(0.5f))]);
        Assert.True(page.Corners.MaxDistanceTo(scaled) < CornerTolerance * scaled.Diagonal, $"corners {page.Corners.MaxDistanceTo(scaled):F2} px off");
    }

    [Fact]
    public void A_frame_of_another_kind_is_refused()
    {
        using var recogniser = fixture.Recogniser();
        // The size is an ordinary frame size, so only the floating-point pixel type can be the
        // reason for refusal.
        using var floats = new Mat(480, 640, MatType.CV_32FC3, Scalar.All(0));
        using var empty = new Mat();

        Assert.Throws<ArgumentException>(() => recogniser.Recognise(floats));
        Assert.Throws<ArgumentException>(() => recogniser.Recognise(empty));
    }

    /// <summary>
    /// The page with a border a tenth of its width and its lower part taken from <paramref name="frameArt"/>, the same
    /// for every page, as pages of one book share their frame and text box; only the upper picture is its own.
    /// </summary>
    private static Mat Bordered(Mat page, Mat frameArt)
    {
        // For a page 1000 wide and 1400 high the band is 100, and the page's own picture is 800 by
        // 600, from (100, 100) down to the middle at y = 700. Both images must have the same size,
        // as one rectangle is used on both.
        var band = page.Width / 10;
        var own = new Rect(band, band, page.Width - (2 * band), (page.Height / 2) - band);
        var bordered = frameArt.Clone();
        // These Mats are windows onto the pixels of the larger images, not copies, so CopyTo
        // writes straight into bordered. That needs equal size and type; otherwise CopyTo would
        // allocate new pixels and leave bordered unchanged.
        using (var picture = new Mat(page, own))
        using (var into = new Mat(bordered, own))
        {
            picture.CopyTo(into);
        }

        // Bordered takes over the page it is given and disposes it; the caller owns the returned
        // image, and frameArt stays untouched.
        page.Dispose();
        return bordered;
    }

    /// <summary>A rectangle over about a quarter of the page, at one side of its middle.</summary>
    private static Rect HidingQuarter(PageCorners corners)
    {
        var centre = (corners.TopLeft + corners.TopRight + corners.BottomRight + corners.BottomLeft) / 4;
        // A square of this side has a quarter of the page's area: 40,000 square pixels give a side
        // of 100. It then reaches 25 pixels left and 75 right of the centre, and 50 up and down.
        var side = (int)Math.Sqrt(QuadGeometry.Area(corners) / 4);
        return new Rect((int)centre.X - (side / 4), (int)centre.Y - (side / 2), side, side);
    }
}
