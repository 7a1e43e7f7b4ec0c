using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>
/// The streak of a shot: a quad from the muzzle to the target that plays a strip of four frames,
/// 16 by 256 texture pixels each, moving on 2 units a frame, and is gone after the fourth.
/// </summary>
public sealed class WeaponTracer
{
    /// <summary>The name under which the template registry holds the streak's material.</summary>
    public const string MaterialName = "WeaponTracer";

    public const float Width = 6;
    public const float FrameSeconds = 0.016f;
    public const int FrameCount = 4;
    public const float StepDistance = 2;
    public const int FramePixelWidth = 16;
    public const int FramePixelHeight = 256;
    public const int SortingOrderOffset = 10000;

    private readonly float frameTimerMax = FrameSeconds;
    private float timer = FrameSeconds;

    private WeaponTracer(Vector3 shotDirection, TexturedQuad quad)
    {
        ShotDirection = shotDirection;
        Quad = quad;
    }

    public Vector3 ShotDirection { get; }

    public TexturedQuad Quad { get; }

    /// <summary>The frame of the strip on show, 0 to 3; 4 once the streak is gone.</summary>
    public int Frame { get; private set; }

    public bool IsDone => Frame >= FrameCount;

    /// <summary>Starts a streak from <paramref name="fromPosition"/> towards <paramref name="targetPosition"/>.</summary>
    public static WeaponTracer Create(Vector3 fromPosition, Vector3 targetPosition)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("Shots are drawn in a running world.");
        var shotDirection = Heading.Towards(fromPosition, targetPosition);
        var length = Vector3.Distance(fromPosition, targetPosition);
        var angle = AngleOf(shotDirection);
        var centre = fromPosition + (shotDirection * length * 0.5f);
        var material = new Material(TemplateRegistry.GetMaterial(MaterialName));
        // One texture height for every 256 units, so a long shot repeats the streak instead of stretching it.
        TextureScale.Set(material, Material.MainTextureName, new Vector2(1, length * 0.00390625f));
        var quad = TexturedQuad.Create(
            engine, centre, Rotations.Euler(0, 0, angle - 90), new Vector3(1, 1, 0), Width, length, material, SortingOrderOffset);
        quad.SetTextureRect(new Rect(0, 0, FramePixelWidth, FramePixelHeight));
        var tracer = new WeaponTracer(shotDirection, quad);
        FrameUpdater.Add(engine, tracer.Step);
        return tracer;
    }

    /// <summary>The direction's angle in degrees, anticlockwise from +x, from 0 up to 360.</summary>
    internal static float AngleOf(Vector3 direction)
    {
        var degrees = MathF.Atan2(direction.Y, direction.X) * (180 / MathF.PI);
        return degrees < 0 ? degrees + 360 : degrees;
    }

    /// <summary>One frame of the streak; true when it is gone.</summary>
    internal bool Step()
    {
        if (Quad.IsDestroyed)
        {
            return true;
        }
        timer -= Quad.Engine.Time.DeltaTime;
        if (timer >= 0)
        {
            return false;
        }
        timer += frameTimerMax;
        Frame++;
        if (Frame >= FrameCount)
        {
            Quad.Remove();
            return true;
        }
        Quad.Move(ShotDirection * StepDistance);
        Quad.SetTextureRect(new Rect(FramePixelWidth * Frame, 0, FramePixelWidth, FramePixelHeight));
        return false;
    }
}
