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
    public void A_page_under_the_virtual_camera_shows_its_content_and_the_content_follows_when_the_camera_turns()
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
        var shown = ShownPages(folder.File("before.json"));
        var page = Assert.Single(shown);
        var after = ShownPages(folder.File("after.json"));
        Assert.True(after.ContainsKey(page.Key), $"{page.Key} is no longer shown after the turn");
        Assert.NotEqual(page.Value, after[page.Key]);
        var picture = Png.Read(folder.File("story.png"));
        Assert.True(picture.DistinctColours > 64, $"the screenshot has only {picture.DistinctColours} colours");
    }

    /// <summary>The page targets whose content is shown, with where each one stands.</summary>
    private static Dictionary<string, string> ShownPages(string dump)
    {
        // Paths repeat where siblings share a name (the frame's four bars); the first of each is enough here.
        var objects = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray()
            .GroupBy(o => o.GetProperty("path").GetString()!)
            .ToDictionary(g => g.Key, g => g.First());
        return objects.Keys
            .Where(path => path.StartsWith("PageTarget", StringComparison.Ordinal) && !path.Contains('/', StringComparison.Ordinal))
            .Where(path => objects.TryGetValue(path + "/Content", out var content) && content.GetProperty("activeInHierarchy").GetBoolean())
            .ToDictionary(path => path, path => objects[path].GetProperty("localPosition").ToString());
    }
}
