using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

/// <summary>Twelve rich pages and two line-art pages with their targets, built once for every recognition test.</summary>
public sealed class RecognitionFixture : IDisposable
{
    public const int RichPages = 12;
    public const int FirstLineArt = RichPages;

    public static readonly Size FrameSize = new(640, 480);
    public static readonly CameraIntrinsics Intrinsics = CameraIntrinsics.Default(FrameSize.Width, FrameSize.Height);

    public RecognitionFixture()
    {
        var pages = new List<EvaluationPage>();
        for (var i = 0; i < RichPages; i++)
        {
            pages.Add(new EvaluationPage($"page-{i + 1}", SyntheticPictures.RichPage(i + 1), SyntheticPictures.PageWidth, SyntheticPictures.PageHeight));
        }

        for (var i = 0; i < 2; i++)
        {
            pages.Add(new EvaluationPage($"colouring-{i + 1}", SyntheticPictures.LineArtPage(101 + i), SyntheticPictures.PageWidth, SyntheticPictures.PageHeight));
        }

        Pages = pages;
        Targets = [.. pages.AsParallel().AsOrdered().Select(p => TargetBuilder.Build(p.Name, p.Image, p.Width, p.Height))];
    }

    public IReadOnlyList<EvaluationPage> Pages { get; }

    public IReadOnlyList<TrackerTarget> Targets { get; }

    /// <summary>A recogniser with every page loaded; the caller disposes it.</summary>
    public PageRecogniser Recogniser() => new(Targets);

    /// <summary>A started tracker with every page loaded; the caller disposes it.</summary>
    public ImageTracker Tracker(TrackingOptions options = TrackingOptions.Normal)
    {
        var tracker = new ImageTracker(options);
        foreach (var target in Targets)
        {
            tracker.Add(target);
        }

        tracker.Start();
        return tracker;
    }

    /// <summary>A frame showing page <paramref name="page"/> so, and the page's true corners in it.</summary>
    public (Mat Frame, PageCorners Corners) View(int page, PagePlacement placement, CameraEffects? camera = null, int background = 7, bool plain = false, Rect? hidden = null)
    {
        var recipe = new EvaluationView(page, placement, background, plain, hidden, new Scalar(40, 160, 220), camera ?? Mild);
        using var view = recipe.Render(Pages, FrameSize, Intrinsics);
        return (view.Frame.Clone(), TrueCorners(page, placement));
    }

    /// <summary>A frame showing several pages at once.</summary>
    public Mat ViewOfMany(IEnumerable<(int Page, PagePlacement Placement)> shown, int background = 7)
    {
        using var backdrop = SyntheticPictures.Background(background, FrameSize);
        using var view = new SyntheticView(backdrop);
        foreach (var (page, placement) in shown)
        {
            view.DrawPage(Pages[page].Image, SyntheticView.Place(placement, Pages[page].Width, Pages[page].Height, FrameSize, Intrinsics).Homography);
        }

        view.Camera(Mild);
        return view.Frame.Clone();
    }

    public PageCorners TrueCorners(int page, PagePlacement placement) =>
        SyntheticView.Place(placement, Pages[page].Width, Pages[page].Height, FrameSize, Intrinsics).Homography.PageCorners();

    /// <summary>A little blur and grain, as any camera gives.</summary>
    public static CameraEffects Mild => new(0.5, 2, 1, 0, 0, 0, 11);

    public void Dispose()
    {
        foreach (var page in Pages)
        {
            page.Image.Dispose();
        }
    }
}
