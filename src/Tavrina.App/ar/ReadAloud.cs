using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>
/// Reads a story page aloud with the voice among the engine's services and, when it has a caption, lights the word
/// being said in it. The narration is made beside the frame loop and starts in the first frame after it is ready;
/// showing another page or stopping silences it. Without a voice the read-aloud controls are hidden.
/// </summary>
public sealed class ReadAloud : Component
{
    /// <summary>The preference that keeps the "read to me" switch: "1" reads each page as it opens.</summary>
    public const string ReadToMeKey = "ReadToMe";

    /// <summary>The page's printed lines, one a line; null for a scene that shows no text of its own.</summary>
    public Label? caption;

    /// <summary>Shown only where there is a voice.</summary>
    public SceneObject? speakerButton;

    public Toggle? readToMe;

    public AudioSource? voice;

    private ISpeech? speech;
    private int page;
    private Task<Narration>? pending;
    private Narration? playing;
    private double startedAt;
    private IReadOnlyList<(int Start, int Length)> wordRanges = [];

    /// <summary>Whether a voice was found: the controls show only then.</summary>
    public bool Available => speech is not null;

    /// <summary>The page being read or waiting to be, from 1; 0 for none.</summary>
    public int Page => page;

    /// <summary>Whether the page is being said aloud now (not while its narration is still being made).</summary>
    public bool IsReading => playing is not null;

    /// <summary>Whether the page's narration was asked for and is still being made: it starts once ready.</summary>
    public bool IsPreparing => pending is not null;

    /// <summary>The index of the word being said, counted over the page's lines from 0; -1 between words and when silent.</summary>
    public int LitWord { get; private set; } = -1;

    protected override void OnWake()
    {
        speech = Engine.Slots.Find<ISpeech>();
        speakerButton?.SetActive(Available);
        if (readToMe is not null)
        {
            readToMe.Owner.SetActive(Available);
            readToMe.IsOn = Engine.Preferences.GetString(ReadToMeKey) == "1";
            readToMe.Changed += on => Engine.Preferences.SetString(ReadToMeKey, on ? "1" : "0");
        }
        caption?.Owner.SetActive(Available);
    }

    protected override void OnFrame()
    {
        if (pending is { IsCompleted: true } made)
        {
            pending = null;
            if (made.IsCompletedSuccessfully && voice is not null)
            {
                playing = made.Result;
                voice.Clip = playing.Clip;
                voice.Play();
                startedAt = Engine.Time.Time;
            }
            else if (made.Exception is { } problem)
            {
                Engine.Log.Warning($"Page {page} cannot be read aloud: {problem.GetBaseException().Message}");
            }
        }
        if (playing is null)
        {
            return;
        }
        var elapsed = Engine.Time.Time - startedAt;
        if (elapsed >= playing.Clip.Length)
        {
            playing = null;
            Light(-1);
            return;
        }
        var word = playing.WordAt(elapsed);
        Light(word < 0 ? -1 : WordIndexOf(playing, word));
    }

    protected override void OnDisabled() => Stop();

    /// <summary>
    /// Shows <paramref name="number"/> (a story page from 1) and stops what was being read; reads it at once when
    /// <paramref name="opened"/> by the child and the "read to me" switch is on.
    /// </summary>
    public void ShowPage(int number, bool opened)
    {
        Stop();
        page = number;
        if (caption is not null)
        {
            caption.Text = string.Join('\n', PrintedBook.Story(number).Lines);
            wordRanges = StoryCaption.WordRanges(caption.DisplayedText);
        }
        if (opened && readToMe is { IsOn: true })
        {
            Read();
        }
    }

    /// <summary>Forgets the page, silently: nothing is in view.</summary>
    public void ClearPage()
    {
        Stop();
        page = 0;
    }

    /// <summary>The speaker button: reads the page from its start.</summary>
    public void Read()
    {
        if (speech is null || page == 0)
        {
            return;
        }
        Stop();
        pending = speech.Narrate(VoicedText(page));
    }

    public void Stop()
    {
        pending = null;
        if (playing is not null)
        {
            voice?.Stop();
            playing = null;
        }
        Light(-1);
    }

    /// <summary>What the voice is given for a page: its vowelled lines, one a line.</summary>
    public static string VoicedText(int page) => string.Join('\n', PrintedBook.Story(page).VoicedLines);

    /// <summary>The index among the text's space-separated words of the narration's word <paramref name="spoken"/>.</summary>
    private static int WordIndexOf(Narration narration, int spoken)
    {
        var start = narration.Words[spoken].TextStart;
        var index = 0;
        for (var i = 1; i <= start && i < narration.Text.Length; i++)
        {
            if (char.IsWhiteSpace(narration.Text[i - 1]) && !char.IsWhiteSpace(narration.Text[i]))
            {
                index++;
            }
        }
        return index;
    }

    private void Light(int word)
    {
        LitWord = word;
        if (caption is not null)
        {
            caption.Highlight = word >= 0 && word < wordRanges.Count ? wordRanges[word] : default;
        }
    }
}
