using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// A defeated body thrown clear of the fight: a copy of a template that flies off in a direction,
/// slowing and spinning, and is removed after <see cref="Lifetime"/> seconds.
/// </summary>
public sealed class FlyingBodyEffect : Component
{
    public const string ObjectName = "FlyingBody";
    public const float LaunchSpeed = 120;
    public const float SpinDegreesPerSecond = 720;
    public const float Lifetime = 1.5f;

    /// <summary>Share of its speed the body keeps after each second.</summary>
    public const float SpeedKeptPerSecond = 0.25f;

    public Vector3 velocity;
    public float spinDegreesPerSecond;
    public float age;

    /// <summary>Copies <paramref name="template"/> to <paramref name="position"/>, unrotated, and sends it flying along <paramref name="direction"/>.</summary>
    public static FlyingBodyEffect Launch(Engine engine, SceneObject template, Vector3 position, Vector3 direction)
    {
        var body = engine.Instantiate(template);
        body.Name = ObjectName;
        body.Transform.Position = position;
        body.Transform.Rotation = Quaternion.Identity;
        var effect = body.AddComponent<FlyingBodyEffect>();
        var length = direction.Length();
        effect.velocity = length > 0 ? direction / length * LaunchSpeed : Vector3.Zero;
        // It tumbles over the way it flies: clockwise when thrown to the right.
        effect.spinDegreesPerSecond = direction.X < 0 ? SpinDegreesPerSecond : -SpinDegreesPerSecond;
        return effect;
    }

    protected internal override void OnFrame()
    {
        var seconds = Engine.Time.DeltaTime;
        age += seconds;
        Transform.Position += velocity * seconds;
        velocity *= MathF.Pow(SpeedKeptPerSecond, seconds);
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spinDegreesPerSecond * seconds * (MathF.PI / 180f));
        if (age >= Lifetime)
        {
            Owner.Destroy();
        }
    }
}
