using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavrina.Platform;
using Tavrina.Testing;

namespace Tavrina.Benchmarks;

/// <summary>
/// The frame cost of a runner world after a long run: level parts already passed stay in the scene
/// (platforms with colliders and sprites, coins), and one body runs on the current platform. The cost
/// should not depend on how many parts lie behind.
/// </summary>
[MemoryDiagnoser]
public class PassedPartsBenchmark
{
    private const float FrameSeconds = 1 / 60f;
    private Engine engine = null!;

    [Params(0, 1000)]
    public int PassedParts { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        engine = new Engine(new SceneCatalogue().Add("Run", Build), new TestServices());
        engine.LoadScene("Run");
        engine.Physics.Gravity = new Vector2(0, -300);
        engine.Step(FrameSeconds);
    }

    [Benchmark]
    public void Frame() => engine.Step(FrameSeconds);

    private void Build(Engine world)
    {
        var sprite = new Sprite(new Texture2D(4, 4, "platform"));
        for (var i = 0; i < PassedParts; i++)
        {
            var part = world.Create("Part " + i);
            part.Transform.LocalPosition = new Vector3(-200 * (i + 1), 0, 0);
            part.AddComponent<BoxCollider2D>().Size = new Vector2(180, 10);
            part.AddComponent<SpriteRenderer>().Sprite = sprite;
            var coin = part.CreateChild("Coin");
            coin.Transform.LocalPosition = new Vector3(0, 30, 0);
            coin.AddComponent<BoxCollider2D>().IsTrigger = true;
        }
        var ground = world.Create("Ground");
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(100_000, 10);
        var runner = world.Create("Runner");
        runner.Transform.LocalPosition = new Vector3(0, 20, 0);
        runner.AddComponent<BoxCollider2D>().Size = new Vector2(10, 20);
        runner.AddComponent<Rigidbody2D>().Velocity = new Vector2(65, 0);
        runner.AddComponent<Drifter>();
    }
}
