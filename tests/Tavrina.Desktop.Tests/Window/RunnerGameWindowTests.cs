using System.Text.Json;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>The runner game in the built program, played through a replay as a child would play it.</summary>
public class RunnerGameWindowTests
{
    // Start at frame 60 (the start button stands in the middle of the upper half), one tap later on, then
    // no more taps: she collects the first coins and ends on the spikes or in a gap.
    private const string StartJumpAndRun =
        """
        { "events": [
            { "frame": 60, "type": "down", "x": 640, "y": 320 },
            { "frame": 62, "type": "up", "x": 640, "y": 320 },
            { "frame": 200, "type": "down", "x": 640, "y": 650 },
            { "frame": 202, "type": "up", "x": 640, "y": 650 }
        ] }
        """;

    [Fact]
    public void A_replayed_run_starts_jumps_collects_coins_and_ends_on_the_game_over_window()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("run.json"), StartJumpAndRun);

        var run = TavrinaProgram.Run(
            folder.Path,
            withWindow: true,
            "--scene", "TavrinaGame", "--fixed-step", "--replay", folder.File("run.json"),
            "--dump-at", "600:" + folder.File("game.json"), "--screenshot-at", "600:" + folder.File("game.png"),
            "--quit-after", "600");

        Assert.True(run.ExitCode == 0, run.ToString());
        var objects = JsonDocument.Parse(File.ReadAllText(folder.File("game.json"))).RootElement.GetProperty("objects").EnumerateArray().ToList();
        JsonElement At(string path) => objects.Single(o => o.GetProperty("path").GetString() == path);
        Assert.True(At("Canvas/GameOver").GetProperty("activeInHierarchy").GetBoolean());
        Assert.True(At("Canvas/GameOver/retryBtn").GetProperty("activeInHierarchy").GetBoolean());
        var score = int.Parse(At("Canvas/GameOver/Card/finalScore").GetProperty("labels")[0].GetString()!);
        var best = int.Parse(At("Canvas/GameOver/Card/highScore").GetProperty("labels")[0].GetString()!);
        Assert.True(score > 0, "she collected no coin");
        Assert.Equal(score, best);
        var picture = Png.Read(folder.File("game.png"));
        Assert.True(picture.DistinctColours > 16, $"the screenshot has only {picture.DistinctColours} colours");
    }
}
