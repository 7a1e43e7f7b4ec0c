/*
 * Fixes the command line that RunOptions.Parse understands: the defaults, every flag used here
 * with its value, and the refusals. Parse either returns a filled RunOptions or throws a
 * UsageException whose message gives the reason.
 */
namespace Tavrina.Desktop.Tests;

public class RunOptionsTests
{
    [Fact]
    public void Without_flags_the_app_opens_a_1280_by_720_window_on_the_first_scene_following_the_clock()
    {
        var options = RunOptions.Parse([]);

        Assert.Null(options.Scene);
        // Null means that no fixed step was asked for, which differs from any number a step may
        // have.
        Assert.Null(options.FixedStep);
        Assert.Null(options.QuitAfter);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.Empty(options.Dumps);
        Assert.Empty(options.Screenshots);
        Assert.False(options.IsAutomated);
    }

    [Fact]
    public void Every_flag_is_read_and_repeated_captures_are_all_kept_in_order()
    {
        // The bare --fixed-step is followed by another flag, so it must fall back to a sixtieth of
        // a second without swallowing --replay as its value.
        var options = RunOptions.Parse(
        [
            "--scene", "Tavrina", "--fixed-step", "--replay", "swipes.json",
            "--dump-at", "120:home.json", "--dump-at", "5:out/early.json",
            "--screenshot-at", "120:home.png", "--quit-after", "121", "--size", "800x450", "--report-fps",
        ]);

        Assert.Equal("Tavrina", options.Scene);
        Assert.Equal(1f / 60f, options.FixedStep);
        Assert.Equal("swipes.json", options.ReplayPath);
        // Captures stay in the order given and are not sorted by frame: 120 comes before 5.
        // Comparing with new objects relies on FrameCapture having value equality.
        Assert.Equal(new[] { new FrameCapture(120, "home.json"), new FrameCapture(5, "out/early.json") }, options.Dumps);
        Assert.Equal(new[] { new FrameCapture(120, "home.png") }, options.Screenshots);
        Assert.Equal(121, options.QuitAfter);
        Assert.Equal((800, 450), (options.Width, options.Height));
        Assert.True(options.ReportFps);
        Assert.True(options.IsAutomated);
    }

    [Theory]
    [InlineData("--fixed-step=0.02", 0.02f)]
    [InlineData("--fixed-step=1", 1f)]
    public void A_fixed_step_can_be_given_in_seconds(string flag, float seconds)
    {
        Assert.Equal(seconds, RunOptions.Parse([flag]).FixedStep);
    }

    /// <summary>
    /// The same flags that take their value from the next argument must also accept it after the
    /// equals sign, including values with a colon or an x of their own.
    /// </summary>
    [Fact]
    public void A_value_can_follow_its_flag_after_an_equals_sign()
    {
        var options = RunOptions.Parse(["--scene=StoryScene", "--size=640x360", "--screenshot-at=3:a.png"]);

        Assert.Equal("StoryScene", options.Scene);
        Assert.Equal((640, 360), (options.Width, options.Height));
        Assert.Equal(new FrameCapture(3, "a.png"), options.Screenshots.Single());
    }

    /// <summary>
    /// The reason comes first so that the rest of a row can be one or more arguments. Among the
    /// edges are "120:", which has a frame but no path, frame 0, since counting starts at 1, a zero
    /// width, and a size with a third part.
    /// </summary>
    [Theory]
    [InlineData("unknown flag --fast", "--fast")]
    [InlineData("unexpected argument \"Tavrina\"", "Tavrina")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("the step must be a positive number", "--fixed-step=0")]
    [InlineData("the step must be a positive number", "--fixed-step=-1")]
    [InlineData("the step must be a positive number", "--fixed-step=fast")]
    [InlineData("expected FRAME:PATH.json", "--dump-at", "home.json")]
    [InlineData("expected FRAME:PATH.json", "--dump-at", "120:")]
    [InlineData("the file must end in .png", "--screenshot-at", "120:home.jpg")]
    [InlineData("the frame must be a whole number from 1 up", "--screenshot-at", "0:home.png")]
    [InlineData("the frame must be a whole number from 1 up", "--dump-at", "-3:home.json")]
    [InlineData("the frame must be a whole number from 1 up", "--quit-after", "1.5")]
    [InlineData("expected WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("expected WIDTHxHEIGHT", "--size", "0x720")]
    [InlineData("expected WIDTHxHEIGHT", "--size", "1280x720x24")]
    [InlineData("--report-fps takes no value", "--report-fps=yes")]
    public void A_flag_that_makes_no_sense_is_refused_with_a_reason(string reason, params string[] args)
    {
        // Assert.Throws wants exactly UsageException, so a parsing exception that slips through
        // from a number such as "fast" fails the row.
        var problem = Assert.Throws<UsageException>(() => RunOptions.Parse(args));

        Assert.Contains(reason, problem.Message);
    }
}
