using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>
/// Asks a grown-up before anything leaves the app or costs money: three digits named in words, pressed on a
/// keypad or typed. A child who cannot read the words cannot pass. Once passed, the gate stays open for
/// <see cref="StaysOpen"/> of wall-clock time for the whole process, so a parent is not asked at every tap;
/// a new start of the app begins closed.
/// </summary>
public sealed class GrownUpGate : Component, IBackStep
{
    public const int AnswerLength = 3;

    public static readonly TimeSpan StaysOpen = TimeSpan.FromMinutes(5);

    /// <summary>The digits' names, from zero to nine.</summary>
    public static readonly IReadOnlyList<string> DigitWords =
        ["صفر", "واحد", "اثنان", "ثلاثة", "أربعة", "خمسة", "ستة", "سبعة", "ثمانية", "تسعة"];

    private const string QuestionStart = "اضغط: ";
    private const string WordSeparator = "، ";

    // When a grown-up last passed; class-wide so that every scene shares it.
    private static DateTime? passedAt;

    /// <summary>The overlay with the picture, the question and the keypad; hidden while nobody is asked.</summary>
    public SceneObject? panel;

    /// <summary>Shows the question in words.</summary>
    public Label? question;

    /// <summary>One slot for each digit of the answer: a digit once pressed, empty before.</summary>
    public List<Label> slots = new();

    /// <summary>The short line after a wrong answer; hidden again at the next press.</summary>
    public SceneObject? notRight;

    /// <summary>The home carousel, which must not turn its pages under the panel.</summary>
    public Swipe? carouselSwipe;

    private readonly List<int> asked = new();
    private readonly List<int> pressed = new();
    private Action? pending;
    private bool swipeWasEnabled;
    private bool holdingSwipe;

    static GrownUpGate()
    {
        ProcessState.Register(() => passedAt = null);
    }

    /// <summary>The digits asked for now; empty while nobody is asked.</summary>
    public IReadOnlyList<int> Asked => asked;

    public bool IsAsking => pending is not null;

    /// <summary>
    /// Does <paramref name="proceed"/> at once when a grown-up passed the gate within <see cref="StaysOpen"/>;
    /// otherwise asks with the scene's gate and does it once the answer is right. A scene without a gate
    /// does nothing, as a closed gate would.
    /// </summary>
    public static void Guard(Engine engine, Action proceed)
    {
        if (IsOpen(engine))
        {
            proceed();
            return;
        }
        if (engine.FindObjectOfType<GrownUpGate>() is not { } gate)
        {
            engine.Log.Warning($"Scene '{engine.ActiveSceneName}' has no grown-ups' gate, so a guarded action was not done.");
            return;
        }
        gate.Ask(proceed);
    }

    /// <summary>A clock set back before the pass closes the gate rather than keeping it open for longer.</summary>
    public static bool IsOpen(Engine engine)
    {
        if (passedAt is not { } passed)
        {
            return false;
        }
        var since = engine.Clock.Now - passed;
        return since >= TimeSpan.Zero && since < StaysOpen;
    }

    /// <summary>Shows the panel with a new question; <paramref name="proceed"/> is done once it is answered right.</summary>
    public void Ask(Action proceed)
    {
        pending = proceed;
        if (asked.Count == 0)
        {
            NewQuestion();
        }
        // Digits typed for the panel must not also land in a field under it.
        Engine.Ui.Focused?.Unfocus();
        if (panel is { ActiveSelf: false })
        {
            panel.SetActive(true);
        }
        if (carouselSwipe is not null && !holdingSwipe)
        {
            swipeWasEnabled = carouselSwipe.Enabled;
            carouselSwipe.Reset();
            carouselSwipe.Enabled = false;
            holdingSwipe = true;
        }
    }

    protected override void OnFrame()
    {
        if (!IsAsking)
        {
            return;
        }
        var input = Engine.Input;
        if (input.GetKeyDown(KeyCode.Backspace) && pressed.Count > 0)
        {
            pressed.RemoveAt(pressed.Count - 1);
            ShowPressed();
        }
        foreach (var digit in DigitsOf(input))
        {
            Press(digit);
        }
    }

    protected override void OnDestroyed() => RestoreSwipe();

    /// <summary>A keypad key's operation.</summary>
    public void Press(int digit)
    {
        if (!IsAsking || digit is < 0 or > 9)
        {
            return;
        }
        notRight?.SetActive(false);
        pressed.Add(digit);
        ShowPressed();
        if (pressed.Count < AnswerLength)
        {
            return;
        }
        if (pressed.SequenceEqual(asked))
        {
            passedAt = Engine.Clock.Now;
            var proceed = pending!;
            Close();
            proceed();
            return;
        }
        Engine.Log.Info("The grown-ups' gate was answered wrong; a new question is asked.");
        NewQuestion();
        notRight?.SetActive(true);
    }

    /// <summary>The close button's operation: back to where the child was, nothing done.</summary>
    public void Close()
    {
        pending = null;
        asked.Clear();
        pressed.Clear();
        ShowPressed();
        notRight?.SetActive(false);
        panel?.SetActive(false);
        RestoreSwipe();
    }

    public bool TryStepBack()
    {
        if (!IsAsking)
        {
            return false;
        }
        Close();
        return true;
    }

    private void RestoreSwipe()
    {
        if (holdingSwipe && carouselSwipe is not null)
        {
            carouselSwipe.Enabled = swipeWasEnabled;
        }
        holdingSwipe = false;
    }

    /// <summary>Three new digits, never the same three as the question before.</summary>
    private void NewQuestion()
    {
        var before = asked.ToArray();
        do
        {
            asked.Clear();
            for (var i = 0; i < AnswerLength; i++)
            {
                asked.Add(Engine.Random.Range(0, 10));
            }
        }
        while (asked.SequenceEqual(before));
        pressed.Clear();
        ShowPressed();
        if (question is not null)
        {
            question.Text = QuestionStart + string.Join(WordSeparator, asked.Select(d => DigitWords[d]));
        }
    }

    private void ShowPressed()
    {
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].Text = i < pressed.Count ? pressed[i].ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }
    }

    /// <summary>
    /// The digits typed this frame, Western or Arabic-Indic; without typed text, the digit keys pressed. A desktop
    /// key gives both in the same frame, so each press counts once.
    /// </summary>
    private static List<int> DigitsOf(Input input)
    {
        var digits = new List<int>();
        foreach (var c in input.TypedText)
        {
            if (char.IsDigit(c))
            {
                digits.Add((int)char.GetNumericValue(c));
            }
        }
        if (digits.Count > 0)
        {
            return digits;
        }
        for (var d = 0; d <= 9; d++)
        {
            if (input.GetKeyDown(KeyCode.Alpha0 + d))
            {
                digits.Add(d);
            }
        }
        return digits;
    }
}
