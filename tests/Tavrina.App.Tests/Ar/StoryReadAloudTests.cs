/*
 * Runs the whole story scene over the virtual camera, so the speaker button and the voice react to
 * pages that are really recognised. Open loads the scene, which also opens the camera; Look then
 * points it at a page and runs enough frames for the tracker to notice. From there the tests click
 * the button and compare the texts asked of the speech with the clips played, stopped and their
 * volumes. PendingSpeech replaces the instant voice where the wait for a narration matters.
 */
using Tavrina.App.Ar;
using Tavrina.App.Content;
using Tavrina.App.Scenes;
using Tavrina.Art.Book;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;

namespace Tavrina.App.Tests.Ar;

/// <summary>
/// The story scene over the virtual camera reading the page in view aloud: the speaker button while a page is
/// recognised, the voice after the page's tune, silence when the page is lost or another takes its place.
/// </summary>
[Collection(StoryPackage.Name)]
public sealed class StoryReadAloudTests
{
    private const string Story = "StoryScene";
    /// <summary>
    /// The clip name under which the voice appears in the audio records, used to tell it from the
    /// page tunes.
    /// </summary>
    private const string Voice = "narration";
    private readonly StoryPackage package;
    private readonly InstantSpeech speech = new();

    public StoryReadAloudTests(StoryPackage package)
    {
        this.package = package;
    }

    /// <summary>
    /// Current is static and set only once a scene has opened the camera, so Open must come before
    /// any use.
    /// </summary>
    private static VirtualCamera Camera => VirtualCameraControl.Current ?? throw new InvalidOperationException("The camera is not open.");

    private static ReadAloud Reader(AppHarness app) => app.Engine.FindObjectOfType<ReadAloud>()!;

    private static SceneObject Button(AppHarness app) => app.Engine.FindObjectOfType<StoryPageVoice>()!.speakerButton!;

    /// <summary>
    /// Follows the scene's layout: the first child of a page target is its content, and the tune's
    /// source sits on it.
    /// </summary>
    private static string Tune(AppHarness app, int page) =>
        app.Find("PageTarget" + page).Transform.GetChild(0).Owner.GetComponent<AudioSource>()!.Clip!.Name;

    private AppHarness Open(ISpeech? voice)
    {
        var app = new AppHarness(scene: null, scenes: new SceneCatalogue().Add(Story, StoryScene.Build), tracking: package.Setup(), speech: voice);
        app.Engine.LoadScene(Story);
        app.Frame();
        return app;
    }

    /// <summary>Holds the camera over story page <paramref name="page"/>, or over a colouring page, which the story does not know, for 0.</summary>
    private static void Look(AppHarness app, int page)
    {
        // Story pages lie on the desk from index 0, so page 1 is index 0 and page 2 is index 1.
        Camera.SelectPage(page == 0 ? PackagedContent.DeskIndex(PrintedBook.Coloring(1)) : page - 1);
        Camera.SetOrbit(0, 30, 0.32);
        // More than one frame is needed, because the first frame after a move can still show the
        // picture read before it.
        app.Frame(3);
    }

    [Fact]
    public void The_button_shows_only_while_a_page_is_recognised_and_reads_that_page_over_its_tune()
    {
        var app = Open(speech);
        Look(app, 0);
        Assert.False(Button(app).ActiveInHierarchy);

        Look(app, 1);
        Assert.True(Button(app).ActiveInHierarchy);
        Assert.Equal(1, Reader(app).Page);
        Assert.Empty(speech.Asked);
        // Taken before the click, so that only stops caused by the voice are examined below.
        var stoppedBefore = app.Audio.Stopped.Count;

        app.Click(Button(app));
        app.Frame();

        Assert.Equal([ReadAloud.VoicedText(1)], speech.Asked);
        Assert.True(Reader(app).IsReading);
        var played = app.Audio.Played.ToList();
        // The tune must come before the voice: with the tune at 0 and the voice at 1 the allowed
        // range is 0 to 0. A tune that never played gives -1 and fails the lower bound.
        Assert.InRange(played.IndexOf(Tune(app, 1)), 0, played.IndexOf(Voice) - 1);
        // The tune is not cut short by the voice: the two sound together.
        Assert.DoesNotContain(Tune(app, 1), app.Audio.Stopped.Skip(stoppedBefore));
        Assert.True(app.Audio.Volumes[Tune(app, 1)] < app.Audio.Volumes[Voice], "the tune should play under the voice");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Losing_the_page_or_finding_another_stops_the_voice(int next)
    {
        var app = Open(speech);
        Look(app, 1);
        app.Click(Button(app));
        // Twenty frames are less than one spoken word, so the voice is surely still reading when
        // the page changes.
        app.Frame(20);
        Assert.True(Reader(app).IsReading);

        Look(app, next);

        Assert.False(Reader(app).IsReading);
        // Other clips are filtered out because the page's tune may stop too; the voice itself must
        // stop exactly once.
        Assert.Equal([Voice], app.Audio.Stopped.Where(c => c == Voice));
        // The reader's page goes to 0 when no page is in view, which matches the argument Look
        // takes for none.
        Assert.Equal(next, Reader(app).Page);
        Assert.Equal(next != 0, Button(app).ActiveInHierarchy);
        // The tune lowered under the voice plays in full when its page comes back.
        Look(app, 1);
        Assert.Equal(1f, app.Audio.Volumes[Tune(app, 1)]);
        Look(app, next);
        // With no page in view there is no button to click, so only the case of another page goes
        // on to read it.
        if (next != 0)
        {
            app.Click(Button(app));
            app.Frame();
            Assert.Equal([ReadAloud.VoicedText(1), ReadAloud.VoicedText(next)], speech.Asked);
        }
    }

    [Fact]
    public void A_narration_still_being_made_fades_the_button_and_starts_when_ready_unless_the_page_was_lost()
    {
        var slow = new PendingSpeech();
        var app = Open(slow);
        Look(app, 1);
        var icon = Button(app).Find("Icon")!.GetComponent<FlatImage>()!;
        // Kept from before the click, to prove both the fading and the full return of the colour.
        var ready = icon.Colour;

        app.Click(Button(app));
        app.Frame(5);
        Assert.True(Reader(app).IsPreparing);
        Assert.True(icon.Colour.A < ready.A, "the icon should fade while the voice is being made");
        Assert.DoesNotContain(Voice, app.Audio.Played);

        slow.Finish();
        // The finished narration is taken up on a frame, not inside Finish.
        app.Frame();
        Assert.True(Reader(app).IsReading);
        Assert.Equal(ready, icon.Colour);

        app.Click(Button(app));
        Look(app, 0);
        slow.Finish();
        app.Frame(5);
        Assert.False(Reader(app).IsReading);
        Assert.Single(app.Audio.Played, c => c == Voice);
    }

    [Fact]
    public void Without_a_voice_the_button_stays_hidden_on_a_recognised_page()
    {
        var app = Open(voice: null);
        Look(app, 1);

        // Shown content proves that the page was recognised, so the hidden button is due to the
        // missing voice alone.
        Assert.True(app.Find("PageTarget1").Transform.GetChild(0).Owner.ActiveSelf);
        Assert.False(Reader(app).Available);
        Assert.False(Button(app).ActiveInHierarchy);
    }

    /// <summary>A voice that takes its time: each narration is made only when the test says so.</summary>
    private sealed class PendingSpeech : ISpeech
    {
        private readonly ScriptedVoice voice = new();
        private readonly List<(string Text, TaskCompletionSource<Narration> Made)> waiting = [];

        /// <summary>
        /// Hands back a task that stays incomplete until Finish, which keeps the reader in its
        /// preparing state.
        /// </summary>
        public Task<Narration> Narrate(string text)
        {
            var made = new TaskCompletionSource<Narration>();
            waiting.Add((text, made));
            return made.Task;
        }

        public void Finish()
        {
            foreach (var (text, made) in waiting)
            {
                made.SetResult(voice.Synthesize(text));
            }
            // A task source can be completed only once and SetResult throws the second time, so
            // finished requests must be dropped before the next Finish.
            waiting.Clear();
        }
    }
}
