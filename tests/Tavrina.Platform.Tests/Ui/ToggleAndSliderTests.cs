/*
 * Drives toggles and sliders with simulated pointer input and direct property writes, then checks
 * their state, the child graphics they control and the changes they report. Every test builds its
 * widgets through the `ui` builder, where one canvas unit is one screen pixel, so pointer
 * positions can be worked out from the sizes given to the widgets. Raw input set on the world is
 * followed by a frame before the result is read, while property writes are checked with no frame
 * in between. xUnit creates the class anew for each case, so no world is shared between tests.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Ui;

public sealed class ToggleAndSliderTests
{
    // The slider spans x 660..1260 at y 520..560.
    private const float SliderLeft = 660;
    private const float SliderY = 540;

    private readonly UiBuilder ui = new();

    [Fact]
    public void A_click_flips_a_toggle_and_its_check_mark_follows()
    {
        var obj = ui.Panel("sound", new Vector2(200, 200), new Vector2(80, 80));
        var check = ui.Panel("check", new Vector2(40, 40), new Vector2(40, 40), obj);
        var toggle = obj.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var changes = new List<bool>();
        toggle.Changed += changes.Add;
        ui.World.Frame();
        Assert.False(check.ActiveSelf);

        ui.World.Click(new Vector2(200, 200));
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);

        // The panel spans 160 to 240 both ways, so this off-centre point still hits it and turns
        // the toggle off again.
        ui.World.Click(new Vector2(210, 190));
        Assert.False(toggle.IsOn);
        Assert.False(check.ActiveSelf);
        Assert.Equal([true, false], changes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toggle_built_at_run_time_shows_its_state_on_the_check_mark_it_is_given_after_waking(bool on)
    {
        var obj = ui.Panel("music", new Vector2(200, 200), new Vector2(80, 80));
        var check = ui.Panel("check", new Vector2(40, 40), new Vector2(40, 40), obj);
        // Starts the check mark in the opposite state, so the assertion holds only if assigning
        // Checkmark applies IsOn at once; no frame runs before it.
        check.SetActive(!on);
        var toggle = obj.AddComponent<Toggle>();
        toggle.IsOn = on;

        toggle.Checkmark = check;

        Assert.Equal(on, check.ActiveSelf);
    }

    [Fact]
    public void A_toggle_released_elsewhere_or_not_interactable_stays_as_it_was()
    {
        var toggle = ui.Panel("sound", new Vector2(200, 200), new Vector2(80, 80)).AddComponent<Toggle>();

        // The press lands on the toggle but the release is far outside its 160 to 240 span, so it
        // must not count as a click.
        ui.World.Drag(new Vector2(200, 200), new Vector2(900, 900));
        toggle.Interactable = false;
        ui.World.Click(new Vector2(200, 200));

        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_slider_follows_the_pointer_from_the_press_through_the_drag()
    {
        var slider = MakeSlider();
        var values = new List<float>();

        ui.World.Input.PressButton(0, new Vector2(SliderLeft + 150, SliderY));
        ui.World.Frame();
        values.Add(slider.Value);
        // The pointer is now 200 pixels above the slider, outside its height, yet the drag goes on
        // and only x counts: 450 / 600 = 0.75.
        ui.World.Input.MovePointer(new Vector2(SliderLeft + 450, SliderY + 200));
        ui.World.Frame();
        values.Add(slider.Value);
        // Past the right end, 900 / 600 = 1.5 is held at 1; the move to the left of the slider
        // below is likewise held at 0.
        ui.World.Input.MovePointer(new Vector2(SliderLeft + 900, SliderY));
        ui.World.Frame();
        values.Add(slider.Value);
        ui.World.Input.MovePointer(new Vector2(SliderLeft - 100, SliderY));
        ui.World.Frame();
        values.Add(slider.Value);
        ui.World.Input.ReleaseButton(0);
        ui.World.Frame();

        Assert.Equal([0.25f, 0.75f, 1f, 0f], values);
    }

    /// <summary>
    /// The value is min + fraction * (max - min): 0.27 of 0 to 10 is 2.7, or 3 with whole numbers,
    /// and half of -1 to 1 is 0. An empty range of 5 to 5 gives 5 wherever the click lands.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0.27f, 2.7f)]
    [InlineData(0f, 10f, true, 0.27f, 3f)]
    [InlineData(-1f, 1f, false, 0.5f, 0f)]
    [InlineData(5f, 5f, false, 0.9f, 5f)]
    public void The_pointer_position_maps_to_a_value_between_minimum_and_maximum(float min, float max, bool wholeNumbers, float fraction, float expected)
    {
        var slider = MakeSlider();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.Value = min;

        ui.World.Click(new Vector2(SliderLeft + (600 * fraction), SliderY));

        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void The_fill_and_handle_are_placed_at_the_value()
    {
        var slider = MakeSlider();
        var fill = ui.Box("fill", Vector2.Zero, Vector2.Zero, slider.Owner).GetComponent<UiRect>()!.Fill();
        var handle = ui.Box("handle", Vector2.Zero, new Vector2(20, 40), slider.Owner).GetComponent<UiRect>()!;
        // Both anchors sit on the slider's left edge at half height, so the handle reaches x 900
        // (660 + 0.4 * 600) only if the slider moves it.
        handle.AnchorMin = new Vector2(0, 0.5f);
        handle.AnchorMax = new Vector2(0, 0.5f);
        slider.Fill = fill;
        slider.Handle = handle;

        slider.Value = 0.4f;

        Assert.Equal(SliderLeft + 240, fill.ScreenRect.XMax, 3);
        Assert.Equal(SliderLeft, fill.ScreenRect.X, 3);
        Assert.Equal(new Vector2(SliderLeft + 240, SliderY), handle.ScreenRect.Centre);
    }

    [Fact]
    public void A_slider_built_at_run_time_places_the_fill_it_is_given_after_its_value()
    {
        var slider = MakeSlider();
        slider.Value = 0.25f;

        // The value is already set here, so assigning Fill must place the rectangle by itself:
        // 0.25 * 600 = 150 pixels from the left.
        slider.Fill = ui.Box("fill", Vector2.Zero, Vector2.Zero, slider.Owner).GetComponent<UiRect>()!.Fill();

        Assert.Equal(SliderLeft + 150, slider.Fill.ScreenRect.XMax, 3);
    }

    [Fact]
    public void Setting_the_value_keeps_it_in_range_and_reports_only_changes()
    {
        var slider = MakeSlider();
        var changes = new List<float>();
        slider.Changed += changes.Add;

        // 2 is held at 1 and reported as 1, writing 1 again changes nothing and stays silent, and
        // -4 is held at 0.
        slider.Value = 2;
        slider.Value = 1;
        slider.NormalizedValue = -4;

        Assert.Equal([1f, 0f], changes);
    }

    /// <summary>
    /// Leaves the range at its defaults, which the tests rely on being 0 to 1.
    /// </summary>
    private Slider MakeSlider() =>
        ui.Panel("slider", new Vector2(960, SliderY), new Vector2(600, 40)).AddComponent<Slider>();
}
