using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavrina.App;
using Tavrina.App.Game;
using Tavrina.App.Scenes;
using Tavrina.App.Shell;
using Tavrina.Platform;
using Tavrina.Testing;

namespace Tavrina.Benchmarks;

/// <summary>
/// The real game scene after a long run: the level generator has laid out many parts, which stay
/// in the scene behind her. One frame is the frame loop's step plus choosing the sprites the
/// camera draws, which is everything of a frame that could grow with the distance run.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmark
{
    private const float FrameSeconds = 1 / 60f;
    private readonly SpriteDrawOrder drawOrder = new();
    private Engine engine = null!;
    private Camera camera = null!;

    [Params(0, 1000)]
    public int PassedParts { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        engine = new Engine(TavrinaApp.CreateScenes(), new TestServices());
        engine.LoadScene(SceneNames.Game);
        engine.Step(FrameSeconds);
        var level = engine.FindObjectOfType<LevelGenerator>()!;
        var runner = Player.instance!;
        var body = runner.GetComponent<Rigidbody2D>()!;
        // Carried along the level so the generator lays a part each frame, as a long run would.
        body.GravityScale = 0;
        for (var i = 0; i < PassedParts; i++)
        {
            runner.Transform.Position = new Vector3(level.lastEndPosition.X - 100, 30, 0);
            engine.Step(FrameSeconds);
        }
        runner.StartGame();
        engine.Step(FrameSeconds);
        body.Velocity = new Vector2(Player.RunSpeed, 0);
        camera = Camera.Main!;
    }

    [Benchmark]
    public int Frame()
    {
        engine.Step(FrameSeconds);
        return drawOrder.For(engine.Objects, camera).Count;
    }
}
