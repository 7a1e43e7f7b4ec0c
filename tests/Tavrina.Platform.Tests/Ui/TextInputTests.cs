/*
 * Covers focus, typing, deleting and ending in a text field, along with what its label and
 * placeholder show. The constructor joins a TextInput to a label and a hint on a panel, and
 * records each text reported by EditEnded. Tests click the field to focus it, then send input
 * through Type and Press, which run the frames that deliver it. They compare the stored text with
 * the shown one, because the label adds a caret while the field has focus and masks a password.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Ui;

public sealed class TextInputTests
{
    private static readonly Vector2 FieldCentre = new(960, 540);

    private readonly UiBuilder ui = new();
    private readonly TextInput field;
    private readonly Label shown;
    private readonly SceneObject placeholder;
    /// <summary>
    /// Holds one entry for each time editing ended, so comparing the whole list also shows that it
    /// was reported just once.
    /// </summary>
    private readonly List<string> ended = new();

    public TextInputTests()
    {
        var obj = ui.Panel("name field", FieldCentre, new Vector2(600, 80));
        shown = ui.Box("text", new Vector2(300, 40), new Vector2(580, 80), obj).AddComponent<Label>();
        placeholder = ui.Box("placeholder", new Vector2(300, 40), new Vector2(580, 80), obj);
        var hint = placeholder.AddComponent<Label>();
        hint.Text = "Your name";
        field = obj.AddComponent<TextInput>();
        field.TextLabel = shown;
        field.Placeholder = hint;
        field.EditEnded += ended.Add;
        ui.World.Frame();
    }

    /// <summary>
    /// Text typed in separate frames is added to what is there. The bar after it in the label is
    /// the caret and is not part of Text.
    /// </summary>
    [Fact]
    public void A_click_focuses_the_field_and_typed_text_goes_in()
    {
        Assert.True(placeholder.ActiveSelf);

        ui.World.Click(FieldCentre);
        Assert.True(field.IsFocused);
        Assert.Same(field, ui.World.Engine.Ui.Focused);
        Assert.False(placeholder.ActiveSelf);

        Type("Sa");
        Type("ra");

        Assert.Equal("Sara", field.Text);
        Assert.Equal("Sara|", shown.Text);
    }

    /// <summary>
    /// Three letters and four presses: the last one finds the field empty and must change nothing.
    /// </summary>
    [Fact]
    public void Backspace_removes_the_last_character_each_time_it_goes_down()
    {
        ui.World.Click(FieldCentre);
        Type("abc");

        Press(KeyCode.Backspace);
        Assert.Equal("ab", field.Text);
        Press(KeyCode.Backspace);
        Press(KeyCode.Backspace);
        Press(KeyCode.Backspace);

        Assert.Equal("", field.Text);
    }

    /// <summary>
    /// The emoji takes two UTF-16 units, so removing a single char would leave half a surrogate
    /// pair behind.
    /// </summary>
    [Fact]
    public void Backspace_removes_a_whole_character_outside_the_basic_plane()
    {
        ui.World.Click(FieldCentre);
        Type("a😀");

        Press(KeyCode.Backspace);

        Assert.Equal("a", field.Text);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Escape)]
    public void The_key_that_ends_typing_unfocuses_and_reports_the_text(KeyCode key)
    {
        ui.World.Click(FieldCentre);
        Type("ok");

        Press(key);
        // Typed after the field has lost focus, so it must neither reach the text nor cause a
        // second report.
        Type("more");

        Assert.False(field.IsFocused);
        Assert.Null(ui.World.Engine.Ui.Focused);
        Assert.Equal("ok", field.Text);
        Assert.Equal("ok", shown.Text);
        Assert.Equal(["ok"], ended);
    }

    [Fact]
    public void A_press_elsewhere_ends_typing()
    {
        ui.World.Click(FieldCentre);
        Type("x");

        // The field spans x 660 to 1260 and y 500 to 580, so this point is well outside it.
        ui.World.Click(new Vector2(100, 100));

        Assert.False(field.IsFocused);
        Assert.Equal(["x"], ended);
    }

    [Fact]
    public void Typing_without_focus_changes_nothing()
    {
        Type("ignored");

        Assert.Equal("", field.Text);
        Assert.True(placeholder.ActiveSelf);
    }

    /// <summary>
    /// A limit of 0 means no limit, as \"secret\" goes in whole, while 3 cuts \"abcdef\" to
    /// \"abc\". Number drops the minus sign as well as the letter, and Email drops the space.
    /// Password keeps the real text and shows one dot for each character.
    /// </summary>
    [Theory]
    [InlineData(TextInputKind.Standard, 0, "a1 b@", "a1 b@", "a1 b@|")]
    [InlineData(TextInputKind.Number, 0, "05a-9", "059", "059|")]
    [InlineData(TextInputKind.Email, 0, "me @x.io", "me@x.io", "me@x.io|")]
    [InlineData(TextInputKind.Password, 0, "secret", "secret", "••••••|")]
    [InlineData(TextInputKind.Standard, 3, "abcdef", "abc", "abc|")]
    public void The_kind_and_limit_decide_what_is_taken_and_what_is_shown(TextInputKind kind, int limit, string typed, string expected, string expectedShown)
    {
        field.Kind = kind;
        field.CharacterLimit = limit;
        ui.World.Click(FieldCentre);

        Type(typed);

        Assert.Equal(expected, field.Text);
        Assert.Equal(expectedShown, shown.Text);
    }

    /// <summary>
    /// The text is set before there is a label to show it. No frame runs before the checks, so
    /// assigning the label and the placeholder must itself bring them up to date. The field is not
    /// focused, so no caret follows the text.
    /// </summary>
    [Fact]
    public void A_field_built_at_run_time_shows_its_text_on_the_labels_it_is_given_after_waking()
    {
        var obj = ui.Panel("mail field", new Vector2(500, 200), new Vector2(600, 80));
        var other = obj.AddComponent<TextInput>();
        other.Text = "me@example.com";
        var hint = ui.Box("hint", new Vector2(300, 40), new Vector2(580, 80), obj).AddComponent<Label>();
        var label = ui.Box("text", new Vector2(300, 40), new Vector2(580, 80), obj).AddComponent<Label>();

        other.Placeholder = hint;
        other.TextLabel = label;

        Assert.Equal("me@example.com", label.Text);
        Assert.False(hint.Owner.ActiveSelf);
    }

    [Fact]
    public void Control_characters_in_typed_text_are_not_taken()
    {
        ui.World.Click(FieldCentre);

        // The tab, carriage return and line feed are dropped one by one, and the letters around
        // them still go in.
        Type("a\tb\r\n");

        Assert.Equal("ab", field.Text);
    }

    /// <summary>
    /// The text is only queued by the input; the frame is what hands it to the focused field.
    /// </summary>
    private void Type(string text)
    {
        ui.World.Input.TypeText(text);
        ui.World.Frame();
    }

    /// <summary>
    /// Down and up each get a frame, so the next Press of the same key counts as going down anew.
    /// </summary>
    private void Press(KeyCode key)
    {
        ui.World.Input.PressKey(key);
        ui.World.Frame();
        ui.World.Input.ReleaseKey(key);
        ui.World.Frame();
    }
}
