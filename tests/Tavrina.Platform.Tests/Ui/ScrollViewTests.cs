/*
 * Exercises a scroll view through dragging, the wheel, clicks and its own properties. The
 * constructor builds a masked viewport with taller content and one button in it, and runs a frame
 * before the test starts. A vertical position of 1 is the top and 0 the end, and scrolling towards
 * the end moves the content up the screen. Tests compare that position with where the button or
 * the content's edges have moved to, and count clicks to tell a press from a drag.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Ui;

public sealed class ScrollViewTests
{
    // The viewport spans x 660..1260, y 340..740; the content is 1000 tall, so it scrolls 600.
    private static readonly Vector2 ViewportCentre = new(960, 540);

    private readonly UiBuilder ui = new();
    private readonly ScrollView scroll;
    private readonly Button item;
    private int clicks;

    public ScrollViewTests()
    {
        var viewport = ui.Panel("viewport", ViewportCentre, new Vector2(600, 400));
        viewport.AddComponent<RectMask>();
        scroll = viewport.AddComponent<ScrollView>();
        var content = ui.World.Engine.Create("content", viewport.Transform);
        // Fixed to the viewport's top edge and as wide as the viewport, which leaves nothing to
        // scroll sideways.
        var contentRect = content.AddComponent<UiRect>().Stretch(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -1000), Vector2.Zero);
        contentRect.Pivot = new Vector2(0.5f, 1);
        scroll.Content = contentRect;
        // 100 below the top of the content: centre at (960, 640) before scrolling.
        item = ui.Button("item", new Vector2(300, 900), new Vector2(200, 100), content);
        item.Clicked += () => clicks++;
        ui.World.Frame();
    }

    /// <summary>
    /// The range is content size less viewport size: 1000 - 400 = 600 in height and 600 - 600 = 0
    /// in width.
    /// </summary>
    [Fact]
    public void The_content_starts_at_the_top_with_the_range_it_reaches_past_the_viewport()
    {
        Assert.Equal(new Vector2(0, 600), scroll.ScrollRange);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.Equal(new Vector2(960, 640), UiBuilder.CentreOf(item.Owner));
    }

    /// <summary>
    /// By its offsets alone this content would span y 40 to 1040. The top must still be at 740 for
    /// position 1, and at 740 + 600 = 1340 for position 0, so the view has to allow for where the
    /// content rests.
    /// </summary>
    [Theory]
    [InlineData(1f, 740f)]
    [InlineData(0f, 340f + 1000f)]
    [InlineData(0.5f, 740f + 300f)]
    public void Content_centred_on_the_viewport_by_its_own_offsets_still_scrolls_from_its_top_edge(float position, float expectedTop)
    {
        var content = scroll.Content!;
        content.Stretch(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -500), new Vector2(0, 500));
        content.Pivot = new Vector2(0.5f, 0.5f);
        scroll.VerticalNormalizedPosition = position;

        Assert.Equal(expectedTop, UiLayout.BoxOf(content.Owner).ScreenRect.YMax, 3);
        // Scrolling leaves the offsets as they were set, so the layout the content was given is
        // not overwritten.
        Assert.Equal(new Vector2(-500, 500), new Vector2(content.OffsetMin.Y, content.OffsetMax.Y));
    }

    /// <summary>
    /// Padding counts at both ends: 1000 + 2 * 50 - 400 = 700. At the top the content starts 50
    /// below the viewport's edge, and at the end it stops 50 above the lower one.
    /// </summary>
    [Fact]
    public void Padding_leaves_room_above_the_top_and_below_the_bottom_of_the_content()
    {
        scroll.Padding = 50;
        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(new Vector2(0, 700), scroll.ScrollRange);
        Assert.Equal(740f - 50f, UiLayout.BoxOf(scroll.Content!.Owner).ScreenRect.YMax, 3);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(340f + 50f, UiLayout.BoxOf(scroll.Content.Owner).ScreenRect.Y, 3);
    }

    /// <summary>
    /// The content follows the pointer one to one: 120 up out of a range of 600 takes the position
    /// from 1 to 0.8, and the button stays under the pointer at 760.
    /// </summary>
    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_the_view_and_does_not_click()
    {
        ui.World.Drag(new Vector2(960, 640), new Vector2(960, 760));

        Assert.Equal(0, clicks);
        Assert.Equal(0.8f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(new Vector2(960, 760), UiBuilder.CentreOf(item.Owner));
        Assert.False(item.IsPressed);
    }

    [Fact]
    public void Dragging_the_empty_part_of_the_view_scrolls_it()
    {
        // The button spans x 860 to 1060, so a press at 700 misses it; 300 of 600 is half the
        // range.
        ui.World.Drag(new Vector2(700, 400), new Vector2(700, 700));

        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 4);
    }

    /// <summary>
    /// The content is 1800 wide in a 600 viewport, a range of 1200. Dragging 600 to the left gives
    /// 0.5 and moves the content to x -600, while the 200 upwards has no effect.
    /// </summary>
    [Fact]
    public void A_horizontal_view_follows_a_sideways_drag_and_ignores_the_vertical_part()
    {
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = scroll.Content!;
        content.Stretch(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -400), new Vector2(1800, 0));
        content.Pivot = new Vector2(0, 1);
        scroll.HorizontalNormalizedPosition = 0;

        ui.World.Drag(new Vector2(1200, 400), new Vector2(600, 600));

        Assert.Equal(new Vector2(1200, 0), scroll.ScrollRange);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(-600, content.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_press_that_moves_less_than_the_drag_threshold_still_clicks_and_does_not_scroll()
    {
        // Taken from the threshold itself, so the movement stays 2 below it if that value changes.
        var wobble = new Vector2(0, UiEventSystem.DragThreshold - 2);

        ui.World.Drag(new Vector2(960, 640), new Vector2(960, 640) + wobble);

        Assert.Equal(1, clicks);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    /// <summary>
    /// The drag moves the button's centre from 640 to 700, still inside the view. One click in all
    /// also shows that the drag gave none.
    /// </summary>
    [Fact]
    public void After_scrolling_a_plain_click_on_the_moved_button_clicks_it()
    {
        ui.World.Drag(new Vector2(960, 640), new Vector2(960, 700));

        ui.World.Click(new Vector2(960, 700));

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The pointer travels 1000 but the range is 600, so the button stops at 640 + 600 = 1240.
    /// </summary>
    [Fact]
    public void Dragging_past_the_end_stops_at_the_end()
    {
        ui.World.Drag(new Vector2(960, 400), new Vector2(960, 1400));

        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        Assert.Equal(new Vector2(960, 1240), UiBuilder.CentreOf(item.Owner));
    }

    [Fact]
    public void A_part_of_the_content_clipped_by_the_viewport_cannot_be_pressed()
    {
        scroll.VerticalNormalizedPosition = 0.5f;
        var clippedPoint = UiBuilder.CentreOf(item.Owner);
        // Makes sure the point really is outside the viewport, at 640 + 300 = 940; otherwise the
        // missing click would prove nothing.
        Assert.True(clippedPoint.Y > 740);

        ui.World.Click(clippedPoint);

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Starting halfway leaves room both ways. One notch down and two up must end as far above 0.5
    /// as the first step went below it, so each notch moves the same distance.
    /// </summary>
    [Fact]
    public void The_wheel_over_the_view_moves_the_content_and_positive_moves_towards_the_top()
    {
        scroll.VerticalNormalizedPosition = 0.5f;
        ui.World.Input.MovePointer(new Vector2(960, 500));

        ui.World.Input.ScrollWheel(-1);
        // The wheel movement reaches the view when a frame runs, so each scroll needs its own.
        ui.World.Frame();
        var down = scroll.VerticalNormalizedPosition;
        ui.World.Input.ScrollWheel(2);
        ui.World.Frame();

        Assert.True(down < 0.5f);
        Assert.Equal(0.5f - down, scroll.VerticalNormalizedPosition - 0.5f, 4);
    }

    [Fact]
    public void The_normalized_position_is_kept_between_zero_and_one()
    {
        scroll.NormalizedPosition = new Vector2(-3, 7);

        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);
    }

    /// <summary>
    /// The slider is 400 wide and the drag ends 300 from its left edge, so its value is 0.75. The
    /// 30 upwards would have moved the view if the drag had gone to it.
    /// </summary>
    [Fact]
    public void A_slider_inside_a_scroll_view_follows_the_drag_itself()
    {
        var slider = ui.Panel("slider", new Vector2(300, 800), new Vector2(400, 40), scroll.Content!.Owner).AddComponent<Slider>();
        var left = UiLayout.BoxOf(slider.Owner).ScreenRect.X;
        var y = UiBuilder.CentreOf(slider.Owner).Y;

        ui.World.Drag(new Vector2(left + 100, y), new Vector2(left + 300, y + 30));

        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }
}
