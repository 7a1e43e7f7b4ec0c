/*
 * Drives one page target by hand through OnTrackSuccess and OnTrackFail, with no tracker behind
 * it, and checks the effect on its content, renderers, colliders, sound and animation. The
 * constructor loads the scene made by Build and reports the page lost once, so each test begins
 * with hidden content. A test then calls Found and runs frames in the order it needs: checks made
 * before a frame cover what the call itself does, later ones what goes on over time. The parts are
 * looked up at each use by name and child index, so Build's order of creation matters.
 */
using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Ar;

/// <summary>
/// A story page target told, frame by frame, that its page is seen or that no page is: its content
/// shown and placed, its sound and animation started once per appearance, all of it hidden and silent when lost.
/// </summary>
public sealed class PageContentActionsTests
{
    private const string Scene = "Page";
    private static readonly Vector3 Seen = new(0.05f, -0.02f, 0.45f);
    private readonly AppHarness app = new(scene: null, scenes: new SceneCatalogue().Add(Scene, Build));

    public PageContentActionsTests()
    {
        app.Engine.LoadScene(Scene);
        app.Frame();
        // The tracking loop's first frame sees no page.
        Target.OnTrackFail();
        app.Frame();
    }

    private ImageTrackableBehaviour Target => app.Find("PageTarget").GetComponent<ImageTrackableBehaviour>()!;

    /// <summary>
    /// Taken by position, so after the content is destroyed this gives whatever child comes first
    /// then.
    /// </summary>
    private SceneObject Content => Target.Transform.GetChild(0).Owner;

    /// <summary>The prop that stays inactive inside the content.</summary>
    private SceneObject Ball => Content.Transform.GetChild(1).Owner;

    private AnimationPlayer Animation => Content.GetComponent<AnimationPlayer>()!;

    private int TimesPlayed(string clip) => app.Audio.Played.Count(c => c == clip);

    /// <summary>A page target with a content root that has a sound, an animation, a picture and a hidden prop with a collider.</summary>
    private static void Build(Engine engine)
    {
        var target = engine.Create("PageTarget");
        target.AddComponent<ImageTrackableBehaviour>().TrackableName = "StoryPage1";
        var content = target.CreateChild("Content");
        content.AddComponent<AudioSource>().Clip = new AudioClip("Song", 1000, new float[3000]);
        var animation = content.AddComponent<AnimationPlayer>();
        // Moves the content root and not the target, for example to z = -0.02 at t = 2, so checks
        // of the target's position are not disturbed by the animation.
        animation.Clip = new AnimationClip("Bounce", 10, (root, t) => root.Transform.LocalPosition = new Vector3(0, 0, -t / 100));
        // Must be created before the ball, which the tests fetch as child 1.
        content.CreateChild("Cat").AddComponent<MeshRenderer>();
        var prop = content.CreateChild("Ball");
        prop.AddComponent<MeshRenderer>();
        prop.AddComponent<BoxCollider2D>();
        prop.SetActive(false);
    }

    /// <summary>
    /// System.Numerics makes rotation matrices for row vectors, hence the transpose. The
    /// translation is written afterwards, because transposing it too would move it into the fourth
    /// row.
    /// </summary>
    private static Matrix4x4 PoseAt(Vector3 position, Quaternion rotation)
    {
        // Column vectors: the page's axes in the columns, the translation in the fourth column.
        var pose = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(rotation));
        pose.M14 = position.X;
        pose.M24 = position.Y;
        pose.M34 = position.Z;
        return pose;
    }

    /// <summary>
    /// Reports the page at Seen unless told otherwise, with a fixed tilt about all three axes. It
    /// runs no frame, so the caller decides when time passes.
    /// </summary>
    private void Found(Vector3? at = null) =>
        Target.OnTrackSuccess("1", "StoryPage1", PoseAt(at ?? Seen, Quaternion.CreateFromYawPitchRoll(0.3f, -0.8f, 0.1f)));

    [Fact]
    public void Before_its_page_is_found_the_content_is_hidden_and_nothing_plays()
    {
        Assert.False(Content.ActiveSelf);
        Assert.All(Target.Owner.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.False(r.Enabled));
        Assert.Empty(app.Audio.Played);
        // True means that the next find will start the content; it turns false once a start has
        // gone through.
        Assert.True(Target.audiostart);
        Assert.Equal(1, app.LogCount("Chlid 1"));
        Assert.Equal(1, app.LogCount("helooooo stopppppp"));
    }

    [Fact]
    public void A_page_held_in_view_starts_its_sound_and_animation_once_and_follows_the_page()
    {
        for (var frame = 0; frame < 120; frame++)
        {
            // The page slides a millimetre per frame, so a target placed only on the first find
            // would be left behind.
            Found(Seen + new Vector3(frame / 1000f, 0, 0));
            app.Frame();
        }

        Assert.True(Content.ActiveSelf);
        Assert.Equal(1, TimesPlayed("Song"));
        Assert.Equal(1, Animation.PlayCount);
        // 120 frames are two seconds at sixty a second; the limit leaves a little slack for the
        // frame on which the animation starts.
        Assert.True(Animation.Time > 1.9f, "the animation did not run on");
        Assert.False(Target.audiostart);
        // The last frame has index 119, so the page ends 119 / 1000 = 0.119 to the right of where
        // it began.
        Assert.Equal(Seen.X + 0.119f, Target.Transform.Position.X, 4);
        Assert.Equal(120, app.LogCount("Chlid fo21"));
    }

    [Fact]
    public void A_page_lost_mid_animation_vanishes_at_once_and_starts_over_when_found_again()
    {
        Found();
        app.Frame(60);

        // No frame is run between this call and the checks below, so the hiding and the silence
        // must happen inside the call.
        Target.OnTrackFail();
        Assert.False(Content.ActiveSelf);
        Assert.All(Target.Owner.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.False(r.Enabled));
        Assert.False(Ball.GetComponent<BoxCollider2D>()!.Enabled);
        // One entry only: the loss reported in the constructor, when nothing was playing, must not
        // count as a stop.
        Assert.Equal(["Song"], app.Audio.Stopped);
        Assert.True(Target.audiostart);
        app.Frame(30);

        Found();
        Assert.True(Content.ActiveSelf);
        Assert.Equal(2, TimesPlayed("Song"));
        Assert.Equal(2, Animation.PlayCount);
        // Exactly zero because no frame has passed since the page was found again.
        Assert.Equal(0f, Animation.Time);
    }

    [Fact]
    public void Renderers_and_colliders_on_inactive_objects_are_switched_on_too()
    {
        Found();

        // The prop keeps its own inactive state although its parent is shown; only the components
        // on it are enabled.
        Assert.False(Ball.ActiveSelf);
        Assert.True(Ball.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(Ball.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void Only_the_position_and_rotation_of_the_pose_reach_the_page_target()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.6f, 0.2f);
        var pose = PoseAt(Seen, rotation);
        // Stretch the page's axes and lean the up axis towards the right one.
        pose.M11 *= 2;
        pose.M21 *= 2;
        pose.M31 *= 2;
        var right = new Vector3(pose.M11, pose.M21, pose.M31);
        // The up axis becomes three times itself plus 0.2 of the already doubled right axis, which
        // is 0.4 of a unit: a lean of about 7.6 degrees. The forward column is left alone, so it
        // can be checked exactly below.
        pose.M12 = (pose.M12 * 3) + (0.2f * right.X);
        pose.M22 = (pose.M22 * 3) + (0.2f * right.Y);
        pose.M32 = (pose.M32 * 3) + (0.2f * right.Z);

        Target.OnTrackSuccess("1", "StoryPage1", pose);

        Assert.Equal(Vector3.One, Target.Transform.LocalScale);
        Assert.Equal(Seen, Target.Transform.Position);
        var forward = Vector3.Transform(Vector3.UnitZ, Target.Transform.Rotation);
        Assert.True(Vector3.Distance(forward, Vector3.Transform(Vector3.UnitZ, rotation)) < 1e-4f, "the page's forward axis is not exact");
        // The absolute value is taken because a quaternion and its negative are the same rotation.
        // A dot product of 0.98 allows about 23 degrees of difference, well above the lean put in.
        Assert.True(MathF.Abs(Quaternion.Dot(Target.Transform.Rotation, rotation)) > 0.98f, "the rotation is far from the page's");
    }

    [Fact]
    public void Found_twice_before_the_first_start_has_resumed_plays_the_content_once_more()
    {
        Found();
        // Both finds come before any frame, while audiostart is still true, so each starts the
        // content. The find after the frame meets a cleared flag and adds nothing, which makes two
        // plays and not three.
        Found();
        app.Frame();
        Found();

        Assert.Equal(2, TimesPlayed("Song"));
        Assert.Equal(2, Animation.PlayCount);
        Assert.False(Target.audiostart);
    }

    [Fact]
    public void A_target_without_content_is_still_placed_and_starts_content_that_arrives_later()
    {
        app.Engine.Destroy(Content);
        app.Frame();
        Found();
        app.Frame();
        // With no content there was nothing to start, so the flag stays set and the content added
        // below can still use it.
        Assert.True(Target.audiostart);
        Assert.Equal(Seen, Target.Transform.Position);

        var arrived = Target.Owner.CreateChild("Content");
        arrived.AddComponent<AudioSource>().Clip = new AudioClip("Late", 1000, new float[1000]);
        // Hidden first, so that the check below proves the find itself showed it.
        arrived.SetActive(false);
        Found();

        Assert.True(arrived.ActiveSelf);
        Assert.Equal(1, TimesPlayed("Late"));
    }

    [Fact]
    public void Content_without_a_sound_or_an_animation_is_still_shown()
    {
        app.Engine.Destroy(Content.GetComponent<AudioSource>()!);
        app.Engine.Destroy(Animation);
        app.Frame();

        Found();

        Assert.True(Content.ActiveSelf);
        Assert.Empty(app.Audio.Played);
    }
}
