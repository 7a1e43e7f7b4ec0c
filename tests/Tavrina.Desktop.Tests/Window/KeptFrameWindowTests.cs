using System.Text.RegularExpressions;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>
/// Frames shown again from the kept picture are the very pixels drawing them gives: the home screen at rest,
/// a button held down (its tint on a frame the same as the one before), and the scene its release opens,
/// screenshot with frames reused and with every frame drawn.
/// </summary>
public class KeptFrameWindowTests
{
    // The magic book's button on the home screen's first page, held from frame 40 and let go at frame 80.
    private const string HeldButton =
        """
        { "events": [ { "frame": 40, "type": "down", "x": 640, "y": 453 }, { "frame": 80, "type": "up", "x": 640, "y": 453 } ] }
        """;

    private static readonly int[] ScreenshotFrames = [30, 41, 60, 79, 81, 110];

    private static readonly Regex ReusedLine = new(@"^frames reused (\d+) of (\d+)$", RegexOptions.Multiline);

    [Fact]
    public void Screenshots_of_reused_frames_are_those_of_frames_drawn_anew()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("held.json"), HeldButton);

        var reused = Run(folder, "reused", redrawEveryFrame: false);
        var drawn = Run(folder, "drawn", redrawEveryFrame: true);

        Assert.True(reused > 40, $"only {reused} frames were reused");
        Assert.Equal(0, drawn);
        foreach (var frame in ScreenshotFrames)
        {
            Assert.True(File.ReadAllBytes(folder.File($"reused-{frame}.png")).SequenceEqual(File.ReadAllBytes(folder.File($"drawn-{frame}.png"))), $"frame {frame}");
        }
        // The tint of the held button shows, and goes once the button is let go.
        Assert.False(File.ReadAllBytes(folder.File("reused-30.png")).SequenceEqual(File.ReadAllBytes(folder.File("reused-60.png"))));
        Assert.True(File.ReadAllBytes(folder.File("reused-41.png")).SequenceEqual(File.ReadAllBytes(folder.File("reused-79.png"))));
        Assert.False(File.ReadAllBytes(folder.File("reused-79.png")).SequenceEqual(File.ReadAllBytes(folder.File("reused-110.png"))));
    }

    /// <summary>Runs the replay and answers how many frames the run reused.</summary>
    private static int Run(TempFolder folder, string name, bool redrawEveryFrame)
    {
        var arguments = new List<string> { "--scene", "Tavrina", "--fixed-step", "--report-fps", "--replay", folder.File("held.json"), "--quit-after", "110" };
        foreach (var frame in ScreenshotFrames)
        {
            arguments.AddRange(["--screenshot-at", $"{frame}:{folder.File($"{name}-{frame}.png")}"]);
        }
        var environment = new Dictionary<string, string> { [WindowFrame.RedrawEveryFrameVariable] = redrawEveryFrame ? "1" : "0" };

        var run = TavrinaProgram.Run(folder.Path, withWindow: true, environment, [.. arguments]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = ReusedLine.Match(run.Output);
        Assert.True(line.Success, run.ToString());
        return int.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
