/*
 * Assembles the runner game from scene objects and wires them together in a single call to Build.
 * The starting stretch of ground comes first, then the score and game-over windows, then the
 * runner, who is handed their labels, and then the level generator, which receives the start part,
 * the templates and the runner. Private helpers each build one piece and return what Build must
 * connect. Level parts share one coordinate rule: x runs from the part's left edge and y from the
 * running surface at 0.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.App.Shell;
using Tavrina.Art;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Scenes;

/// <summary>
/// The runner game: Tavrina on a meadow that keeps growing to the right from four kinds of level
/// part, coins of four values, spikes, the score panel, the start button and the game-over window.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// Joins two settings: AddGround puts each ground piece on this layer, and the runner's
    /// platform mask is made from it. Change it only here, or she stops recognising the ground.
    /// </summary>
    public const int PlatformLayer = 8;
    public const float Gravity = -400;
    /// <summary>
    /// Where each part's ground ends and where its end marker stands. Ground, coins and spikes are
    /// placed by hand within 0 to 300, so a new length means placing them again.
    /// </summary>
    public const float PartLength = 300;
    public const string StartPartName = "LevelPart_Start";
    public const string RunnerName = "Runner";
    public const string StartButtonName = "StartButton";
    public const string ScorePanelName = "ScorePanel";
    public const string GameOverName = "GameOver";
    public const string OutfitRowName = "OutfitRow";

    /// <summary>
    /// The index is what counts: entry i names the skin that wears GameArt.Outfit(i) and is chosen
    /// by outfit button i. Build reads skins 0 to 5 by number, so a shorter list throws there,
    /// while a seventh name would get a skin and a button but no field on the runner.
    /// </summary>
    public static readonly IReadOnlyList<string> SkinNames = new[] { "Girl", "girlTwo", "girlThree", "girlFour", "girlFive", "girlSix" };

    /// <summary>The names of the part templates the level is built from.</summary>
    public static readonly IReadOnlyList<string> PartNames = new[] { "LevelPart_Meadow", "LevelPart_Gap", "LevelPart_Islands", "LevelPart_Spikes" };

    /// <summary>
    /// Vertical scale only; AddGround works out the horizontal scale from the length of the piece.
    /// </summary>
    private const float GroundLookScale = 0.6f;

    /// <summary>How deep the earth under a ground piece goes: below the bottom of any window's view.</summary>
    private const float SoilDepth = 400;

    public static void Build(Engine engine)
    {
        engine.Physics.Gravity = new Vector2(0, Gravity);
        var cameraObject = UiKit.Camera(engine, Palette.Sky);
        var camera = cameraObject.GetComponent<Camera>()!;
        camera.Orthographic = true;
        camera.OrthographicSize = 70;
        var follow = cameraObject.AddComponent<CameraFollow>();

        var start = engine.Create(StartPartName);
        // Begins 150 units left of the runner's starting x of 0, so there is ground behind her:
        // the piece is 450 long and centred at 75.
        AddGround(start, -150, PartLength);
        AddScenery(start);
        AddCoin(start, "5", 120, 8);
        AddCoin(start, "5", 150, 8);
        AddCoin(start, "10", 220, 26);
        // The marker stands exactly where the start ground ends, at 300, as it does in the
        // templates, so a part placed there continues the ground without a step or hole.
        start.CreateChild(LevelGenerator.EndPositionName).Transform.LocalPosition = new Vector3(PartLength, 0, 0);

        var sounds = engine.Create("Sounds");
        // One source serves all coins, those of the start part here and those of the templates
        // further down.
        var coinSound = Sound(sounds, GameSounds.Coin);
        foreach (var coin in start.GetComponentsInChildren<Coin>(includeInactive: true))
        {
            coin.pickupSound = coinSound;
        }

        var menu = engine.Create("AppManager").AddComponent<AppManager>();
        var canvas = UiKit.Canvas(engine);
        var scorePanel = ScorePanel(canvas);
        // Built before the runner because she needs its two result labels; its place among the
        // canvas children is put right at the end of Build.
        var gameOver = GameOverPanel(canvas, out var finalScore, out var highScore);
        var badge = HighScoreBadge(canvas);

        var runnerObject = engine.Create(RunnerName);
        // The running surface is at y 0, so she begins 30 units above it.
        runnerObject.Transform.Position = new Vector3(0, 30, 0);
        var body = runnerObject.AddComponent<Rigidbody2D>();
        body.FreezeRotation = true;
        var box = runnerObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(10, 20);
        // Half the height of 20, which puts the bottom of the box at the object's own origin: her
        // position is where her feet are.
        box.Offset = new Vector2(0, 10);
        // The dresses are the pictures the child sees; the skeleton under them keeps its pose
        // and animation state but is not drawn, so no bare body shows behind the dress.
        var skeleton = runnerObject.CreateChild(BodyAnimator.BodyChildName);
        skeleton.AddComponent<MeshFilter>();
        skeleton.AddComponent<MeshRenderer>().Enabled = false;
        // Player_Base looks for the Body child when it starts and creates one only if there is
        // none, so the child made above, with its renderer off, has to be there under that exact
        // name.
        runnerObject.AddComponent<Player_Base>();
        var runner = runnerObject.AddComponent<Player>();
        runner.platformsLayerMask = Physics2D.MaskOf(PlatformLayer);
        // The lookup finds the text because ScorePanel names that node with the same constant; a
        // different name there would make this line throw.
        runner.coins = scorePanel.Find(CoinWindow.CoinTextName)!.GetComponent<Label>();
        runner.finalScore = finalScore;
        runner.highScoreResult = highScore;
        var skins = Skins(runnerObject);
        runner.Girl = skins[0];
        runner.girlTwo = skins[1];
        runner.girlThree = skins[2];
        runner.girlFour = skins[3];
        runner.girlFive = skins[4];
        runner.girlSix = skins[5];
        runner.highScoreAnim = badge;
        runner.jumpSound = Sound(sounds, GameSounds.Jump);
        gameOver.GetComponent<GameOverWindow>()!.gameOverSound = Sound(sounds, GameSounds.GameOver);
        follow.target = runnerObject.Transform;

        var level = engine.Create("Level").AddComponent<LevelGenerator>();
        level.levelPart_Start = start.Transform;
        foreach (var template in Templates())
        {
            // The sound goes on the template coins because Build never sees the copies made from
            // them.
            foreach (var coin in template.GetComponentsInChildren<Coin>(includeInactive: true))
            {
                coin.pickupSound = coinSound;
            }
            level.levelPartList.Add(template.Transform);
        }
        level.player = runner;

        var startButton = UiKit.BigButton(canvas, StartButtonName, "ابدأ", Palette.Pink, runner, nameof(Player.StartGame),
            r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 220), new Vector2(0, 60)), 110);
        startButton.Owner.AddComponent<HideWhenRunning>();
        OutfitRow(canvas, skins);
        UiKit.HomeButton(canvas, menu);
        // The window was created before the start button, the outfit row and the home button, so
        // it is moved after them in the canvas. The loading overlay is added next and therefore
        // stays last of all.
        gameOver.Transform.SetAsLastSibling();
        menu.loading = UiKit.LoadingOverlay(canvas);
    }

    /// <summary>The four part templates; they stay out of the scene until the level copies them.</summary>
    internal static SceneObject[] Templates()
    {
        // Each template has ground beginning at 0 and ending at PartLength, so parts meet without
        // a hole whatever their order. Holes lie inside a part and are 25 units wide, as from 120
        // to 145 here in the second one.
        var meadow = new SceneObject(PartNames[0]);
        AddGround(meadow, 0, PartLength);
        AddCoin(meadow, "5", 50, 8);
        AddCoin(meadow, "5", 70, 8);
        AddCoin(meadow, "5", 90, 8);
        AddSpikes(meadow, 170);
        AddCoin(meadow, "10", 170, 28);
        AddCoin(meadow, "20", 250, 8);

        var gap = new SceneObject(PartNames[1]);
        AddGround(gap, 0, 120);
        AddGround(gap, 145, PartLength);
        AddCoin(gap, "5", 40, 8);
        AddCoin(gap, "5", 60, 8);
        AddCoin(gap, "10", 132, 24);
        AddSpikes(gap, 225);
        AddCoin(gap, "30", 225, 30);

        var islands = new SceneObject(PartNames[2]);
        AddGround(islands, 0, 90);
        AddGround(islands, 115, 185);
        AddGround(islands, 210, PartLength);
        AddCoin(islands, "10", 102, 24);
        AddCoin(islands, "20", 150, 8);
        AddCoin(islands, "10", 197, 24);
        AddCoin(islands, "5", 250, 8);

        var spikes = new SceneObject(PartNames[3]);
        AddGround(spikes, 0, PartLength);
        AddCoin(spikes, "5", 30, 8);
        AddSpikes(spikes, 80);
        AddCoin(spikes, "20", 80, 30);
        AddCoin(spikes, "5", 130, 8);
        AddCoin(spikes, "5", 150, 8);
        AddSpikes(spikes, 205);
        AddCoin(spikes, "10", 205, 30);
        AddCoin(spikes, "30", 275, 8);

        var templates = new[] { meadow, gap, islands, spikes };
        foreach (var template in templates)
        {
            // Done in one loop so that no template can lack its scenery or its end marker.
            AddScenery(template);
            template.CreateChild(LevelGenerator.EndPositionName).Transform.LocalPosition = new Vector3(PartLength, 0, 0);
        }
        return templates;
    }

    /// <summary>
    /// Lays ground between two x positions of the part; from must be less than to, or the size
    /// turns negative. For 145 to 300 the length is 155 and the centre 222.5. The collider is 10
    /// deep and shifted down by 5, so its top is at y 0, the height that coins and spikes are
    /// measured from.
    /// </summary>
    private static void AddGround(SceneObject part, float from, float to)
    {
        var length = to - from;
        var ground = part.CreateChild("Ground");
        ground.Layer = PlatformLayer;
        ground.Transform.LocalPosition = new Vector3(from + (length / 2), 0, 0);
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(length, 10);
        box.Offset = new Vector2(0, -5);
        // The picture is a child so its scale leaves the collider's size alone.
        var look = ground.CreateChild("Look");
        look.Transform.LocalScale = new Vector3(length / GameArt.Ground.WorldSize.X, GroundLookScale, 1);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.Sprite = GameArt.Ground;
        // A tall window shows more below the ground; the earth goes on down instead of the sky showing through.
        var soil = ground.CreateChild("Soil");
        // One unit less than the scaled height of the ground picture, so the soil begins slightly
        // higher than that height below the surface and leaves no seam between the two.
        var soilTop = (GameArt.Ground.WorldSize.Y * GroundLookScale) - 1;
        soil.Transform.LocalPosition = new Vector3(0, -soilTop, 0);
        // Dividing the wanted size by the picture's own size gives a scale that makes the soil as
        // wide as the piece and SoilDepth tall.
        soil.Transform.LocalScale = new Vector3(length / GameArt.Soil.WorldSize.X, SoilDepth / GameArt.Soil.WorldSize.Y, 1);
        soil.AddComponent<SpriteRenderer>().Sprite = GameArt.Soil;
    }

    /// <summary>
    /// The tag is the one thing that tells coins apart: it selects the picture and becomes the
    /// object's Tag. The box is 8 by 8 around (x, y), so a coin at y 8 spans 4 to 12 and is met
    /// while running, whereas one at 26 spans 22 to 30, above her box of 20, and takes a jump.
    /// </summary>
    private static void AddCoin(SceneObject part, string tag, float x, float y)
    {
        var coin = part.CreateChild("Coin" + tag);
        coin.Tag = tag;
        coin.Transform.LocalPosition = new Vector3(x, y, 0);
        var box = coin.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(8, 8);
        coin.AddComponent<Coin>();
        var renderer = coin.AddComponent<SpriteRenderer>();
        renderer.Sprite = GameArt.Coin(tag);
        renderer.SortingLayerName = "Foreground";
    }

    /// <summary>
    /// Centred on x and standing on the surface: at 170 the trigger covers 164 to 176 across and 0
    /// to 5 upwards. As a trigger it does not block her; the Spikes component reacts to the touch.
    /// </summary>
    private static void AddSpikes(SceneObject part, float x)
    {
        var spikes = part.CreateChild("Spikes");
        spikes.Transform.LocalPosition = new Vector3(x, 0, 0);
        var box = spikes.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        // A little smaller than the picture, so a near miss is forgiven.
        box.Size = new Vector2(12, 5);
        box.Offset = new Vector2(0, 2.5f);
        spikes.AddComponent<Spikes>();
        spikes.AddComponent<SpriteRenderer>().Sprite = GameArt.Spikes;
    }

    /// <summary>Clouds and hills behind the ground; they come with each part, so the sky moves past as she runs.</summary>
    private static void AddScenery(SceneObject part)
    {
        var spots = new (Sprite Sprite, Vector2 At)[]
        {
            (GameArt.Hill, new Vector2(60, -20)), (GameArt.Hill, new Vector2(230, -20)),
            (GameArt.Cloud, new Vector2(40, 85)), (GameArt.Cloud, new Vector2(200, 70)),
        };
        foreach (var (sprite, at) in spots)
        {
            // Whatever is not the cloud picture is named Hill, so a third kind of scenery needs a
            // case of its own.
            var obj = part.CreateChild(sprite == GameArt.Cloud ? "Cloud" : "Hill");
            obj.Transform.LocalPosition = new Vector3(at, 0);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingLayerName = "Background";
        }
    }

    /// <summary>Six dresses to choose from under the start button; the row goes away once she runs.</summary>
    private static void OutfitRow(SceneObject canvas, SceneObject[] skins)
    {
        var row = UiKit.Node(canvas, OutfitRowName, r => r.Place(new Vector2(0.5f, 0), OutfitRowPlacement.Size, new Vector2(0, 200)));
        row.AddComponent<HideWhenRunning>();
        row.AddComponent<OutfitRowPlacement>();
        var picker = row.AddComponent<OutfitPicker>();
        // Skins and marks are filled in the same order, so the index bound to a button fits both
        // lists.
        picker.skins.AddRange(skins);
        UiKit.Text(row, "Caption", "اختر فستان تافرينا", 56, Palette.Ink, r => r.Place(new Vector2(0.5f, 1), new Vector2(1000, 80), new Vector2(0, -40)));
        for (var i = 0; i < skins.Length; i++)
        {
            // Narrow enough for a tall window too.
            var x = (i - ((skins.Length - 1) / 2f)) * 165;
            var button = UiKit.Node(row, "Outfit" + (i + 1), r => r.Place(new Vector2(0.5f, 0), new Vector2(150, 200), new Vector2(x, 115)));
            // The negative margin lets the mark reach 12 units beyond the button, and the face
            // added after it covers the rest, so a chosen dress shows a rim.
            var mark = UiKit.Panel(button, "Chosen", Palette.Sun, r => r.Fill(-12), ImageShape.RoundedRectangle, 48);
            mark.CatchesPointer = false;
            picker.marks.Add(mark.Owner);
            var face = UiKit.Panel(button, "Face", Palette.Cream, null, ImageShape.RoundedRectangle, 40);
            face.BorderWidth = 6;
            face.BorderColour = Rgba.White;
            UiKit.Picture(button, "Dress", GameArt.Outfit(i), r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 150), Vector2.Zero));
            var control = button.AddComponent<Button>();
            control.TargetGraphic = face;
            control.Bind(picker, nameof(OutfitPicker.Choose), i);
        }
    }

    /// <summary>A source of its own for each sound, so a chime never cuts the jump short.</summary>
    private static AudioSource Sound(SceneObject parent, AudioClip clip)
    {
        var source = parent.CreateChild(clip.Name + "Sound").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Makes the skins as direct children of the runner, which matters because SkinMotion looks for
    /// the Player on its parent and for the Animator on its own object. Only the first starts
    /// active, so one dress shows at a time.
    /// </summary>
    private static SceneObject[] Skins(SceneObject runner)
    {
        var skins = new SceneObject[SkinNames.Count];
        for (var i = 0; i < skins.Length; i++)
        {
            skins[i] = runner.CreateChild(SkinNames[i]);
            skins[i].AddComponent<Animator>();
            skins[i].AddComponent<SkinMotion>();
            var renderer = skins[i].AddComponent<SpriteRenderer>();
            renderer.Sprite = GameArt.Outfit(i);
            renderer.SortingLayerName = "Foreground";
            renderer.SortingOrder = 1;
            skins[i].SetActive(i == 0);
        }
        return skins;
    }

    private static SceneObject ScorePanel(SceneObject canvas)
    {
        var panel = UiKit.Panel(canvas, ScorePanelName, Palette.Cream.WithAlpha(230),
            r => r.Place(new Vector2(0.5f, 1), new Vector2(560, 130), new Vector2(0, -90)), ImageShape.RoundedRectangle, 50);
        panel.BorderWidth = 8;
        panel.BorderColour = Palette.Sun;
        UiKit.Picture(panel.Owner, "CoinIcon", GameArt.Coin("30"), r => r.Place(new Vector2(1, 0.5f), new Vector2(96, 96), new Vector2(-70, 0)));
        // The runner reads its score back from this text, so it stays as the score panel writes it.
        var label = UiKit.Node(panel.Owner, CoinWindow.CoinTextName, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(30, 10), new Vector2(-130, -10)))
            .AddComponent<Label>();
        label.FontSize = 64;
        label.Colour = Palette.Ink;
        label.Font = Fonts.Bold;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Alignment = TextAlignment.MiddleCentre;
        panel.Owner.AddComponent<CoinWindow>();
        return panel.Owner;
    }

    /// <summary>
    /// Returns the window and hands out the two result labels for the runner to fill. Captions sit
    /// at x 200 and results at -200 on the same heights, -250 and -380, so each line reads from
    /// right to left.
    /// </summary>
    private static SceneObject GameOverPanel(SceneObject canvas, out Label finalScore, out Label highScore)
    {
        var window = UiKit.Node(canvas, GameOverName);
        UiKit.Panel(window, "Dim", Palette.Ink.WithAlpha(170));
        var card = UiKit.Panel(window, "Card", Palette.Cream, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 760), Vector2.Zero), ImageShape.RoundedRectangle, 60);
        card.BorderWidth = 10;
        card.BorderColour = Palette.Pink;
        UiKit.Text(card.Owner, "Title", "انتهت الجولة!", 96, Palette.Magenta, r => r.Place(new Vector2(0.5f, 1), new Vector2(800, 130), new Vector2(0, -95)));
        UiKit.Text(card.Owner, "ScoreCaption", "نقاطك", 64, Palette.Ink, r => r.Place(new Vector2(0.5f, 1), new Vector2(360, 100), new Vector2(200, -250)));
        finalScore = ResultText(card.Owner, "finalScore", Palette.Sea, -250);
        UiKit.Text(card.Owner, "HighScoreCaption", "أعلى نتيجة", 64, Palette.Ink, r => r.Place(new Vector2(0.5f, 1), new Vector2(360, 100), new Vector2(200, -380)));
        highScore = ResultText(card.Owner, "highScore", Palette.Orange, -380);
        window.AddComponent<GameOverWindow>();
        // Unbound here: the window binds its own button when it starts, and a second binding would retry twice.
        UiKit.BigButton(window, GameOverWindow.RetryButtonName, "العب مرة أخرى", Palette.Leaf, null, nameof(GameOverWindow.Retry),
            r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 170), new Vector2(0, -240)), 72);
        return window;
    }

    /// <summary>
    /// Without wrapping and with shrinking on, a long score gets smaller instead of breaking onto a
    /// second line.
    /// </summary>
    private static Label ResultText(SceneObject card, string name, Rgba colour, float y)
    {
        var label = UiKit.Node(card, name, r => r.Place(new Vector2(0.5f, 1), new Vector2(300, 110), new Vector2(-200, y))).AddComponent<Label>();
        label.FontSize = 84;
        label.Colour = colour;
        label.Font = Fonts.Bold;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Alignment = TextAlignment.MiddleCentre;
        return label;
    }

    /// <summary>The "new high score" badge: a star that swells and settles while the run beats the best one.</summary>
    private static SceneObject HighScoreBadge(SceneObject canvas)
    {
        var badge = UiKit.Node(canvas, "HighScoreBadge", r => r.Place(new Vector2(0.5f, 1), new Vector2(120, 120), new Vector2(380, -90)));
        UiKit.Picture(badge, "Star", Icons.Star, r => r.Fill());
        // Out of sight until the badge's animation plays.
        badge.Transform.LocalScale = Vector3.Zero;
        var animator = badge.AddComponent<Animator>();
        animator.AddState(new AnimationClip("HighScoreAnim", 0.8f, (obj, t) =>
        {
            // Swings between 0.75 and 1.25 around full size: 1.25 at t = 0.25, back to 1 at 0.5,
            // 0.75 at 0.75. Writing the scale is also what brings the badge into view from zero.
            var s = 1 + (0.25f * MathF.Sin(t * MathF.PI * 2));
            obj.Transform.LocalScale = new Vector3(s, s, 1);
        }, loop: true));
        return badge;
    }
}
