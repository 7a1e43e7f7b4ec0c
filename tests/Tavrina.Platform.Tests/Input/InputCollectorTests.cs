/*
 * Checks how input events fed to an InputCollector between frames become the snapshot that Sample
 * returns. A test queues touches, presses, keys or text on the `input` field and calls Sample once
 * for each frame it imitates, so where those calls stand is part of the test: each one uses up the
 * edges and movement gathered since the one before. xUnit builds a new instance for every test
 * case, so nothing carries over. The last test drives a whole TestWorld and reads the same facts
 * through the engine.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Input;

public sealed class InputCollectorTests
{
    /// <summary>
    /// Mouse touches start switched off, so pressing button 0 leaves Touches empty. A test that
    /// wants the mouse to act as a finger turns the property on before its first press.
    /// </summary>
    private readonly InputCollector input = new() { MouseActsAsTouch = false };

    [Fact]
    public void A_touch_goes_through_began_stationary_moved_and_ended_with_its_movement_since_the_last_frame()
    {
        input.BeginTouch(5, new Vector2(100, 100));
        var began = Assert.Single(input.Sample().Touches);
        var stationary = Assert.Single(input.Sample().Touches);
        // Two moves in one frame merge into one Moved touch. The delta runs from the last sampled
        // position to the final one: (130, 80) - (100, 100) = (30, -20), with the stop at (110,
        // 90) not reported.
        input.MoveTouch(5, new Vector2(110, 90));
        input.MoveTouch(5, new Vector2(130, 80));
        var moved = Assert.Single(input.Sample().Touches);
        // Ending gives no position, so the touch stays at (130, 80). Its delta is zero because the
        // frame before already reported the movement.
        input.EndTouch(5);
        var ended = Assert.Single(input.Sample().Touches);

        Assert.Equal(new Touch(5, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began), began);
        Assert.Equal(new Touch(5, new Vector2(100, 100), Vector2.Zero, TouchPhase.Stationary), stationary);
        Assert.Equal(new Touch(5, new Vector2(130, 80), new Vector2(30, -20), TouchPhase.Moved), moved);
        Assert.Equal(new Touch(5, new Vector2(130, 80), Vector2.Zero, TouchPhase.Ended), ended);
        Assert.Empty(input.Sample().Touches);
    }

    [Fact]
    public void A_touch_that_begins_and_ends_between_two_frames_reports_both_phases()
    {
        input.BeginTouch(1, new Vector2(10, 20));
        // A touch carries a single phase per frame, so the end has to wait: the first sample says
        // Began and the second says Ended, though both events came before either.
        input.EndTouch(1);

        Assert.Equal(TouchPhase.Began, Assert.Single(input.Sample().Touches).Phase);
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Sample().Touches).Phase);
        Assert.Empty(input.Sample().Touches);
    }

    [Fact]
    public void A_cancelled_touch_reports_cancelled_once()
    {
        input.BeginTouch(1, Vector2.Zero);
        // Uses up the Began phase; without this call the next sample would report Began and hold
        // the cancellation back by a frame.
        input.Sample();
        input.EndTouch(1, canceled: true);

        Assert.Equal(TouchPhase.Canceled, Assert.Single(input.Sample().Touches).Phase);
        Assert.Empty(input.Sample().Touches);
    }

    [Fact]
    public void Touches_keep_the_order_they_began_in_and_a_moved_ended_touch_reports_its_last_movement()
    {
        // The ids run downwards, so a list sorted by finger id would give 3, 7 and fail the order
        // check.
        input.BeginTouch(7, new Vector2(1, 1));
        input.BeginTouch(3, new Vector2(2, 2));
        input.Sample();
        input.MoveTouch(3, new Vector2(5, 2));
        // Ended takes the place of Moved as the phase, but the movement survives in the delta: (5,
        // 2) - (2, 2) = (3, 0).
        input.EndTouch(3);

        var touches = input.Sample().Touches;

        Assert.Equal([7, 3], touches.Select(t => t.FingerId));
        Assert.Equal(new Touch(3, new Vector2(5, 2), new Vector2(3, 0), TouchPhase.Ended), touches[1]);
        Assert.Equal([7], input.Sample().Touches.Select(t => t.FingerId));
    }

    [Fact]
    public void A_finger_id_can_begin_again_once_its_touch_ended()
    {
        input.BeginTouch(1, new Vector2(0, 0));
        input.Sample();
        input.EndTouch(1);
        // Reports Ended and drops the touch, which frees id 1. The new touch then starts with a
        // zero delta instead of a jump of (50, 50) from the old position.
        input.Sample();
        input.BeginTouch(1, new Vector2(50, 50));

        Assert.Equal(new Touch(1, new Vector2(50, 50), Vector2.Zero, TouchPhase.Began), Assert.Single(input.Sample().Touches));
    }

    [Fact]
    public void The_primary_mouse_button_acts_as_the_first_touch()
    {
        input.MouseActsAsTouch = true;

        input.PressButton(0, new Vector2(300, 200));
        var began = Assert.Single(input.Sample().Touches);
        input.MovePointer(new Vector2(320, 200));
        var moved = Assert.Single(input.Sample().Touches);
        // The release brings its own position, so the last frame still has movement: (330, 210) -
        // (320, 200) = (10, 10).
        input.ReleaseButton(0, new Vector2(330, 210));
        var ended = Assert.Single(input.Sample().Touches);

        Assert.Equal(new Touch(InputCollector.MouseFingerId, new Vector2(300, 200), Vector2.Zero, TouchPhase.Began), began);
        Assert.Equal(new Touch(InputCollector.MouseFingerId, new Vector2(320, 200), new Vector2(20, 0), TouchPhase.Moved), moved);
        Assert.Equal(new Touch(InputCollector.MouseFingerId, new Vector2(330, 210), new Vector2(10, 10), TouchPhase.Ended), ended);
        Assert.Empty(input.Sample().Touches);
    }

    [Fact]
    public void Moving_the_mouse_without_a_press_and_the_other_buttons_make_no_touch()
    {
        input.MouseActsAsTouch = true;

        input.MovePointer(new Vector2(10, 10));
        // Pressed without a position, so the pointer stays where MovePointer left it.
        input.PressButton(1);
        var frame = input.Sample();

        Assert.Empty(frame.Touches);
        Assert.Equal(new Vector2(10, 10), frame.PointerPosition);
    }

    [Fact]
    public void Without_mouse_touches_the_button_makes_no_touch()
    {
        input.PressButton(0, new Vector2(1, 1));

        Assert.Empty(input.Sample().Touches);
    }

    /// <summary>
    /// Covers fingers moving apart (positive), moving together (negative) and a change of a single
    /// pixel.
    /// </summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(-60f)]
    [InlineData(1f)]
    public void A_pinch_is_two_touches_whose_distance_grew_by_the_given_pixels_for_one_frame(float pixels)
    {
        input.PinchCentre = new Vector2(500, 400);
        input.Pinch(pixels);

        var touches = input.Sample().Touches;

        Assert.Equal(2, touches.Count);
        Assert.All(touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        var now = Vector2.Distance(touches[0].Position, touches[1].Position);
        // Position minus DeltaPosition is where each finger stood a frame earlier, so the two
        // distances can be compared from one sample.
        var before = Vector2.Distance(touches[0].Position - touches[0].DeltaPosition, touches[1].Position - touches[1].DeltaPosition);
        // The last argument is the number of decimal places compared, which allows for float
        // rounding in the square roots.
        Assert.Equal(pixels, now - before, 3);
        Assert.Equal(new Vector2(500, 400), (touches[0].Position + touches[1].Position) / 2);
        // Pinch touches vanish after their one Moved frame, with no Ended phase to follow.
        Assert.Empty(input.Sample().Touches);
    }

    [Fact]
    public void Pinches_asked_for_in_one_frame_add_up()
    {
        input.Pinch(10);
        input.Pinch(15);

        var touches = input.Sample().Touches;

        var now = Vector2.Distance(touches[0].Position, touches[1].Position);
        // The later distance is the base plus the sum of the requests, 10 + 15 = 25; if the second
        // call replaced the first, it would be the base plus 15.
        Assert.Equal(InputCollector.PinchBaseDistance + 25, now, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_mouse_button_goes_down_for_one_frame_is_held_while_pressed_and_goes_up_for_one_frame(int button)
    {
        input.PressButton(button);
        var pressed = input.Sample();
        var holding = input.Sample();
        input.ReleaseButton(button);
        var released = input.Sample();
        var after = input.Sample();

        Assert.Equal((true, true, false), Edges(pressed, button));
        Assert.Equal((false, true, false), Edges(holding, button));
        Assert.Equal((false, false, true), Edges(released, button));
        Assert.Equal((false, false, false), Edges(after, button));
    }

    [Fact]
    public void A_click_between_two_frames_reports_both_edges_in_one_frame()
    {
        input.PressButton(0);
        input.ReleaseButton(0);

        // Held tells the state at the moment of sampling, so a quick click shows both edges but
        // not held. Code that looks only at held misses such a click.
        Assert.Equal((true, false, true), Edges(input.Sample(), 0));
    }

    [Fact]
    public void A_second_press_of_a_held_button_is_not_another_edge()
    {
        input.PressButton(0);
        input.Sample();
        // The sample before this has used up the first edge, so a down edge seen now could come
        // only from this repeated press.
        input.PressButton(0);

        Assert.Equal((false, true, false), Edges(input.Sample(), 0));
    }

    [Fact]
    public void A_key_goes_down_for_one_frame_is_held_while_pressed_and_goes_up_for_one_frame()
    {
        input.PressKey(KeyCode.Escape);
        var pressed = input.Sample();
        var holding = input.Sample();
        input.ReleaseKey(KeyCode.Escape);
        var released = input.Sample();
        var after = input.Sample();

        Assert.Equal((true, true, false), Keys(pressed, KeyCode.Escape));
        Assert.Equal((false, true, false), Keys(holding, KeyCode.Escape));
        Assert.Equal((false, false, true), Keys(released, KeyCode.Escape));
        Assert.Equal((false, false, false), Keys(after, KeyCode.Escape));
        // Asks about another key in the same frame, to show that an edge belongs to its own key.
        Assert.Equal((false, false, false), Keys(pressed, KeyCode.Return));
    }

    [Fact]
    public void Releasing_a_key_that_was_not_held_reports_nothing()
    {
        input.ReleaseKey(KeyCode.A);

        Assert.Equal((false, false, false), Keys(input.Sample(), KeyCode.A));
    }

    [Fact]
    public void Typed_text_and_the_wheel_are_reported_for_one_frame()
    {
        input.TypeText("ab");
        // Text pieces join in the order they were typed, and wheel steps add up: 1 + 0.5 = 1.5.
        // Sampling then resets them to an empty string and zero.
        input.TypeText("ج");
        input.ScrollWheel(1);
        input.ScrollWheel(0.5f);

        var frame = input.Sample();
        var next = input.Sample();

        Assert.Equal("abج", frame.TypedText);
        Assert.Equal(1.5f, frame.Scroll);
        Assert.Equal("", next.TypedText);
        Assert.Equal(0f, next.Scroll);
    }

    [Fact]
    public void The_engine_samples_the_input_once_a_frame_for_the_components()
    {
        var world = new Core.TestWorld();
        world.Input.PressKey(KeyCode.Escape);
        world.Input.PressButton(0, new Vector2(40, 30));
        // The frame itself takes the sample, so the test must not call Sample as well: that would
        // use up the edges before the engine saw them.
        world.Frame();

        Assert.True(world.Engine.Input.BackKeyDown);
        Assert.True(world.Engine.Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(40, 30), world.Engine.Input.PointerPosition);
        // The world's collector has mouse touches on, unlike the field above, so the button press
        // also counts as a touch.
        Assert.Equal(1, world.Engine.Input.TouchCount);
        Assert.Equal(TouchPhase.Began, world.Engine.Input.GetTouch(0).Phase);

        // No new events arrive before this frame, so the down edges go, the held states stay and
        // the touch turns Stationary.
        world.Frame();

        Assert.False(world.Engine.Input.BackKeyDown);
        Assert.True(world.Engine.Input.GetKey(KeyCode.Escape));
        Assert.True(world.Engine.Input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Stationary, world.Engine.Input.GetTouch(0).Phase);
    }

    /// <summary>
    /// Puts the three states of one button in a tuple, so that a single assertion also catches an
    /// edge that should be absent.
    /// </summary>
    private static (bool Down, bool Held, bool Up) Edges(InputFrame frame, int button) =>
        (frame.ButtonsDown[button], frame.ButtonsHeld[button], frame.ButtonsUp[button]);

    private static (bool Down, bool Held, bool Up) Keys(InputFrame frame, KeyCode key) =>
        (frame.KeysDown.Contains(key), frame.KeysHeld.Contains(key), frame.KeysUp.Contains(key));
}
