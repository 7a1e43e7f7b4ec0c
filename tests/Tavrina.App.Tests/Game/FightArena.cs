using System.Numerics;
using Tavrina.App.Game;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Tests.Game;

/// <summary>
/// An empty flat field under a camera that shows one world unit per screen pixel, centred on the
/// origin, for units, fighters and movers placed by the test. The field's first frame has run.
/// </summary>
internal sealed class FightArena
{
    public const string SceneName = "Arena";
    public const int Width = 1280;
    public const int Height = 720;

    public FightArena(float step = AppHarness.Step)
    {
        Step = step;
        App = new AppHarness(SceneName, new SceneCatalogue().Add(SceneName, Build), Width, Height);
    }

    public AppHarness App { get; }

    public Engine Engine => App.Engine;

    public float Step { get; }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Step(Step);
        }
    }

    /// <summary>A unit with its body at <paramref name="at"/>; it starts on the next frame.</summary>
    public Enemy AddEnemy(Vector3 at, string name = "Enemy")
    {
        var obj = Engine.Create(name);
        obj.Transform.Position = at;
        obj.AddComponent<EnemyBodyAnimator>();
        return obj.AddComponent<Enemy>();
    }

    /// <summary>Units at each point, started in that order.</summary>
    public Enemy[] AddEnemies(params Vector3[] at)
    {
        var enemies = at.Select((p, i) => AddEnemy(p, "Enemy" + i)).ToArray();
        Frame();
        return enemies;
    }

    /// <summary>The melee fighter at <paramref name="at"/>, started; its body drawn with <paramref name="bodyMaterial"/> when given.</summary>
    public PlayerPunch AddFighter(Vector3 at, Material? bodyMaterial = null)
    {
        var obj = Engine.Create("Fighter");
        obj.Transform.Position = at;
        if (bodyMaterial is not null)
        {
            obj.CreateChild(BodyAnimator.BodyChildName).AddComponent<MeshRenderer>().Material = bodyMaterial;
        }
        obj.AddComponent<Player_Base>();
        var fighter = obj.AddComponent<PlayerPunch>();
        Frame();
        return fighter;
    }

    /// <summary>The screen pixel that shows world point <paramref name="world"/>.</summary>
    public static Vector2 ScreenOf(Vector3 world) => new(world.X + (Width / 2f), world.Y + (Height / 2f));

    /// <summary>A primary click at world point <paramref name="world"/>, held for the frame it goes down in.</summary>
    public void ClickAt(Vector3 world)
    {
        App.Input.PressButton(0, ScreenOf(world));
        Frame();
        App.Input.ReleaseButton(0);
    }

    public void Hold(params KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            App.Input.PressKey(key);
        }
    }

    public int Count(string rootName) => Engine.Objects.Roots.Count(o => o.Name == rootName && !o.IsDestroyed);

    private static void Build(Engine engine)
    {
        var camera = engine.Create("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var view = camera.AddComponent<Camera>();
        view.Orthographic = true;
        view.OrthographicSize = Height / 2f;
    }
}
