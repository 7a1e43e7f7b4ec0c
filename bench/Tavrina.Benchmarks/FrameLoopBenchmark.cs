using BenchmarkDotNet.Attributes;
using Tavrina.App;
using Tavrina.Platform;
using Tavrina.Testing;

namespace Tavrina.Benchmarks;

/// <summary>
/// The cost of one frame of the engine's loop: a crowd of active objects with one light component each,
/// and the app's real home scene. Drawing is not included; that is the window's part.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    public const int CrowdSize = 10_000;

    private const float FrameSeconds = 1 / 60f;
    private const string CrowdScene = "Crowd";

    private Engine engine = null!;

    [GlobalSetup(Target = nameof(TenThousandActiveObjects))]
    public void SetUpCrowd()
    {
        var scenes = new SceneCatalogue().Add(CrowdScene, BuildCrowd);
        engine = LoadedEngine(scenes, CrowdScene);
    }

    [GlobalSetup(Target = nameof(HomeScene))]
    public void SetUpHome() => engine = LoadedEngine(TavrinaApp.CreateScenes(), TavrinaApp.FirstScene);

    [Benchmark]
    public void TenThousandActiveObjects() => engine.Step(FrameSeconds);

    [Benchmark]
    public void HomeScene() => engine.Step(FrameSeconds);

    private static Engine LoadedEngine(SceneCatalogue scenes, string sceneName)
    {
        var loaded = new Engine(scenes, new TestServices());
        loaded.LoadScene(sceneName);
        // The load applies at the start of the next frame, and the components start in it.
        loaded.Step(FrameSeconds);
        // A scene that failed to build would make an empty frame look fast.
        if (loaded.Log.Lines.FirstOrDefault(line => line.Level == LogLevel.Error) is { Message: not null } error)
        {
            throw new InvalidOperationException($"Scene '{sceneName}' did not load cleanly: {error.Message}");
        }
        return loaded;
    }

    private static void BuildCrowd(Engine world)
    {
        for (var i = 0; i < CrowdSize; i++)
        {
            world.Create("Drifter " + i).AddComponent<Drifter>();
        }
    }
}
