/*
 * Replays four swipes on the home screen in the built program, then checks the state dumped at
 * frame 120 and the screenshot of that same frame. The dump shows which page the carousel reached,
 * and the picture shows that the window drew something.
 */
using System.Text.Json;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>The built program under a virtual display, driven by a replay, as a bug report would run it.</summary>
public class HomeCarouselWindowTests
{
    /// <summary>
    /// Each swipe moves 500 pixels right over 5 frames and they start 20 frames apart; the last
    /// starts at frame 70, which leaves the carousel time to settle before frame 120.
    /// </summary>
    private const string FourRightSwipes =
        """
        { "events": [
            { "frame": 10, "type": "swipe", "from": [300, 360], "to": [800, 360], "frames": 5 },
            { "frame": 30, "type": "swipe", "from": [300, 360], "to": [800, 360], "frames": 5 },
            { "frame": 50, "type": "swipe", "from": [300, 360], "to": [800, 360], "frames": 5 },
            { "frame": 70, "type": "swipe", "from": [300, 360], "to": [800, 360], "frames": 5 }
        ] }
        """;

    [Fact]
    public void Four_right_swipes_on_the_home_screen_bring_the_shopping_page_and_the_window_shows_it()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("swipes.json"), FourRightSwipes);

        var run = TavrinaProgram.Run(
            folder.Path,
            withWindow: true,
            "--scene", "Tavrina", "--fixed-step", "--replay", folder.File("swipes.json"),
            "--dump-at", "120:" + folder.File("home.json"), "--screenshot-at", "120:" + folder.File("home.png"),
            "--quit-after", "121");

        Assert.True(run.ExitCode == 0, run.ToString());
        var objects = JsonDocument.Parse(File.ReadAllText(folder.File("home.json"))).RootElement.GetProperty("objects").EnumerateArray().ToList();
        // Single also fails the test when the page is missing or appears twice.
        var shopping = objects.Single(o => o.GetProperty("path").GetString()!.Split('/')[^1] == "Shopping");
        // Exact ones are expected, so a page still being scaled at frame 120 fails.
        Assert.Equal(new[] { 1f, 1f, 1f }, shopping.GetProperty("localScale").EnumerateArray().Select(e => e.GetSingle()));
        var carousel = objects.SelectMany(o => o.GetProperty("components").EnumerateArray()).Single(c => c.GetProperty("type").GetString() == "SwipeTest");
        Assert.Equal(4, carousel.GetProperty("fields").GetProperty("pageNum").GetInt32());
        var picture = Png.Read(folder.File("home.png"));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // A blank window would have the right size too, but hardly more than one colour.
        Assert.True(picture.DistinctColours > 16, $"the screenshot has only {picture.DistinctColours} colours");
    }
}
