using System.Numerics;
using System.Text.Json;
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Automation;

/// <summary>
/// A recorded or hand-written session of input events, played back into an <see cref="InputCollector"/>
/// frame by frame. The file is JSON: <c>{ "events": [ ... ] }</c>; each event is due at a frame
/// (<c>"frame": N</c>, applied just before frame N's step) or at a game time (<c>"time": seconds</c>)
/// and has a <c>"type"</c>: down, move, up (x, y), key (key), text (text), scroll (amount),
/// pinch (pixels) or swipe (from, to, frames). Positions are pixels from the top left, as in a
/// screenshot; they are turned to the engine's lower-left origin with the screen height.
/// The whole file is checked before anything runs: its size, the number of events, and every frame, time,
/// position and count against the limits below. A swipe makes its moves one frame at a time as the frames
/// come, so however long a swipe the file asks for, nothing is made up front.
/// </summary>
public sealed class InputReplay
{
    /// <summary>A replay file larger than this is refused before it is parsed.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The most events one replay may hold.</summary>
    public const int MaxEvents = 100_000;

    /// <summary>The latest frame an event may be due at: about 46 hours at 60 frames a second.</summary>
    public const long MaxFrame = 10_000_000;

    /// <summary>The latest game time an event may be due at, in seconds: about 28 hours.</summary>
    public const double MaxTime = 100_000;

    /// <summary>The most frames a swipe may take: about 28 minutes at 60 frames a second.</summary>
    public const int MaxSwipeFrames = 100_000;

    /// <summary>The farthest a position, a pinch or a swipe end may be from the origin, in pixels.</summary>
    public const double MaxCoordinate = 100_000;

    /// <summary>The most wheel notches of one scroll event.</summary>
    public const double MaxScroll = 1_000;

    /// <summary>The most characters of one text event.</summary>
    public const int MaxTextLength = 10_000;

    private const double TimeTolerance = 1e-6;

    private static readonly Dictionary<string, string[]> FieldsByType = new(StringComparer.Ordinal)
    {
        ["down"] = ["x", "y", "button"],
        ["move"] = ["x", "y"],
        ["up"] = ["x", "y", "button"],
        ["key"] = ["key"],
        ["text"] = ["text"],
        ["scroll"] = ["amount"],
        ["pinch"] = ["pixels"],
        ["swipe"] = ["from", "to", "frames"],
    };

    // Each queue in the order its events fall due; events due together still go in the order of the file.
    private readonly ScheduledEvent[] byFrame;
    private readonly ScheduledEvent[] byTime;
    private readonly List<FollowUp> followUps = new();
    private readonly List<ScheduledEvent> due = new();
    private int nextByFrame;
    private int nextByTime;

    private InputReplay(List<ScheduledEvent> events)
    {
        byFrame = events.Where(e => e.Frame is not null).OrderBy(e => e.Frame).ToArray();
        byTime = events.Where(e => e.Frame is null).OrderBy(e => e.Time).ToArray();
        EventCount = events.Count;
    }

    /// <summary>How many events the file holds.</summary>
    public int EventCount { get; }

    /// <summary>Every event and everything it set off (key releases, the rest of a swipe) has been applied.</summary>
    public bool IsFinished => nextByFrame == byFrame.Length && nextByTime == byTime.Length && followUps.Count == 0;

    /// <summary>How many things applied events have set off for later frames and are still to come: at most one for each event.</summary>
    public int PendingFollowUps => followUps.Count;

    /// <exception cref="InvalidDataException">The file is missing, is no regular file, is too large, is not UTF-8 JSON, or an event is malformed; the message names the event.</exception>
    public static InputReplay Load(string path)
    {
        string text;
        try
        {
            text = CappedFile.ReadText(path, MaxFileBytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new InvalidDataException($"replay {path}: cannot be read ({error.Message})", error);
        }
        return Parse(text, path);
    }

    /// <param name="json">The replay's text.</param>
    /// <param name="source">Names the replay in error messages.</param>
    /// <exception cref="InvalidDataException">The text is not JSON or an event is malformed; the message names the event.</exception>
    public static InputReplay Parse(string json, string source = "replay")
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"replay {source}: not valid JSON (line {error.LineNumber + 1}, position {error.BytePositionInLine + 1})", error);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"replay {source}: must be an object with an \"events\" array");
            }
            var count = list.GetArrayLength();
            if (count > MaxEvents)
            {
                throw new InvalidDataException($"replay {source}: has {count} events, more than the {MaxEvents} a replay may have");
            }
            var events = new List<ScheduledEvent>(count);
            var index = 0;
            foreach (var element in list.EnumerateArray())
            {
                try
                {
                    events.Add(ReadEvent(element, index));
                }
                catch (FormatException problem)
                {
                    throw new InvalidDataException($"replay {source}: event {index}: {problem.Message}", problem);
                }
                catch (InvalidOperationException problem)
                {
                    // JSON may escape half of a surrogate pair ("\ud800"), which is no text.
                    throw new InvalidDataException($"replay {source}: event {index}: holds a string that is not text (an escaped half of a surrogate pair)", problem);
                }
                index++;
            }
            return new InputReplay(events);
        }
    }

    /// <summary>
    /// Applies everything due before the step of frame <paramref name="nextFrame"/>, whose game time will be
    /// <paramref name="nextTime"/>. Events due at the same moment are applied in the order of the file.
    /// </summary>
    public void FeedDue(InputCollector input, long nextFrame, double nextTime, int screenHeight)
    {
        for (var i = 0; i < followUps.Count;)
        {
            if (followUps[i].Advance(input, nextFrame, screenHeight))
            {
                followUps.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }

        due.Clear();
        while (nextByFrame < byFrame.Length && byFrame[nextByFrame].Frame <= nextFrame)
        {
            due.Add(byFrame[nextByFrame++]);
        }
        while (nextByTime < byTime.Length && byTime[nextByTime].Time <= nextTime + TimeTolerance)
        {
            due.Add(byTime[nextByTime++]);
        }
        if (due.Count > 1)
        {
            due.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        }
        foreach (var e in due)
        {
            e.Begin(input, screenHeight, nextFrame, followUps);
        }
    }

    private static ScheduledEvent ReadEvent(JsonElement e, int index)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("must be an object");
        }
        var type = e.TryGetProperty("type", out var typeElement) && typeElement.ValueKind == JsonValueKind.String
            ? typeElement.GetString()!
            : throw new FormatException("needs a \"type\" string: " + string.Join(", ", FieldsByType.Keys));
        if (!FieldsByType.TryGetValue(type, out var fields))
        {
            throw new FormatException($"unknown type \"{type}\"; the types are {string.Join(", ", FieldsByType.Keys)}");
        }
        foreach (var property in e.EnumerateObject())
        {
            if (property.Name is not ("type" or "frame" or "time") && !fields.Contains(property.Name))
            {
                throw new FormatException($"a \"{type}\" event has no field \"{property.Name}\"");
            }
        }

        var hasFrame = e.TryGetProperty("frame", out var frameElement);
        var hasTime = e.TryGetProperty("time", out var timeElement);
        if (hasFrame == hasTime)
        {
            throw new FormatException("needs either \"frame\" or \"time\", not both or neither");
        }
        long? frame = null;
        double time = 0;
        if (hasFrame)
        {
            frame = WholeNumber(frameElement, "frame", MaxFrame);
        }
        else
        {
            time = Number(timeElement, "time");
            if (time < 0)
            {
                throw new FormatException("\"time\" must not be negative");
            }
            if (time > MaxTime)
            {
                throw new FormatException($"\"time\" must be at most {MaxTime} seconds, not {timeElement.GetRawText()}");
            }
        }

        Action<InputCollector, int, long, List<FollowUp>> start = type switch
        {
            "down" => Pointer(e, (input, p, button) => input.PressButton(button, p)),
            "move" => Pointer(e, (input, p, _) => input.MovePointer(p)),
            "up" => Pointer(e, (input, p, button) => input.ReleaseButton(button, p)),
            "key" => Key(e),
            "text" => Text(e),
            "scroll" => Simple(Bounded(Required(e, "amount"), "amount", MaxScroll), static (input, amount) => input.ScrollWheel(amount)),
            "pinch" => Simple(Bounded(Required(e, "pixels"), "pixels", MaxCoordinate), static (input, pixels) => input.Pinch(pixels)),
            _ => Swipe(e),
        };
        return new ScheduledEvent(index, frame, time, start);
    }

    private static Action<InputCollector, int, long, List<FollowUp>> Pointer(JsonElement e, Action<InputCollector, Vector2, int> apply)
    {
        var x = (float)Bounded(Required(e, "x"), "x", MaxCoordinate);
        var y = (float)Bounded(Required(e, "y"), "y", MaxCoordinate);
        var button = 0;
        if (e.TryGetProperty("button", out var b))
        {
            button = b.ValueKind == JsonValueKind.Number && b.TryGetInt32(out var n) && n is >= 0 and <= 2
                ? n
                : throw new FormatException("\"button\" must be 0 (left), 1 (right) or 2 (middle)");
        }
        return (input, height, _, _) => apply(input, FromTopLeft(x, y, height), button);
    }

    private static Action<InputCollector, int, long, List<FollowUp>> Key(JsonElement e)
    {
        var name = Required(e, "key");
        var text = name.ValueKind == JsonValueKind.String ? name.GetString()! : "";
        // Names only: a number would silently pick whatever key has that code.
        if (text.Length == 0 || !char.IsLetter(text[0]) || !Enum.TryParse<KeyCode>(text, ignoreCase: true, out var key) || key == KeyCode.None)
        {
            throw new FormatException($"\"key\" must name a key, such as Escape, Return, Backspace, A or LeftArrow; not {name.GetRawText()}");
        }
        return (input, _, frame, followUps) =>
        {
            input.PressKey(key);
            followUps.Add(new KeyRelease(frame + 1, key));
        };
    }

    private static Action<InputCollector, int, long, List<FollowUp>> Text(JsonElement e)
    {
        var element = Required(e, "text");
        var text = element.ValueKind == JsonValueKind.String ? element.GetString()! : throw new FormatException("\"text\" must be a string");
        if (text.Length > MaxTextLength)
        {
            throw new FormatException($"\"text\" must be at most {MaxTextLength} characters, not {text.Length}");
        }
        return (input, _, _, _) => input.TypeText(text);
    }

    private static Action<InputCollector, int, long, List<FollowUp>> Simple(double value, Action<InputCollector, float> apply) =>
        (input, _, _, _) => apply(input, (float)value);

    private static Action<InputCollector, int, long, List<FollowUp>> Swipe(JsonElement e)
    {
        var from = Point(Required(e, "from"), "from");
        var to = Point(Required(e, "to"), "to");
        var frames = e.TryGetProperty("frames", out var f) ? (int)WholeNumber(f, "frames", MaxSwipeFrames) : 10;
        return (input, height, frame, followUps) =>
        {
            input.PressButton(0, FromTopLeft(from.X, from.Y, height));
            followUps.Add(new SwipeMoves(frame, from, to, frames));
        };
    }

    private static Vector2 FromTopLeft(float x, float y, int screenHeight) => new(x, screenHeight - y);

    /// <summary>A whole number from 1 to <paramref name="max"/>; the messages say which bound was crossed.</summary>
    private static long WholeNumber(JsonElement element, string name, long max)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var value) || !double.IsFinite(value) || value < 1 || value != Math.Floor(value))
        {
            throw new FormatException($"\"{name}\" must be a whole number from 1 up");
        }
        if (value > max)
        {
            throw new FormatException($"\"{name}\" must be at most {max}, not {element.GetRawText()}");
        }
        return element.TryGetInt64(out var whole) ? whole : throw new FormatException($"\"{name}\" must be a whole number from 1 up");
    }

    private static double Bounded(JsonElement element, string name, double limit)
    {
        var value = Number(element, name);
        return Math.Abs(value) <= limit
            ? value
            : throw new FormatException($"\"{name}\" must be from -{limit} to {limit}, not {element.GetRawText()}");
    }

    private static JsonElement Required(JsonElement e, string name) =>
        e.TryGetProperty(name, out var value) ? value : throw new FormatException($"needs \"{name}\"");

    private static double Number(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var value) && double.IsFinite(value)
            ? value
            : throw new FormatException($"\"{name}\" must be a number, not {element.GetRawText()}");

    private static Vector2 Point(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2)
        {
            throw new FormatException($"\"{name}\" must be [x, y]");
        }
        return new Vector2(
            (float)Bounded(element[0], name + "[0]", MaxCoordinate),
            (float)Bounded(element[1], name + "[1]", MaxCoordinate));
    }

    /// <summary>An event of the file, waiting for its frame or time; <see cref="Begin"/> applies it. <see cref="Index"/> is its place in the file.</summary>
    private sealed record ScheduledEvent(int Index, long? Frame, double Time, Action<InputCollector, int, long, List<FollowUp>> Begin);

    /// <summary>Something an applied event set off for later frames.</summary>
    private abstract class FollowUp
    {
        /// <summary>Applies what is due before the step of <paramref name="nextFrame"/>; true once nothing is left.</summary>
        public abstract bool Advance(InputCollector input, long nextFrame, int screenHeight);
    }

    private sealed class KeyRelease(long frame, KeyCode key) : FollowUp
    {
        public override bool Advance(InputCollector input, long nextFrame, int screenHeight)
        {
            if (nextFrame < frame)
            {
                return false;
            }
            input.ReleaseKey(key);
            return true;
        }
    }

    /// <summary>The moves of a swipe pressed at <c>start</c>: one step of the way each frame, then the release the frame after the last.</summary>
    private sealed class SwipeMoves(long start, Vector2 from, Vector2 to, int frames) : FollowUp
    {
        private long applied;

        public override bool Advance(InputCollector input, long nextFrame, int screenHeight)
        {
            // When frames were skipped only the latest step matters: a move puts the pointer where it says.
            var step = Math.Min(nextFrame - start, frames + 1L);
            if (step <= applied)
            {
                return false;
            }
            applied = step;
            if (step <= frames)
            {
                var p = Vector2.Lerp(from, to, (float)step / frames);
                input.MovePointer(FromTopLeft(p.X, p.Y, screenHeight));
                return false;
            }
            input.ReleaseButton(0, FromTopLeft(to.X, to.Y, screenHeight));
            return true;
        }
    }
}
