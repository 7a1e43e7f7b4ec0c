/*
 * Checks two effects over simulated frames: a launched copy of a template body that flies, spins
 * and expires, and the replacement of one body part's animation while the rest plays on. The
 * flight tests launch into a fresh world, run frames and compare the copy with its starting place
 * and with the template. The replacement tests step an engine holding a stick figure and read the
 * part's own clock; one of them also compares the mesh with a second, untouched figure brought to
 * the same time.
 */
using System.Numerics;
using Tavrina.Platform.Skeletal;
using Tavrina.Platform.Tests.Core;
using Tavrina.Platform.Tests.Skeletal;

namespace Tavrina.Platform.Tests.Utility;

public sealed class EffectTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-3f, 4f)]
    [InlineData(0f, -1f)]
    public void A_flying_body_is_a_copy_that_flies_along_the_blow_spinning_and_is_gone_after_its_lifetime(float dx, float dy)
    {
        var world = new TestWorld();
        var template = new SceneObject("Limp");
        template.CreateChild("Look");
        template.Transform.LocalRotation = Rotations.Euler(0, 0, 45);
        // Only the direction of the blow is compared, so a blow of (-3, 4) is expected to fly
        // along (-0.6, 0.8).
        var direction = Vector3.Normalize(new Vector3(dx, dy, 0));

        var effect = FlyingBodyEffect.Launch(world.Engine, template, new Vector3(10, 10, 0), new Vector3(dx, dy, 0));
        // The template is turned by 45 degrees, but the copy must start unturned; this also makes
        // the later rotation check proof of spinning.
        Assert.Equal(Quaternion.Identity, effect.Transform.Rotation);
        world.Frame(30);

        var flown = effect.Transform.Position - new Vector3(10, 10, 0);
        Assert.True(flown.Length() > 10, $"flew only {flown.Length()}");
        Near.Equal(direction, Vector3.Normalize(flown));
        Assert.NotEqual(Quaternion.Identity, effect.Transform.Rotation);
        Assert.NotNull(effect.Owner.Find("Look"));
        Assert.True(template.IsTemplate);
        Assert.Equal(Rotations.Euler(0, 0, 45), template.Transform.LocalRotation);

        // These frames come on top of the 30 already run, which leaves a margin past the lifetime
        // and covers the fraction lost in the cast.
        world.Frame((int)(FlyingBodyEffect.Lifetime * 60));
        Assert.True(effect.Owner.IsDestroyed);
    }

    [Fact]
    public void A_flying_body_sent_without_a_direction_spins_where_it_was()
    {
        var world = new TestWorld();
        var effect = FlyingBodyEffect.Launch(world.Engine, new SceneObject("Limp"), new Vector3(1, 2, 0), Vector3.Zero);

        world.Frame(10);

        // The position is compared exactly: a zero direction must add nothing, whereas plainly
        // normalizing a zero vector would give NaN.
        Assert.Equal(new Vector3(1, 2, 0), effect.Transform.Position);
        Assert.NotEqual(Quaternion.Identity, effect.Transform.Rotation);
    }

    [Fact]
    public void A_replaced_part_plays_its_own_animation_while_the_rest_of_the_body_plays_on()
    {
        var (engine, animator) = StickFigure.Scene("Stick_Walk");
        var overrides = animator.Owner.AddComponent<BodyPartOverrides>();
        var idle = StickFigure.Data.FindType("Stick_Idle")!.VariantFor(Direction.Right);
        overrides.Replace(idle, new[] { "arm" });

        // Thirty steps of 1/60 s make about 0.5 s, so the arm's clock passes the 0.4 s checked
        // below only if the repeated Replace calls do not reset it.
        for (var i = 0; i < 30; i++)
        {
            engine.Step(1f / 60f);
            // Asked again every frame, as a walker does: the arm goes on rather than starting over.
            overrides.Replace(idle, new[] { "arm" });
        }

        // A second figure without overrides, advanced in one go to the animator's time, shows what
        // the walk alone would look like.
        var (_, reference) = StickFigure.Scene("Stick_Walk");
        reference.Advance(animator.Time);
        var mesh = animator.BodyMesh!;
        // The root follows the walk; the arm hangs from it turned by the idle's own clock, not the walk's.
        Assert.Equal(StickFigure.LowerLeft(reference.BodyMesh!, StickFigure.RootSlot), StickFigure.LowerLeft(mesh, StickFigure.RootSlot));
        Assert.True(overrides.TimeOf("arm") > 0.4f, $"the arm's animation is at {overrides.TimeOf("arm")} s");
        var armAngle = idle.Sample("arm", overrides.TimeOf("arm")).Angle;
        var armLow = StickFigure.LowerLeft(mesh, StickFigure.ArmSlot);
        var armHigh = StickFigure.UpperRight(mesh, StickFigure.ArmSlot);
        var rootTop = StickFigure.LowerLeft(reference.BodyMesh!, StickFigure.RootSlot) + new Vector2(1, 4);
        // The arm's upper-right corner, (0.5, 0) from its pivot at the root's top, turned by the idle's angle.
        var turned = Vector2.Transform(new Vector2(0.5f, 0), Matrix3x2.CreateRotation(armAngle * MathF.PI / 180));
        Near.Equal(rootTop + turned, armHigh);
        // Guards against the replacement having no visible effect: the arm must differ from where
        // the walk would put it.
        Assert.NotEqual(StickFigure.LowerLeft(reference.BodyMesh!, StickFigure.ArmSlot), armLow);

        overrides.Restore(new[] { "arm" });
        engine.Step(1f / 60f);
        // Both figures move on by the same step, so after the restore every vertex must match the
        // plain walk again.
        reference.Advance(1f / 60f);
        Assert.Equal(reference.BodyMesh!.Vertices, animator.BodyMesh!.Vertices);
        Assert.Null(overrides.VariantOf("arm"));
    }

    [Fact]
    public void Replacing_a_part_with_another_animation_starts_that_one_from_the_beginning()
    {
        var (engine, animator) = StickFigure.Scene("Stick_Walk");
        var overrides = animator.Owner.AddComponent<BodyPartOverrides>();
        var idle = StickFigure.Data.FindType("Stick_Idle")!;
        overrides.Replace(idle.VariantFor(Direction.Right), new[] { "arm" });
        for (var i = 0; i < 20; i++)
        {
            engine.Step(1f / 60f);
        }
        Assert.True(overrides.TimeOf("arm") > 0);

        // A different variant, unlike the same one asked for again, resets the part's clock; it is
        // read before any further step.
        overrides.Replace(StickFigure.Data.FindType("Stick_Once")!.VariantFor(Direction.Right), new[] { "arm" });

        Assert.Equal(0, overrides.TimeOf("arm"));
    }
}
