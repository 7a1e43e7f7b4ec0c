using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>
/// The gentle idle movements of the pop-up pieces, each a function of time built from sines so it runs
/// on without end. None takes a piece below the paper: bobs and hops only go up, and a cut-out that
/// rocks on its feet rises by as much as its lower corner would sink.
/// </summary>
internal static class Moves
{
    private const float Tau = 2 * MathF.PI;

    /// <summary>The smallest stretch a hidden piece has, so its matrix stays invertible.</summary>
    private const float Hidden = 0.001f;

    /// <summary>Up and down by <paramref name="height"/> metres, <paramref name="hertz"/> times a second.</summary>
    public static Motion Bob(float height, float hertz, float phase = 0) =>
        t => PiecePose.Shift(new Vector3(0, height * (0.5f + (0.5f * MathF.Sin((Tau * hertz * t) + phase))), 0));

    /// <summary>A standing cut-out rocking side to side on its feet by up to <paramref name="degrees"/>.</summary>
    public static Motion Rock(float degrees, float hertz, Sprite standing, float phase = 0)
    {
        // The picture's lower corners swing down as far as they reach from the pivot; a little more covers breathing too.
        var halfWidth = standing.WorldSize.X * MathF.Max(standing.Pivot.X, 1 - standing.Pivot.X) * 1.06f;
        return t =>
        {
            var angle = degrees * MathF.PI / 180 * MathF.Sin((Tau * hertz * t) + phase);
            return new PiecePose(new Vector3(0, halfWidth * MathF.Abs(MathF.Sin(angle)), 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), Vector3.One);
        };
    }

    /// <summary>Turning steadily about an axis, <paramref name="degreesPerSecond"/> fast.</summary>
    public static Motion Spin(Vector3 axis, float degreesPerSecond) =>
        t => PiecePose.Turned(Quaternion.CreateFromAxisAngle(axis, degreesPerSecond * MathF.PI / 180 * t));

    /// <summary>Swinging about an axis by up to <paramref name="degrees"/>.</summary>
    public static Motion Swing(Vector3 axis, float degrees, float hertz, float phase = 0) =>
        t => PiecePose.Turned(Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180 * MathF.Sin((Tau * hertz * t) + phase)));

    /// <summary>Growing and shrinking by up to <paramref name="amount"/> of its size.</summary>
    public static Motion Pulse(float amount, float hertz, float phase = 0) =>
        t => PiecePose.Scaled(1 + (amount * MathF.Sin((Tau * hertz * t) + phase)));

    /// <summary>Breathing: a little taller and narrower, then back.</summary>
    public static Motion Breathe(float amount, float hertz, float phase = 0) =>
        t =>
        {
            var s = MathF.Sin((Tau * hertz * t) + phase);
            return PiecePose.Rest with { Stretch = new Vector3(1 - (amount * 0.5f * s), 1 + (amount * s), 1) };
        };

    /// <summary>Round and round an oval (x and z radii) once every <paramref name="seconds"/>, showing frame 1 while it goes left.</summary>
    public static Motion Circle(Vector2 radius, float seconds, float phase = 0) =>
        t =>
        {
            var a = (Tau * t / seconds) + phase;
            var goingLeft = MathF.Sin(a) > 0;
            return PiecePose.Rest with { Offset = new Vector3(radius.X * MathF.Cos(a), 0, radius.Y * MathF.Sin(a)), Frame = goingLeft ? 1 : 0 };
        };

    /// <summary>Fluttering about its place along a loop <paramref name="size"/> across, dipping and rising.</summary>
    public static Motion Flutter(float size, float hertz, float phase = 0) =>
        t =>
        {
            var a = (Tau * hertz * t) + phase;
            var offset = new Vector3(size * MathF.Sin(a), size * 0.3f * (1 + MathF.Sin(2 * a)), size * 0.4f * MathF.Cos(a));
            return new PiecePose(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f * MathF.Cos(a)), Vector3.One);
        };

    /// <summary>Beating wings about the upright: a left wing (side -1) and a right one swing back together.</summary>
    public static Motion Flap(int side, float hertz) =>
        t =>
        {
            var open = 0.5f + (0.5f * MathF.Sin(Tau * hertz * t));
            var degrees = 12 + (48 * open);
            return PiecePose.Turned(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * degrees * MathF.PI / 180));
        };

    /// <summary>
    /// Falling <paramref name="height"/> metres once every <paramref name="seconds"/> and starting again at the top,
    /// shrinking away as it lands; <paramref name="sway"/> drifts it sideways as a petal drifts.
    /// </summary>
    public static Motion Fall(float height, float seconds, float phase, float sway = 0) =>
        t =>
        {
            var x = Fraction((t / seconds) + phase);
            var land = x > 0.9f ? MathF.Max(Hidden, (1 - x) / 0.1f) : MathF.Min(1, MathF.Max(Hidden, x / 0.08f));
            var drift = sway * MathF.Sin(Tau * x * 2);
            return new PiecePose(new Vector3(drift, height * (1 - x), 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway * 40 * MathF.Cos(Tau * x * 2)), new Vector3(land));
        };

    /// <summary>
    /// A fish leaping out of the water and back in an arc <paramref name="length"/> long and <paramref name="height"/> high,
    /// nose first along its own x axis (toward -x when the length is negative), once every <paramref name="seconds"/>;
    /// it is hidden under the water between leaps.
    /// </summary>
    public static Motion Leap(float length, float height, float seconds, float phase) =>
        t =>
        {
            var cycle = Fraction((t / seconds) + phase);
            const float InAir = 0.45f;
            if (cycle > InAir)
            {
                return PiecePose.Rest with { Stretch = new Vector3(Hidden) };
            }
            var x = cycle / InAir;
            var offset = new Vector3(length * (x - 0.5f), height * MathF.Sin(MathF.PI * x), 0);
            // Nose up while rising, down while falling; the turn is about the picture's own axis.
            var tilt = MathF.Sign(length) * 0.75f * MathF.Cos(MathF.PI * x);
            var grow = Math.Clamp(MathF.Min(x, 1 - x) / 0.12f, Hidden, 1);
            return new PiecePose(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt), new Vector3(grow));
        };

    /// <summary>Hopping up <paramref name="height"/> metres <paramref name="hertz"/> times a second, squashing a little on landing.</summary>
    public static Motion Hop(float height, float hertz, float phase = 0) =>
        t =>
        {
            var s = MathF.Abs(MathF.Sin((MathF.PI * hertz * t) + phase));
            var squash = 1 - (0.08f * (1 - MathF.Min(1, s * 4)));
            return PiecePose.Rest with { Offset = new Vector3(0, height * s, 0), Stretch = new Vector3(2 - squash, squash, 1) };
        };

    /// <summary>Rising <paramref name="height"/> metres and fading away every <paramref name="seconds"/>, turning as it goes.</summary>
    public static Motion Rise(float height, float seconds, float phase) =>
        t =>
        {
            var x = Fraction((t / seconds) + phase);
            var size = MathF.Max(Hidden, MathF.Min(1, MathF.Min(x / 0.15f, (1 - x) / 0.25f)));
            return new PiecePose(new Vector3(0.004f * MathF.Sin(Tau * x * 1.5f), height * x, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Tau * x * 0.5f), new Vector3(size));
        };

    /// <summary>A twinkle: quickly bigger and smaller, turning a little about its face.</summary>
    public static Motion Twinkle(float hertz, float phase) =>
        t =>
        {
            var a = (Tau * hertz * t) + phase;
            var size = 0.75f + (0.35f * MathF.Pow(0.5f + (0.5f * MathF.Sin(a)), 2));
            return new PiecePose(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * MathF.Sin(a * 0.5f)), new Vector3(size));
        };

    /// <summary>A line of sound going out: growing from small to full and vanishing, once every <paramref name="seconds"/>.</summary>
    public static Motion Ripple(float seconds, float phase) =>
        t =>
        {
            var x = Fraction((t / seconds) + phase);
            var size = x < 0.7f ? 0.5f + (0.6f * x / 0.7f) : MathF.Max(Hidden, 1.1f * (1 - x) / 0.3f);
            return PiecePose.Scaled(size);
        };

    /// <summary>Walking back and forth <paramref name="reach"/> metres either side, the height following <paramref name="ground"/>.</summary>
    public static Motion Walk(float reach, float seconds, Func<float, float> ground) =>
        t =>
        {
            var x = reach * MathF.Sin(Tau * t / seconds);
            var step = 0.0015f * MathF.Abs(MathF.Sin(Tau * t * 1.6f));
            return PiecePose.Rest with { Offset = new Vector3(x, ground(x) - ground(0) + step, 0), Frame = MathF.Cos(Tau * t / seconds) >= 0 ? 0 : 1 };
        };

    /// <summary>Shows frame 0, 1, 0, 1... <paramref name="perSecond"/> times a second.</summary>
    public static Motion Frames(float perSecond) =>
        t => PiecePose.Rest with { Frame = (int)(t * perSecond) % 2 };

    /// <summary>Several movements at once: shifts add up, turns and stretches combine, the first chooser of a frame wins.</summary>
    public static Motion With(params Motion[] motions) =>
        t =>
        {
            var result = PiecePose.Rest;
            var frame = 0;
            foreach (var motion in motions)
            {
                var pose = motion(t);
                result = new PiecePose(result.Offset + pose.Offset, result.Turn * pose.Turn, result.Stretch * pose.Stretch);
                if (frame == 0)
                {
                    frame = pose.Frame;
                }
            }
            return result with { Frame = frame };
        };

    private static float Fraction(float x) => x - MathF.Floor(x);
}
