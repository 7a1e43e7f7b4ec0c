using System.Numerics;
using OpenCvSharp;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

/// <summary>
/// Pages on the virtual desk seen through the story camera's digital zoom, against the camera's ground truth:
/// found at every level, kept while the level changes, with the corners where the zoomed frame shows the page
/// and the pose the page really has.
/// </summary>
[Collection(RecognitionCollection.Name)]
public sealed class ZoomedTrackingTests(RecognitionFixture fixture)
{
    // Three pages side by side as the book lies open; the camera circles the middle one.
    private const int Watched = 1;

    /// <summary>Worst corner error allowed, as a share of the page's diagonal in the zoomed frame.</summary>
    private const float MaxCornerShare = 0.003f;

    /// <summary>Yaw, pitch and distance of views the unzoomed camera recognises; from level 2 on each page overflows the zoomed frame.</summary>
    public static TheoryData<double, double, double> Views => new()
    {
        { 0, 15, 0.45 },
        { 35, 40, 0.3 },
        { -120, 25, 0.22 },
        { 170, 50, 0.6 },
    };

    public static TheoryData<int, double, double, double> LevelsAndViews
    {
        get
        {
            var data = new TheoryData<int, double, double, double>();
            for (var level = 0; level <= DigitalZoom.DefaultMaxZoom; level++)
            {
                foreach (var view in Views)
                {
                    data.Add(level, (double)view[0], (double)view[1], (double)view[2]);
                }
            }

            return data;
        }
    }

    /// <summary>Zoom levels stepped through while the page is followed, four frames each, and a view.</summary>
    public static TheoryData<string, double, double, double> LevelChanges => new()
    {
        { "0123432100", 0, 15, 0.45 },
        { "0123432100", -120, 25, 0.22 },
        { "04040", 0, 15, 0.45 },
        { "024201", 35, 40, 0.3 },
        { "43210", 170, 50, 0.6 },
    };

    [Theory]
    [MemberData(nameof(LevelsAndViews))]
    public void At_every_level_the_page_is_found_where_the_zoomed_frame_shows_it_with_its_true_pose(int level, double yaw, double pitch, double distance)
    {
        using var seen = new ZoomedView(fixture, yaw, pitch, distance);
        seen.Source.SetZoom(level);

        for (var frame = 0; frame < 3; frame++)
        {
            seen.AssertPageInPlace($"level {level}, frame {frame}");
        }
    }

    [Theory]
    [MemberData(nameof(LevelChanges))]
    public void A_followed_page_stays_in_place_through_every_change_of_level_without_being_searched_for_again(string levels, double yaw, double pitch, double distance)
    {
        using var seen = new ZoomedView(fixture, yaw, pitch, distance);

        foreach (var (level, step) in levels.Select((c, i) => (c - '0', i)))
        {
            seen.Source.SetZoom(level);
            for (var frame = 0; frame < 4; frame++)
            {
                seen.AssertPageInPlace($"step {step} (level {level}), frame {frame}");
            }
        }

        Assert.Equal(1, seen.Tracker.Searches);
    }

    /// <summary>A tracker over a zoomed virtual camera above three pages, frames read and checked against the ground truth.</summary>
    private sealed class ZoomedView : IDisposable
    {
        private readonly RecognitionFixture fixture;
        private readonly Mat frame = new();

        public ZoomedView(RecognitionFixture fixture, double yaw, double pitch, double distance)
        {
            this.fixture = fixture;
            var desk = new VirtualDesk();
            for (var page = 0; page < 3; page++)
            {
                desk.Add(new DeskPage(fixture.Pages[page].Image, fixture.Pages[page].Width, fixture.Pages[page].Height, (page - 1) * 0.25, 0));
            }

            Camera = new VirtualCamera(desk);
            Camera.SelectPage(Watched);
            Camera.SetOrbit(yaw, pitch, distance);
            Source = new ZoomedCameraSource(Camera);
            Source.Start();
            Tracker = fixture.Tracker();
        }

        public VirtualCamera Camera { get; }

        public ZoomedCameraSource Source { get; }

        public ImageTracker Tracker { get; }

        public IReadOnlyList<TrackedPage> Read()
        {
            Assert.True(Source.TryRead(frame));
            return Tracker.Process(frame, Source.Lens.ToIntrinsics(), Source.LastZoom);
        }

        /// <summary>Reads a frame: the watched page must be the one found, with its corners and pose near the truth.</summary>
        public void AssertPageInPlace(string when)
        {
            var page = Assert.Single(Read());
            Assert.Equal(fixture.Pages[Watched].Name, page.Name);

            // The zoom enlarges the picture about the lens's principal point.
            var centre = new Vector2((float)Camera.Lens.Cx, (float)Camera.Lens.Cy);
            var factor = (float)Source.Zoom.Factor;
            var truth = PageCorners.FromArray([.. Camera.Corners(Watched).Select(c => centre + ((new Vector2(c.X, c.Y) - centre) * factor))]);
            var cornerError = page.Corners.MaxDistanceTo(truth);
            Assert.True(cornerError < MaxCornerShare * truth.Diagonal, $"{when}: corners {cornerError:F2} px off, on a diagonal of {truth.Diagonal:F0} px");

            // The zoom changes what the frame shows, never where the page is.
            var pose = Camera.PoseOf(Watched);
            var trueDistance = new Vector3((float)pose[3], (float)pose[7], (float)pose[11]).Length();
            var shift = Vector3.Distance(new Vector3((float)pose[3], (float)pose[7], (float)pose[11]), new Vector3(page.Pose.M14, page.Pose.M24, page.Pose.M34));
            Assert.True(shift < 0.005 * trueDistance, $"{when}: the page is {shift * 1000:F1} mm from where it lies, {trueDistance:F2} m away");
            var turn = TurnDegrees(pose, page.Pose);
            Assert.True(turn < 1, $"{when}: the page is turned {turn:F2}° from how it lies");
        }

        public void Dispose()
        {
            Tracker.Dispose();
            Source.Dispose();
            frame.Dispose();
        }

        /// <summary>The angle of the rotation that takes the true orientation (row by row) to the reported one.</summary>
        private static double TurnDegrees(double[] truth, Matrix4x4 reported)
        {
            float[,] r = { { reported.M11, reported.M12, reported.M13 }, { reported.M21, reported.M22, reported.M23 }, { reported.M31, reported.M32, reported.M33 } };
            var trace = 0.0;
            for (var i = 0; i < 3; i++)
            {
                for (var k = 0; k < 3; k++)
                {
                    trace += truth[(k * 4) + i] * r[k, i];
                }
            }

            return Math.Acos(Math.Clamp((trace - 1) / 2, -1, 1)) * 180 / Math.PI;
        }
    }
}
