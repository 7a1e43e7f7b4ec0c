using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// Leans and turns its object toward the camera within limits, as the figures of a pop-up book lean toward
/// the reader: back about its own x axis, between <see cref="MinLeanDegrees"/> and <see cref="MaxLeanDegrees"/>,
/// and about its parent's up axis by at most <see cref="MaxTurnDegrees"/>. Its parent's axes are the ground's:
/// y up out of it and -z the way the object faces at rest, with the pivot (its feet) at the object's origin.
/// Each late step it reads the camera's place in those axes, so it follows the camera, the ground and any
/// motion of its own place while its children are animated below it.
/// </summary>
public sealed class LeanTowardCamera : Component
{
    /// <summary>How far back it lies before it unfolds: almost on the ground, never through it.</summary>
    public const float LyingDegrees = 88;

    /// <summary>The steepest lean allowed, short of lying on its back so its face is never turned from the sky.</summary>
    public const float SteepestDegrees = 85;

    /// <summary>Above this many degrees of the camera's height over the horizon, turning to it gains nothing and is let go.</summary>
    private const float OverheadDegrees = 84;

    /// <summary>From this height over the horizon down, the camera's side is followed in full.</summary>
    private const float AsideDegrees = 66;

    /// <summary>Below this height of the camera over the horizon it keeps its size; it grows up to its full growth at <see cref="GrownDegrees"/>.</summary>
    private const float GrowsFromDegrees = 40;

    private const float GrownDegrees = 85;

    private Camera? found;
    private bool settled;

    /// <summary>The least lean back, in degrees, however low the camera is: a standing figure's own slant.</summary>
    public float MinLeanDegrees { get; set; }

    /// <summary>The most lean back, in degrees (at most <see cref="SteepestDegrees"/>), however high the camera is.</summary>
    public float MaxLeanDegrees { get; set; } = 60;

    /// <summary>The most turn about the up axis, in degrees either way, toward a camera off to one side.</summary>
    public float MaxTurnDegrees { get; set; } = 60;

    /// <summary>
    /// How many degrees short of facing the camera squarely it stops leaning, so it still stands up from the
    /// ground rather than lying flat on it.
    /// </summary>
    public float ShortfallDegrees { get; set; } = 15;

    /// <summary>
    /// How much larger it stands, as a share of its size, when the camera is right over it: 0 keeps its size; 0.5
    /// makes it half as large again, growing smoothly as the camera rises from 40 degrees over its ground. A piece kept
    /// small enough for a camera looking low across its ground can so fill its place when seen from above.
    /// </summary>
    public float Growth { get; set; }

    /// <summary>About how long it takes to follow a move of the camera, so a shaky picture does not shake it; 0 follows at once.</summary>
    public float SettleSeconds { get; set; } = 0.12f;

    /// <summary>
    /// How far it has stood up from lying on its back (0) to its lean (1), as a pop-up piece unfolds from the
    /// paper; a spring a little past 1 leans it forward for a moment.
    /// </summary>
    public float Unfolded { get; set; } = 1;

    /// <summary>The camera it leans toward; when not set, the main camera, looked up once and again only when it goes.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Its lean back now, in degrees, before <see cref="Unfolded"/> is applied.</summary>
    public float LeanDegrees { get; private set; }

    /// <summary>Its turn now, in degrees about the up axis: positive turns its face toward -x.</summary>
    public float TurnDegrees { get; private set; }

    /// <summary>Its size now, from 1 to 1 + <see cref="Growth"/>.</summary>
    public float Size { get; private set; } = 1;

    protected internal override void OnEnabled() => settled = false;

    protected internal override void OnLateFrame() => Follow(ViewingCamera(), Engine.Time.DeltaTime);

    private float MinLean => Math.Clamp(MinLeanDegrees, -SteepestDegrees, MaxLean);

    private float MaxLean => Math.Clamp(MaxLeanDegrees, -SteepestDegrees, SteepestDegrees);

    private static float Degrees(float radians) => radians * 180 / MathF.PI;

    /// <summary>0 at <paramref name="from"/>, 1 at <paramref name="to"/>, smoothly between.</summary>
    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - (2 * t));
    }

    private Camera? ViewingCamera()
    {
        if (Camera is not null)
        {
            return Camera;
        }
        if (found is not { IsActiveAndEnabled: true })
        {
            found = Camera.MainOf(Engine);
        }
        return found;
    }

    /// <summary>
    /// The lean, turn and size that bring its face to the direction <paramref name="toCamera"/> (in its parent's axes)
    /// as near as the limits let it.
    /// </summary>
    private (float Lean, float Turn, float Size) Aim(Vector3 toCamera)
    {
        var across = MathF.Sqrt((toCamera.X * toCamera.X) + (toCamera.Z * toCamera.Z));
        if (across < 1e-6f && MathF.Abs(toCamera.Y) < 1e-6f)
        {
            return (MinLean, 0, 1);
        }
        var height = Degrees(MathF.Atan2(toCamera.Y, across));
        var side = across < 1e-6f ? 0 : Degrees(MathF.Atan2(-toCamera.X, -toCamera.Z));
        // Turning all the way to a camera behind would spin the face round, so the turn eases back to none there.
        var maxTurn = Math.Clamp(MaxTurnDegrees, 0, 90);
        var turn = MathF.Sign(side) * MathF.Min(MathF.Min(MathF.Abs(side), maxTurn), 180 - MathF.Abs(side));
        turn *= SmoothStep(OverheadDegrees, AsideDegrees, height);
        // The lean that faces the camera best once turned: straight at it when it is ahead, further back when it is behind.
        var offside = (side - turn) * MathF.PI / 180;
        var best = Degrees(MathF.Atan2(MathF.Sin(height * MathF.PI / 180), MathF.Cos(height * MathF.PI / 180) * MathF.Cos(offside)));
        var lean = Math.Clamp(best - ShortfallDegrees, MinLean, MaxLean);
        var size = 1 + (MathF.Max(Growth, 0) * SmoothStep(GrowsFromDegrees, GrownDegrees, height));
        return (lean, turn, size);
    }

    private void Follow(Camera? camera, float seconds)
    {
        var (lean, turn, size) = (MinLean, 0f, 1f);
        if (camera is not null)
        {
            var toCamera = Transform.Parent is { } parent
                ? parent.InverseTransformPoint(camera.Transform.Position) - Transform.LocalPosition
                : camera.Transform.Position - Transform.Position;
            (lean, turn, size) = Aim(toCamera);
        }
        if (settled && SettleSeconds > 0)
        {
            var follow = 1 - MathF.Exp(-MathF.Max(seconds, 0) / SettleSeconds);
            lean = LeanDegrees + ((lean - LeanDegrees) * follow);
            turn = TurnDegrees + ((turn - TurnDegrees) * follow);
            size = Size + ((size - Size) * follow);
        }
        (LeanDegrees, TurnDegrees, Size) = (lean, turn, size);
        settled = true;
        var standing = Math.Clamp(lean + ((1 - Unfolded) * (LyingDegrees - lean)), -SteepestDegrees, LyingDegrees);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, standing * MathF.PI / 180);
        if (Growth > 0)
        {
            Transform.LocalScale = new Vector3(size);
        }
    }
}
