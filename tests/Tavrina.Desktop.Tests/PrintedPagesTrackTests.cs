/*
 * Drives the track verb from picture to JSON. The fixture builds the packaged pages and tracker
 * data into one temporary folder, and Views pairs each page with one kind of bad photograph.
 * Photograph then warps the page onto chosen corners and spoils the result. The corners used for
 * the warp are the truth against which the reported ones are measured.
 */
using System.Text.Json;
using OpenCvSharp;
using Tavrina.App.Content;
using Tavrina.Art.Book;
using Tavrina.Desktop.Tests.Window;

namespace Tavrina.Desktop.Tests;

/// <summary>
/// Each of the app's sixteen printed pages, photographed badly: tilted, small, blurred, noisy, dim and
/// partly covered by a hand; <c>track</c> must name it and put its corners within 1.5 % of its diagonal.
/// </summary>
public sealed class PrintedPagesTrackTests : IClassFixture<PrintedPagesTrackTests.Package>
{
    private readonly Package package;

    public PrintedPagesTrackTests(Package package)
    {
        this.package = package;
    }

    /// <summary>The pages and their tracker data, made once.</summary>
    public sealed class Package : IDisposable
    {
        /// <summary>
        /// The photographs are written here as well, beside the package; the page index in their
        /// names keeps them apart.
        /// </summary>
        internal TempFolder Folder { get; } = new();

        public Package() => PackagedContent.Build(Folder.Path);

        public void Dispose() => Folder.Dispose();
    }

    public static TheoryData<int, string> Views()
    {
        var data = new TheoryData<int, string>();
        string[] views = ["tilted", "small and blurred", "dim, noisy and partly covered"];
        // The views take turns by remainder: page 0 is tilted, page 1 small and blurred, page 2
        // dim, page 3 tilted again. Each page is thus tried in one view.
        for (var page = 0; page < 16; page++)
        {
            data.Add(page, views[page % views.Length]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_printed_page_is_recognised_in_a_poor_photograph_with_its_corners_close(int index, string view)
    {
        var page = PrintedBook.AllPages.ElementAt(index);
        using var picture = Cv2.ImRead(Path.Combine(package.Folder.Path, page.PictureFile));
        // Corners run from top left through top right and bottom right to bottom left, in pixels
        // of the 640 by 480 frame. Photograph's source points and the reported corners must keep
        // the same order.
        Point2f[] corners = view switch
        {
            "tilted" => [new(230, 70), new(420, 95), new(470, 420), new(170, 400)],
            "small and blurred" => [new(260, 150), new(380, 160), new(375, 330), new(250, 320)],
            _ => [new(200, 40), new(450, 50), new(460, 440), new(190, 430)],
        };
        using var frame = Photograph(picture, corners, view, index);
        var path = package.Folder.File($"photo-{index}.png");
        Cv2.ImWrite(path, frame);

        using var output = new StringWriter();
        Assert.Equal(0, TrackVerb.Track(["--data", Path.Combine(package.Folder.Path, page.TrackerDataFile), "--image", path], output));

        // Exactly one target may be reported; a second one fails the test even if the right page
        // is among them.
        var found = Assert.Single(JsonDocument.Parse(output.ToString()).RootElement.GetProperty("targets").EnumerateArray());
        Assert.Equal(page.TrackableName, found.GetProperty("name").GetString());
        var seen = found.GetProperty("corners").EnumerateArray().Select(c => new Point2f(c[0].GetSingle(), c[1].GetSingle())).ToArray();
        // The mean of both diagonals. For the tilted view they are about 424 and 394 pixels, so
        // the mean is about 409 and a corner may be about 6 pixels off.
        var diagonal = (Point2f.Distance(corners[0], corners[2]) + Point2f.Distance(corners[1], corners[3])) / 2;
        // Corners are compared index by index, so a page found in the right place but turned round
        // fails too.
        var worst = Enumerable.Range(0, 4).Max(i => Point2f.Distance(seen[i], corners[i]));
        Assert.True(worst <= 0.015 * diagonal, $"{page.TrackableName}, {view}: a corner is {worst:F1} px off, more than 1.5 % of {diagonal:F0}");
    }

    /// <summary>
    /// Returns a new Mat that the caller must dispose.
    /// </summary>
    private static Mat Photograph(Mat picture, Point2f[] corners, string view, int seed)
    {
        Point2f[] source = [new(0, 0), new(picture.Width, 0), new(picture.Width, picture.Height), new(0, picture.Height)];
        using var warp = Cv2.GetPerspectiveTransform(source, corners);
        var frame = new Mat(480, 640, MatType.CV_8UC3, new Scalar(70, 110, 150));
        // The transparent border leaves frame pixels outside the page untouched, so the plain
        // background stays visible around it.
        Cv2.WarpPerspective(picture, frame, warp, frame.Size(), InterpolationFlags.Area, BorderTypes.Transparent);
        switch (view)
        {
            case "small and blurred":
                // A zero kernel size makes OpenCV derive the size from the sigma of 1.2.
                Cv2.GaussianBlur(frame, frame, new Size(0, 0), 1.2);
                break;
            case "dim, noisy and partly covered":
                // Each channel becomes 0.6 times its value plus 10, so 200 turns into 130: darker
                // and with less contrast.
                frame.ConvertTo(frame, -1, 0.6, 10);
                using (var noise = new Mat(frame.Size(), MatType.CV_8UC3))
                {
                    // The noise is stored in unsigned bytes, so negative draws become 0 and adding
                    // it can only brighten a pixel.
                    Cv2.Randn(noise, new Scalar(0, 0, 0), new Scalar(6, 6, 6));
                    Cv2.Add(frame, noise, frame);
                }
                // A hand over the lower right of the page.
                Cv2.Ellipse(frame, new Point(400 + (seed % 3 * 10), 380), new Size(80, 60), 30, 0, 360, new Scalar(120, 150, 200), -1);
                break;
        }
        return frame;
    }
}
