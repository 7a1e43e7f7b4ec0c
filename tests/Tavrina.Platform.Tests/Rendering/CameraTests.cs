/*
 * Checks how a camera turns screen points into world points and back, and which camera counts as
 * the main one. A screen point is in pixels from the bottom left corner, with the distance along
 * the camera's forward axis as its third part. MakeCamera places each camera in a world of 1280 by
 * 720 pixels. The round trips show only that the two conversions undo each other, so the tests
 * after them pin down actual positions.
 */
using System.Numerics;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The size sets the screen centre at (640, 360) and the aspect at 16:9, which the expected
    /// values below rely on.
    /// </summary>
    private readonly TestWorld world = new(width: 1280, height: 720);

    /// <summary>
    /// Covers both projections, turned and tilted cameras, screen corners and points off the
    /// centre, so a mistake in one axis or rotation cannot cancel out.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        // orthographic, camera position, camera Euler angles, screen point (x, y, distance)
        { false, Vector3.Zero, Vector3.Zero, new(640, 360, 10) },
        { false, Vector3.Zero, Vector3.Zero, new(0, 0, 5) },
        { false, new(3, -2, 7), new(20, 140, 0), new(1280, 720, 2.5f) },
        { false, new(0, 1.6f, -4), new(-15, 30, 10), new(100, 650, 40) },
        { true, Vector3.Zero, Vector3.Zero, new(320, 180, 1) },
        { true, new(5, 5, -10), new(0, 0, 45), new(1000, 90, 12) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_screen_point_taken_into_the_world_and_back_is_the_same_point(bool orthographic, Vector3 position, Vector3 angles, Vector3 screen)
    {
        var camera = MakeCamera(orthographic, position, angles);

        var world = camera.ScreenToWorldPoint(screen);

        // The tolerance is a hundredth of a pixel, as the way through the world and back collects
        // rounding errors.
        Near.Equal(screen, camera.WorldToScreenPoint(world), 1e-2f);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 25f)]
    [InlineData(true, 3f)]
    public void The_screen_centre_lies_on_the_cameras_forward_axis(bool orthographic, float distance)
    {
        var camera = MakeCamera(orthographic, new Vector3(1, 2, 3), new Vector3(30, -60, 0));

        // At the centre pixel both projections agree: the point lies straight ahead, at the given
        // distance from the camera.
        var centre = camera.ScreenToWorldPoint(new Vector3(640, 360, distance));

        Near.Equal(camera.Transform.Position + (camera.Transform.Forward * distance), centre);
    }

    [Fact]
    public void A_perspective_camera_sees_the_top_edge_at_half_its_field_of_view()
    {
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // Half of 90 degrees has a tangent of 1, so at distance 4 the top edge is 4 units up. The
        // angle is the vertical one.
        camera.FieldOfView = 90;

        var topCentre = camera.ScreenToWorldPoint(new Vector3(640, 720, 4));
        var rightCentre = camera.ScreenToWorldPoint(new Vector3(1280, 360, 4));

        Near.Equal(new Vector3(0, 4, 4), topCentre);
        // The half width is the half height times the aspect: 4 × 1280 / 720, about 7.11.
        Near.Equal(new Vector3(4 * 1280f / 720, 0, 4), rightCentre);
        Near.Equal(new Vector3(640, 720, 4), camera.WorldToScreenPoint(new Vector3(0, 4, 4)), 1e-2f);
    }

    [Fact]
    public void An_orthographic_camera_shows_twice_its_size_from_bottom_to_top_at_any_distance()
    {
        var camera = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        // The size is half the visible height, so the edges lie at 5 and -5. Distances 1 and 9
        // give the same height because nothing shrinks with distance.
        camera.OrthographicSize = 5;

        Near.Equal(new Vector3(0, 5, 1), camera.ScreenToWorldPoint(new Vector3(640, 720, 1)));
        Near.Equal(new Vector3(0, -5, 9), camera.ScreenToWorldPoint(new Vector3(640, 0, 9)));
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_maps_to_the_textures_pixels()
    {
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // The pixel centre moves to (128, 256) and the aspect becomes 256 / 512 = 0.5. A camera
        // still using the screen's size would place that pixel off its axis.
        camera.TargetTexture = new RenderTexture(256, 512);

        var centre = camera.ScreenToWorldPoint(new Vector3(128, 256, 3));

        Near.Equal(new Vector3(0, 0, 3), centre);
        Assert.Equal(0.5f, camera.Aspect);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_camera_on_an_active_object_tagged_for_it()
    {
        // The two unsuitable cameras are made first, one without the tag and one tagged but
        // disabled, so simply taking the first camera would fail.
        var untagged = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var disabled = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        disabled.Owner.Tag = Camera.MainCameraTag;
        disabled.Enabled = false;
        var main = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        main.Owner.Tag = Camera.MainCameraTag;

        Assert.Same(main, Camera.Main);

        main.Owner.SetActive(false);
        // With its object inactive there is no fallback to the untagged or the disabled camera.
        Assert.Null(Camera.Main);
        Assert.NotNull(untagged);
    }

    private Camera MakeCamera(bool orthographic, Vector3 position, Vector3 angles)
    {
        var obj = world.Engine.Create("camera");
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = angles;
        var camera = obj.AddComponent<Camera>();
        // The field of view and the orthographic size keep their defaults, so a test that relies
        // on either sets it itself.
        camera.Orthographic = orthographic;
        return camera;
    }
}
