/*
 * Checks single pixels of two pictures taken during one run of the probe scene. xUnit builds the
 * ProbeRun fixture once for the class, so the tests share its landscape picture, its portrait
 * picture and the screen part of its dump, and only read them. Each test looks at coordinates
 * worked out from the scene's layout, so moving or resizing something in ProbeScene means working
 * them out again here. The collection keeps these tests from running beside others in it, which
 * matters because a run changes the process-wide TAVRINA_HOME.
 */
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>What the window shows of a scene with solid colours at known places (a 640×360 window, y down).</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRendererTests : IClassFixture<ProbeRun>
{
    private readonly ProbeRun run;

    public SceneRendererTests(ProbeRun run)
    {
        this.run = run;
        // The constructor runs before each test, so a failed run is reported as such and not as a
        // wrong colour.
        Assert.Equal(0, run.ExitCode);
    }

    [Fact]
    public void The_world_is_seen_from_the_camera_with_x_to_the_right_and_nearer_things_in_front()
    {
        var picture = run.Landscape;

        Assert.Equal((ProbeScene.Width, ProbeScene.Height), (picture.Width, picture.Height));
        // The near cube covers the middle of the far one, which shows around it.
        Assert.True(Mostly(picture[320, 180], 'b'), $"middle {picture[320, 180]}");
        // 44 pixels right of the middle is past the near cube's face, which reaches about 35, and
        // within the far cube's, which reaches about 52.
        Assert.True(Mostly(picture[364, 180], 'g'), $"beside the middle {picture[364, 180]}");
        // The cube at x = −6 is on the left, not mirrored to the right.
        Assert.True(Mostly(picture[125, 180], 'r'), $"left {picture[125, 180]}");
    }

    [Fact]
    public void Meshes_are_lit_so_their_faces_are_not_flat_colour()
    {
        var face = run.Landscape[320, 180];

        Assert.NotEqual(ProbeScene.Near, face);
        // Above 100 rules out the background (blue 60) and the far cube (blue at most 80), which
        // would also pass the check before.
        Assert.True(face.B > 100, $"lit face {face}");
    }

    [Fact]
    public void A_glowing_mesh_keeps_its_own_colour_where_the_light_darkens_its_lit_twin()
    {
        // Both cubes face the camera 109 pixels above the middle of the view, 94 pixels either side of it.
        var glowing = run.Landscape[414, 71];
        var lit = run.Landscape[226, 71];

        Assert.True(Near(glowing, ProbeScene.Sunny, 6), $"glowing {glowing}");
        Assert.True(lit.R < ProbeScene.Sunny.R - 30 && lit.G < ProbeScene.Sunny.G - 25, $"lit {lit}");
    }

    [Fact]
    public void A_closed_mesh_placed_mirrored_still_shows_the_faces_toward_the_camera()
    {
        // The cube's middle is 140 pixels left of the view's and 62 above it. Its near face is half lit (about
        // 170 of 220); with that face left out, the inside of the far face would show, in shade (about 100).
        var face = run.Landscape[180, 118];

        Assert.True(face.R > 140 && face.B > 140 && face.G < 40, $"mirrored cube {face}");
    }

    /// <summary>
    /// Each point lies well inside its half: the sprite's middle is at y 180 and the widget's at y
    /// 320, with about 30 pixels either way.
    /// </summary>
    [Theory]
    [InlineData("sprite in the world", 507, 160, 507, 200)]
    [InlineData("picture widget", 40, 297, 40, 343)]
    public void Pictures_show_their_row_0_at_the_bottom(string what, int topX, int topY, int bottomX, int bottomY)
    {
        var top = run.Landscape[topX, topY];
        var bottom = run.Landscape[bottomX, bottomY];

        Assert.True(Near(top, ProbeScene.Top), $"{what}: top {top}");
        Assert.True(Near(bottom, ProbeScene.Bottom), $"{what}: bottom {bottom}");
    }

    [Fact]
    public void A_picture_repainted_every_frame_shows_its_newest_colours_blended_by_their_alpha()
    {
        var shown = run.Landscape[40, 180];
        var alpha = ProbeScene.Repainted.A / 255f;
        // With alpha 128/255 over the background this gives about (137, 14, 29); the stale blue
        // would miss it by far.
        var expected = new Rgba(
            (byte)((ProbeScene.Repainted.R * alpha) + (ProbeScene.Background.R * (1 - alpha))),
            (byte)((ProbeScene.Repainted.G * alpha) + (ProbeScene.Background.G * (1 - alpha))),
            (byte)((ProbeScene.Repainted.B * alpha) + (ProbeScene.Background.B * (1 - alpha))));

        Assert.True(Near(shown, expected, 6), $"repainted {shown}, expected {expected}");
    }

    [Fact]
    public void A_widget_anchored_to_the_top_is_drawn_at_the_top_with_its_label_in_it()
    {
        var picture = run.Landscape;

        Assert.True(Near(picture[600, 10], ProbeScene.TopBar), $"top {picture[600, 10]}");
        Assert.False(Near(picture[600, 350], ProbeScene.TopBar), $"bottom {picture[600, 350]}");
        Assert.True(picture.Any(0, 0, 80, 30, IsBlack), "the label's black letters are in the bar");
        // The background does not count as black here, since its blue of 60 is over the limit.
        Assert.False(picture.Any(0, 30, 80, 60, IsBlack), "nothing black under the bar");
    }

    [Fact]
    public void A_mask_clips_what_is_below_it_to_its_rectangle()
    {
        var picture = run.Landscape;

        Assert.True(Near(picture[320, 310], ProbeScene.Flood), $"inside {picture[320, 310]}");
        // The flood is 400 units square around (320, 310), so unmasked it would cover this point
        // and the next; the mask spans only x 270 to 370 and y 290 to 330.
        Assert.False(Near(picture[250, 310], ProbeScene.Flood), $"left of it {picture[250, 310]}");
        Assert.False(Near(picture[320, 250], ProbeScene.Flood), $"above it {picture[320, 250]}");
    }

    [Fact]
    public void A_camera_with_a_target_texture_draws_into_it_and_a_raw_image_shows_it()
    {
        // The target's camera stands 1000 units above the scene, so its texture holds nothing but
        // the clear colour.
        Assert.True(Near(run.Landscape[600, 320], ProbeScene.TargetClear), $"monitor {run.Landscape[600, 320]}");
    }

    [Fact]
    public void Locking_portrait_turns_the_window_and_the_top_stays_at_the_top()
    {
        var picture = run.Portrait;

        Assert.True(picture.Height > picture.Width, $"{picture.Width}×{picture.Height}");
        Assert.Equal("Portrait", run.PortraitScreen.GetProperty("orientation").GetString());
        Assert.Equal(picture.Width, run.PortraitScreen.GetProperty("width").GetInt32());
        Assert.Equal(picture.Height, run.PortraitScreen.GetProperty("height").GetInt32());
        // Counted from the right edge, to keep clear of the label at the bar's left.
        Assert.True(Near(picture[picture.Width - 20, 10], ProbeScene.TopBar), $"top {picture[picture.Width - 20, 10]}");
    }

    /// <summary>
    /// Compares each channel by itself and leaves alpha out.
    /// </summary>
    private static bool Near(Rgba actual, Rgba expected, int tolerance = 40) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;

    private static bool IsBlack(Rgba c) => c.R < 40 && c.G < 40 && c.B < 40;

    /// <summary>Whether one channel clearly outweighs the other two.</summary>
    private static bool Mostly(Rgba c, char channel)
    {
        // Lighting changes a face's brightness, so the cubes are told apart by their leading
        // channel; any letter but r or g means blue.
        var (main, a, b) = channel switch
        {
            'r' => (c.R, c.G, c.B),
            'g' => (c.G, c.R, c.B),
            _ => (c.B, c.R, c.G),
        };
        return main > a + 40 && main > b + 40;
    }
}
