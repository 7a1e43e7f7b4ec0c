/*
 * Checks RecognitionEvaluation, which makes seeded random views of the pages and reports how well
 * they are recognised. One test runs it whole and sets limits on the report; the others call Views
 * alone, to check that the seed decides the views and that their placements keep to the settings.
 * Pages and targets come from the shared fixture.
 */
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

[Collection(RecognitionCollection.Name)]
public sealed class RecognitionEvaluationTests(RecognitionFixture fixture)
{
    [Fact]
    public void Random_views_of_the_pages_are_recognised_accurately_and_empty_frames_give_nothing()
    {
        var settings = new EvaluationSettings { Seed = 3, ViewsPerPage = 2, EmptyFrames = 30 };

        var report = RecognitionEvaluation.Run(fixture.Pages, fixture.Targets, settings);

        // Two views for each of the fixture's 14 pages, so 28; the empty frames are not counted
        // here.
        Assert.Equal(2 * fixture.Pages.Count, report.Views);
        Assert.True(report.RecognitionRate >= 0.9, report.ToString());
        Assert.True(report.MedianCornerError <= 0.015, report.ToString());
        Assert.Equal(0, report.WrongPages);
        Assert.Equal(0, report.FalseRecognitions);
        Assert.Equal(report.Views - report.Recognised, report.Misses.Count);
    }

    [Fact]
    public void The_same_seed_makes_the_same_views_and_another_seed_other_ones()
    {
        var settings = new EvaluationSettings { Seed = 9, ViewsPerPage = 3, EmptyFrames = 10 };

        var (first, firstEmpty) = RecognitionEvaluation.Views(fixture.Pages, settings);
        var (again, againEmpty) = RecognitionEvaluation.Views(fixture.Pages, settings);
        var (other, _) = RecognitionEvaluation.Views(fixture.Pages, settings with { Seed = 10 });

        // Compares views made by separate calls, so it relies on their being equal by value.
        Assert.Equal(first, again);
        Assert.Equal(firstEmpty, againEmpty);
        // Only placements are compared, as the page numbers may well agree between seeds.
        Assert.NotEqual(first.Select(v => v.Placement), other.Select(v => v.Placement));
    }

    [Fact]
    public void Every_view_keeps_the_whole_page_in_the_frame_within_the_settings_limits()
    {
        var settings = new EvaluationSettings { Seed = 4, ViewsPerPage = 10, EmptyFrames = 0 };

        var (views, _) = RecognitionEvaluation.Views(fixture.Pages, settings);

        foreach (var view in views)
        {
            var corners = fixture.TrueCorners(view.Page, view.Placement);
            // The two areas agree only if no part of the page is cut off by the frame; the
            // tolerance is a thousandth of the page's area.
            Assert.Equal(QuadGeometry.Area(corners), QuadGeometry.VisibleArea(corners, RecognitionFixture.FrameSize), QuadGeometry.Area(corners) * 1e-3);
            Assert.InRange(view.Placement.TiltDegrees, 0, settings.MaxTiltDegrees);
            Assert.InRange(view.Placement.Scale, 0.2, settings.MaxScale);
        }

        // With 140 views, hidden parts and plain backgrounds must both turn up at least once.
        Assert.Contains(views, v => v.Occluder is not null);
        Assert.Contains(views, v => v.PlainBackground);
    }
}
