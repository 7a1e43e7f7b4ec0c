/*
 * Builds a reduced game scene in code and gives tests short ways to drive and inspect it. The
 * constructor stores its options first and creates the harness last, because Build reads those
 * options when the scene is loaded. Build then makes the level, panels, skins and runner and sets
 * by hand the references the runner and the level generator need. The lookup properties search
 * again at each use, and the runner comes from the static Player.instance, so they follow the
 * scene now loaded. Input helpers also step a frame, which lets the game see each touch before the
 * next one.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.App.Shell;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.App.Tests.Game;

/// <summary>
/// A small game scene: a flat level of parts on the platform layer, the runner standing on the
/// start part, the score panel, the game-over panel, six skins and the badge.
/// </summary>
internal sealed class RunnerScene
{
    /// <summary>
    /// The ground objects carry this layer and the runner's mask is made from it; if the two
    /// differed, the runner would not find the ground.
    /// </summary>
    public const int PlatformLayer = 8;
    /// <summary>
    /// An empty scene, for tests that need to leave the game scene.
    /// </summary>
    public const string OtherScene = "Elsewhere";

    public RunnerScene(
        Vector2? runnerAt = null,
        float startPartLength = 300,
        float partLength = 300,
        int activeSkin = 0,
        float gravity = -400,
        IPreferences? preferences = null,
        Action<Engine>? extra = null)
    {
        // Half a unit above the ground's top, so by default the runner lands within a few frames.
        RunnerAt = runnerAt ?? new Vector2(0, 0.5f);
        StartPartLength = startPartLength;
        PartLength = partLength;
        ActiveSkin = activeSkin;
        Gravity = gravity;
        Extra = extra;
        App = new AppHarness(SceneNames.Game, Catalogue(), preferences: preferences);
    }

    /// <summary>
    /// The order matters: Build assigns these to the runner's fields Girl to girlSix in turn, and
    /// Skin looks them up by position.
    /// </summary>
    public static string[] SkinNames { get; } = { "Girl", "girlTwo", "girlThree", "girlFour", "girlFive", "girlSix" };

    public Vector2 RunnerAt { get; }

    public float StartPartLength { get; }

    public float PartLength { get; }

    /// <summary>1 to 6: the skin that is active; 0: none.</summary>
    public int ActiveSkin { get; }

    public float Gravity { get; }

    public Action<Engine>? Extra { get; }

    public AppHarness App { get; }

    public Engine Engine => App.Engine;

    public Player Runner => Player.instance ?? throw new InvalidOperationException("No runner started.");

    public Rigidbody2D Body => Runner.GetComponent<Rigidbody2D>()!;

    public Label ScoreLabel => App.Find("ScorePanel/coinText").GetComponent<Label>()!;

    /// <summary>
    /// Looked up among the roots so that the panel can be read while it is inactive; Single throws
    /// if there is not exactly one.
    /// </summary>
    public SceneObject GameOverPanel => Engine.Objects.Roots.Single(o => o.Name == "GameOver");

    public Animator Badge => App.Find("HighScoreBadge").GetComponent<Animator>()!;

    /// <summary>
    /// The start part has another name and the template is made outside the engine, so neither is
    /// counted, nor is a destroyed copy that is still listed.
    /// </summary>
    public int PartCopies => Engine.Objects.Roots.Count(o => o.Name == "LevelPart" && !o.IsDestroyed);

    /// <summary>
    /// Numbers start at 1, so Skin(3) reads SkinNames[2], and 0 throws. Inactive skins are found
    /// too.
    /// </summary>
    public Animator Skin(int number) => Engine.Objects.Roots.Single(o => o.Name == SkinNames[number - 1]).GetComponent<Animator>()!;

    /// <summary>Presses the start control.</summary>
    public void PressStart() => App.Find("StartButton").GetComponent<Button>()!.Click();

    /// <summary>Presses start and runs frames until the run has begun.</summary>
    public void StartRunning()
    {
        PressStart();
        // The run begins only once the runner is grounded, so frames are stepped until then. After
        // 120 of them the check below fails the test.
        for (var i = 0; i < 120 && Runner.waitForStart; i++)
        {
            App.Frame();
        }
        Assert.False(Runner.waitForStart);
    }

    /// <summary>A finger down for one frame and then held.</summary>
    public void Tap(int fingerId = 0)
    {
        App.Input.BeginTouch(fingerId, new Vector2(640, 360));
        App.Frame();
    }

    /// <summary>
    /// The extra frame lets the lift be seen before the same finger goes down again.
    /// </summary>
    public void Release(int fingerId = 0)
    {
        App.Input.EndTouch(fingerId);
        App.Frame();
    }

    /// <summary>Sets the collected total as coins would, so the label keeps its form.</summary>
    public void SetCoins(int count)
    {
        // Both are needed: the static total is what the game counts, and the label is what the
        // runner is given to read.
        Coin.coinCount = count;
        CoinWindow.SetCoinCount(count);
    }

    public void FramesUntilGrounded()
    {
        // Grounded alone is not enough, because a body moving upward may just be taking off. The
        // loop gives up after 240 frames and leaves the verdict to the check.
        for (var i = 0; i < 240 && !(Body.IsGrounded && Body.Velocity.Y <= 0); i++)
        {
            App.Frame();
        }
        Assert.True(Body.IsGrounded);
    }

    /// <summary>
    /// Takes an engine, as the constructor's extra callback does, so coins can be placed while the
    /// scene is being built. The collider is a trigger, so it reports contact without blocking the
    /// runner.
    /// </summary>
    public static SceneObject AddCoin(Engine engine, string tag, Vector2 at)
    {
        var coin = engine.Create("Coin " + tag);
        coin.Tag = tag;
        coin.Transform.Position = new Vector3(at, 0);
        coin.AddComponent<BoxCollider2D>().IsTrigger = true;
        coin.GetComponent<BoxCollider2D>()!.Size = new Vector2(6, 6);
        coin.AddComponent<Coin>();
        return coin;
    }

    public static SceneObject AddSpikes(Engine engine, Vector2 at)
    {
        var spikes = engine.Create("Spikes");
        spikes.Transform.Position = new Vector3(at, 0);
        var box = spikes.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(10, 10);
        spikes.AddComponent<Spikes>();
        return spikes;
    }

    /// <summary>
    /// Build is handed over as a delegate, so loading the game scene again builds it anew from the
    /// same options.
    /// </summary>
    private SceneCatalogue Catalogue() => new SceneCatalogue()
        .Add(SceneNames.Game, Build)
        .Add(OtherScene, _ => { });

    private void Build(Engine engine)
    {
        engine.Physics.Gravity = new Vector2(0, Gravity);

        var start = engine.Create("LevelPart_Start");
        // The ground reaches 100 units further left than the part, so a runner at x = 0 has floor
        // behind it. With the default length it spans -100 to 300, and the end marker sits at its
        // right edge.
        AddGround(start, StartPartLength + 100, -100);
        start.CreateChild(LevelGenerator.EndPositionName).Transform.LocalPosition = new Vector3(StartPartLength, 0, 0);

        // Made without the engine, so it is only a pattern to copy and not part of the level. Its
        // ground runs from 0 to the end marker, so copies laid end to end leave no gap.
        var template = new SceneObject("LevelPart");
        AddGround(template, PartLength, 0);
        template.CreateChild(LevelGenerator.EndPositionName).Transform.LocalPosition = new Vector3(PartLength, 0, 0);

        var panel = engine.Create("ScorePanel");
        panel.CreateChild(CoinWindow.CoinTextName).AddComponent<Label>();
        panel.AddComponent<CoinWindow>();

        var gameOver = engine.Create("GameOver");
        var finalScore = gameOver.CreateChild("finalScore").AddComponent<Label>();
        var highScore = gameOver.CreateChild("highScore").AddComponent<Label>();
        gameOver.CreateChild(GameOverWindow.RetryButtonName).AddComponent<Button>();
        gameOver.AddComponent<GameOverWindow>();

        var skins = new SceneObject[SkinNames.Length];
        for (var i = 0; i < skins.Length; i++)
        {
            skins[i] = engine.Create(SkinNames[i]);
            skins[i].AddComponent<Animator>();
            skins[i].SetActive(i + 1 == ActiveSkin);
        }
        var badge = engine.Create("HighScoreBadge");
        // The clip changes nothing; it gives the badge a state of this name whose plays can be
        // counted.
        badge.AddComponent<Animator>().AddState(new AnimationClip("HighScoreAnim", 1, (_, _) => { }));

        var runnerObject = engine.Create("Runner");
        runnerObject.Transform.Position = new Vector3(RunnerAt, 0);
        var body = runnerObject.AddComponent<Rigidbody2D>();
        body.FreezeRotation = true;
        var box = runnerObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(10, 20);
        // Half the height of 20, which puts the box's lower edge at the object's position: a
        // runner at y = 0 stands exactly on the ground.
        box.Offset = new Vector2(0, 10);
        runnerObject.AddComponent<Player_Base>();
        var runner = runnerObject.AddComponent<Player>();
        runner.platformsLayerMask = Physics2D.MaskOf(PlatformLayer);
        // The same label that belongs to the score panel, so the runner sees the total that
        // SetCoins shows.
        runner.coins = panel.Find(CoinWindow.CoinTextName)!.GetComponent<Label>();
        runner.finalScore = finalScore;
        runner.highScoreResult = highScore;
        runner.Girl = skins[0];
        runner.girlTwo = skins[1];
        runner.girlThree = skins[2];
        runner.girlFour = skins[3];
        runner.girlFive = skins[4];
        runner.girlSix = skins[5];
        runner.highScoreAnim = badge;

        engine.Create("StartButton").AddComponent<Button>().Bind(runner, nameof(Player.StartGame));

        var level = engine.Create("Level").AddComponent<LevelGenerator>();
        level.levelPart_Start = start.Transform;
        level.levelPartList.Add(template.Transform);
        level.player = runner;

        // Runs last, so the callback can find or change anything built above.
        Extra?.Invoke(engine);
    }

    private static void AddGround(SceneObject part, float length, float from)
    {
        var ground = part.CreateChild("Ground");
        ground.Layer = PlatformLayer;
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(length, 10);
        // The offset is the box's centre: a length of 400 from -100 gives x = 100, and -5 with a
        // height of 10 puts the top at 0.
        box.Offset = new Vector2(from + (length / 2), -5);
    }
}
