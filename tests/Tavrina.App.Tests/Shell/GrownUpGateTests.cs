/*
 * Taps guarded controls on the selfies screen, the home screen and the shop grids, and checks that
 * their effect is held back until the gate is answered. The tests read the wanted digits from
 * gate.Asked, enter them by keypad, keyboard or gate.Press, and then look at what the test
 * services recorded: opened addresses, shares or HTTP requests. An app or stage is built anew in
 * each test, because a passed gate stays open for a while and would let later taps through.
 */
using Tavrina.App.Scenes;
using Tavrina.App.Shell;
using Tavrina.App.Shop;
using Tavrina.App.Tests.Shop;
using Tavrina.App.Tests.Social;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.App.Tests.Shell;

/// <summary>
/// Nothing leaves the app before a grown-up has pressed the three digits the gate names in words: then the
/// action goes on as it always did, and further guarded taps go straight through for five minutes.
/// </summary>
public sealed class GrownUpGateTests
{
    /// <summary>
    /// Path down to the keypad, ending in a slash: PressOnKeypad adds "Key" and the digit, so 7 is
    /// looked up as "Key7" under it.
    /// </summary>
    private const string Keypad = "Canvas/" + GrownUpGateKit.GateName + "/Panel/Card/Keypad/";

    /// <summary>
    /// A fixed moment for the settable clock, so the five minutes are measured without waiting and
    /// without the machine's own time.
    /// </summary>
    private static readonly DateTime Start = new(2025, 3, 1, 10, 20, 30);

    /// <summary>
    /// Path of a button, paired with how the first address it opens must begin.
    /// </summary>
    public static TheoryData<string, string> ContactButtons => new()
    {
        { "Canvas/Contact/Call", "tel:" },
        { "Canvas/Contact/Instagram", "instagram://" },
        { "Canvas/Contact/Facebook", "fb://" },
        { "Canvas/Contact/WhatsApp", "whatsapp://" },
        { "Canvas/Contact/Email", "mailto:" },
    };

    [Theory]
    [MemberData(nameof(ContactButtons))]
    public void A_contact_button_opens_nothing_until_the_digits_asked_for_are_pressed(string button, string opens)
    {
        var app = new SelfiesApp();

        app.Click(app.Find(button));

        Assert.Empty(app.Urls.Opened);
        var gate = Gate(app.Engine);
        Assert.True(gate.panel!.ActiveSelf);
        Assert.Equal(3, gate.Asked.Count);
        // The question names the digits as words in the order they must be pressed; DigitWords is
        // indexed by the digit itself.
        Assert.Equal("اضغط: " + string.Join("، ", gate.Asked.Select(d => GrownUpGate.DigitWords[d])), gate.question!.Text);

        PressOnKeypad(app.Click, app.Find, gate.Asked);

        Assert.StartsWith(opens, Assert.Single(app.Urls.Opened.Take(1)), StringComparison.Ordinal);
        Assert.False(gate.panel.ActiveSelf);
    }

    [Fact]
    public void The_share_button_hands_nothing_to_the_share_sheet_before_the_gate_and_the_preview_after_it()
    {
        var app = new SelfiesApp();
        app.TakePicture();

        app.Click(app.Find($"Canvas/{SelfiesScene.PreviewName}/{SelfiesScene.ShareButtonName}"));
        Assert.Empty(app.Shares.Shares);

        PressOnKeypad(app.Click, app.Find, Gate(app.Engine).Asked);

        var share = Assert.Single(app.Shares.Shares);
        // The very texture shown in the preview must be shared, not an equal copy of it.
        Assert.Same(app.PreviewImage.Texture, Assert.Single(share.Images));
        Assert.True(app.Preview.ActiveSelf);
    }

    [Fact]
    public void A_wrong_answer_asks_a_new_question_says_it_was_not_right_and_does_nothing()
    {
        var app = new SelfiesApp();
        app.Click(app.Find("Canvas/Contact/WhatsApp"));
        var gate = Gate(app.Engine);
        // Copied now, because the wrong answer below makes the gate ask something else and the old
        // digits are needed for comparison.
        var first = gate.Asked.ToArray();
        // Moves each digit up by one, with 9 going round to 0, so 3, 9, 0 becomes 4, 0, 1 and is
        // wrong in all three places.
        var wrong = first.Select(d => (d + 1) % 10).ToArray();

        PressOnKeypad(app.Click, app.Find, wrong);

        Assert.Empty(app.Urls.Opened);
        Assert.True(gate.IsAsking);
        Assert.True(gate.notRight!.ActiveSelf);
        Assert.NotEqual(first, gate.Asked);
        Assert.All(gate.slots, slot => Assert.Equal("", slot.Text));

        // The old answer no longer opens it; the new one does.
        PressOnKeypad(app.Click, app.Find, gate.Asked);
        Assert.Single(app.Urls.Opened);
        Assert.False(gate.notRight.ActiveSelf);
    }

    [Fact]
    public void Each_pressed_digit_shows_in_its_slot_from_the_right_and_backspace_takes_the_last_one_back()
    {
        var app = new SelfiesApp();
        app.Click(app.Find("Canvas/Contact/Email"));
        var gate = Gate(app.Engine);
        var asked = gate.Asked.ToArray();

        PressOnKeypad(app.Click, app.Find, asked[..2]);
        // Two digits do not complete an answer, so they stay visible and the third slot is still
        // empty.
        Assert.Equal([asked[0].ToString(), asked[1].ToString(), ""], gate.slots.Select(s => s.Text));
        // Slot 0 has the larger X, so the digits fill from right to left as the test's name says.
        Assert.True(UiLayout.BoxOf(gate.slots[0].Owner).ScreenRect.Centre.X > UiLayout.BoxOf(gate.slots[1].Owner).ScreenRect.Centre.X);

        Press(app.Input, KeyCode.Backspace, app.Frame);
        Assert.Equal([asked[0].ToString(), "", ""], gate.slots.Select(s => s.Text));

        // With 4, 7, 2 asked, the slots held 4 and 7 and backspace left the 4; pressing 7 and 2
        // now completes the answer.
        PressOnKeypad(app.Click, app.Find, asked[1..]);
        Assert.Single(app.Urls.Opened);
    }

    public static TheoryData<string> WaysToClose => new() { "close button", "Escape" };

    [Theory]
    [MemberData(nameof(WaysToClose))]
    public void Closing_the_gate_returns_to_the_screen_with_nothing_done(string how)
    {
        var app = new SelfiesApp();
        app.Click(app.Find("Canvas/Contact/Call"));
        var gate = Gate(app.Engine);
        var asked = gate.Asked.ToArray();

        if (how == "Escape")
        {
            Press(app.Input, KeyCode.Escape, app.Frame);
        }
        else
        {
            app.Click(app.Find("Canvas/" + GrownUpGateKit.GateName + "/Panel/Card/CloseButton"));
        }
        // Gives a scene change set off by the same key or click time to happen, so the scene
        // checks below would catch Escape also leaving the screen.
        app.Frame(2);

        Assert.False(gate.panel!.ActiveSelf);
        Assert.Equal(SceneNames.Selfies, app.Engine.ActiveSceneName);
        Assert.False(app.Engine.IsSceneLoadPending);
        // The answer of the closed question does nothing either.
        foreach (var digit in asked)
        {
            // Goes to the gate directly, since its panel is hidden by now and the keypad is not on
            // screen to click.
            gate.Press(digit);
        }
        Assert.Empty(app.Urls.Opened);
        Assert.False(GrownUpGate.IsOpen(app.Engine));
    }

    /// <summary>
    /// Time since the gate was passed, and whether a tap then goes straight through. The limit
    /// itself is already closed: 4 min 59 s passes, 5 min 0 s asks again.
    /// </summary>
    public static TheoryData<TimeSpan, bool> LaterTaps => new()
    {
        { TimeSpan.FromSeconds(1), true },
        { TimeSpan.FromMinutes(5) - TimeSpan.FromSeconds(1), true },
        { TimeSpan.FromMinutes(5), false },
        { TimeSpan.FromHours(2), false },
        // A clock set back is no reason to stay open longer.
        { TimeSpan.FromMinutes(-1), false },
    };

    [Theory]
    [MemberData(nameof(LaterTaps))]
    public void A_passed_gate_lets_guarded_taps_straight_through_for_five_minutes_of_the_clock(TimeSpan later, bool straight)
    {
        var clock = new SettableClock(Start);
        var app = new SelfiesApp(clock: clock);
        app.Click(app.Find("Canvas/Contact/Instagram"));
        var gate = Gate(app.Engine);
        PressOnKeypad(app.Click, app.Find, gate.Asked);
        Assert.Single(app.Urls.Opened);

        clock.Now = Start + later;
        app.Click(app.Find("Canvas/Contact/WhatsApp"));

        // Instagram has already opened one address, so a tap let through makes two; a tap held
        // back leaves one and puts up the question again.
        Assert.Equal(straight ? 2 : 1, app.Urls.Opened.Count);
        Assert.Equal(!straight, gate.IsAsking);
    }

    /// <summary>
    /// Passing must outlive the scene it happened in, yet belong to one running app: the second
    /// SelfiesApp lives in the same process, so a state kept process-wide would fail here.
    /// </summary>
    [Fact]
    public void The_open_gate_holds_across_scenes_but_a_new_start_of_the_app_begins_closed()
    {
        var app = new SelfiesApp();
        app.PassGate();
        app.Engine.LoadScene(SceneNames.Home);
        app.Frame(2);
        app.Engine.LoadScene(SceneNames.Selfies);
        app.Frame(2);
        app.Click(app.Find("Canvas/Contact/Call"));
        Assert.Single(app.Urls.Opened);

        var restarted = new SelfiesApp();
        restarted.Click(restarted.Find("Canvas/Contact/Call"));
        Assert.Empty(restarted.Urls.Opened);
        Assert.True(Gate(restarted.Engine).IsAsking);
    }

    public static TheoryData<string> KeyboardWays => new() { "digit keys", "typed digits", "typed Arabic-Indic digits", "a key and its typed digit together" };

    [Theory]
    [MemberData(nameof(KeyboardWays))]
    public void The_keyboard_answers_the_gate_each_key_counting_once(string how)
    {
        var app = new SelfiesApp();
        app.Click(app.Find("Canvas/Contact/Facebook"));
        var gate = Gate(app.Engine);

        foreach (var digit in gate.Asked.ToArray())
        {
            // Relies on the digit keys having consecutive codes from Alpha0; the Arabic-Indic
            // digits below are consecutive characters in the same way, so 5 gives '٥'.
            var key = KeyCode.Alpha0 + digit;
            switch (how)
            {
                case "digit keys":
                    app.Input.PressKey(key);
                    break;
                case "typed digits":
                    app.Input.TypeText(digit.ToString());
                    break;
                case "typed Arabic-Indic digits":
                    app.Input.TypeText(((char)('٠' + digit)).ToString());
                    break;
                // Key and character arrive in the same frame, as from a real keyboard, and must
                // count as one digit. Counted twice, 4, 7, 2 would reach the gate as 4, 4, 7 and
                // be wrong.
                default:
                    app.Input.PressKey(key);
                    app.Input.TypeText(digit.ToString());
                    break;
            }
            app.Frame();
            // Released and given a frame before the next digit, so that a digit asked for twice
            // running is seen as a new press.
            app.Input.ReleaseKey(key);
            app.Frame();
        }

        Assert.Equal(["fb://Tavrina-تافرينا-100000000000000/", "https://www.facebook.com/Tavrina-تافرينا-100000000000000/"], app.Urls.Opened);
        Assert.False(gate.IsAsking);
    }

    [Fact]
    public void Under_the_panel_nothing_else_can_be_tapped()
    {
        var app = new SelfiesApp();
        app.Click(app.Find("Canvas/Contact/Call"));

        // Without the panel on top, the first of these taps would open an address and the second
        // would leave the scene.
        app.Click(app.Find("Canvas/Contact/WhatsApp"));
        app.Click(app.Find("Canvas/HomeButton"));
        app.Frame(2);

        Assert.Empty(app.Urls.Opened);
        Assert.Equal(SceneNames.Selfies, app.Engine.ActiveSceneName);
    }

    [Fact]
    public void The_order_page_opens_only_after_the_gate_and_the_carousel_rests_meanwhile()
    {
        var app = new AppHarness();
        // Four swipes lead from Stories to Shopping, the last page, where the order button is
        // used.
        for (var i = 0; i < 4; i++)
        {
            app.SwipeRight();
        }
        var carousel = app.Engine.FindObjectOfType<SwipeTest>()!;
        var page = carousel.pageNum;

        app.Click(app.Find("OrderButton"));
        Assert.Empty(app.Urls.Opened);
        app.SwipeLeft();
        Assert.Equal(page, carousel.pageNum);

        PressOnKeypad(app.Click, app.Find, Gate(app.Engine).Asked);

        Assert.Equal(["http://127.0.0.1:5080/order.php"], app.Urls.Opened);
        // The same swipe that was ignored while the gate was asking must turn the page now, which
        // shows the carousel was only paused.
        app.SwipeLeft();
        Assert.NotEqual(page, carousel.pageNum);
    }

    [Fact]
    public void A_valid_sign_up_form_is_sent_only_after_the_gate()
    {
        var app = new AppHarness();
        var screen = app.Engine.FindObjectOfType<Registration>()!;
        screen.accountName!.Text = "Lina";
        screen.emailField!.Text = "lina@example.com";
        screen.passField!.Text = "kite-and-sun";
        screen.passAgain!.Text = "kite-and-sun";

        // Built by the app's own BackendProtocol from the values typed above, so the test follows
        // the address format and checks only when it is requested.
        var signUp = BackendProtocol.SignUpUrl(new AppSettings(), "Lina", "lina@example.com", "kite-and-sun", 0);

        screen.Register();
        app.Frame(3);
        // Looks for this one address and not for an empty list, so other requests by the home
        // screen do not matter.
        Assert.DoesNotContain(signUp, app.Http.RequestedUrls);
        var gate = Gate(app.Engine);
        Assert.True(gate.panel!.ActiveSelf);

        foreach (var digit in gate.Asked.ToArray())
        {
            gate.Press(digit);
        }
        app.Frame();

        Assert.Equal(signUp, app.Http.RequestedUrls[^1]);
    }

    public static TheoryData<string> ShopRequests => new() { "add to cart", "cancel" };

    [Theory]
    [MemberData(nameof(ShopRequests))]
    public void The_cart_and_the_cancel_send_no_request_before_the_gate(string button)
    {
        var stage = new ShopStage();
        // The stage gets its gate here as a bare component, so the digits go in through Press and
        // not through a keypad.
        var gate = stage.Engine.Create("Gate").AddComponent<GrownUpGate>();
        stage.SignIn();
        // The button on a toy card adds to the cart and the one on an order card cancels, so the
        // grid decides which request is guarded.
        var grid = button == "add to cart" ? ShopGrid.Toys : ShopGrid.Orders;
        if (grid == ShopGrid.Toys)
        {
            stage.Http.Respond(ShopStage.ToysUrl, ShopStage.ToyList(ShopStage.Toy(7)));
        }
        else
        {
            stage.Http.Respond(ShopStage.OrdersUrl, ShopStage.OrderList(ShopStage.Order(1)));
        }
        stage.Build(grid);
        stage.Settle();
        var prefix = grid == ShopGrid.Toys ? ShopStage.AddOrderPrefix : ShopStage.CancelPrefix;

        ShopStage.Button(stage.Cards(grid)[0]).Click();
        stage.Frame(3);
        // Matches by prefix, because loading the grid has already requested its list and the
        // recorded requests are not empty.
        Assert.DoesNotContain(stage.Http.RequestedUrls, u => u.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(gate.IsAsking);

        foreach (var digit in gate.Asked.ToArray())
        {
            gate.Press(digit);
        }
        stage.Frame();

        Assert.Single(stage.Http.RequestedUrls, u => u.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// With no gate to ask, the guarded action must be dropped and not run unguarded; the warning
    /// is what tells a developer why nothing happened.
    /// </summary>
    [Fact]
    public void A_scene_without_a_gate_does_nothing_guarded_and_says_so_in_the_log()
    {
        var engine = new Engine(new TestServices());
        var asked = false;

        GrownUpGate.Guard(engine, () => asked = true);

        Assert.False(asked);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("grown-ups' gate", StringComparison.Ordinal));
    }

    private static GrownUpGate Gate(Engine engine) => engine.FindObjectOfType<GrownUpGate>()!;

    /// <summary>
    /// Takes click and find as delegates so it serves both SelfiesApp and AppHarness. The digits
    /// are copied first, because callers pass gate.Asked itself and a press can change the question
    /// while it is being walked.
    /// </summary>
    private static void PressOnKeypad(Action<SceneObject> click, Func<string, SceneObject> find, IEnumerable<int> digits)
    {
        foreach (var digit in digits.ToArray())
        {
            click(find(Keypad + "Key" + digit));
        }
    }

    /// <summary>
    /// One frame with the key down and one with it up, so the press is seen and the next one counts
    /// as new.
    /// </summary>
    private static void Press(InputCollector input, KeyCode key, Action<int> frame)
    {
        input.PressKey(key);
        frame(1);
        input.ReleaseKey(key);
        frame(1);
    }
}
