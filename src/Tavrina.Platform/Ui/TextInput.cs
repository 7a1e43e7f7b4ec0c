/*
 * Edits a string from the keyboard while focused and mirrors it in a label. Releasing a press over
 * the field focuses it, which also registers it as the UI's focused field; OnFrame then applies
 * each frame's keys to a working copy and assigns that to Text. Text enforces the limit, refreshes
 * the labels and raises Changed only when the string differs. Unfocus, reached by key, by
 * disabling or by a direct call, ends the edit and raises EditEnded.
 */
using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// A field the user types into after pressing it. Its label shows the text (dots for a
/// password); the placeholder shows while it is empty.
/// </summary>
public sealed class TextInput : Component, IPointerHandler
{
    private const char PasswordDot = '•';
    private string text = "";
    private Label? textLabel;
    private Label? placeholder;

    /// <summary>Shows the text; it is filled as soon as it is given, as a field built at run time wakes first.</summary>
    public Label? TextLabel
    {
        get => textLabel;
        set
        {
            textLabel = value;
            Refresh();
        }
    }

    public Label? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Refresh();
        }
    }

    public TextInputKind Kind { get; set; } = TextInputKind.Standard;

    /// <summary>The most characters the field takes; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            // Cuts off the excess rather than refusing the whole text: with a limit of 3, "abcd"
            // becomes "abc".
            var limited = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
            if (limited == text)
            {
                return;
            }
            text = limited;
            Refresh();
            Changed?.Invoke(text);
        }
    }

    public bool FollowsDrag => false;

    public event Action<string>? Changed;

    /// <summary>Typing ended: Return, Escape or a press elsewhere.</summary>
    public event Action<string>? EditEnded;

    public void Focus()
    {
        if (Interactable && !IsFocused)
        {
            IsFocused = true;
            Engine.Ui.Focused = this;
            Refresh();
        }
    }

    public void Unfocus()
    {
        if (!IsFocused)
        {
            return;
        }
        // Cleared before Refresh, so the cursor bar goes, and before EditEnded, so a handler that
        // calls Unfocus again returns at once.
        IsFocused = false;
        // The focus slot is emptied only if it still holds this field, so a field focused since
        // then keeps it.
        if (Owner.Engine?.Ui.Focused == this)
        {
            Engine.Ui.Focused = null;
        }
        Refresh();
        EditEnded?.Invoke(text);
    }

    public void PointerDown(Vector2 screen)
    {
    }

    public void PointerDrag(Vector2 screen)
    {
    }

    public void PointerUp(Vector2 screen, bool over)
    {
        if (over)
        {
            Focus();
        }
    }

    public void PointerCancel()
    {
    }

    protected internal override void OnWake() => Refresh();

    protected internal override void OnFrame()
    {
        if (!IsFocused)
        {
            return;
        }
        var input = Engine.Input;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Escape))
        {
            // Returns without reading this frame's typed text.
            Unfocus();
            return;
        }
        var edited = text;
        if (input.GetKeyDown(KeyCode.Backspace) && edited.Length > 0)
        {
            // A character stored as a surrogate pair, such as an emoji, takes two chars, and both
            // go together.
            edited = edited[..^(char.IsLowSurrogate(edited[^1]) && edited.Length > 1 ? 2 : 1)];
        }
        // Runs after Backspace, so "ab" with Backspace and "c" in one frame gives "ac".
        foreach (var c in input.TypedText)
        {
            if (!char.IsControl(c) && Accepts(c))
            {
                edited += c;
            }
        }
        // One assignment per frame, so Changed is raised at most once here however many characters
        // arrived.
        Text = edited;
    }

    protected internal override void OnDisabled() => Unfocus();

    protected internal override Component CloneForInstantiate()
    {
        var copy = (TextInput)base.CloneForInstantiate();
        copy.Changed = null;
        copy.EditEnded = null;
        // The UI's focus slot is not given to the copy, so it must not start out reading keys.
        copy.IsFocused = false;
        return copy;
    }

    private bool Accepts(char c) => Kind switch
    {
        TextInputKind.Number => char.IsDigit(c),
        TextInputKind.Email => !char.IsWhiteSpace(c),
        _ => true,
    };

    private void Refresh()
    {
        if (TextLabel is not null)
        {
            var shown = Kind == TextInputKind.Password ? new string(PasswordDot, text.Length) : text;
            TextLabel.Text = IsFocused ? shown + "|" : shown;
        }
        // Focus alone hides the placeholder, even while the text is still empty.
        Placeholder?.Owner.SetActive(text.Length == 0 && !IsFocused);
    }
}
