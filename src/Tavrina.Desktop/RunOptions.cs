/*
 * Turns the run verb's command line into one immutable set of options. Parse walks the arguments
 * once, replacing the record with a changed copy for each flag, while captures gather in two lists
 * that join the record at the end. The small helpers below it check one kind of value each and
 * throw UsageException on bad input, which the run verb turns into a message and the usage exit
 * code. A repeated flag overrides its earlier value, except the two capture flags, which add up.
 */
using System.Globalization;

namespace Tavrina.Desktop;

/// <summary>The flags of the run verb: where to start, how time advances, and what to replay, write and measure.</summary>
internal sealed record RunOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>
    /// Used when --fixed-step is given without a value; with no such flag at all, FixedStep stays
    /// null.
    /// </summary>
    public const float DefaultFixedStep = 1f / 60f;

    /// <summary>The usage text of the flags, one per line.</summary>
    public const string FlagsHelp =
        """
          --scene NAME                 start in scene NAME instead of the first scene
          --fixed-step[=SECONDS]       every frame advances exactly SECONDS of game time (default 1/60)
                                       and the loop runs as fast as it can, ignoring the wall clock
          --replay FILE.json           play back the input events of FILE.json
          --dump-at FRAME:PATH.json    write a scene dump after frame FRAME (repeatable)
          --screenshot-at FRAME:PATH.png
                                       write a screenshot after frame FRAME (repeatable)
          --quit-after N               quit after N frames
          --size WxH                   open the window at W by H pixels (default 1280x720)
          --camera SOURCE              the camera the page trackers read: auto, virtual, webcam[:N],
                                       image:PATH or video:PATH (default: the CameraSource setting)
          --report-fps                 print the seconds from the process's start to the first frame
                                       drawn, and the frames, seconds, frames per second and
                                       milliseconds per frame when the program ends, with where the
                                       frame loop's thread spent them and how many frames showed the
                                       last drawn picture again
        """;

    /// <summary>The scene to start in; null for the app's first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Seconds of game time per frame; null to follow the wall clock.</summary>
    public float? FixedStep { get; init; }

    /// <summary>
    /// Null when nothing is replayed; a path here is enough to make the run count as automated.
    /// </summary>
    public string? ReplayPath { get; init; }

    /// <summary>
    /// Kept in command-line order, not sorted by frame, and empty when the flag is absent.
    /// </summary>
    public IReadOnlyList<FrameCapture> Dumps { get; init; } = [];

    public IReadOnlyList<FrameCapture> Screenshots { get; init; } = [];

    /// <summary>The number of frames after which the program quits; null to run until the window closes.</summary>
    public long? QuitAfter { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool ReportFps { get; init; }

    /// <summary>The camera source for this run; null for the CameraSource setting.</summary>
    public string? Camera { get; init; }

    /// <summary>A run driven by a script rather than a person: it never pauses when the window loses focus.</summary>
    public bool IsAutomated => FixedStep is not null || ReplayPath is not null;

    /// <exception cref="UsageException">A flag is unknown, lacks its value, or has a value that makes no sense.</exception>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var options = new RunOptions();
        var dumps = new List<FrameCapture>();
        var screenshots = new List<FrameCapture>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.IndexOf('=');
            // Splits at the first equals sign only, so --replay=a=b.json gives the flag --replay
            // and the value a=b.json. An argument without two leading dashes stays whole.
            var flag = arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? arg[..equals] : arg;
            // Null means no equals sign was given. An empty text, as from "--scene=", is a value,
            // and it is left to each flag's own check.
            string? inlineValue = flag.Length < arg.Length ? arg[(equals + 1)..] : null;

            // Gives the flag's value from after the equals sign, or else from the next argument.
            // The second way moves the loop's own index past that argument, so call this at most
            // once per flag. The next argument is taken as it stands, even when it starts with a
            // dash.
            string Value()
            {
                if (inlineValue is not null)
                {
                    return inlineValue;
                }
                if (i + 1 >= args.Count)
                {
                    throw new UsageException($"{flag} needs a value");
                }
                return args[++i];
            }

            switch (flag)
            {
                case "--scene":
                    options = options with { Scene = NonEmpty(flag, Value()) };
                    break;
                case "--fixed-step":
                    // Value() is not used here because the value is optional: only the form with
                    // an equals sign is read. In "--fixed-step 0.02" the number is left as an
                    // argument of its own and ends in the default case as unexpected.
                    options = options with { FixedStep = inlineValue is null ? DefaultFixedStep : Seconds(flag, inlineValue) };
                    break;
                case "--replay":
                    options = options with { ReplayPath = NonEmpty(flag, Value()) };
                    break;
                case "--dump-at":
                    dumps.Add(Capture(flag, Value(), ".json"));
                    break;
                case "--screenshot-at":
                    screenshots.Add(Capture(flag, Value(), ".png"));
                    break;
                case "--quit-after":
                    options = options with { QuitAfter = FrameNumber(flag, Value()) };
                    break;
                case "--size":
                    var (width, height) = Size(flag, Value());
                    options = options with { Width = width, Height = height };
                    break;
                case "--camera":
                    // The source is passed on as text; its form is not checked here.
                    options = options with { Camera = Value() };
                    break;
                case "--report-fps":
                    // A switch that refuses a value, so --report-fps=1 is an error and not
                    // silently taken as on.
                    options = inlineValue is null ? options with { ReportFps = true } : throw new UsageException($"{flag} takes no value");
                    break;
                default:
                    throw new UsageException(arg.StartsWith('-') ? $"unknown flag {flag}" : $"unexpected argument \"{arg}\"");
            }
        }
        return options with { Dumps = dumps, Screenshots = screenshots };
    }

    private static string NonEmpty(string flag, string value) =>
        value.Length > 0 ? value : throw new UsageException($"{flag} needs a value");

    /// <summary>
    /// NaN fails the comparison with 0. The finite check is needed because the parser accepts
    /// infinity, which is more than 0.
    /// </summary>
    private static float Seconds(string flag, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && float.IsFinite(seconds)
            ? seconds
            : throw new UsageException($"{flag}={value}: the step must be a positive number of seconds, such as 0.02");

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators fail, as does a number
    /// too large for a long. Frames count from 1, so 0 is refused.
    /// </summary>
    private static long FrameNumber(string flag, string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame >= 1
            ? frame
            : throw new UsageException($"{flag} {value}: the frame must be a whole number from 1 up");

    private static FrameCapture Capture(string flag, string value, string extension)
    {
        // The first colon ends the frame number, so the path may hold more of them: 120:a:b.png is
        // frame 120 and path a:b.png. A colon at either end means the frame or the path is
        // missing.
        var colon = value.IndexOf(':');
        if (colon <= 0 || colon == value.Length - 1)
        {
            throw new UsageException($"{flag} {value}: expected FRAME:PATH{extension}");
        }
        var path = value[(colon + 1)..];
        // Letter case is ignored, so .PNG passes for .png. This runs before the frame number is
        // checked, so a value wrong in both is reported for its extension.
        if (!path.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
        {
            throw new UsageException($"{flag} {value}: the file must end in {extension}");
        }
        return new FrameCapture(FrameNumber(flag, value[..colon]), path);
    }

    private static (int Width, int Height) Size(string flag, string value)
    {
        var parts = value.Split('x', 'X');
        // Exactly two parts are needed, so 1x2x3 fails. The numbers are plain digits, and both
        // limits are included: 64x16384 passes, 63x720 does not.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384)
        {
            return (width, height);
        }
        throw new UsageException($"{flag} {value}: expected WIDTHxHEIGHT in pixels, each from 64 to 16384, such as 1280x720");
    }
}
