/*
 * Checks that InputReplay reads a JSON list of input events and feeds them to an InputCollector in
 * the right frames. Most timing tests go through Play, which parses the text, then for each frame
 * calls FeedDue and samples the collector, keeping the samples by frame number. Tests about
 * FeedDue's own state, such as IsFinished and PendingFollowUps, call it directly and may skip
 * frames. The rest give Parse or Load bad input and check the message of the InvalidDataException.
 */
using System.Numerics;
using Tavrina.Platform.Automation;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Automation;

public class InputReplayTests
{
    /// <summary>
    /// Replay files count y from the top and the sampled input from the bottom, so a y in a file
    /// comes out as 720 - y.
    /// </summary>
    private const int ScreenHeight = 720;
    private const float Step = 1f / 60f;

    [Fact]
    public void A_swipe_presses_at_its_frame_moves_over_the_given_frames_and_releases_after()
    {
        // The press is in frame 3, the three moves follow in frames 4 to 6 and the release comes
        // in frame 7, so eight frames also show the one after it.
        var frames = Play("""{ "events": [ { "frame": 3, "type": "swipe", "from": [100, 700], "to": [400, 700], "frames": 3 } ] }""", 8);

        Assert.False(frames[2].ButtonsHeld[0]);
        Assert.True(frames[3].ButtonsDown[0]);
        // One press shows up both as button 0 and as a single touch; y is 720 - 700 = 20.
        Assert.Equal(new Vector2(100, 20), frames[3].Touches.Single().Position);
        Assert.Equal(TouchPhase.Began, frames[3].Touches.Single().Phase);
        // The 300 pixels are split over three moves of 100, so x goes 200, 300, 400 and the last
        // move lands on the end point.
        Near.Equal(new Vector2(200, 20), frames[4].PointerPosition);
        Near.Equal(new Vector2(300, 20), frames[5].PointerPosition);
        Near.Equal(new Vector2(400, 20), frames[6].PointerPosition);
        Assert.Equal(TouchPhase.Moved, frames[6].Touches.Single().Phase);
        Assert.True(frames[6].ButtonsHeld[0]);
        Assert.True(frames[7].ButtonsUp[0]);
        Assert.Equal(TouchPhase.Ended, frames[7].Touches.Single().Phase);
        Assert.Empty(frames[8].Touches);
    }

    [Fact]
    public void Pointer_events_are_given_from_the_top_left_like_a_screenshot()
    {
        var frames = Play(
            """
            { "events": [
                { "frame": 1, "type": "down", "x": 10, "y": 0 },
                { "frame": 2, "type": "move", "x": 20, "y": 720 },
                { "frame": 3, "type": "up", "x": 30, "y": 360 },
                { "frame": 4, "type": "down", "x": 5, "y": 5, "button": 1 }
            ] }
            """,
            4);

        // The top edge, 0, becomes 720, the bottom edge becomes 0, and 360 in the middle stays as
        // it is.
        Assert.Equal(new Vector2(10, 720), frames[1].PointerPosition);
        Assert.Equal(new Vector2(20, 0), frames[2].PointerPosition);
        Assert.Equal(new Vector2(30, 360), frames[3].PointerPosition);
        // The events in frames 1 to 3 name no button and act on button 0; only the last one asks
        // for button 1.
        Assert.True(frames[3].ButtonsUp[0]);
        Assert.True(frames[4].ButtonsDown[1]);
        Assert.False(frames[4].ButtonsDown[0]);
    }

    [Fact]
    public void A_key_is_released_the_frame_after_it_was_pressed()
    {
        // The name is matched without regard to case: "escape" gives KeyCode.Escape. A short form
        // such as "Esc" is refused, as the malformed cases below show.
        var frames = Play("""{ "events": [ { "frame": 2, "type": "key", "key": "escape" } ] }""", 3);

        Assert.Empty(frames[1].KeysDown);
        Assert.Contains(KeyCode.Escape, frames[2].KeysDown);
        // The file holds no release; the replay adds it itself, one frame after the press.
        Assert.Contains(KeyCode.Escape, frames[3].KeysUp);
        Assert.DoesNotContain(KeyCode.Escape, frames[3].KeysHeld);
    }

    [Fact]
    public void Text_scroll_and_pinch_reach_the_frame_they_are_due_in()
    {
        var frames = Play(
            """
            { "events": [
                { "frame": 2, "type": "text", "text": "سلام" },
                { "frame": 2, "type": "scroll", "amount": -2 },
                { "frame": 2, "type": "pinch", "pixels": 40 }
            ] }
            """,
            3);

        Assert.Equal("سلام", frames[2].TypedText);
        Assert.Equal(-2, frames[2].Scroll);
        var fingers = frames[2].Touches;
        Assert.Equal(2, fingers.Count);
        // The pinch is played as two fingers, set 40 pixels further apart than the base distance.
        Assert.Equal(InputCollector.PinchBaseDistance + 40, Vector2.Distance(fingers[0].Position, fingers[1].Position), 3);
        // Fingers and typed text last for one frame only; left in place, they would be applied
        // again in frame 3.
        Assert.Empty(frames[3].Touches);
        Assert.Equal("", frames[3].TypedText);
    }

    /// <summary>
    /// Frame 1 is at time 0 and each later frame adds a sixtieth of a second, so frame 4 is at 0.05
    /// and frame 5 at about 0.067. An event at 0.05 is due in frame 4, while one at 0.051 has to
    /// wait for frame 5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.05, 4)]
    [InlineData(0.051, 5)]
    public void An_event_given_by_game_time_is_applied_before_the_first_frame_that_reaches_it(double time, int expectedFrame)
    {
        // The invariant culture keeps the decimal point a point; a comma from the machine's own
        // locale would break the JSON.
        var frames = Play($$"""{ "events": [ { "time": {{time.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "type": "text", "text": "x" } ] }""", 6);

        // Single also fails if the text was typed in more than one frame or not at all.
        var typedIn = frames.Where(p => p.Value.TypedText == "x").Select(p => p.Key).Single();
        Assert.Equal(expectedFrame, typedIn);
    }

    [Fact]
    public void The_replay_is_finished_once_everything_it_set_off_has_been_applied()
    {
        var replay = InputReplay.Parse("""{ "events": [ { "frame": 1, "type": "swipe", "from": [0, 0], "to": [10, 0], "frames": 2 } ] }""");
        var input = new InputCollector();

        replay.FeedDue(input, 1, 0, ScreenHeight);
        // The two moves belong to frames 2 and 3 and the release to frame 4, so after this call
        // the release is still to come, although the file's only event has long been taken up.
        replay.FeedDue(input, 3, 0, ScreenHeight);
        Assert.False(replay.IsFinished);
        replay.FeedDue(input, 4, 0, ScreenHeight);

        Assert.True(replay.IsFinished);
        // Moves and releases that the swipe sets off are not counted, only the events in the file.
        Assert.Equal(1, replay.EventCount);
    }

    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""[ { "frame": 1, "type": "key", "key": "A" } ]""", "\"events\" array")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "text", "text": "a" }, { "frame": 2, "type": "jump" } ] }""", "event 1: unknown type \"jump\"")]
    [InlineData("""{ "events": [ { "type": "text", "text": "a" } ] }""", "event 0: needs either \"frame\" or \"time\"")]
    [InlineData("""{ "events": [ { "frame": 1, "time": 0, "type": "text", "text": "a" } ] }""", "event 0: needs either \"frame\" or \"time\"")]
    [InlineData("""{ "events": [ { "frame": 0, "type": "text", "text": "a" } ] }""", "event 0: \"frame\" must be a whole number from 1 up")]
    [InlineData("""{ "events": [ { "frame": 1.5, "type": "text", "text": "a" } ] }""", "event 0: \"frame\" must be a whole number")]
    [InlineData("""{ "events": [ { "time": -1, "type": "text", "text": "a" } ] }""", "event 0: \"time\" must not be negative")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "down", "x": 1 } ] }""", "event 0: needs \"y\"")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "down", "x": "1", "y": 2 } ] }""", "event 0: \"x\" must be a number")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "down", "x": 1, "y": 2, "frames": 3 } ] }""", "event 0: a \"down\" event has no field \"frames\"")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "key", "key": "27" } ] }""", "event 0: \"key\" must name a key")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "key", "key": "Esc" } ] }""", "event 0: \"key\" must name a key")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "swipe", "from": [1, 2], "to": [3] } ] }""", "event 0: \"to\" must be [x, y]")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "swipe", "from": [1, 2], "to": [3, 4], "frames": 0 } ] }""", "event 0: \"frames\" must be a whole number from 1 up")]
    [InlineData("""{ "events": [ 7 ] }""", "event 0: must be an object")]
    [InlineData("""{ "events": [ { "frame": 10, "type": "swipe", "from": [300, 360], "to": [800, 360], "frames": 2000000000 } ] }""", "event 0: \"frames\" must be at most 100000, not 2000000000")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "swipe", "from": [1, 2], "to": [3, 4], "frames": 1e300 } ] }""", "event 0: \"frames\" must be at most 100000")]
    [InlineData("""{ "events": [ { "frame": 10000001, "type": "key", "key": "A" } ] }""", "event 0: \"frame\" must be at most 10000000")]
    [InlineData("""{ "events": [ { "frame": 99999999999999999999999, "type": "key", "key": "A" } ] }""", "event 0: \"frame\" must be at most 10000000")]
    [InlineData("""{ "events": [ { "time": 100001, "type": "key", "key": "A" } ] }""", "event 0: \"time\" must be at most 100000 seconds")]
    [InlineData("""{ "events": [ { "time": 1e400, "type": "key", "key": "A" } ] }""", "event 0: \"time\" must be a number")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "down", "x": 1e9, "y": 2 } ] }""", "event 0: \"x\" must be from -100000 to 100000")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "move", "x": 1, "y": -100001 } ] }""", "event 0: \"y\" must be from -100000 to 100000")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "swipe", "from": [1, 2], "to": [3e38, 4] } ] }""", "event 0: \"to[0]\" must be from -100000 to 100000")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "scroll", "amount": 1001 } ] }""", "event 0: \"amount\" must be from -1000 to 1000")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "pinch", "pixels": -1e6 } ] }""", "event 0: \"pixels\" must be from -100000 to 100000")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "text", "text": "\ud800" } ] }""", "event 0: holds a string that is not text")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "text", "\udc00": "a" } ] }""", "event 0: holds a string that is not text")]
    public void A_malformed_replay_is_refused_with_a_message_naming_the_event(string json, string expected)
    {
        var problem = Assert.Throws<InvalidDataException>(() => InputReplay.Parse(json, "swipes.json"));

        // The name given as Parse's second argument opens the message, so a user with several
        // replays knows which one to mend.
        Assert.StartsWith("replay swipes.json: ", problem.Message);
        Assert.Contains(expected, problem.Message);
    }

    [Fact]
    public void Text_longer_than_ten_thousand_characters_is_refused()
    {
        // One character over the limit. With two dollar signs only the doubled braces insert a
        // value, so the single ones stay JSON.
        var problem = Assert.Throws<InvalidDataException>(() => InputReplay.Parse($$"""{ "events": [ { "frame": 1, "type": "text", "text": "{{new string('a', 10_001)}}" } ] }"""));

        Assert.Contains("event 0: \"text\" must be at most 10000 characters", problem.Message);
    }

    [Theory]
    [InlineData(100_000, true)]
    [InlineData(100_001, false)]
    public void A_replay_holds_at_most_a_hundred_thousand_events(int count, bool accepted)
    {
        // The events are short and alike, since only their number matters: exactly the limit is
        // accepted and one more is not.
        var json = "{ \"events\": [" + string.Join(",", Enumerable.Repeat("""{"frame":1,"type":"scroll","amount":1}""", count)) + "] }";

        if (accepted)
        {
            Assert.Equal(count, InputReplay.Parse(json).EventCount);
        }
        else
        {
            var problem = Assert.Throws<InvalidDataException>(() => InputReplay.Parse(json, "many.json"));
            // The message is compared whole: it names no event, because the fault lies in the
            // replay's length.
            Assert.Equal("replay many.json: has 100001 events, more than the 100000 a replay may have", problem.Message);
        }
    }

    [Fact]
    public void The_longest_swipe_makes_its_moves_as_the_frames_come_not_up_front()
    {
        // A distance of 100000 pixels in 100000 frames is one pixel a frame, so x is the frame
        // number less one.
        var replay = InputReplay.Parse("""{ "events": [ { "frame": 1, "type": "swipe", "from": [0, 0], "to": [100000, 0], "frames": 100000 } ] }""");
        var input = new InputCollector();

        replay.FeedDue(input, 1, 0, ScreenHeight);
        // Only the next follow-up is kept waiting, however long the swipe is. Queuing them all at
        // the start would show here as about a hundred thousand.
        Assert.Equal(1, replay.PendingFollowUps);
        replay.FeedDue(input, 2, 0, ScreenHeight);
        Near.Equal(new Vector2(1, ScreenHeight), input.Sample().PointerPosition);
        // Jumping from frame 2 to 50001 makes the moves in between fall due together, and the
        // sample shows the position of the last one.
        replay.FeedDue(input, 50_001, 0, ScreenHeight);
        Near.Equal(new Vector2(50_000, ScreenHeight), input.Sample().PointerPosition);
        Assert.Equal(1, replay.PendingFollowUps);

        // A jump past the end releases at once, where the swipe ends.
        replay.FeedDue(input, 1_000_000, 0, ScreenHeight);
        var last = input.Sample();
        Assert.True(last.ButtonsUp[0]);
        Near.Equal(new Vector2(100_000, ScreenHeight), last.PointerPosition);
        Assert.True(replay.IsFinished);
    }

    [Fact]
    public void Events_out_of_order_in_the_file_come_at_their_frames_and_together_in_the_file_s_order()
    {
        var frames = Play(
            """
            { "events": [
                { "frame": 3, "type": "text", "text": "late" },
                { "time": 0, "type": "text", "text": "a" },
                { "frame": 1, "type": "text", "text": "b" },
                { "time": 0.01, "type": "text", "text": "c" },
                { "frame": 2, "type": "text", "text": "d" }
            ] }
            """,
            3);

        // Frame 1 is at time 0, so "a", given by time, and "b", given by frame, fall due together
        // and are typed in the file's order.
        Assert.Equal("ab", frames[1].TypedText);
        // Frame 2 is at about 0.017 seconds, the first to reach 0.01, so "c" joins "d" there.
        // "late" stands first in the file but still waits for frame 3.
        Assert.Equal("cd", frames[2].TypedText);
        Assert.Equal("late", frames[3].TypedText);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_path()
    {
        // The random part of the name makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), $"no-such-replay-{Guid.NewGuid():N}.json");

        // A missing file gives the same exception type as a malformed one, so a caller can handle
        // both in one place.
        var problem = Assert.Throws<InvalidDataException>(() => InputReplay.Load(path));

        Assert.Contains(path, problem.Message);
    }

    /// <summary>Feeds the replay before each frame as the window does and keeps what each frame sampled, by frame number.</summary>
    private static Dictionary<long, InputFrame> Play(string json, int frameCount)
    {
        var replay = InputReplay.Parse(json);
        var input = new InputCollector();
        var frames = new Dictionary<long, InputFrame>();
        var time = 0.0;
        for (long frame = 1; frame <= frameCount; frame++)
        {
            // The first frame is at time 0, so the clock moves on only from the second; frame n is
            // at (n - 1) / 60 seconds.
            if (frame > 1)
            {
                time += Step;
            }
            // Feeding has to come before sampling, or an event would show up one frame later than
            // the file says.
            replay.FeedDue(input, frame, time, ScreenHeight);
            frames[frame] = input.Sample();
        }
        return frames;
    }
}
