/*
 * Checks which sprites SpriteDrawOrder lists for a camera, and in what order. The helpers put
 * cameras and sprites into a test world. A test then runs a frame so that the new objects are in
 * place, and asks For for the list. Most tests use a fresh SpriteDrawOrder, while the last keeps
 * one across several calls to see that it notices changes between them.
 */
using System.Numerics;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Rendering;

public sealed class SpriteDrawOrderTests
{
    private readonly TestWorld world = new(width: 1280, height: 720);
    /// <summary>
    /// 100 pixels at 10 per unit make 10 units, so a sprite reaches 5 units from its position each
    /// way.
    /// </summary>
    private readonly Sprite picture = new(new Texture2D(100, 100, "square"), pixelsPerUnit: 10);

    private Camera FlatCamera(float size = 10)
    {
        var camera = world.Engine.Create("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        return camera;
    }

    private SpriteRenderer Sprite(string name, float x, float y = 0, string layer = "Default", int order = 0)
    {
        var obj = world.Engine.Create(name);
        obj.Transform.Position = new Vector3(x, y, 0);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = picture;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    [Fact]
    public void A_flat_camera_skips_sprites_wholly_outside_its_view_and_keeps_those_reaching_into_it()
    {
        // The view is 10 high each way and 10 * 16/9 wide each way; the pictures are 10 units wide, centred.
        var camera = FlatCamera();
        Sprite("centre", 0);
        // The right edge of the view is at 10 * 1280 / 720, about 17.8. This sprite spans 15 to
        // 25, so part of it shows although its centre is outside.
        Sprite("straddling the right edge", 20);
        Sprite("far behind", -500);
        // Its lower edge is at 15.5 - 5 = 10.5, just above the view's top at 10.
        Sprite("just out above", 0, 15.5f);
        // It stands in the middle of the view, so only being inactive can keep it off the list.
        Sprite("hidden", 0).Owner.SetActive(false);
        world.Frame();

        var names = new SpriteDrawOrder().For(world.Engine.Objects, camera).Select(s => s.Owner.Name);

        Assert.Equal(["centre", "straddling the right edge"], names);
    }

    /// <summary>
    /// The sprite at -500 is far outside a flat view, yet both cameras must list it: skipping by
    /// position applies only to an orthographic camera that is not rotated.
    /// </summary>
    [Fact]
    public void A_turned_or_perspective_camera_culls_nothing()
    {
        var turned = FlatCamera();
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var perspective = world.Engine.Create("Perspective").AddComponent<Camera>();
        Sprite("far behind", -500);
        world.Frame();

        Assert.Single(new SpriteDrawOrder().For(world.Engine.Objects, turned));
        Assert.Single(new SpriteDrawOrder().For(world.Engine.Objects, perspective));
    }

    [Fact]
    public void Sprites_are_drawn_by_layer_then_order_then_the_order_they_joined_the_world()
    {
        var camera = FlatCamera();
        // The sprites are created out of order on purpose. "sky" has the highest order but comes
        // first, because the layer outranks it. The two sprites with order 1 tie and must keep the
        // order in which they were created.
        Sprite("front", 0, layer: "Foreground");
        Sprite("default later", 0, order: 2);
        Sprite("sky", 0, layer: "Background", order: 5);
        Sprite("default first", 0, order: 1);
        Sprite("default also first", 0, order: 1);
        world.Frame();

        var names = new SpriteDrawOrder().For(world.Engine.Objects, camera).Select(s => s.Owner.Name);

        Assert.Equal(["sky", "default first", "default also first", "default later", "front"], names);
    }

    [Fact]
    public void A_destroyed_sprite_leaves_the_draw_list()
    {
        var camera = FlatCamera();
        var gone = Sprite("gone", 0);
        world.Frame();
        world.Engine.Destroy(gone.Owner);
        // Destruction takes effect in the course of a frame, so one has to run before the list is
        // asked for.
        world.Frame();

        Assert.Empty(new SpriteDrawOrder().For(world.Engine.Objects, camera));
    }

    [Fact]
    public void A_hierarchy_seen_out_of_view_is_looked_at_again_once_something_in_it_moves_changes_picture_or_changes_parents()
    {
        var camera = FlatCamera();
        // The same instance is used throughout, so that anything it remembers about a hierarchy
        // out of view is put to the test. No frame runs between the changes below; the next call
        // to For must notice each by itself.
        var order = new SpriteDrawOrder();
        var part = world.Engine.Create("Part");
        part.Transform.Position = new Vector3(-500, 0, 0);
        var child = part.CreateChild("Child").AddComponent<SpriteRenderer>();
        child.Sprite = picture;
        var blank = part.CreateChild("Blank").AddComponent<SpriteRenderer>();
        var stray = Sprite("stray", -500);
        world.Frame();
        Assert.Empty(order.For(world.Engine.Objects, camera));

        // The parent is at -500, so a local 500 puts the child at 0, inside the view.
        child.Transform.LocalPosition = new Vector3(500, 0, 0);
        Assert.Equal(["Child"], order.For(world.Engine.Objects, camera).Select(s => s.Owner.Name));

        blank.Transform.LocalPosition = new Vector3(500, 0, 0);
        // Blank is in view now too but has no picture, so it is not listed until it gets one.
        Assert.Single(order.For(world.Engine.Objects, camera));
        blank.Sprite = picture;
        Assert.Equal(2, order.For(world.Engine.Objects, camera).Count);

        // With keepWorld false the old local position is kept under the new parent; the next line
        // then brings the sprite to -500 + 500 = 0.
        stray.Transform.SetParent(part.Transform, keepWorld: false);
        stray.Transform.LocalPosition = new Vector3(500, 0, 0);
        // The names are sorted because this test is about which sprites are listed, not about
        // their order.
        Assert.Equal(["Blank", "Child", "stray"], order.For(world.Engine.Objects, camera).Select(s => s.Owner.Name).Order(StringComparer.Ordinal));
    }
}
