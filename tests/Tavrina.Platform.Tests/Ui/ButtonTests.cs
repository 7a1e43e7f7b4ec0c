/*
 * Checks when a button counts as clicked and what a click then runs. Each test gets its own UI
 * world, a 200 by 100 button and a MenuTarget, because xUnit builds a new instance of the class
 * for each test. A test binds the button to an operation of the target by name, moves and presses
 * the pointer through the world, and reads the target's Calls to see what ran and in what order.
 * Input set by hand takes effect on the button only once Frame has run.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Ui;

public sealed class ButtonTests
{
    /// <summary>
    /// The button spans 400 to 600 across and 450 to 550 up, so the second point lies well outside
    /// it.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(500, 500);
    private static readonly Vector2 Elsewhere = new(1500, 900);

    private readonly UiBuilder ui = new();
    private readonly Button button;
    private readonly MenuTarget target;

    public ButtonTests()
    {
        button = ui.Button("play", ButtonCentre, new Vector2(200, 100));
        button.Owner.CreateChild("caption").AddComponent<Label>().Text = "Play";
        target = ui.World.Engine.Create("menu").AddComponent<MenuTarget>();
    }

    /// <summary>
    /// The argument decides which operation fits: null binds one without parameters, and a value is
    /// handed over as the only parameter. The Clicked event fires once beside the binding.
    /// </summary>
    [Theory]
    [InlineData("Open", null, "Open()")]
    [InlineData("OpenPage", 3, "OpenPage(3)")]
    [InlineData("Say", "مرحبا", "Say(مرحبا)")]
    public void A_press_and_release_on_a_button_runs_its_bound_operation_with_its_fixed_argument(string method, object? argument, string expected)
    {
        button.Bind(target, method, argument);
        var clicks = 0;
        button.Clicked += () => clicks++;

        ui.World.Click(ButtonCentre);

        Assert.Equal([expected], target.Calls);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_click_comes_on_the_release_not_the_press()
    {
        button.Bind(target, "Open");

        ui.World.Input.PressButton(0, ButtonCentre);
        ui.World.Frame();
        Assert.True(button.IsPressed);
        Assert.Empty(target.Calls);
        // Holding the button down for three more frames must not count as a click or repeat one.
        ui.World.Frame(3);
        Assert.Empty(target.Calls);

        ui.World.Input.ReleaseButton(0, ButtonCentre);
        ui.World.Frame();
        Assert.Equal(["Open()"], target.Calls);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Every_binding_runs_in_order_and_one_that_throws_is_logged_without_stopping_the_rest()
    {
        // Bind returns the button, so bindings chain and run in the order they were added. The
        // failing one comes first to show that the two after it still run.
        button.Bind(target, "Fail").Bind(target, "OpenPage", 1).Bind(target, "Open");

        ui.World.Click(ButtonCentre);

        Assert.Equal(["Fail()", "OpenPage(1)", "Open()"], target.Calls);
        Assert.Contains(ui.World.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("MenuTarget.Fail on 'menu' failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The four cases are an unknown name, a missing argument, an argument of the wrong type and
    /// one too many. The error comes from Bind itself, long before a click, and the refused binding
    /// is not kept.
    /// </summary>
    [Theory]
    [InlineData("Missing", null)]
    [InlineData("OpenPage", null)]
    [InlineData("OpenPage", "three")]
    [InlineData("Open", 3)]
    public void Binding_an_operation_the_target_does_not_have_fails_at_once(string method, object? argument)
    {
        Assert.Throws<ArgumentException>(() => button.Bind(target, method, argument));
        Assert.Empty(button.Bindings);
    }

    [Fact]
    public void A_press_on_the_button_released_elsewhere_does_not_click()
    {
        button.Bind(target, "Open");

        ui.World.Drag(ButtonCentre, Elsewhere);

        Assert.Empty(target.Calls);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_press_elsewhere_released_on_the_button_does_not_click()
    {
        button.Bind(target, "Open");

        ui.World.Drag(Elsewhere, ButtonCentre);

        Assert.Empty(target.Calls);
    }

    [Fact]
    public void A_press_that_wanders_off_and_comes_back_before_the_release_clicks()
    {
        button.Bind(target, "Open");
        ui.World.Input.PressButton(0, ButtonCentre);
        ui.World.Frame();
        ui.World.Input.MovePointer(Elsewhere);
        ui.World.Frame();

        // The pointer comes back and is released within one frame, at 590, just inside the right
        // edge at 600. What counts is where the release happens, not whether the pointer stayed on
        // the button in between.
        ui.World.Input.ReleaseButton(0, ButtonCentre + new Vector2(90, 0));
        ui.World.Frame();

        Assert.Equal(["Open()"], target.Calls);
    }

    [Fact]
    public void A_panel_drawn_over_the_button_catches_the_press()
    {
        button.Bind(target, "Open");
        // The panel covers the whole 1920 by 1080 area and is created after the button, so it lies
        // on top.
        var panel = ui.Panel("overlay", new Vector2(960, 540), new Vector2(1920, 1080));

        ui.World.Click(ButtonCentre);
        Assert.Empty(target.Calls);

        // The panel stays where it is; only its claim on the pointer is dropped, and the same
        // click now reaches the button.
        panel.GetComponent<FlatImage>()!.CatchesPointer = false;
        ui.World.Click(ButtonCentre);
        Assert.Equal(["Open()"], target.Calls);
    }

    [Fact]
    public void The_topmost_of_two_overlapping_buttons_is_the_one_clicked()
    {
        // The upper button spans 450 to 650, so the two overlap from 450 to 600. The click at 560
        // hits both and goes to the upper one, and the click at 420 hits only the lower one.
        var upper = ui.Button("upper", ButtonCentre + new Vector2(50, 0), new Vector2(200, 100));
        button.Bind(target, "OpenPage", 1);
        upper.Bind(target, "OpenPage", 2);

        ui.World.Click(ButtonCentre + new Vector2(60, 0));
        ui.World.Click(ButtonCentre - new Vector2(80, 0));

        Assert.Equal(["OpenPage(2)", "OpenPage(1)"], target.Calls);
        Assert.Same(upper.Owner.GetComponent<FlatImage>(), ui.World.Engine.Ui.GraphicAt(ButtonCentre + new Vector2(60, 0)));
    }

    [Fact]
    public void A_button_on_a_canvas_of_higher_sort_order_wins_over_one_later_in_the_hierarchy()
    {
        // Both buttons fill the same rectangle, and this canvas is created later, so order in the
        // hierarchy alone would pick "behind". The sort order of -1 puts it below.
        var low = ui.World.Engine.Create("low canvas").AddComponent<Canvas>();
        low.SortOrder = -1;
        var behind = ui.Button("behind", ButtonCentre, new Vector2(200, 100), low.Owner);
        button.Bind(target, "OpenPage", 1);
        behind.Bind(target, "OpenPage", 2);

        ui.World.Click(ButtonCentre);

        Assert.Equal(["OpenPage(1)"], target.Calls);
    }

    [Fact]
    public void Pressing_the_label_on_a_button_presses_the_button()
    {
        button.Bind(target, "Open");
        // The caption may now take the press itself, which must still count for the button above
        // it in the hierarchy.
        button.Owner.Find("caption")!.GetComponent<Label>()!.CatchesPointer = true;

        ui.World.Click(ButtonCentre);

        Assert.Equal(["Open()"], target.Calls);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("scaled to zero")]
    [InlineData("parent scaled to zero")]
    [InlineData("inactive")]
    [InlineData("disabled")]
    public void A_button_that_cannot_be_used_or_seen_does_not_click(string state)
    {
        button.Bind(target, "Open");
        // The parent fills the area from its origin, so the button keeps its place on screen when
        // it moves under it with its local values unchanged.
        var parent = ui.Box("page", new Vector2(960, 540), new Vector2(1920, 1080));
        button.Transform.SetParent(parent.Transform, keepWorld: false);
        // Without this check a shifted button would simply be missed by the click, and the test
        // would pass for the wrong reason.
        Assert.Equal(ButtonCentre, UiBuilder.CentreOf(button.Owner));
        switch (state)
        {
            case "not interactable": button.Interactable = false; break;
            case "scaled to zero": button.Transform.LocalScale = Vector3.Zero; break;
            case "parent scaled to zero": parent.Transform.LocalScale = Vector3.Zero; break;
            case "inactive": button.Owner.SetActive(false); break;
            case "disabled": button.Enabled = false; break;
        }

        ui.World.Click(ButtonCentre);

        Assert.Empty(target.Calls);
    }

    [Fact]
    public void A_button_deactivated_while_pressed_does_not_click_on_the_release()
    {
        button.Bind(target, "Open");
        ui.World.Input.PressButton(0, ButtonCentre);
        ui.World.Frame();

        // The button is active again before the release, and the pointer never left it. So the
        // click can fail to come only if the press was forgotten while the button was off.
        button.Owner.SetActive(false);
        ui.World.Frame();
        button.Owner.SetActive(true);
        ui.World.Input.ReleaseButton(0, ButtonCentre);
        ui.World.Frame();

        Assert.Empty(target.Calls);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_binding_to_a_destroyed_target_does_nothing()
    {
        button.Bind(target, "Open");
        // The binding outlives its target. A click then skips it silently, with no error in the
        // log.
        ui.World.Engine.Destroy(target.Owner);
        ui.World.Frame();

        ui.World.Click(ButtonCentre);

        Assert.Empty(target.Calls);
        Assert.DoesNotContain(ui.World.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_a_target_inside_the_template_and_the_same_target_outside()
    {
        // The template is built outside the engine, and only its copy is put on the canvas, so the
        // click at 300, 300 can reach only the copy.
        var template = new SceneObject("card");
        template.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(200, 100), new Vector2(300, 300));
        template.AddComponent<FlatImage>();
        var inner = template.AddComponent<MenuTarget>();
        var copyButton = template.AddComponent<Button>();
        // One binding points inside the template and one outside it. Copying must redirect the
        // first to the copy's own MenuTarget, leave the second on the shared target, and not alter
        // the template's bindings.
        copyButton.Bind(inner, "OpenPage", 7).Bind(target, "Open");

        var copy = ui.World.Engine.Instantiate(template, ui.Canvas.Transform);
        ui.World.Click(new Vector2(300, 300));

        Assert.Equal(["OpenPage(7)"], copy.GetComponent<MenuTarget>()!.Calls);
        Assert.Empty(inner.Calls);
        Assert.Equal(["Open()"], target.Calls);
        Assert.Same(inner, copyButton.Bindings[0].Target);
    }

    [Fact]
    public void A_copied_button_hands_the_copy_of_a_label_inside_the_template_as_its_argument()
    {
        var template = new SceneObject("row");
        template.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(200, 100), new Vector2(300, 300));
        template.AddComponent<FlatImage>();
        var idLabel = template.CreateChild("id").AddComponent<Label>();
        idLabel.Text = "template";
        template.AddComponent<Button>().Bind(target, "Read", idLabel);

        var copy = ui.World.Engine.Instantiate(template, ui.Canvas.Transform);
        // The copy's text is changed after copying, so the recorded string tells which label was
        // passed: "row 3" for the copy, "template" for the one it was copied from.
        copy.GetComponentInChildren<Label>()!.Text = "row 3";
        ui.World.Click(new Vector2(300, 300));

        Assert.Equal(["Read(row 3)"], target.Calls);
    }

    /// <summary>
    /// Records each operation as text, arguments included, so a test can compare calls and their
    /// order as plain strings. The methods are bound by name, so renaming one breaks the tests only
    /// when they run, not when they compile.
    /// </summary>
    private sealed class MenuTarget : Component
    {
        public List<string> Calls { get; private set; } = new();

        public void Open() => Calls.Add("Open()");

        public void OpenPage(int page) => Calls.Add($"OpenPage({page})");

        public void Say(string word) => Calls.Add($"Say({word})");

        public void Read(Label label) => Calls.Add($"Read({label.Text})");

        public void Fail()
        {
            // The call is recorded before the throw, so the list shows that the operation was
            // reached.
            Calls.Add("Fail()");
            throw new InvalidOperationException("handler fault");
        }
    }
}
