using System.Text.Json;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>
/// One run of the window on <see cref="ProbeScene"/> inside the test process, at a fixed step: a picture
/// in landscape at frame 3, and after the scene locks portrait, a picture and a dump at frame 30.
/// </summary>
public sealed class ProbeRun : IDisposable
{
    public const int LandscapeFrame = 3;
    public const int PortraitFrame = 30;

    private readonly TempFolder folder = new();
    private readonly string? homeBefore = Environment.GetEnvironmentVariable("TAVRINA_HOME");

    public ProbeRun()
    {
        TestDisplay.Ensure();
        Environment.SetEnvironmentVariable("TAVRINA_HOME", folder.File("home"));
        var landscape = folder.File("landscape.png");
        var portrait = folder.File("portrait.png");
        var dump = folder.File("portrait.json");
        var options = RunOptions.Parse(
        [
            "--scene", ProbeScene.Name, "--fixed-step", "--size", $"{ProbeScene.Width}x{ProbeScene.Height}",
            "--screenshot-at", $"{LandscapeFrame}:{landscape}",
            "--screenshot-at", $"{PortraitFrame}:{portrait}",
            "--dump-at", $"{PortraitFrame}:{dump}",
            "--quit-after", $"{PortraitFrame}",
        ]);
        ExitCode = DesktopApp.Run(options, ProbeScene.Catalogue(), ProbeScene.Name);
        Landscape = Png.Read(landscape);
        Portrait = Png.Read(portrait);
        PortraitScreen = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("screen").Clone();
    }

    public int ExitCode { get; }

    public Png Landscape { get; }

    public Png Portrait { get; }

    public JsonElement PortraitScreen { get; }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TAVRINA_HOME", homeBefore);
        folder.Dispose();
    }
}
