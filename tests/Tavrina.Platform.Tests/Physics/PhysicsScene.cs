using System.Numerics;

namespace Tavrina.Platform.Tests.Physics;

/// <summary>An engine with one scene built by the test, gravity as in the runner game, and shortcuts for boxes and bodies.</summary>
internal sealed class PhysicsScene
{
    public const float Gravity = -300;

    public PhysicsScene(Action<PhysicsScene> build)
    {
        Engine = new Engine(new SceneCatalogue().Add("Test", _ => build(this)), new TestServices());
        Engine.LoadScene("Test");
        Engine.Physics.Gravity = new Vector2(0, Gravity);

        // A frame of no time builds the scene without moving anything.
        Engine.Step(0);
    }

    public Engine Engine { get; }

    public List<string> Contacts { get; } = new();

    public void Frames(int count, float seconds = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Step(seconds);
        }
    }

    /// <summary>A static box; <paramref name="centre"/> and <paramref name="size"/> in world units.</summary>
    public BoxCollider2D Box(string name, Vector2 centre, Vector2 size, int layer = 0, bool trigger = false)
    {
        var obj = Engine.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(centre, 0);
        obj.AddComponent(new ContactLog(Contacts));
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public Rigidbody2D Body(string name, Vector2 centre, Vector2 size, Vector2 velocity = default, float gravityScale = 1)
    {
        var box = Box(name, centre, size);
        var body = box.Owner.AddComponent<Rigidbody2D>();
        body.Velocity = velocity;
        body.GravityScale = gravityScale;
        return body;
    }

    /// <summary>Where a body's box ends below.</summary>
    public static float Bottom(Rigidbody2D body) => body.GetComponent<BoxCollider2D>()!.Bounds.Y;
}
