/*
 * Checks the short streak drawn for a shot, from its placing to its removal. Each test makes a
 * FightArena and registers the templates before it calls WeaponTracer.Create, which needs the
 * registered material. Create lays a quad between muzzle and target; the arena's frames then move
 * it and step it through a strip of four pictures, after which the quad is destroyed. Frame and
 * IsDone tell how far a streak has come.
 */
using System.Numerics;
using Tavrina.App.Game;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Game;

public sealed class WeaponTracerTests
{
    /// <summary>
    /// Angles are in degrees, anticlockwise from the x axis, and stay between 0 and 360: a shot of
    /// (60, -60) gives 315, not -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 90f)]
    [InlineData(100f, 0f, 0f)]
    [InlineData(-30f, 0f, 180f)]
    [InlineData(0f, -512f, 270f)]
    [InlineData(60f, -60f, 315f)]
    public void The_streak_spans_muzzle_to_target_turned_along_the_shot(float dx, float dy, float angle)
    {
        var arena = new FightArena();
        FightTemplates.Register();
        var from = new Vector3(10, 20, 0);
        var to = from + new Vector3(dx, dy, 0);
        var length = Vector3.Distance(from, to);

        var tracer = WeaponTracer.Create(from, to);

        var quad = tracer.Quad;
        // The quad is centred halfway: for the first row, from (10, 20) to (10, 120), that is (10,
        // 70) with a height of 100.
        Assert.Equal(from + ((to - from) / 2), quad.Transform.Position);
        Assert.Equal((6f, length), (quad.Width, quad.Height));
        Assert.Equal(new Vector3(1, 1, 0), quad.Transform.LocalScale);
        Assert.Equal(angle, WeaponTracer.AngleOf(tracer.ShotDirection), 3);
        // The quad's long side, its y axis, points along the shot.
        var along = Vector3.Transform(Vector3.UnitY, quad.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.Normalize(to - from), along) < 1e-4f, $"the streak points along {along}");
        Assert.Equal(new Rect(0, 0, 16, 256), quad.TextureRect);
        Assert.Equal(WeaponTracer.SortingOrderOffset, quad.SortingOrderOffset);
        // The texture repeats along the streak instead of stretching: a length of 512 shows it
        // twice.
        Assert.Equal(new Vector2(1, length / 256), TextureScale.Get(quad.Material!, Material.MainTextureName));
        var registered = TemplateRegistry.GetMaterial(WeaponTracer.MaterialName);
        // The scale depends on the length of one shot, so it must be set on a separate material;
        // the registered one keeps a scale of one for later shots.
        Assert.NotSame(registered, quad.Material);
        Assert.Equal(Vector2.One, TextureScale.Get(registered, Material.MainTextureName));
    }

    [Fact]
    public void Each_frame_step_moves_the_streak_2_along_the_shot_and_shows_the_next_strip_frame_until_the_fourth()
    {
        var arena = new FightArena();
        FightTemplates.Register();
        var tracer = WeaponTracer.Create(Vector3.Zero, new Vector3(0, 200, 0));
        var quad = tracer.Quad;

        var seen = new List<(int Frame, float Y, float RectX)>();
        for (var i = 0; i < 3; i++)
        {
            arena.Frame();
            seen.Add((tracer.Frame, quad.Transform.Position.Y, quad.TextureRect.X));
        }
        // The centre starts at 100, halfway along the shot, and gains 2 a step while the picture
        // moves 16 pixels along the strip.
        Assert.Equal(new[] { (1, 102f, 16f), (2, 104f, 32f), (3, 106f, 48f) }, seen);
        // The strip is 64 pixels wide, so each frame shows a quarter of it.
        Assert.Equal(new Vector2(0.75f, 0), quad.Mesh.Uv[0]);
        // The third picture starts at pixel 48 of 64, hence the 0.75, and ends at the strip's
        // right edge.
        Assert.Equal(new Vector2(1, 1), quad.Mesh.Uv[2]);

        arena.Frame();
        Assert.True(tracer.IsDone);
        Assert.True(quad.IsDestroyed);
        Assert.Equal(0, arena.Count(TexturedQuad.ObjectName));
        // The streak must also leave the shared updater, or it would go on being called after its
        // quad is gone.
        Assert.Equal(0, arena.Engine.FindObjectOfType<FrameUpdater>()!.Count);
    }

    /// <summary>
    /// Long frames do not catch up, so four steps take four frames even at 0.5 seconds each. At 5
    /// ms the steps fall on frames 4, 7, 10 and 13, because time left over is carried on: 13 frames
    /// make 65 ms, just past 4 times 16. Starting from zero after each step would take 16 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(0.1f, 4)]
    [InlineData(1f / 60, 4)]
    [InlineData(0.005f, 13)]
    public void A_streak_takes_one_step_at_most_per_frame_and_a_step_every_16_ms_on_quicker_frames(float step, int framesUntilGone)
    {
        var arena = new FightArena(step);
        FightTemplates.Register();
        var tracer = WeaponTracer.Create(Vector3.Zero, new Vector3(50, 0, 0));

        var frames = 0;
        var lastFrame = 0;
        // The limit of 100 ends the loop if the streak never finishes, and the frame count then
        // fails.
        while (!tracer.IsDone && frames < 100)
        {
            arena.Frame();
            frames++;
            Assert.InRange(tracer.Frame - lastFrame, 0, 1);
            lastFrame = tracer.Frame;
        }

        Assert.Equal(framesUntilGone, frames);
        Assert.Equal(0, arena.Count(TexturedQuad.ObjectName));
    }

    [Fact]
    public void Several_streaks_at_once_each_play_out_on_their_own()
    {
        var arena = new FightArena();
        FightTemplates.Register();
        var first = WeaponTracer.Create(Vector3.Zero, new Vector3(50, 0, 0));
        // The first streak is two steps ahead, so after two more frames it is gone while the
        // second is halfway.
        arena.Frame(2);
        var second = WeaponTracer.Create(Vector3.Zero, new Vector3(0, 50, 0));

        arena.Frame(2);
        Assert.True(first.IsDone);
        Assert.Equal(2, second.Frame);
        Assert.Equal(1, arena.Count(TexturedQuad.ObjectName));
    }
}
