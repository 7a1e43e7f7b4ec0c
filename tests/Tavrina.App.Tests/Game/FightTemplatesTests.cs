/*
 * Checks what FightTemplates.Register puts into the static TemplateRegistry, and that units and
 * flying bodies made from those templates really draw. Both tests build an arena before
 * registering, since the content is registered for the current setup and the figures need a
 * running engine.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Tests.Game;

public sealed class FightTemplatesTests
{
    [Fact]
    public void Registering_fills_in_the_missing_content_and_keeps_what_the_scene_registered()
    {
        _ = new FightArena();
        var own = new Material("Unlit", "own streak");
        // This must come before Register, because the test is about an entry that already exists
        // being kept.
        TemplateRegistry.SetMaterial(WeaponTracer.MaterialName, own);

        FightTemplates.Register();

        Assert.Same(own, TemplateRegistry.GetMaterial(WeaponTracer.MaterialName));
        Assert.NotNull(TemplateRegistry.GetTemplate(Enemy.EnemyTemplateName).GetComponent<Enemy>());
        // The flying body carries no Enemy component, so a thrown body is not itself a unit that
        // can be fought.
        Assert.Null(TemplateRegistry.GetTemplate(Enemy.FlyingBodyTemplateName).GetComponent<Enemy>());
    }

    [Fact]
    public void The_painted_figures_draw_a_body_and_the_flying_one_is_caught_mid_blow()
    {
        var arena = new FightArena();
        FightTemplates.Register();

        var enemy = Enemy.Create(new Vector3(-30, 0, 0));
        var flying = FlyingBodyEffect.Launch(arena.Engine, TemplateRegistry.GetTemplate(Enemy.FlyingBodyTemplateName), new Vector3(30, 0, 0), Vector3.UnitX);
        // The frames let the new bodies start and build their meshes before these are inspected.
        arena.Frame(2);

        foreach (var body in new[] { enemy.Owner, flying.Owner })
        {
            var look = body.Find(BodyAnimator.BodyChildName)!;
            Assert.NotEmpty(look.GetComponent<MeshFilter>()!.Mesh!.Vertices);
            Assert.NotNull(look.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        }
        Assert.Equal(FightTemplates.HitAnimation, flying.GetComponent<BodyAnimator>()!.CurrentType!.Name);
        Assert.Equal(Player_Base.IdleType, enemy.GetComponent<BodyAnimator>()!.CurrentType!.Name);
    }
}
