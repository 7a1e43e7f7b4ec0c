/*
 * Pins down where widgets land on the screen and which graphics the draw list holds, in what order
 * and with what clip. Each test builds a small tree under the canvas of a UiBuilder, then reads a
 * rectangle through UiRect.ScreenRect or UiLayout.BoxOf, or the list from UiDrawList.Build. Screen
 * rectangles are given as x, y, width and height from the lower left corner, with y going up. The
 * default screen is 1920 by 1080 at canvas scale 1, so there canvas units and pixels agree.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so a test may change this tree
    /// without disturbing the next one.
    /// </summary>
    private readonly UiBuilder ui = new();

    /// <summary>
    /// Each corner is the anchor times the parent's size plus its offset; the box is then scaled
    /// about the pivot and moved by the local position. For the margin case the corners are (10,
    /// 20) and (1920 - 30, 1080 - 40) = (1890, 1040), which gives 1880 by 1020. The halved box runs
    /// from 910 to 1010 in x, so it starts at 935 about a centre pivot, but at 910 or 960 about a
    /// corner one. Inverted offsets give size zero at the lower-left corner, not a negative size.
    /// </summary>
    public static TheoryData<string, Vector4, Vector4, Vector2, float, Vector2, Rect> Layouts => new()
    {
        // name, anchors (min x, min y, max x, max y), offsets (lower left x, y, upper right x, y), pivot, scale, local position, screen rect
        { "fills the parent", new(0, 0, 1, 1), new(0, 0, 0, 0), new(0.5f, 0.5f), 1, Vector2.Zero, new(0, 0, 1920, 1080) },
        { "fills with a margin", new(0, 0, 1, 1), new(10, 20, -30, -40), new(0.5f, 0.5f), 1, Vector2.Zero, new(10, 20, 1880, 1020) },
        { "a fixed box at the centre", new(0.5f, 0.5f, 0.5f, 0.5f), new(-50, -50, 50, 50), new(0.5f, 0.5f), 1, Vector2.Zero, new(910, 490, 100, 100) },
        { "a fixed box from the lower left", new(0, 0, 0, 0), new(20, 30, 220, 130), new(0.5f, 0.5f), 1, Vector2.Zero, new(20, 30, 200, 100) },
        { "a strip along the top", new(0, 1, 1, 1), new(0, -100, 0, 0), new(0.5f, 0.5f), 1, Vector2.Zero, new(0, 980, 1920, 100) },
        { "the right half", new(0.5f, 0, 1, 1), new(0, 0, 0, 0), new(0.5f, 0.5f), 1, Vector2.Zero, new(960, 0, 960, 1080) },
        { "moved by its local position", new(0.5f, 0.5f, 0.5f, 0.5f), new(-50, -50, 50, 50), new(0.5f, 0.5f), 1, new(100, -40), new(1010, 450, 100, 100) },
        { "halved about a centre pivot", new(0.5f, 0.5f, 0.5f, 0.5f), new(-50, -50, 50, 50), new(0.5f, 0.5f), 0.5f, Vector2.Zero, new(935, 515, 50, 50) },
        { "halved about a lower-left pivot", new(0.5f, 0.5f, 0.5f, 0.5f), new(-50, -50, 50, 50), new(0, 0), 0.5f, Vector2.Zero, new(910, 490, 50, 50) },
        { "halved about an upper-right pivot", new(0.5f, 0.5f, 0.5f, 0.5f), new(-50, -50, 50, 50), new(1, 1), 0.5f, Vector2.Zero, new(960, 540, 50, 50) },
        { "doubled stretch about the centre", new(0.25f, 0.25f, 0.75f, 0.75f), new(0, 0, 0, 0), new(0.5f, 0.5f), 2, Vector2.Zero, new(0, 0, 1920, 1080) },
        { "inverted offsets collapse", new(0.5f, 0.5f, 0.5f, 0.5f), new(50, 50, -50, -50), new(0.5f, 0.5f), 1, Vector2.Zero, new(1010, 590, 0, 0) },
    };

    /// <summary>
    /// Columns are width, height, match and expected factor, measured against 1920 by 1080. The
    /// values fit a blend of the width ratio w and the height ratio h as w^(1 - match) * h^match. A
    /// 1080 by 1920 screen has ratios 0.5625 and 1.7778, whose halfway blend is exactly 1, where a
    /// plain average would give about 1.17.
    /// </summary>
    public static TheoryData<int, int, float, float> ScaleFactors => new()
    {
        { 1920, 1080, 0.5f, 1f },
        { 1280, 720, 0.5f, 2f / 3 },
        { 3840, 2160, 0.5f, 2f },
        { 1080, 1920, 0.5f, 1f },
        { 1080, 1920, 0f, 0.5625f },
        { 1080, 1920, 1f, 16f / 9 },
        { 2400, 1080, 0f, 1.25f },
        { 2400, 1080, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_layout_rectangle_lands_on_the_screen_from_its_anchors_offsets_pivot_position_and_scale(
        string name, Vector4 anchors, Vector4 offsets, Vector2 pivot, float scale, Vector2 position, Rect expected)
    {
        var obj = ui.World.Engine.Create(name, ui.Canvas.Transform);
        var rect = obj.AddComponent<UiRect>().Stretch(new(anchors.X, anchors.Y), new(anchors.Z, anchors.W), new(offsets.X, offsets.Y), new(offsets.Z, offsets.W));
        rect.Pivot = pivot;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1);
        obj.Transform.LocalPosition = new Vector3(position, 0);

        AssertRect(expected, rect.ScreenRect);
    }

    /// <summary>
    /// The parent spans 760 to 1160 in x before scaling and 860 to 1060 after it. The quarter takes
    /// half of the unscaled 400 units, so it is 200 units wide but 100 pixels on the screen. The
    /// small one fills those 200 units and is halved again about its centre, which leaves 50 pixels
    /// starting at 860 + 25 = 885.
    /// </summary>
    [Fact]
    public void Nested_scales_multiply_and_a_child_lays_out_in_its_parents_unscaled_rectangle()
    {
        var parent = ui.Box("parent", new Vector2(960, 540), new Vector2(400, 400));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var quarter = ui.World.Engine.Create("quarter", parent.Transform);
        quarter.AddComponent<UiRect>().Stretch(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var small = ui.World.Engine.Create("small", quarter.Transform);
        small.AddComponent<UiRect>().Fill();
        small.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        AssertRect(new Rect(860, 440, 200, 200), UiLayout.BoxOf(parent).ScreenRect);
        AssertRect(new Rect(860, 440, 100, 100), UiLayout.BoxOf(quarter).ScreenRect);
        AssertRect(new Rect(885, 465, 50, 50), UiLayout.BoxOf(small).ScreenRect);
        // Size stays in the widget's own units, untouched by any scale, while the box's Scale
        // carries the product 0.5 * 0.5.
        Assert.Equal(new Vector2(200, 200), small.GetComponent<UiRect>()!.Size);
        Assert.Equal(new Vector2(0.25f, 0.25f), UiLayout.BoxOf(small).Scale);
    }

    [Fact]
    public void An_object_without_a_layout_rectangle_fills_its_parent()
    {
        // Box takes a centre measured from the parent's lower left corner and then a size, so this
        // one starts at (100 - 40, 100 - 30) = (60, 70).
        var box = ui.Box("box", new Vector2(100, 100), new Vector2(80, 60));
        var plain = ui.World.Engine.Create("plain", box.Transform);

        AssertRect(new Rect(60, 70, 80, 60), UiLayout.BoxOf(plain).ScreenRect);
    }

    /// <summary>
    /// The pivot is the centre here, so a new size grows or shrinks evenly about (500, 500): 200 by
    /// 50 starts at (400, 475). Moving the anchored position to (600, 300) then carries that size
    /// along.
    /// </summary>
    [Fact]
    public void Size_delta_and_anchored_position_move_and_resize_about_the_pivot()
    {
        var rect = ui.Box("box", new Vector2(500, 500), new Vector2(100, 100)).GetComponent<UiRect>()!;

        rect.SizeDelta = new Vector2(200, 50);
        AssertRect(new Rect(400, 475, 200, 50), rect.ScreenRect);

        rect.AnchoredPosition = new Vector2(600, 300);
        AssertRect(new Rect(500, 275, 200, 50), rect.ScreenRect);
        Assert.Equal(new Vector2(600, 300), rect.AnchoredPosition);
    }

    /// <summary>
    /// A match of 0 follows the width alone and 1 the height alone; the comparison is to four
    /// decimals because 2/3 and 16/9 have no exact float.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScaleFactors))]
    public void The_canvas_scale_follows_the_screen_blending_width_and_height(int width, int height, float match, float expected)
    {
        var canvas = new UiBuilder(width, height).Canvas;
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// The factor is 1280 / 1920 = 2/3, so 300 by 150 units become 200 by 100 pixels. The centre
    /// lies 150 and 75 units in from the upper right corner, which is (1280 - 100, 720 - 50) =
    /// (1180, 670) on the screen. Size still reports units.
    /// </summary>
    [Fact]
    public void On_a_smaller_screen_a_widget_shrinks_by_the_scale_factor_and_keeps_its_place()
    {
        var small = new UiBuilder(1280, 720);
        var obj = small.World.Engine.Create("badge", small.Canvas.Transform);
        var rect = obj.AddComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(300, 150), new Vector2(-150, -75));

        AssertRect(new Rect(1080, 620, 200, 100), rect.ScreenRect);
        Assert.Equal(new Vector2(300, 150), rect.Size);
        AssertRect(new Rect(0, 0, 1280, 720), UiLayout.BoxOf(small.Canvas.Owner).ScreenRect);
    }

    [Fact]
    public void A_widget_at_scale_zero_is_left_out_of_the_draw_list_with_everything_below_it()
    {
        var page = ui.Panel("page", new Vector2(500, 500), new Vector2(400, 400));
        var button = ui.Panel("button", new Vector2(200, 200), new Vector2(100, 100), page);
        var visible = ui.Panel("visible", new Vector2(100, 100), new Vector2(50, 50));

        Assert.Equal(["page", "button", "visible"], Drawn());

        // One axis at zero is enough to flatten the page, and the button goes with it although its
        // own scale is still one.
        page.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.Equal(["visible"], Drawn());

        // With the page restored, only the button is flattened, which shows that a child's zero
        // scale does not reach up to its parent.
        page.Transform.LocalScale = Vector3.One;
        button.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(["page", "visible"], Drawn());
    }

    /// <summary>
    /// Covers two different switches: an inactive object takes its active child out with it, while
    /// a disabled graphic is left out on an object that stays active.
    /// </summary>
    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_left_out_of_the_draw_list()
    {
        var page = ui.Panel("page", new Vector2(500, 500), new Vector2(400, 400));
        ui.Panel("child", new Vector2(200, 200), new Vector2(100, 100), page);
        var other = ui.Panel("other", new Vector2(100, 100), new Vector2(50, 50));

        page.SetActive(false);
        other.GetComponent<FlatImage>()!.Enabled = false;

        Assert.Empty(Drawn());
    }

    [Fact]
    public void The_draw_list_goes_by_canvas_sort_order_then_parents_before_children_in_sibling_order()
    {
        var back = ui.Panel("back", new Vector2(500, 500), new Vector2(400, 400));
        ui.Panel("back child", new Vector2(200, 200), new Vector2(100, 100), back);
        ui.Panel("front", new Vector2(500, 500), new Vector2(400, 400));
        // The top canvas is made before the bottom one, so creation order alone would give the
        // wrong list; the builder's own canvas falls between -1 and 1.
        var top = ui.World.Engine.Create("top canvas").AddComponent<Canvas>();
        top.SortOrder = 1;
        var bottom = ui.World.Engine.Create("bottom canvas").AddComponent<Canvas>();
        bottom.SortOrder = -1;
        ui.Panel("on top", new Vector2(10, 10), new Vector2(10, 10), top.Owner);
        ui.Panel("below", new Vector2(10, 10), new Vector2(10, 10), bottom.Owner);

        Assert.Equal(["below", "back", "back child", "front", "on top"], Drawn());

        // Moving the parent to the end takes its child along, but only within its own canvas, so
        // \"on top\" still comes last.
        back.Transform.SetAsLastSibling();
        Assert.Equal(["below", "front", "back", "back child", "on top"], Drawn());
    }

    /// <summary>
    /// The viewport spans 400 to 600 both ways. The child is centred at (400 + 100, 400 + 250), so
    /// it spans 600 to 700 in y and only touches the mask's upper edge. Its item is still listed
    /// with its whole rectangle, and the cut is carried apart from it in Clip.
    /// </summary>
    [Fact]
    public void A_mask_clips_what_is_drawn_below_it_to_its_rectangle()
    {
        var viewport = ui.Panel("viewport", new Vector2(500, 500), new Vector2(200, 200));
        viewport.AddComponent<RectMask>();
        ui.Panel("inside", new Vector2(100, 250), new Vector2(100, 100), viewport);

        var items = UiDrawList.Build(ui.World.Engine);

        // The mask clips what is below it, not the graphic on its own object.
        Assert.Null(items.Single(i => i.Graphic.Name == "viewport").Clip);
        var inside = items.Single(i => i.Graphic.Name == "inside");
        AssertRect(new Rect(400, 400, 200, 200), inside.Clip!.Value);
        AssertRect(new Rect(450, 600, 100, 100), inside.Box.ScreenRect);
    }

    /// <summary>
    /// Builds the list afresh at each call, so a test can change the tree between two calls and
    /// compare the names.
    /// </summary>
    private List<string> Drawn() => UiDrawList.Build(ui.World.Engine).Select(i => i.Graphic.Name).ToList();

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Scaled layouts carry float rounding, so each edge and size may differ by a hundredth of
        // a pixel.
        const float Tolerance = 1e-2f;
        if (MathF.Abs(expected.X - actual.X) > Tolerance || MathF.Abs(expected.Y - actual.Y) > Tolerance
            || MathF.Abs(expected.Width - actual.Width) > Tolerance || MathF.Abs(expected.Height - actual.Height) > Tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual}.");
        }
    }
}
