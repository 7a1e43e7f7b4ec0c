/*
 * Keeps the parameters of one synthetic frame and turns them into the picture or a line of text.
 * Render paints in layers, and Describe words the same fields without drawing. Both look the page
 * up by index, so they need the list that index refers to.
 */
using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Everything that makes one synthetic view of an evaluation, so a view can be described and made again:
/// the page shown (-1 for none), where, on what background, what hides part of it and what the camera does.
/// </summary>
internal sealed record EvaluationView(
    int Page,
    PagePlacement Placement,
    int BackgroundSeed,
    bool PlainBackground,
    Rect? Occluder,
    Scalar OccluderColour,
    CameraEffects Camera,
    int ForeignSeed = 0,
    bool ForeignLineArt = false)
{
    public SyntheticView Render(IReadOnlyList<EvaluationPage> pages, Size frame, CameraIntrinsics intrinsics)
    {
        using var background = PlainBackground ? SyntheticPictures.PlainBackground(BackgroundSeed, frame) : SyntheticPictures.Background(BackgroundSeed, frame);
        var view = new SyntheticView(background);
        // A page index wins over a foreign seed: Page 2 ignores ForeignSeed, Page -1 with seed 7
        // draws a foreign picture, and -1 with 0 leaves the background bare.
        if (Page >= 0)
        {
            var page = pages[Page];
            view.DrawPage(page.Image, SyntheticView.Place(Placement, page.Width, page.Height, frame, intrinsics).Homography);
        }
        else if (ForeignSeed != 0)
        {
            using var foreign = ForeignLineArt ? SyntheticPictures.LineArtPage(ForeignSeed) : SyntheticPictures.RichPage(ForeignSeed);
            view.DrawPage(foreign, SyntheticView.Place(Placement, SyntheticPictures.PageWidth, SyntheticPictures.PageHeight, frame, intrinsics).Homography);
        }

        if (Occluder is { } hidden)
        {
            view.Occlude(hidden, OccluderColour);
        }

        // The camera comes last so that its blur, grain and light also cover the page and the
        // occluder.
        view.Camera(Camera);
        return view;
    }

    public string Describe(IReadOnlyList<EvaluationPage> pages)
    {
        var p = Placement;
        var what = Page >= 0 ? pages[Page].Name : ForeignSeed != 0 ? $"a foreign {(ForeignLineArt ? "line-art " : string.Empty)}picture" : "no page";
        // The foreign seed, noise seed and occluder rectangle are left out, so this text alone
        // cannot rebuild the view.
        return $"{what}: scale {p.Scale:F2}, tilt {p.TiltDegrees:F0}° about {p.TiltAxisDegrees:F0}°, turned {p.RollDegrees:F0}°, centre ({p.CentreX:F2}, {p.CentreY:F2}), "
            + $"{(PlainBackground ? "plain" : "busy")} background {BackgroundSeed}{(Occluder is null ? string.Empty : ", partly hidden")}, {Camera}";
    }
}
