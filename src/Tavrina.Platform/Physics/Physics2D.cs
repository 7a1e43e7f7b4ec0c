using System.Numerics;

namespace Tavrina.Platform;

/// <summary>The physics of the running engine, for components that reach it class-wide.</summary>
public static class Physics2D
{
    /// <summary>World gravity in units per second squared; each scene sets its own.</summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    private static Physics2DWorld World =>
        Engine.Current?.Physics ?? throw new InvalidOperationException("There is no running engine.");

    /// <summary>Layer mask with every bit of <paramref name="layers"/> set.</summary>
    public static int MaskOf(params int[] layers) => layers.Aggregate(0, (mask, layer) => mask | (1 << layer));

    /// <inheritdoc cref="Physics2DWorld.BoxCast"/>
    public static BoxCastHit? BoxCast(Vector2 origin, Vector2 size, Vector2 direction, float distance, int layerMask) =>
        World.BoxCast(origin, size, direction, distance, layerMask);

    /// <inheritdoc cref="Physics2DWorld.OverlapBox"/>
    public static BoxCollider2D? OverlapBox(Vector2 centre, Vector2 size, int layerMask) =>
        World.OverlapBox(centre, size, layerMask);
}
