using OpenCvSharp;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

/// <summary>
/// Colouring pages that a child has coloured in, as crayons do it (the paper takes the colour, the printed
/// outlines stay black), recognised afresh on the virtual desk by a tracker built from the blank pages.
/// </summary>
public sealed class ColouredPageTests
{
    private const float Width = SyntheticPictures.PageWidth;
    private const float Height = SyntheticPictures.PageHeight;

    // The crayons of the colouring scene, blue-green-red: dark ones too, which darken the paper most.
    private static readonly Scalar[] Crayons =
    [
        new(60, 60, 230), new(40, 150, 250), new(40, 215, 250), new(70, 175, 60),
        new(220, 120, 40), new(180, 70, 140), new(180, 120, 250), new(40, 80, 130),
    ];

    public static TheoryData<string, double, double, double> Views => new()
    {
        { "straight above", 0, 0, 0.45 },
        { "tilted", 0, 35, 0.45 },
        { "turned and tilted", 40, 30, 0.5 },
        { "farther and steep", -30, 40, 0.55 },
        { "close", 10, 10, 0.3 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_page_coloured_all_over_is_recognised_afresh_where_it_lies(string what, double yaw, double pitch, double distance)
    {
        using var blank = SyntheticPictures.LineArtPage(21);
        using var tracker = new ImageTracker(TrackingOptions.Normal | TrackingOptions.MultiTarget) { ColouredPages = true };
        tracker.Add(TargetBuilder.Build("ColoringPage1", blank, Width, Height));
        tracker.Add(TargetBuilder.Build("ColoringPage2", SyntheticPictures.LineArtPage(22), Width, Height));
        tracker.Start();
        using var camera = CameraOver(ColouredIn(blank, seed: 5));
        camera.SetOrbit(yaw, pitch, distance);
        using var frame = new Mat();
        camera.Render(frame);

        var page = Assert.Single(tracker.Process(frame, camera.Lens.ToIntrinsics()));

        Assert.Equal("ColoringPage1", page.Name);
        var truth = camera.Corners(0);
        var diagonal = Math.Sqrt(Math.Pow(truth[0].X - truth[2].X, 2) + Math.Pow(truth[0].Y - truth[2].Y, 2));
        var worst = Enumerable.Range(0, 4).Max(i => Math.Sqrt(Math.Pow(page.Corners[i].X - truth[i].X, 2) + Math.Pow(page.Corners[i].Y - truth[i].Y, 2)));
        Assert.True(worst < 0.01 * diagonal, $"{what}: corners {worst:F1} px off");
    }

    /// <summary>
    /// The page coloured in with big crayon strokes all over, about two thirds of the paper, every crayon used,
    /// laid on as the virtual desk's crayon does: the paper's colour times the crayon's.
    /// </summary>
    private static Mat ColouredIn(Mat blank, int seed)
    {
        var random = new Random(seed);
        using var paint = new Mat(blank.Size(), MatType.CV_8UC3, Scalar.All(255));
        var brush = blank.Width / 14;
        for (var stroke = 0; stroke < 40; stroke++)
        {
            var from = new Point(random.Next(blank.Width), random.Next(blank.Height));
            var to = new Point(from.X + random.Next(-blank.Width / 2, blank.Width / 2), from.Y + random.Next(-blank.Height / 6, blank.Height / 6));
            Cv2.Line(paint, from, to, Crayons[stroke % Crayons.Length], brush, LineTypes.AntiAlias);
        }
        var coloured = new Mat();
        Cv2.Multiply(blank, paint, coloured, 1.0 / 255);
        return coloured;
    }

    private static VirtualCamera CameraOver(Mat picture)
    {
        var desk = new VirtualDesk();
        using (picture)
        {
            desk.Add(new DeskPage(picture, Width, Height));
        }
        return new VirtualCamera(desk);
    }
}
