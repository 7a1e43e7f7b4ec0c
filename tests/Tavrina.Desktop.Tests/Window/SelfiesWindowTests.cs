using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>The selfie screen in the built program: she is dressed up by clicks, and the camera keeps a picture of the window.</summary>
public class SelfiesWindowTests
{
    // At 1280×720: the second dress, blonde hair and blue eyes on the right, then the camera on the left.
    private const string DressUpAndTakeAPicture =
        """
        { "events": [
            { "frame": 10, "type": "down", "x": 1109, "y": 561 }, { "frame": 12, "type": "up", "x": 1109, "y": 561 },
            { "frame": 16, "type": "down", "x": 1022, "y": 404 }, { "frame": 18, "type": "up", "x": 1022, "y": 404 },
            { "frame": 22, "type": "down", "x": 1195, "y": 247 }, { "frame": 24, "type": "up", "x": 1195, "y": 247 },
            { "frame": 50, "type": "down", "x": 180, "y": 227 }, { "frame": 52, "type": "up", "x": 180, "y": 227 }
        ] }
        """;

    [Fact]
    public void A_dressed_up_Tavrina_is_captured_as_the_window_showed_her_shown_in_the_preview_and_kept_in_the_pictures_folder()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("selfie.json"), DressUpAndTakeAPicture);
        // The pictures folder is the user's own, whatever the app's home: the run gets one of its own.
        var pictures = Path.Combine(folder.Path, "pictures");

        var run = TavrinaProgram.Run(
            folder.Path,
            withWindow: true,
            new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures },
            "--scene", "Selfies", "--fixed-step", "--replay", folder.File("selfie.json"),
            "--screenshot-at", "52:" + folder.File("pressed.png"),
            "--dump-at", "70:" + folder.File("selfie-dump.json"),
            "--quit-after", "70");

        Assert.True(run.ExitCode == 0, run.ToString());
        var objects = JsonDocument.Parse(File.ReadAllText(folder.File("selfie-dump.json"))).RootElement.GetProperty("objects").EnumerateArray().ToList();
        JsonElement At(string path) => objects.Single(o => o.GetProperty("path").GetString() == path);
        bool Shown(string path) => At(path).GetProperty("activeInHierarchy").GetBoolean();
        Assert.Equal(
            ["dress2", "eyeBlue", "hairBlonde"],
            objects.Where(o => o.GetProperty("path").GetString()!.StartsWith("Canvas/Stage/Tavrina/", StringComparison.Ordinal) && o.GetProperty("activeInHierarchy").GetBoolean())
                .Select(o => o.GetProperty("path").GetString()!.Split('/')[^1]).Where(n => n != "Body").Order());
        Assert.True(Shown("Canvas/Preview"));
        Assert.Equal("screen", At("Canvas/Preview/Image1").GetProperty("images")[0].GetProperty("image").GetString());

        var album = Path.Combine(pictures, "Tavrina Captures");
        var saved = Assert.Single(Directory.GetFiles(album));
        Assert.Matches(new Regex(@"^Tavrina_Capture1_\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}\.png$"), Path.GetFileName(saved));
        Assert.Contains("Permission result: Granted", run.Errors, StringComparison.Ordinal);
        // The capture is the frame the camera was pressed in, as the window drew it: the preview came only after.
        var capture = Png.Read(saved);
        var window = Png.Read(folder.File("pressed.png"));
        Assert.Equal((1280, 720), (capture.Width, capture.Height));
        Assert.True(capture.DistinctColours > 16, $"the capture has only {capture.DistinctColours} colours");
        for (var y = 0; y < window.Height; y += 7)
        {
            for (var x = 0; x < window.Width; x += 7)
            {
                Assert.True(capture[x, y] == window[x, y], $"the capture differs from the window at ({x}, {y}): {capture[x, y]} against {window[x, y]}");
            }
        }
    }
}
