/*
 * Spawn builds a burst object with one child sprite per drop and stores a random velocity for each
 * in the same order. OnFrame then pairs children and velocities by index to move, slow, shrink and
 * fade the drops, and destroys the whole burst when its time is up.
 */
using System.Numerics;
using Tavrina.Art;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>
/// A few red drops that burst from a hit unit the way the blow went, slow down, shrink and fade,
/// and are removed after <see cref="Lifetime"/> seconds.
/// </summary>
public sealed class BloodEffect : Component
{
    public const string ObjectName = "Blood";
    public const string DropName = "Drop";
    public const int DropCount = 6;
    public const float Lifetime = 0.5f;
    public const float SpreadDegrees = 40;
    public const float MinSpeed = 25;
    public const float MaxSpeed = 60;

    /// <summary>Share of its speed a drop keeps after each second.</summary>
    public const float SpeedKeptPerSecond = 0.05f;

    public static readonly Rgba DropColour = new(196, 22, 34);

    public float age;

    /// <summary>
    /// Units per second, one entry per child drop in order of creation; OnFrame overwrites the
    /// entries as the drops slow.
    /// </summary>
    private List<Vector3> velocities = new();

    /// <summary>Bursts drops at <paramref name="position"/> along <paramref name="direction"/>; a zero direction sprays them all round.</summary>
    public static BloodEffect Spawn(Engine engine, Vector3 position, Vector3 direction)
    {
        var burst = engine.Create(ObjectName);
        burst.Transform.Position = position;
        var effect = burst.AddComponent<BloodEffect>();
        var length = direction.Length();
        var spread = length > 0 ? SpreadDegrees : 180;
        // Angles are in degrees until the final conversion: a blow along (0, 1) gives heading 90,
        // so drops leave between 50 and 130. A zero vector has no heading, and 180 either side of
        // 0 covers the full circle.
        var heading = length > 0 ? MathF.Atan2(direction.Y, direction.X) * (180 / MathF.PI) : 0;
        for (var i = 0; i < DropCount; i++)
        {
            var drop = burst.CreateChild(DropName);
            var look = drop.AddComponent<SpriteRenderer>();
            look.Sprite = GameArt.BloodDrop;
            look.SortingLayerName = "Foreground";
            look.SortingOrder = 2;
            var angle = (heading + engine.Random.Range(-spread, spread)) * (MathF.PI / 180);
            var speed = engine.Random.Range(MinSpeed, MaxSpeed);
            effect.velocities.Add(new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * speed);
        }
        return effect;
    }

    protected override void OnFrame()
    {
        var seconds = Engine.Time.DeltaTime;
        age += seconds;
        // Runs from 1 down to 0, clamped because the last frame can overshoot the lifetime. At age
        // 0.25 it is 0.5, giving size 0.7 and alpha 127.
        var left = Math.Clamp(1 - (age / Lifetime), 0, 1);
        // The power makes the slowing independent of frame rate: two frames of 0.25 s keep the
        // same share as one of 0.5 s, about 0.22.
        var keep = MathF.Pow(SpeedKeptPerSecond, seconds);
        var index = 0;
        foreach (var drop in Owner.Children)
        {
            if (index >= velocities.Count)
            {
                break;
            }
            drop.Transform.LocalPosition += velocities[index] * seconds;
            velocities[index] *= keep;
            var size = 0.4f + (0.6f * left);
            drop.Transform.LocalScale = new Vector3(size, size, 1);
            if (drop.GetComponent<SpriteRenderer>() is { } look)
            {
                look.Colour = DropColour.WithAlpha((byte)(255 * left));
            }
            index++;
        }
        if (age >= Lifetime)
        {
            Owner.Destroy();
        }
    }

    protected override Component CloneForInstantiate()
    {
        var copy = (BloodEffect)base.CloneForInstantiate();
        // OnFrame writes slowed speeds back into the list, so a shared one would let two bursts
        // slow each other's drops.
        copy.velocities = new List<Vector3>(velocities);
        return copy;
    }
}
