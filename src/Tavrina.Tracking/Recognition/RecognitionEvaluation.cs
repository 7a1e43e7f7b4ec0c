using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Measures the recogniser on synthetic views of given pages: random tilts up to the settings' limit about random
/// axes, sizes, positions and in-plane turns, on busy or plain backgrounds, with blur, grain, light changes and
/// partial hiding; and on frames without any loaded page. Deterministic from the settings' seed.
/// </summary>
public static class RecognitionEvaluation
{
    public static EvaluationReport Run(IReadOnlyList<EvaluationPage> pages, EvaluationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(settings);
        var targets = pages.Select(p => TargetBuilder.Build(p.Name, p.Image, p.Width, p.Height)).ToList();
        return Run(pages, targets, settings);
    }

    /// <summary>
    /// As <see cref="Run(IReadOnlyList{EvaluationPage}, EvaluationSettings)"/> with the pages' targets at hand already
    /// (in the same order), for instance read from their tracker data files.
    /// </summary>
    public static EvaluationReport Run(IReadOnlyList<EvaluationPage> pages, IReadOnlyList<TrackerTarget> targets, EvaluationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentNullException.ThrowIfNull(settings);
        if (targets.Count != pages.Count)
        {
            throw new ArgumentException($"{pages.Count} pages need {pages.Count} targets, not {targets.Count}.", nameof(targets));
        }

        using var recogniser = new PageRecogniser(targets);
        var frameSize = new Size(settings.FrameWidth, settings.FrameHeight);
        var intrinsics = CameraIntrinsics.Default(frameSize.Width, frameSize.Height);
        var errors = new List<double>();
        var misses = new List<string>();
        var confusions = new List<string>();
        string? worstView = null;
        var (pageViews, emptyViews) = Views(pages, settings);

        foreach (var recipe in pageViews)
        {
            using var view = recipe.Render(pages, frameSize, intrinsics);
            var page = pages[recipe.Page];
            var trueCorners = SyntheticView.Place(recipe.Placement, page.Width, page.Height, frameSize, intrinsics).Homography.PageCorners();
            var found = recogniser.Recognise(view.Frame);
            var match = found.FirstOrDefault(f => f.Target.Id == targets[recipe.Page].Id);
            var others = found.Where(f => f.Target.Id != targets[recipe.Page].Id).Select(f => f.Name).ToList();
            if (others.Count > 0)
            {
                confusions.Add($"{recipe.Describe(pages)}; reported as {string.Join(", ", others)}");
            }

            if (match is null)
            {
                misses.Add(recipe.Describe(pages));
                continue;
            }

            var error = match.Corners.MaxDistanceTo(trueCorners) / trueCorners.Diagonal;
            if (errors.Count == 0 || error > errors.Max())
            {
                worstView = recipe.Describe(pages);
            }

            errors.Add(error);
        }

        var falseRecognitions = 0;
        foreach (var recipe in emptyViews)
        {
            using var view = recipe.Render(pages, frameSize, intrinsics);
            falseRecognitions += recogniser.Recognise(view.Frame).Count;
        }

        errors.Sort();
        var median = errors.Count == 0 ? double.NaN : errors.Count % 2 == 1 ? errors[errors.Count / 2] : (errors[(errors.Count / 2) - 1] + errors[errors.Count / 2]) / 2;
        var worst = errors.Count == 0 ? double.NaN : errors[^1];
        return new EvaluationReport(pageViews.Count, errors.Count, median, worst, confusions.Count, emptyViews.Count, falseRecognitions, misses, confusions, worstView);
    }

    /// <summary>The recipes of an evaluation's views: each page in turn, round after round, then the frames without a page.</summary>
    internal static (List<EvaluationView> PageViews, List<EvaluationView> EmptyViews) Views(IReadOnlyList<EvaluationPage> pages, EvaluationSettings settings)
    {
        var frameSize = new Size(settings.FrameWidth, settings.FrameHeight);
        var intrinsics = CameraIntrinsics.Default(frameSize.Width, frameSize.Height);
        var random = new Random(settings.Seed);
        var pageViews = new List<EvaluationView>();
        for (var round = 0; round < settings.ViewsPerPage; round++)
        {
            for (var p = 0; p < pages.Count; p++)
            {
                var placement = RandomPlacement(random, settings, pages[p].Width, pages[p].Height, frameSize, intrinsics);
                var (seed, plain) = RandomBackground(random);
                Rect? occluder = null;
                var occluderColour = RandomColour(random);
                if (random.NextDouble() < settings.OccludedShare)
                {
                    var corners = SyntheticView.Place(placement, pages[p].Width, pages[p].Height, frameSize, intrinsics).Homography.PageCorners();
                    occluder = RandomOccluder(random, corners, frameSize);
                }

                pageViews.Add(new EvaluationView(p, placement, seed, plain, occluder, occluderColour, RandomCamera(random)));
            }
        }

        var emptyViews = new List<EvaluationView>();
        for (var e = 0; e < settings.EmptyFrames; e++)
        {
            var (seed, plain) = RandomBackground(random);
            var placement = RandomPlacement(random, settings, SyntheticPictures.PageWidth, SyntheticPictures.PageHeight, frameSize, intrinsics);

            // Every other frame shows a picture of the same kind as the pages, but not loaded.
            var foreignSeed = e % 2 == 1 ? 1_000_003 + (settings.Seed * 101) + (e % 16) : 0;
            emptyViews.Add(new EvaluationView(-1, placement, seed, plain, null, default, RandomCamera(random), foreignSeed, e % 4 == 3));
        }

        return (pageViews, emptyViews);
    }

    /// <summary>A random placement with the whole page inside the frame; a page that does not fit is moved back until it does.</summary>
    internal static PagePlacement RandomPlacement(Random random, EvaluationSettings settings, float width, float height, Size frame, CameraIntrinsics intrinsics)
    {
        var scale = settings.MinScale + (random.NextDouble() * (settings.MaxScale - settings.MinScale));
        var tilt = random.NextDouble() * settings.MaxTiltDegrees;
        var axis = random.NextDouble() * 360;
        var roll = (random.NextDouble() * 360) - 180;
        var centreX = random.NextDouble();
        var centreY = random.NextDouble();
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var placement = new PagePlacement(scale, tilt, axis, roll, centreX, centreY);
            var (_, homography) = SyntheticView.Place(placement, width, height, frame, intrinsics);
            var corners = homography.PageCorners();
            if (Inside(corners, frame))
            {
                return placement;
            }

            // Pull the centre towards the middle first; only if that is not enough make the page smaller.
            centreX = 0.5 + ((centreX - 0.5) * 0.8);
            centreY = 0.5 + ((centreY - 0.5) * 0.8);
            if (attempt % 4 == 3)
            {
                scale *= 0.97;
            }
        }

        return new PagePlacement(scale, tilt, axis, roll);
    }

    private static bool Inside(PageCorners corners, Size frame)
    {
        for (var i = 0; i < PageCorners.Count; i++)
        {
            var c = corners[i];
            if (c.X < 1 || c.Y < 1 || c.X > frame.Width - 2 || c.Y > frame.Height - 2)
            {
                return false;
            }
        }

        return true;
    }

    private static (int Seed, bool Plain) RandomBackground(Random random) => (random.Next(), random.NextDouble() < 0.25);

    private static CameraEffects RandomCamera(Random random) => new(
        BlurSigma: random.NextDouble() * 1.2,
        NoiseSigma: random.NextDouble() * 6,
        Gain: 0.6 + (random.NextDouble() * 0.6),
        Offset: (random.NextDouble() * 40) - 20,
        Gradient: random.NextDouble() * 0.3,
        GradientAngleDegrees: random.NextDouble() * 360,
        NoiseSeed: (ulong)random.NextInt64());

    /// <summary>A rectangle over part of the page, covering up to about a quarter of it.</summary>
    internal static Rect RandomOccluder(Random random, PageCorners page, Size frame)
    {
        var area = QuadGeometry.Area(page) * (0.05 + (random.NextDouble() * 0.2));
        var aspect = 0.5 + (random.NextDouble() * 1.5);
        var width = Math.Max(4, (int)Math.Sqrt(area * aspect));
        var height = Math.Max(4, (int)(area / width));

        // Its centre somewhere on the page.
        var a = (float)random.NextDouble();
        var b = (float)random.NextDouble();
        var top = System.Numerics.Vector2.Lerp(page.TopLeft, page.TopRight, a);
        var bottom = System.Numerics.Vector2.Lerp(page.BottomLeft, page.BottomRight, a);
        var centre = System.Numerics.Vector2.Lerp(top, bottom, b);
        return new Rect((int)centre.X - (width / 2), (int)centre.Y - (height / 2), width, height).Intersect(new Rect(0, 0, frame.Width, frame.Height));
    }

    private static Scalar RandomColour(Random random) => new(random.Next(256), random.Next(256), random.Next(256));
}
