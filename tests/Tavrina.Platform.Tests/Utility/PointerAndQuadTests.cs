/*
 * Checks where the pointer lands in the world, how a textured quad is built and changed, and how
 * texture scales are stored per material. The pointer tests set up a camera or none, move the
 * pointer, run a frame and then ask for the point on the plane z = 0. The quad and scale tests
 * call the code directly and read back the mesh, transform or material.
 */
using System.Numerics;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Utility;

public sealed class PointerAndQuadTests
{
    [Theory]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(0f, 0f, -640f, -360f)]
    [InlineData(1280f, 720f, 640f, 360f)]
    [InlineData(960f, 180f, 320f, -180f)]
    public void Through_a_flat_camera_the_pointer_lands_on_the_plane_where_it_is_seen(float x, float y, float worldX, float worldY)
    {
        var world = new TestWorld();
        // A size of 360 is half the view's height, so 720 units cover 720 pixels and one pixel is
        // one unit. The screen centre (640, 360) maps to the origin, and (960, 180) to (320,
        // -180).
        AddCamera(world.Engine, new Vector3(0, 0, -10), orthographic: true, size: 360);
        world.Input.MovePointer(new Vector2(x, y));
        world.Frame();

        Near.Equal(new Vector3(worldX, worldY, 0), PointerWorldPosition.Get(world.Engine));
    }

    [Fact]
    public void Through_a_perspective_camera_the_pointer_ray_meets_the_plane_z_0()
    {
        var world = new TestWorld();
        var camera = AddCamera(world.Engine, new Vector3(5, 5, -50), orthographic: false, size: 0);
        // The camera is 50 units from the plane, and half of 90 degrees gives tan 45 = 1, so the
        // top edge is 50 above the camera's own y of 5, at 55.
        camera.FieldOfView = 90;
        // The top middle of the view looks up at 45 degrees: 50 units up where it meets the plane.
        world.Input.MovePointer(new Vector2(640, 720));
        world.Frame();

        Near.Equal(new Vector3(5, 55, 0), PointerWorldPosition.Get(world.Engine));
    }

    [Fact]
    public void Without_a_camera_the_screen_pixels_are_the_world()
    {
        var world = new TestWorld();
        world.Input.MovePointer(new Vector2(100, 40));
        world.Frame();

        // With no camera the pixel position passes through as x and y, with z at 0.
        Assert.Equal(new Vector3(100, 40, 0), PointerWorldPosition.Get(world.Engine));
    }

    [Fact]
    public void The_main_camera_is_preferred_to_any_other()
    {
        var world = new TestWorld();
        // Created first and left untagged, so taking the first camera found would give the wrong
        // answer; only the tagged one puts the screen centre at x 100.
        var other = world.Engine.Create("Other").AddComponent<Camera>();
        other.Orthographic = true;
        other.OrthographicSize = 10;
        AddCamera(world.Engine, new Vector3(100, 0, -10), orthographic: true, size: 360);
        world.Input.MovePointer(new Vector2(640, 360));
        world.Frame();

        Near.Equal(new Vector3(100, 0, 0), PointerWorldPosition.Get(world.Engine));
    }

    /// <summary>
    /// Pixels are divided by the texture's 64 by 256 size: x 48 with width 16 gives u from 0.75 to
    /// 1, and y 64 with height 128 gives v from 0.25 to 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 16f, 256f, 0f, 0f, 0.25f, 1f)]
    [InlineData(48f, 0f, 16f, 256f, 0.75f, 0f, 1f, 1f)]
    [InlineData(16f, 64f, 32f, 128f, 0.25f, 0.25f, 0.75f, 0.75f)]
    public void A_quad_shows_the_chosen_pixels_of_its_texture(float x, float y, float width, float height, float u0, float v0, float u1, float v1)
    {
        var world = new TestWorld();
        var material = new Material { MainTexture = new Texture2D(64, 256) };
        var quad = TexturedQuad.Create(world.Engine, new Vector3(1, 2, 0), Quaternion.Identity, Vector3.One, 6, 40, material);

        quad.SetTextureRect(new Rect(x, y, width, height));

        Assert.Equal(new[] { new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1) }, quad.Mesh.Uv);
        // The filter must hold the very mesh whose coordinates were changed, or the quad would go
        // on showing the old part of the texture.
        Assert.Same(quad.Mesh, quad.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(material, quad.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void A_new_quad_is_centred_on_its_place_shows_its_whole_texture_and_can_move_and_go()
    {
        var world = new TestWorld();
        var material = new Material { MainTexture = new Texture2D(64, 256) };
        var quad = TexturedQuad.Create(world.Engine, new Vector3(1, 2, 0), Rotations.Euler(0, 0, 90), new Vector3(1, 1, 0), 6, 40, material, 10000);

        var corners = quad.Mesh.Vertices.Select(v => quad.Transform.TransformPoint(v)).ToArray();
        // The mean of the four transformed corners is the quad's centre, whatever its rotation.
        Near.Equal(new Vector3(1, 2, 0), corners.Aggregate(Vector3.Zero, (a, b) => a + b) / 4);
        // Corners 1 and 2 bound the side of length 40 and corners 0 and 1 the side of width 6; the
        // 90 degree turn leaves both lengths as they were.
        Assert.Equal(40, Vector3.Distance(corners[1], corners[2]), 3);
        Assert.Equal(6, Vector3.Distance(corners[0], corners[1]), 3);
        Assert.Equal(new Rect(0, 0, 64, 256), quad.TextureRect);
        Assert.Equal(10000, quad.SortingOrderOffset);

        quad.Move(new Vector3(0, 2, 0));
        Near.Equal(new Vector3(1, 4, 0), quad.Transform.Position);
        quad.Remove();
        // A frame is run before the quad is expected to be destroyed.
        world.Frame();
        Assert.True(quad.IsDestroyed);
    }

    [Fact]
    public void A_texture_scale_is_kept_per_texture_and_one_not_set_is_1()
    {
        var material = new Material();
        TextureScale.Set(material, Material.MainTextureName, new Vector2(1, 0.5f));

        Assert.Equal(new Vector2(1, 0.5f), TextureScale.Get(material, Material.MainTextureName));
        Assert.Equal(Vector2.One, TextureScale.Get(material, "_Other"));
        // A copied material also answers 1 for a texture whose scale was not set on its source.
        Assert.Equal(Vector2.One, TextureScale.Get(new Material(material) { Name = "copy" }, "_Other"));
    }

    /// <summary>
    /// Tags the camera as the main one. The callers place it at a negative z, from where it sees
    /// the plane z = 0; `size` matters only to an orthographic camera.
    /// </summary>
    private static Camera AddCamera(Engine engine, Vector3 at, bool orthographic, float size)
    {
        var obj = engine.Create("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = at;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = size;
        return camera;
    }
}
