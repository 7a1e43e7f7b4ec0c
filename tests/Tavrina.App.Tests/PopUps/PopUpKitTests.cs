using System.Numerics;
using Tavrina.App.Scenes;
using Tavrina.Art.PopUps;
using Tavrina.Platform;

namespace Tavrina.App.Tests.PopUps;

/// <summary>
/// The pop-up content of each story page as a page target receives it: its root first under the target,
/// with one sound and one animation, its pieces standing on the paper and popping up when played.
/// </summary>
public sealed class PopUpKitTests
{
    private readonly Engine engine = new(new TestServices());

    public static TheoryData<int> Pages => new(Enumerable.Range(1, 12));

    /// <summary>
    /// A page target lying tilted and away from the origin, as the tracker leaves it, already holding a picture
    /// of its own, so the content must be put in front of it and be placed in the page's terms, not the world's.
    /// </summary>
    private SceneObject PageTarget()
    {
        var target = engine.Create("PageTarget");
        target.Transform.Position = new Vector3(0.1f, -0.2f, 0.5f);
        target.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 0.2f);
        target.CreateChild("Preview").AddComponent<MeshRenderer>();
        return target;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_gets_its_content_root_first_with_one_sound_one_animation_and_its_pieces(int page)
    {
        var target = PageTarget();

        var content = PopUpKit.Content(target, PopUpContent.ForPage(page));

        Assert.Same(content, target.Transform.GetChild(0).Owner);
        Assert.Equal("Content", content.Name);
        Assert.True(content.ActiveSelf);
        var sound = Assert.Single(content.GetComponents<AudioSource>());
        var clip = Assert.IsType<AudioClip>(sound.Clip);
        Assert.False(sound.Loop);
        Assert.False(sound.PlayOnStart);
        Assert.InRange(clip.Length, 3f, 6f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -0.8f, 0.8f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, "the page's sound is silent");
        var animation = Assert.Single(content.GetComponents<AnimationPlayer>());
        Assert.NotNull(animation.Clip);
        Assert.False(animation.PlayAutomatically);
        // One long clip that does not loop, so finding the page again starts its pop-up over.
        Assert.False(animation.Clip.Loop);
        Assert.True(content.GetComponentsInChildren<Renderer>(includeInactive: true).Count() >= 6);
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_pieces_start_flat_pop_up_and_then_keep_moving(int page)
    {
        var target = PageTarget();
        var content = PopUpKit.Content(target, PopUpContent.ForPage(page));
        var clip = content.GetComponent<AnimationPlayer>()!.Clip!;
        var renderers = content.GetComponentsInChildren<Renderer>(includeInactive: true).ToList();

        clip.Apply(content, 0);
        var flat = renderers.Where(r => SizeOnPage(target, r) > 0.02f).Select(r => r.Owner.Path).ToList();
        var start = Poses(content);
        clip.Apply(content, 2);
        var standing = renderers.Count(r => SizeOnPage(target, r) > 0.9f);
        var popped = Poses(content);
        clip.Apply(content, 10.5f);
        var later = Poses(content);

        Assert.Empty(flat);
        Assert.True(standing > renderers.Count / 2, $"only {standing} of {renderers.Count} pieces stand after the pop-up");
        Assert.NotEqual(start, popped);
        Assert.NotEqual(popped, later);
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_sun_the_moon_and_the_stars_glow_so_the_light_does_not_darken_their_yellow(int page)
    {
        var content = PopUpKit.Content(PageTarget(), PopUpContent.ForPage(page));

        var sky = content.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Name is "Sun" or "Rays" or "Moon" or "Star")
            .ToList();

        Assert.All(sky, r => Assert.True(r.Material!.Emission >= 0.9f, $"{r.Owner.Path} glows {r.Material.Emission}"));
        var expected = page switch
        {
            1 or 5 or 9 or 10 => new[] { "Rays", "Sun" },
            12 => new[] { "Moon", "Star" },
            _ => Array.Empty<string>(),
        };
        Assert.Equal(expected, sky.Select(r => r.Name).Distinct().Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(-1)]
    public void A_page_outside_the_book_is_refused_and_nothing_is_left_on_the_target(int page)
    {
        var target = PageTarget();

        Assert.Throws<ArgumentOutOfRangeException>(() => PopUpKit.Content(target, PopUpContent.ForPage(page)));
        Assert.Equal("Preview", Assert.Single(target.Children).Name);
    }

    /// <summary>How large a piece is drawn compared with the size it was made at, from its scale relative to the page.</summary>
    private static float SizeOnPage(SceneObject target, Renderer renderer)
    {
        var scale = renderer.Transform.LossyScale / target.Transform.LossyScale;
        return MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    private static string Poses(SceneObject content) =>
        string.Join(";", content.SelfAndDescendants().Select(n => $"{n.Transform.LocalPosition}{n.Transform.LocalRotation}{n.Transform.LocalScale}"));
}
