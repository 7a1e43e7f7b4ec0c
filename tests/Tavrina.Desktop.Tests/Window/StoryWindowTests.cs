using System.Text.Json;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>The story scene in the built program, over the virtual camera: the book's page is recognised and followed as the camera turns.</summary>
public class StoryWindowTests
{
    // A drag with the right button turns the camera around the page between the two dumps.
    private const string TurnTheCamera =
        """
        { "events": [
            { "frame": 20, "type": "down", "x": 600, "y": 300, "button": 1 },
            { "frame": 21, "type": "move", "x": 660, "y": 330 },
            { "frame": 22, "type": "move", "x": 720, "y": 360 },
            { "frame": 23, "type": "move", "x": 780, "y": 390 },
            { "frame": 24, "type": "up", "x": 780, "y": 390, "button": 1 }
        ] }
        """;

    [Fact]
    public void The_first_page_under_the_virtual_camera_shows_its_content_and_the_content_follows_when_the_camera_turns()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("turn.json"), TurnTheCamera);

        var run = TavrinaProgram.Run(
            folder.Path,
            withWindow: true,
            "--scene", "StoryScene", "--camera", "virtual", "--fixed-step", "--replay", folder.File("turn.json"),
            "--dump-at", "15:" + folder.File("before.json"), "--dump-at", "40:" + folder.File("after.json"),
            "--screenshot-at", "40:" + folder.File("story.png"), "--quit-after", "40");

        Assert.True(run.ExitCode == 0, run.ToString());
        var before = PageTarget(folder.File("before.json"));
        var after = PageTarget(folder.File("after.json"));
        Assert.True(after.Content, "the page's content is shown");
        Assert.True(before.Content);
        Assert.NotEqual(before.Position, after.Position);
        var picture = Png.Read(folder.File("story.png"));
        Assert.True(picture.DistinctColours > 64, $"the screenshot has only {picture.DistinctColours} colours");
    }

    private static (bool Content, string Position) PageTarget(string dump)
    {
        var objects = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray().ToList();
        var target = objects.Single(o => o.GetProperty("path").GetString() == "PageTarget1");
        var content = objects.Single(o => o.GetProperty("path").GetString() == "PageTarget1/Content");
        return (content.GetProperty("activeInHierarchy").GetBoolean(), target.GetProperty("localPosition").ToString());
    }
}
