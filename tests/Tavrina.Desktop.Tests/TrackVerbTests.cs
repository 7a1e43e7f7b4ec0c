/*
 * Tests page tracking from drawn picture to reported result, using story pages warped into
 * synthetic camera frames whose corner positions are known. The verbs are called directly where
 * their JSON or files matter, and through the whole program where the exit code and error text
 * matter. All pictures and tracker data live in a temporary folder that is removed after each test
 * case.
 */
using System.Text.Json;
using OpenCvSharp;
using Tavrina.Art.Pages;
using Tavrina.Desktop.Tests.Window;

namespace Tavrina.Desktop.Tests;

/// <summary>The two verbs a family or a content author uses to check printed pages without the window.</summary>
public sealed class TrackVerbTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A story page drawn, seen in a 640×480 picture through a known homography, on a plain desk.</summary>
    private (string Page, string Frame, Point2f[] Corners) PageInView(int number, Point2f[] corners)
    {
        var page = folder.File($"page{number}.png");
        File.WriteAllBytes(page, PageArt.RenderPng(PageArt.StoryPage(number), 620));
        using var picture = Cv2.ImRead(page);
        // The source corners run top left, top right, bottom right, bottom left. The corners
        // passed in must use the same order, or the page is drawn twisted or mirrored.
        Point2f[] source = [new(0, 0), new(picture.Width, 0), new(picture.Width, picture.Height), new(0, picture.Height)];
        using var warp = Cv2.GetPerspectiveTransform(source, corners);
        using var frame = new Mat(480, 640, MatType.CV_8UC3, new Scalar(90, 120, 150));
        // The transparent border mode leaves frame pixels outside the page untouched, which keeps
        // the plain desk colour around it.
        Cv2.WarpPerspective(picture, frame, warp, frame.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
        var path = folder.File($"frame{number}.png");
        Cv2.ImWrite(path, frame);
        return (page, path, corners);
    }

    private static JsonElement Track(params string[] args)
    {
        using var output = new StringWriter();
        Assert.Equal(0, TrackVerb.Track(args, output));
        // Clone detaches the element from its JsonDocument, so it stays usable on its own after
        // this method returns.
        return JsonDocument.Parse(output.ToString()).RootElement.Clone();
    }

    [Fact]
    public void A_tilted_page_is_found_with_its_corners_in_order_and_a_pose_in_front_of_the_camera()
    {
        var (page, frame, corners) = PageInView(3, [new(250, 60), new(430, 90), new(450, 400), new(200, 380)]);

        // The part after the colon is the page's width and height, here 0.21 by 0.297, which gives
        // the pose its scale.
        var result = Track("--target", "StoryPage3=" + page + ":0.21x0.297", "--image", frame);

        var found = Assert.Single(result.GetProperty("targets").EnumerateArray());
        Assert.Equal("StoryPage3", found.GetProperty("name").GetString());
        var seen = found.GetProperty("corners").EnumerateArray().Select(c => new Point2f(c[0].GetSingle(), c[1].GetSingle())).ToArray();
        // The tolerance grows with the page's size in view. These corners are 200 across and 340
        // down apart, a diagonal of about 394 pixels, so each corner may be off by almost 6.
        var diagonal = Point2f.Distance(corners[0], corners[2]);
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Point2f.Distance(seen[i], corners[i]) < 0.015 * diagonal, $"corner {i}: {seen[i]} against {corners[i]}");
        }
        var pose = found.GetProperty("pose").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        Assert.Equal(16, pose.Length);
        // Read row by row as a 4×4 matrix, index 11 is the third row's last value, the distance
        // along the camera's axis; a positive range puts the page in front.
        Assert.InRange(pose[11], 0.2, 2.0);
        Assert.Equal(9, found.GetProperty("homography").GetArrayLength());
    }

    [Fact]
    public void Tracker_data_made_by_targets_build_finds_the_same_page_and_a_picture_of_another_page_finds_none()
    {
        var (page, frame, _) = PageInView(5, [new(180, 40), new(470, 40), new(470, 450), new(180, 450)]);
        var (_, otherFrame, _) = PageInView(9, [new(180, 40), new(470, 40), new(470, 450), new(180, 450)]);

        // The build writes a file named after the target into the --out folder, and the next line
        // relies on that name.
        Assert.Equal(0, TargetsVerb.Run(["build", "StoryPage5=" + page, "--out", folder.Path]));
        var data = folder.File("StoryPage5.tvt");

        Assert.Equal("StoryPage5", Track("--data", data, "--image", frame).GetProperty("targets")[0].GetProperty("name").GetString());
        // Finding nothing is still a success: the helper requires exit code 0, and only the target
        // list is empty.
        Assert.Empty(Track("--data", data, "--image", otherFrame).GetProperty("targets").EnumerateArray());
    }

    /// <summary>
    /// Neither x.png nor a.png is ever created, so each message must come from checking the
    /// arguments or the tracker data before a missing picture is reported.
    /// </summary>
    [Theory]
    [InlineData("needs at least one --target or --data and an --image", "track", "--image", "x.png")]
    [InlineData("write it as NAME=IMAGE", "track", "--target", "nameonly", "--image", "x.png")]
    [InlineData("the width and height must be more than 0", "track", "--target", "A=a.png:0x1", "--image", "x.png")]
    [InlineData("write four positive numbers", "track", "--intrinsics", "1,2,3", "--image", "x.png")]
    [InlineData("not a tracker data file", "track", "--data", "{folder}/junk.tvt", "--image", "x.png")]
    [InlineData("targets needs the word build", "targets")]
    [InlineData("needs NAME=IMAGE pages or --pages", "targets", "build")]
    public void Bad_command_lines_are_refused_with_code_2_and_say_why(string message, params string[] args)
    {
        File.WriteAllText(folder.File("junk.tvt"), "not tracker data at all, just words");
        // Attribute values must be constants, so the temporary folder's path is put in for the
        // {folder} mark at run time.
        var filled = args.Select(a => a.Replace("{folder}", folder.Path, StringComparison.Ordinal)).ToArray();

        var run = TavrinaProgram.Run(folder.Path, withWindow: false, filled);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Errors);
    }
}
