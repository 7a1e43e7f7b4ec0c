/*
 * Turns the arguments of one verb into a single recognition pass over one picture, reported as
 * JSON. Run is the way in from the command line and maps a UsageException to an error line and
 * exit code; Track does the work against whichever writer it is given. Track reads all the
 * arguments, building the targets as it goes, then opens the frame, adds the targets to a tracker,
 * starts it, processes the frame once and hands the result to Write. The reading helpers turn the
 * failures they expect into UsageException; other exceptions pass through Run.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using OpenCvSharp;
using Tavrina.Tracking;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Desktop;

/// <summary>
/// Checks a print or a camera: <c>track --target NAME=IMAGE[:WxH] ... (or --data FILE ...) --image FRAME.png
/// [--intrinsics fx,fy,cx,cy]</c> prints, as JSON, every page recognised in the picture with its homography,
/// its four corners in picture pixels and its pose.
/// </summary>
internal static class TrackVerb
{
    /// <summary>
    /// Write must keep to the property names and orders promised here, so change the two together.
    /// </summary>
    public const string FlagsHelp =
        """
          --target NAME=IMAGE[:WxH]    a page to look for, from its picture; W and H in metres (default A4)
          --data FILE.tvt              a page to look for, from its tracker data
          --image FRAME                the camera picture to look in
          --intrinsics fx,fy,cx,cy     the camera's lens in pixels (default: a 60° vertical field of view, centred)
          Prints {"image":…,"width":…,"height":…,"intrinsics":{…},"targets":[{"name","id","homography","corners","pose"}]}:
          the homography takes page coordinates (0..1 across, 0..1 down) to picture pixels, row by row; the corners
          are top-left, top-right, bottom-right, bottom-left; the pose is 4×4 row by row, rotation in the upper 3×3
          and the translation (metres, x right, y up, z forward from the camera) in the fourth column.
        """;

    public static int Run(string[] args)
    {
        try
        {
            return Track(args, Console.Out);
        }
        catch (UsageException problem)
        {
            Console.Error.WriteLine($"tavrina: {problem.Message} (see tavrina help)");
            return Program.UsageExitCode;
        }
    }

    /// <summary>
    /// Bad input leaves as an exception, not as a return code. Finding no page is no failure: the
    /// targets array is then empty and the result still 0.
    /// </summary>
    internal static int Track(string[] args, TextWriter output)
    {
        var targets = new List<TrackerTarget>();
        string? imagePath = null;
        CameraIntrinsics? intrinsics = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, and the loop's own step then passes it: with --image at 0, i
            // becomes 1 here and 2 at the next turn. When nothing follows, i stays put, so the
            // message still names the flag.
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--target":
                    targets.Add(FromPicture(PageArgument.Parse(Value())));
                    break;
                case "--data":
                    // Kept in a local because the error message needs it too, and a second call
                    // would consume another argument.
                    var data = Value();
                    try
                    {
                        targets.Add(TargetDataFile.Read(data));
                    }
                    catch (TargetDataException problem)
                    {
                        throw new UsageException($"--data {data}: {problem.Message}");
                    }
                    break;
                case "--image":
                    // Given twice, the last one counts, as for the intrinsics; targets add up
                    // instead.
                    imagePath = Value();
                    break;
                case "--intrinsics":
                    intrinsics = ParseIntrinsics(Value());
                    break;
                default:
                    throw new UsageException($"unknown argument {args[i]} for track");
            }
        }
        // Checked only after the loop, since the flags may come in any order.
        if (targets.Count == 0 || imagePath is null)
        {
            throw new UsageException("track needs at least one --target or --data and an --image");
        }
        using var frame = ReadFrame(imagePath);
        // The default lens depends on the picture's size, so it has to wait until the frame is
        // read.
        var lens = intrinsics ?? CameraIntrinsics.Default(frame.Width, frame.Height);
        using var tracker = new ImageTracker(TrackingOptions.Normal | TrackingOptions.MultiTarget);
        foreach (var target in targets)
        {
            tracker.Add(target);
        }
        tracker.Start();
        var pages = tracker.Process(frame, lens);
        Write(output, imagePath, frame.Width, frame.Height, lens, pages);
        return 0;
    }

    /// <summary>
    /// The caller owns the returned picture and disposes it.
    /// </summary>
    private static Mat ReadFrame(string imagePath)
    {
        try
        {
            return PictureFile.Read(imagePath, ImreadModes.Color);
        }
        catch (Exception problem) when (problem is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--image {imagePath}: not a picture that can be read ({problem.Message})");
        }
    }

    private static TrackerTarget FromPicture(PageArgument page)
    {
        try
        {
            return TargetBuilder.Build(page.Name, page.ImagePath, page.Width, page.Height);
        }
        catch (Exception problem) when (problem is ArgumentException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--target {page.Name}: {problem.Message}");
        }
    }

    private static CameraIntrinsics ParseIntrinsics(string text)
    {
        var parts = text.Split(',');
        var values = new double[4];
        // The count is tested first, so values[i] stays within its four places. Any runs the
        // parsing, which fills values as it goes; it stops at the first bad part, but then the
        // method throws, so a lens is built only from four parsed numbers. "800,800,320,240"
        // passes; a 0 or a NaN fails the test for being positive. The invariant culture keeps the
        // point as decimal mark on every machine.
        if (parts.Length != 4 || parts.Select((p, i) => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) && values[i] > 0).Any(ok => !ok))
        {
            throw new UsageException($"--intrinsics {text}: write four positive numbers, fx,fy,cx,cy");
        }
        return new CameraIntrinsics(values[0], values[1], values[2], values[3]);
    }

    private static void Write(TextWriter output, string imagePath, int width, int height, CameraIntrinsics lens, IReadOnlyList<TrackedPage> pages)
    {
        // The text is built in memory first, so an exception halfway, such as the JSON writer's
        // own on a NaN, leaves nothing half printed.
        using var buffer = new MemoryStream();
        // This inner block ends before the buffer is read because disposing the writer flushes its
        // last bytes.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("image", imagePath);
            json.WriteNumber("width", width);
            json.WriteNumber("height", height);
            json.WriteStartObject("intrinsics");
            json.WriteNumber("fx", lens.Fx);
            json.WriteNumber("fy", lens.Fy);
            json.WriteNumber("cx", lens.Cx);
            json.WriteNumber("cy", lens.Cy);
            json.WriteEndObject();
            json.WriteStartArray("targets");
            foreach (var page in pages)
            {
                json.WriteStartObject();
                json.WriteString("name", page.Name);
                json.WriteString("id", page.Id);
                json.WriteStartArray("homography");
                // Left unrounded, unlike the corners and the pose, because readers calculate with
                // it: multiply by (x, y, 1), then divide by the third component.
                foreach (var value in page.Homography.ToArray())
                {
                    json.WriteNumberValue(value);
                }
                json.WriteEndArray();
                json.WriteStartArray("corners");
                foreach (var corner in page.Corners.ToArray())
                {
                    json.WriteStartArray();
                    json.WriteNumberValue(Math.Round(corner.X, 2));
                    json.WriteNumberValue(Math.Round(corner.Y, 2));
                    json.WriteEndArray();
                }
                json.WriteEndArray();
                json.WriteStartArray("pose");
                foreach (var value in RowMajor(page.Pose))
                {
                    // Rounding also drops the digits a float gains when widened to double: 0.1f
                    // would otherwise become 0.10000000149.
                    json.WriteNumberValue(Math.Round(value, 5));
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>
    /// Copies the fields without transposing. For the translation to land in the fourth column, at
    /// indices 3, 7 and 11, the pose must hold it in M14, M24 and M34, not in M41 to M43 where
    /// Matrix4x4.CreateTranslation puts it.
    /// </summary>
    private static float[] RowMajor(Matrix4x4 m) =>
        [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
}
