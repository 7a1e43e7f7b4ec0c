/*
 * Checks the index's hashed matching against its own exhaustive search, and the rules on which
 * pages a keypoint may match. Each test calls Setup, which builds an index over the fixture's
 * targets and detects features in a rendered view of one page, so the right page is known.
 */
using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

[Collection(RecognitionCollection.Name)]
public sealed class DescriptorIndexTests(RecognitionFixture fixture)
{
    [Fact]
    public void The_hashed_search_finds_the_close_neighbours_an_exhaustive_search_finds()
    {
        var (features, index, _) = Setup();
        // Match can give a keypoint more than one match, so the smallest distance is kept for each
        // query.
        var nearestFound = index.Match(features).GroupBy(m => m.Query).ToDictionary(g => g.Key, g => g.Min(m => m.Distance));

        var close = 0;
        var found = 0;
        for (var q = 0; q < features.Count; q++)
        {
            var nearest = index.Nearest(features.Descriptors.AsSpan(q * FrameFeatures.WordsPerDescriptor, FrameFeatures.WordsPerDescriptor));
            // Only neighbours at a distance of 30 or less count; the hashed search is not held to
            // finding farther ones.
            if (nearest.Distance > 30)
            {
                continue;
            }

            close++;
            // An equal distance is enough, as descriptors may tie for nearest. Of 100 close
            // neighbours at least 90 must be found.
            found += nearestFound.TryGetValue(q, out var distance) && distance == nearest.Distance ? 1 : 0;
        }

        Assert.True(close > 50, $"{close} close neighbours");
        Assert.True(found >= 0.9 * close, $"{found} of {close} close neighbours found");
    }

    [Fact]
    public void A_keypoint_matches_at_most_two_pages_once_each()
    {
        var (features, index, _) = Setup();

        var perKeypoint = index.Match(features).GroupBy(m => m.Query).ToList();

        Assert.All(perKeypoint, g => Assert.InRange(g.Count(), 1, 2));
        Assert.All(perKeypoint, g => Assert.Equal(g.Count(), g.Select(m => m.Target).Distinct().Count()));
    }

    [Fact]
    public void Matches_go_to_the_page_in_view_and_only_to_wanted_targets()
    {
        var (features, index, page) = Setup();

        var all = index.Match(features);
        var others = index.Match(features, target => target != page);

        var onPage = all.Count(m => m.Target == page);
        // The rival is the busiest other page, not all of them together; Max throws if no other
        // page matched.
        var mostElsewhere = all.Where(m => m.Target != page).GroupBy(m => m.Target).Max(g => g.Count());
        Assert.True(onPage > 5 * mostElsewhere, $"{onPage} matches on the page in view, {mostElsewhere} on the next page");
        Assert.DoesNotContain(others, m => m.Target == page);
    }

    private (FrameFeatures Features, DescriptorIndex Index, int Page) Setup()
    {
        const int Page = 10;
        var loaded = fixture.Targets.Select((t, i) => new LoadedTarget(t, i)).ToList();
        var index = new DescriptorIndex(loaded);
        var (frame, _) = fixture.View(Page, new PagePlacement(0.6, 30, 45, 20));
        using (frame)
        using (var grey = new Mat())
        using (var detector = new FrameFeatureDetector())
        {
            Cv2.CvtColor(frame, grey, ColorConversionCodes.BGR2GRAY);
            var features = detector.Detect(grey);
            // The targets are released once the index is built, yet the tests go on using the
            // index, so it must not depend on them afterwards.
            foreach (var target in loaded)
            {
                target.Dispose();
            }

            return (features, index, Page);
        }
    }
}
