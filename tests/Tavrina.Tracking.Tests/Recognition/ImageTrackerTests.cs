/*
 * Runs the tracker over rendered frames and checks what it reports: names, corners, pose, number
 * of searches and the effect of its options. The fixture renders a page at a placement and gives
 * its true corners, so results are measured against known geometry. A tracker carries the pages it
 * follows from one Process call to the next, so the order of frames matters and each sequence
 * stays with one tracker. The fixture counts pages from 0 and names them from 1: view 2 shows
 * page-3.
 */
using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

[Collection(RecognitionCollection.Name)]
public sealed class ImageTrackerTests(RecognitionFixture fixture)
{
    private static readonly CameraIntrinsics Intrinsics = RecognitionFixture.Intrinsics;

    [Fact]
    public void A_recognised_page_is_followed_as_it_moves_without_searching_again()
    {
        using var tracker = fixture.Tracker();
        var path = Moving(frames: 24, from: new PagePlacement(0.55, 10, 30, -10, 0.35, 0.45), to: new PagePlacement(0.65, 35, 60, 25, 0.62, 0.55));

        foreach (var (placement, index) in path.Select((p, i) => (p, i)))
        {
            var (frame, truth) = fixture.View(2, placement, Grain(index));
            using var _ = frame;
            var page = Assert.Single(tracker.Process(frame, Intrinsics));
            Assert.Equal("page-3", page.Name);
            // The error allowed grows with the page's size in the image: 4 px for a diagonal of
            // 400 px.
            Assert.True(page.Corners.MaxDistanceTo(truth) < 0.01 * truth.Diagonal, $"frame {index}: corners {page.Corners.MaxDistanceTo(truth):F2} px off");
        }

        // Only the first frame may cost a search; the 23 after it must be followed from the frame
        // before.
        Assert.Equal(1, tracker.Searches);
    }

    [Fact]
    public void A_page_that_left_the_frame_is_found_again_when_it_comes_back()
    {
        using var tracker = fixture.Tracker();
        using var empty = SyntheticPictures.Background(7, RecognitionFixture.FrameSize);
        var placement = new PagePlacement(0.6, 20, 40, 15);

        var (frame, _) = fixture.View(6, placement);
        using (frame)
        {
            Assert.Single(tracker.Process(frame, Intrinsics));
        }

        for (var i = 0; i < 3; i++)
        {
            Assert.Empty(tracker.Process(empty, Intrinsics));
        }

        // The page returns in another place and with a roll of 40 degrees instead of 15, so its
        // last known corners would fail the check below.
        var (back, truth) = fixture.View(6, placement with { CentreX = 0.4, RollDegrees = 40 });
        using (back)
        {
            var page = Assert.Single(tracker.Process(back, Intrinsics));
            Assert.True(page.Corners.MaxDistanceTo(truth) < 0.01 * truth.Diagonal);
        }
    }

    [Fact]
    public void Another_page_in_place_of_the_followed_one_is_recognised_in_the_same_frame()
    {
        using var tracker = fixture.Tracker();
        // Both pages take the same placement, so only the printed content tells that the page was
        // exchanged.
        var placement = new PagePlacement(0.6, 20, 40, 15);
        var (first, _) = fixture.View(1, placement);
        var (second, _) = fixture.View(9, placement);
        using (first)
        using (second)
        {
            Assert.Equal("page-2", Assert.Single(tracker.Process(first, Intrinsics)).Name);
            Assert.Equal("page-10", Assert.Single(tracker.Process(second, Intrinsics)).Name);
        }
    }

    [Fact]
    public void Multi_target_mode_reports_both_pages_and_normal_mode_only_the_best()
    {
        using var frame = fixture.ViewOfMany([(3, PagePlacement.Frontal(0.45, 0.27, 0.5)), (8, new PagePlacement(0.45, 20, 90, 10, 0.73, 0.5))]);
        using var multi = fixture.Tracker(TrackingOptions.Normal | TrackingOptions.MultiTarget);
        using var single = fixture.Tracker(TrackingOptions.Normal);
        using var recogniser = fixture.Recogniser();
        // The recogniser decides which page is best, so the test does not presume it; the
        // single-page tracker must then keep to that page for three frames.
        var best = recogniser.Recognise(frame)[0].Name;

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(["page-4", "page-9"], multi.Process(frame, Intrinsics).Select(p => p.Name).Order());
            Assert.Equal(best, Assert.Single(single.Process(frame, Intrinsics)).Name);
        }
    }

    [Fact]
    public void Multi_target_mode_picks_up_a_second_page_while_following_the_first()
    {
        using var tracker = fixture.Tracker(TrackingOptions.MultiTarget);
        var (alone, _) = fixture.View(3, PagePlacement.Frontal(0.45, 0.27, 0.5));
        using var both = fixture.ViewOfMany([(3, PagePlacement.Frontal(0.45, 0.27, 0.5)), (8, new PagePlacement(0.45, 20, 90, 10, 0.73, 0.5))]);
        using (alone)
        {
            Assert.Single(tracker.Process(alone, Intrinsics));
        }

        // Following one page may delay finding another by no more than SearchInterval frames: the
        // second page may be missing from the earlier counts but not from the last.
        var reported = Enumerable.Range(0, ImageTracker.SearchInterval).Select(_ => tracker.Process(both, Intrinsics).Count).ToList();

        Assert.Equal(2, reported[^1]);
    }

    [Fact]
    public void A_page_lost_in_the_frame_a_search_is_due_is_searched_for_in_that_frame()
    {
        using var tracker = fixture.Tracker(TrackingOptions.MultiTarget);
        var kept = (3, PagePlacement.Frontal(0.45, 0.27, 0.5));
        using var both = fixture.ViewOfMany([kept, (8, new PagePlacement(0.45, 20, 90, 10, 0.73, 0.5))]);
        // The second page turned over on its side at once: too far to be followed, so it is lost and found again.
        using var turned = fixture.ViewOfMany([kept, (8, new PagePlacement(0.45, 20, 90, 100, 0.73, 0.5))]);
        // The first frame brings both pages in by a search and the rest of the interval passes
        // with both followed, so the next frame is the one in which a search is due.
        for (var i = 0; i < ImageTracker.SearchInterval; i++)
        {
            Assert.Equal(2, tracker.Process(both, Intrinsics).Count);
        }
        var searches = tracker.Searches;

        var pages = tracker.Process(turned, Intrinsics);

        // One search has to serve both reasons, the interval running out and the lost page; a
        // second one in the same frame would fail here.
        Assert.Equal(searches + 1, tracker.Searches);
        Assert.Equal(["page-4", "page-9"], pages.Select(p => p.Name).Order());
    }

    [Fact]
    public void A_stopped_tracker_reports_nothing_until_it_is_started_again()
    {
        using var tracker = fixture.Tracker();
        var (frame, _) = fixture.View(0, PagePlacement.Frontal(0.6));
        using var _ = frame;
        Assert.Single(tracker.Process(frame, Intrinsics));

        tracker.Stop();
        Assert.False(tracker.IsRunning);
        Assert.Empty(tracker.Process(frame, Intrinsics));
        Assert.Empty(tracker.Process(frame, Intrinsics));

        // Starting again is enough: the targets added before the stop are still there and need no
        // second Add.
        tracker.Start();
        Assert.Single(tracker.Process(frame, Intrinsics));
    }

    [Fact]
    public void A_tracker_never_started_reports_nothing()
    {
        // Built by hand, since the fixture's trackers come already started.
        using var tracker = new ImageTracker();
        tracker.Add(fixture.Targets[0]);
        var (frame, _) = fixture.View(0, PagePlacement.Frontal(0.6));
        using var _ = frame;

        Assert.Empty(tracker.Process(frame, Intrinsics));
    }

    [Fact]
    public void A_cleared_tracker_forgets_its_pages()
    {
        using var tracker = fixture.Tracker();
        var (frame, _) = fixture.View(0, PagePlacement.Frontal(0.6));
        using var _ = frame;
        Assert.Single(tracker.Process(frame, Intrinsics));

        tracker.Clear();

        Assert.Empty(tracker.Targets);
        Assert.Empty(tracker.Process(frame, Intrinsics));
    }

    [Fact]
    public void The_reported_page_carries_its_id_size_and_a_pose_matching_its_corners()
    {
        using var tracker = fixture.Tracker();
        var placement = new PagePlacement(0.6, 30, 20, 10);
        var (frame, _) = fixture.View(4, placement);
        using var _ = frame;

        var page = Assert.Single(tracker.Process(frame, Intrinsics));

        var target = fixture.Targets[4];
        Assert.Equal(target.Id, page.Id);
        Assert.Equal((target.Width, target.Height), (page.Width, page.Height));
        var (truePose, _) = SyntheticView.Place(placement, target.Width, target.Height, RecognitionFixture.FrameSize, Intrinsics);
        // Of the pose only M34, the distance, is compared with the truth, to within one per cent:
        // 0.005 at a distance of 0.5.
        Assert.True(Math.Abs(page.Pose.M34 - truePose.M34) < 0.01 * truePose.M34, $"distance {page.Pose.M34} against {truePose.M34}");
        // Exact equality, with no tolerance: the corners must be the ones the reported homography
        // gives.
        Assert.Equal(page.Corners, page.Homography.PageCorners());
    }

    /// <summary>
    /// A page sliding out of the frame to the right: Normal mode lets it go once less than half of it is in view,
    /// Extended mode keeps it until less than a sixth is. While kept its corners stay right, outside the frame too.
    /// </summary>
    [Theory]
    [InlineData(TrackingOptions.Normal, 0.5)]
    [InlineData(TrackingOptions.Extended, 1 / 6.0)]
    public void A_page_sliding_out_is_kept_while_enough_of_it_is_in_view(TrackingOptions mode, double keptDownTo)
    {
        using var tracker = fixture.Tracker(mode);
        var keptVisible = new List<double>();
        var droppedVisible = new List<double>();
        foreach (var placement in Moving(frames: 40, from: PagePlacement.Frontal(0.8, 0.5, 0.5), to: PagePlacement.Frontal(0.8, 1.3, 0.5)))
        {
            var (frame, truth) = fixture.View(5, placement);
            using var _ = frame;
            var visible = QuadGeometry.VisibleArea(truth, RecognitionFixture.FrameSize) / QuadGeometry.Area(truth);
            var pages = tracker.Process(frame, Intrinsics);
            if (pages.Count == 1)
            {
                keptVisible.Add(visible);
                Assert.True(pages[0].Corners.MaxDistanceTo(truth) < 0.015 * truth.Diagonal, $"{mode}: corners off with {visible:P0} in view");
            }
            else
            {
                droppedVisible.Add(visible);
            }
        }

        // The page moves about a twentieth of its width a frame.
        Assert.InRange(keptVisible.Min(), keptDownTo, keptDownTo + 0.08);
        // The share in view falls by about 0.05 a frame, so the last kept frame lies within one
        // step above the limit, which the 0.08 allows for: 0.5 to 0.58 in Normal mode. Min and Max
        // throw on an empty list, so the slide must include both kept and dropped frames.
        Assert.InRange(droppedVisible.Max(), 0, keptDownTo);
    }

    [Fact]
    public void Jitter_reduction_steadies_a_still_page_and_still_follows_a_move()
    {
        var still = new PagePlacement(0.5, 25, 30, 10);
        var spreadWithout = CornerSpread(TrackingOptions.Normal, still);
        var spreadWith = CornerSpread(TrackingOptions.JitterReduction, still);
        // Both spreads come from the same 16 rendered views, so the options alone account for the
        // difference; smoothing must take off more than 30 per cent.
        Assert.True(spreadWith < spreadWithout * 0.7, $"spread {spreadWith:F3} px smoothed, {spreadWithout:F3} px not");

        using var tracker = fixture.Tracker(TrackingOptions.JitterReduction);
        var moved = still with { CentreX = 0.62 };
        var errors = new List<float>();
        // Frames 0 to 3 show the page at rest and 4 to 11 after a single jump. Smoothing may lag,
        // but by less than 4 px in those eight frames and less than 1 px in the last.
        for (var i = 0; i < 12; i++)
        {
            var (frame, truth) = fixture.View(7, i < 4 ? still : moved, Grain(i));
            using var _ = frame;
            var page = Assert.Single(tracker.Process(frame, Intrinsics));
            errors.Add(page.Corners.MaxDistanceTo(truth));
        }

        Assert.True(errors.Skip(4).Max() < 4, $"following the jump the page is up to {errors.Skip(4).Max():F2} px off ({string.Join(", ", errors.Select(e => e.ToString("F2")))})");
        Assert.True(errors[^1] < 1, $"after the jump the page is {errors[^1]:F2} px off");
    }

    /// <summary>
    /// Normal and Extended exclude each other: Extended wins when both are set, and Normal is put
    /// in when neither is. MultiTarget and JitterReduction pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(TrackingOptions.None, TrackingOptions.Normal)]
    [InlineData(TrackingOptions.Normal, TrackingOptions.Normal)]
    [InlineData(TrackingOptions.Extended, TrackingOptions.Extended)]
    [InlineData(TrackingOptions.Normal | TrackingOptions.Extended, TrackingOptions.Extended)]
    [InlineData(TrackingOptions.MultiTarget | TrackingOptions.JitterReduction, TrackingOptions.Normal | TrackingOptions.MultiTarget | TrackingOptions.JitterReduction)]
    [InlineData(TrackingOptions.Extended | TrackingOptions.MultiTarget, TrackingOptions.Extended | TrackingOptions.MultiTarget)]
    public void Exactly_one_mode_is_in_effect(TrackingOptions set, TrackingOptions inEffect)
    {
        using var tracker = new ImageTracker { Options = set };

        Assert.Equal(inEffect, tracker.Options);
    }

    /// <summary>
    /// Measures how far the top left corner of a page at rest wanders, as the root mean square
    /// distance from its mean place: corners at (0, 0) and (2, 0) have the mean (1, 0) and a spread
    /// of 1.
    /// </summary>
    private double CornerSpread(TrackingOptions options, PagePlacement placement)
    {
        using var tracker = fixture.Tracker(options);
        var corners = new List<System.Numerics.Vector2>();
        for (var i = 0; i < 16; i++)
        {
            var (frame, _) = fixture.View(7, placement, new CameraEffects(0.6, 8, 1, 0, 0, 0, (ulong)(100 + i)));
            using var _ = frame;
            var page = Assert.Single(tracker.Process(frame, Intrinsics));
            // The first four frames let the smoothing settle; the other twelve are measured.
            if (i >= 4)
            {
                corners.Add(page.Corners.TopLeft);
            }
        }

        var mean = corners.Aggregate((a, b) => a + b) / corners.Count;
        return Math.Sqrt(corners.Average(c => (double)System.Numerics.Vector2.DistanceSquared(c, mean)));
    }

    /// <summary>
    /// A seed of its own for each frame makes the grain differ between frames, yet come out the
    /// same on every run.
    /// </summary>
    private static CameraEffects Grain(int frame) => RecognitionFixture.Mild with { NoiseSeed = (ulong)(1000 + frame) };

    /// <summary>
    /// Gives placements in even steps, both ends included: with 24 frames, t runs from 0 / 23 = 0
    /// to 23 / 23 = 1. At least two frames are needed, as a single one makes t 0 / 0.0, which is
    /// NaN.
    /// </summary>
    private static IEnumerable<PagePlacement> Moving(int frames, PagePlacement from, PagePlacement to)
    {
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)(frames - 1);
            yield return new PagePlacement(
                from.Scale + ((to.Scale - from.Scale) * t),
                from.TiltDegrees + ((to.TiltDegrees - from.TiltDegrees) * t),
                from.TiltAxisDegrees + ((to.TiltAxisDegrees - from.TiltAxisDegrees) * t),
                from.RollDegrees + ((to.RollDegrees - from.RollDegrees) * t),
                from.CentreX + ((to.CentreX - from.CentreX) * t),
                from.CentreY + ((to.CentreY - from.CentreY) * t));
        }
    }
}
