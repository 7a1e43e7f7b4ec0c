/*
 * Poses a bubble from the clip time alone, so no state carries over between frames.
 */
using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>The motion of the shop's little speech bubbles: they pop up, wobble, wait a moment and shrink away.</summary>
public static class PopUpCue
{
    public const string StateName = "YouHaveToLoginAnim";
    public const float Length = 2.2f;

    public static AnimationClip Clip() => new(StateName, Length, Pose);

    private static void Pose(SceneObject bubble, float t)
    {
        float scale;
        if (t < 0.25f)
        {
            scale = EaseOutBack(t / 0.25f);
        }
        else if (t < Length - 0.3f)
        {
            scale = 1;
        }
        else
        {
            // Falls evenly to 0 over the last 0.3 seconds; the floor stops a later time from
            // giving a negative scale.
            scale = MathF.Max(0, (Length - t) / 0.3f);
        }
        // The swing's limit shrinks from 24 to 0 at 0.8 seconds, so the bubble comes to rest
        // without a jump.
        var wobble = t < 0.8f ? MathF.Sin(t * 28) * 30 * (0.8f - t) : 0;
        bubble.Transform.LocalScale = new Vector3(scale);
        bubble.Transform.LocalPosition = new Vector3(wobble, 0, 0);
    }

    private static float EaseOutBack(float x)
    {
        const float Overshoot = 1.7f;
        var y = x - 1;
        // Runs from 0 to 1 but passes 1 on the way: x = 0.5 gives 1.0875.
        return 1 + (y * y * (((Overshoot + 1) * y) + Overshoot));
    }
}
