using System.Numerics;
using Tavrina.Art;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Game;

/// <summary>
/// The content the melee units and the shot tracer copy, in the art's pictures: a grumpy sparring figure
/// to spawn, the limp figure a defeated one leaves flying, and the streak of a shot. A scene that
/// uses the fight components registers them once; content a scene registered itself is kept.
/// </summary>
public static class FightTemplates
{
    public const string HitAnimation = "dBareHands_Hit";

    public static void Register()
    {
        if (!TemplateRegistry.TryGetTemplate(Enemy.EnemyTemplateName, out _))
        {
            TemplateRegistry.SetTemplate(Enemy.EnemyTemplateName, EnemyTemplate());
        }
        if (!TemplateRegistry.TryGetTemplate(Enemy.FlyingBodyTemplateName, out _))
        {
            TemplateRegistry.SetTemplate(Enemy.FlyingBodyTemplateName, FlyingBodyTemplate());
        }
        if (!TemplateRegistry.TryGetMaterial(WeaponTracer.MaterialName, out _))
        {
            TemplateRegistry.SetMaterial(WeaponTracer.MaterialName, TracerMaterial());
        }
    }

    /// <summary>A unit ready to fight: its body, the body animator and the unit itself.</summary>
    internal static SceneObject EnemyTemplate()
    {
        var enemy = new SceneObject(Enemy.EnemyTemplateName);
        AddBody(enemy);
        enemy.AddComponent<EnemyBodyAnimator>();
        enemy.AddComponent<Enemy>();
        return enemy;
    }

    /// <summary>The same figure caught mid-blow; it only flies, so it has no unit of its own.</summary>
    internal static SceneObject FlyingBodyTemplate()
    {
        var body = new SceneObject(Enemy.FlyingBodyTemplateName);
        AddBody(body).Play(HitAnimation, Direction.Right);
        return body;
    }

    /// <summary>Four 16-pixel frames side by side, each streak shorter and fainter than the one before.</summary>
    internal static Material TracerMaterial() =>
        new("Unlit", WeaponTracer.MaterialName) { MainTexture = GameArt.ShotStreaks(WeaponTracer.FrameCount, WeaponTracer.FramePixelWidth, WeaponTracer.FramePixelHeight) };

    private static BodyAnimator AddBody(SceneObject owner)
    {
        var body = owner.CreateChild(BodyAnimator.BodyChildName);
        body.AddComponent<MeshFilter>();
        body.AddComponent<MeshRenderer>().Material = new Material("Standard", "game:SparringFigure") { MainTexture = GameArt.SparringFigure };
        var animator = owner.AddComponent<BodyAnimator>();
        animator.Data = SkeletalData.Shipped;
        return animator;
    }
}
