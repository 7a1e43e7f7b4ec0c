using System.Numerics;
using System.Text.Json;

namespace Tavrina.Platform.Automation;

/// <summary>
/// A recorded or hand-written session of input events, played back into an <see cref="InputCollector"/>
/// frame by frame. The file is JSON: <c>{ "events": [ ... ] }</c>; each event is due at a frame
/// (<c>"frame": N</c>, applied just before frame N's step) or at a game time (<c>"time": seconds</c>)
/// and has a <c>"type"</c>: down, move, up (x, y), key (key), text (text), scroll (amount),
/// pinch (pixels) or swipe (from, to, frames). Positions are pixels from the top left, as in a
/// screenshot; they are turned to the engine's lower-left origin with the screen height.
/// </summary>
public sealed class InputReplay
{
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

    private readonly List<ScheduledEvent> waiting;
    private readonly List<FollowUp> followUps = new();

    private InputReplay(List<ScheduledEvent> events)
    {
        waiting = events;
        EventCount = events.Count;
    }

    /// <summary>How many events the file holds.</summary>
    public int EventCount { get; }

    /// <summary>Every event and everything it set off (key releases, the rest of a swipe) has been applied.</summary>
    public bool IsFinished => waiting.Count == 0 && followUps.Count == 0;

    /// <exception cref="InvalidDataException">The file is missing, is not JSON, or an event is malformed; the message names the event.</exception>
    public static InputReplay Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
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
            var events = new List<ScheduledEvent>();
            var index = 0;
            foreach (var element in list.EnumerateArray())
            {
                try
                {
                    events.Add(ReadEvent(element));
                }
                catch (FormatException problem)
                {
                    throw new InvalidDataException($"replay {source}: event {index}: {problem.Message}", problem);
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
            if (followUps[i].Frame <= nextFrame)
            {
                followUps[i].Apply(input, screenHeight);
                followUps.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
        for (var i = 0; i < waiting.Count;)
        {
            var e = waiting[i];
            var due = e.Frame is { } frame ? frame <= nextFrame : e.Time <= nextTime + TimeTolerance;
            if (due)
            {
                waiting.RemoveAt(i);
                e.Begin(input, screenHeight, nextFrame, followUps);
            }
            else
            {
                i++;
            }
        }
    }

    private static ScheduledEvent ReadEvent(JsonElement e)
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
            frame = frameElement.ValueKind == JsonValueKind.Number && frameElement.TryGetInt64(out var f) && f >= 1
                ? f
                : throw new FormatException("\"frame\" must be a whole number from 1 up");
        }
        else
        {
            time = Number(timeElement, "time");
            if (time < 0)
            {
                throw new FormatException("\"time\" must not be negative");
            }
        }

        Action<InputCollector, int, long, List<FollowUp>> start = type switch
        {
            "down" => Pointer(e, (input, p, button) => input.PressButton(button, p)),
            "move" => Pointer(e, (input, p, _) => input.MovePointer(p)),
            "up" => Pointer(e, (input, p, button) => input.ReleaseButton(button, p)),
            "key" => Key(e),
            "text" => Text(e),
            "scroll" => Simple(Number(Required(e, "amount"), "amount"), static (input, amount) => input.ScrollWheel(amount)),
            "pinch" => Simple(Number(Required(e, "pixels"), "pixels"), static (input, pixels) => input.Pinch(pixels)),
            _ => Swipe(e),
        };
        return new ScheduledEvent(frame, time, start);
    }

    private static Action<InputCollector, int, long, List<FollowUp>> Pointer(JsonElement e, Action<InputCollector, Vector2, int> apply)
    {
        var x = (float)Number(Required(e, "x"), "x");
        var y = (float)Number(Required(e, "y"), "y");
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
            followUps.Add(new FollowUp(frame + 1, (i, _) => i.ReleaseKey(key)));
        };
    }

    private static Action<InputCollector, int, long, List<FollowUp>> Text(JsonElement e)
    {
        var element = Required(e, "text");
        var text = element.ValueKind == JsonValueKind.String ? element.GetString()! : throw new FormatException("\"text\" must be a string");
        return (input, _, _, _) => input.TypeText(text);
    }

    private static Action<InputCollector, int, long, List<FollowUp>> Simple(double value, Action<InputCollector, float> apply) =>
        (input, _, _, _) => apply(input, (float)value);

    private static Action<InputCollector, int, long, List<FollowUp>> Swipe(JsonElement e)
    {
        var from = Point(Required(e, "from"), "from");
        var to = Point(Required(e, "to"), "to");
        var frames = 10;
        if (e.TryGetProperty("frames", out var f))
        {
            frames = f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out var n) && n >= 1
                ? n
                : throw new FormatException("\"frames\" must be a whole number from 1 up");
        }
        return (input, height, frame, followUps) =>
        {
            input.PressButton(0, FromTopLeft(from.X, from.Y, height));
            for (var step = 1; step <= frames; step++)
            {
                var p = Vector2.Lerp(from, to, (float)step / frames);
                followUps.Add(new FollowUp(frame + step, (i, h) => i.MovePointer(FromTopLeft(p.X, p.Y, h))));
            }
            followUps.Add(new FollowUp(frame + frames + 1, (i, h) => i.ReleaseButton(0, FromTopLeft(to.X, to.Y, h))));
        };
    }

    private static Vector2 FromTopLeft(float x, float y, int screenHeight) => new(x, screenHeight - y);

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
            (float)Number(element[0], name + "[0]"),
            (float)Number(element[1], name + "[1]"));
    }

    /// <summary>An event of the file, waiting for its frame or time; <see cref="Begin"/> applies it.</summary>
    private sealed record ScheduledEvent(long? Frame, double Time, Action<InputCollector, int, long, List<FollowUp>> Begin);

    /// <summary>Something an applied event set off for a later frame.</summary>
    private sealed record FollowUp(long Frame, Action<InputCollector, int> Apply);
}
