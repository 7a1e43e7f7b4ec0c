/*
 * Runs the flat story scene in a harness and checks ReadAloud from outside, by clicking its
 * controls, running frames and reading its state. Open gives each harness the same speech and
 * preferences objects, so what was asked and what was stored carry over when a test opens the
 * story a second time. The spoken text, the caption and the printed lines must agree word for
 * word, since the lit word is an index shared by all three.
 */
using Tavrina.App.Ar;
using Tavrina.App.Shell;
using Tavrina.Art.Book;
using Tavrina.Platform;
using Tavrina.Platform.Services;
using Tavrina.Platform.Text;

namespace Tavrina.App.Tests.Ar;

/// <summary>The flat story read aloud: the speaker button, the lit word and the "read to me" switch.</summary>
public sealed class ReadAloudTests
{
    private readonly InstantSpeech speech = new();
    private readonly MemoryPreferences preferences = new();

    private static ReadAloud Reader(AppHarness app) => app.Engine.FindObjectOfType<ReadAloud>()!;

    private static StoryPages Pages(AppHarness app) => app.Engine.FindObjectOfType<StoryPages>()!;

    private AppHarness Open() => new(scene: SceneNames.StoryTwoD, preferences: preferences, speech: speech);

    /// <summary>
    /// The words in reading order, so that an index into this array can be compared with LitWord.
    /// </summary>
    private static string[] Words(int page) => PrintedBook.Story(page).Lines.SelectMany(l => l.Split(' ')).ToArray();

    [Fact]
    public void The_lit_word_follows_the_voice_word_by_word_and_goes_out_at_the_end()
    {
        var app = Open();
        var reader = Reader(app);
        var caption = reader.caption!;

        app.Click(reader.speakerButton!);
        var changes = new List<(int Frame, int Word, string Lit)>();
        // The first frame always records an entry; after that the loop lasts while the voice
        // reads, with 600 frames as a bound. The frame that ends the reading is recorded before
        // the condition is tested, so the closing -1 is not missed.
        for (var frame = 0; frame < 600 && (changes.Count == 0 || reader.IsReading); frame++)
        {
            app.Frame();
            if (changes.Count == 0 || changes[^1].Word != reader.LitWord)
            {
                // The highlight is a range in the displayed text, which is already shaped, and not
                // in the caption's source text.
                var (start, length) = caption.Highlight;
                changes.Add((frame, reader.LitWord, caption.DisplayedText.Substring(start, length)));
            }
        }

        var words = Words(1);
        // Three words would give 0, 1, 2, -1, so a skipped, repeated or reordered word fails here.
        Assert.Equal([.. Enumerable.Range(0, words.Length), -1], changes.Select(c => c.Word));
        // Each word is lit as the voice starts it: half a second, thirty frames, apart.
        Assert.All(changes.Zip(changes.Skip(1)), pair => Assert.InRange(pair.Second.Frame - pair.First.Frame, 29, 31));
        // Each word is shaped alone with the caption's settings to match the displayed text; the
        // empty string stands for the unlit caption at the end.
        Assert.Equal(words.Select(w => ArabicShaper.Fix(w, keepDiacritics: false, easternDigits: false)).Append(""), changes.Select(c => c.Lit));
        Assert.Equal([ReadAloud.VoicedText(1)], speech.Asked);
        Assert.Equal(["narration"], app.Audio.Played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turning_the_page_stops_the_voice_and_shows_the_new_page_unlit(bool forward)
    {
        var app = Open();
        var reader = Reader(app);
        // Page one has no page before it, so the backward case first moves to page two.
        if (!forward)
        {
            app.Click(Pages(app).next!);
        }
        var from = reader.Page;
        app.Click(reader.speakerButton!);
        // Forty frames are past the first word, which lasts about thirty, so the page is turned in
        // the middle of the reading.
        app.Frame(40);
        Assert.True(reader.IsReading);

        app.Click(forward ? Pages(app).next! : Pages(app).prev!);

        Assert.False(reader.IsReading);
        Assert.Equal(-1, reader.LitWord);
        Assert.Equal(default, reader.caption!.Highlight);
        Assert.Equal(["narration"], app.Audio.Stopped);
        Assert.Equal(forward ? from + 1 : from - 1, reader.Page);
        Assert.Equal(string.Join('\n', PrintedBook.Story(reader.Page).Lines), reader.caption.Text);
        // Another second shows that the voice does not start again by itself on the new page.
        app.Frame(60);
        Assert.False(reader.IsReading);
    }

    [Fact]
    public void The_read_to_me_switch_is_kept_and_reads_each_page_as_it_opens()
    {
        var app = Open();
        Assert.False(Reader(app).readToMe!.IsOn);
        app.Click(Pages(app).next!);
        Assert.Empty(speech.Asked);

        app.Click(Reader(app).readToMe!.Owner);
        Assert.Equal("1", preferences.GetString(ReadAloud.ReadToMeKey));

        // A second harness over the same preferences acts as the next start of the app.
        var again = Open();
        var reader = Reader(again);
        Assert.True(reader.readToMe!.IsOn);
        again.Frame();
        Assert.True(reader.IsReading);
        again.Click(Pages(again).next!);
        again.Frame();
        Assert.True(reader.IsReading);
        // The first harness asked for nothing, so both texts come from the second, one for each
        // page opened.
        Assert.Equal([ReadAloud.VoicedText(1), ReadAloud.VoicedText(2)], speech.Asked);

        again.Click(reader.readToMe.Owner);
        again.Click(Pages(again).next!);
        again.Frame();
        Assert.False(reader.IsReading);
        Assert.Equal("0", preferences.GetString(ReadAloud.ReadToMeKey));
    }

    [Fact]
    public void Without_a_voice_the_read_aloud_controls_are_hidden()
    {
        // No speech is passed to this harness, unlike those made by Open.
        var app = new AppHarness(scene: SceneNames.StoryTwoD);
        var reader = Reader(app);

        Assert.False(reader.Available);
        Assert.False(reader.speakerButton!.ActiveInHierarchy);
        Assert.False(reader.readToMe!.Owner.ActiveInHierarchy);
        Assert.False(reader.caption!.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Every_page_caption_has_a_place_for_each_word_the_voice_says()
    {
        var app = Open();
        var reader = Reader(app);
        foreach (var page in PrintedBook.StoryPages.Select(p => p.Number))
        {
            reader.ShowPage(page, opened: false);
            // The ranges come from the shaped text and the words from the printed lines. If the
            // counts differed, the highlight would drift away from the voice.
            var ranges = StoryCaption.WordRanges(reader.caption!.DisplayedText);
            Assert.Equal(Words(page).Length, ranges.Count);
            Assert.Equal(ReadAloud.VoicedText(page).Split(' ', '\n').Length, ranges.Count);
        }
    }
}
