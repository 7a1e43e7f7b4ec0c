/*
 * Builds a short clip for a story page and keeps it under the page's number. A first request goes
 * from For to Make, which hands the page's StoryArt.Tune a mixer factory and turns the mixer it
 * returns into a clip. The public page methods have the shape that call needs: each picks its own
 * length in seconds, then layers a melody and effects on that mixer. Sample rate and seed stay in
 * Make, so a page method decides only length and content.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>
/// The sound of each story page as it pops up: a little tune with the page's own sound in it, soft and
/// a few seconds long. Made once per process, and the same on every run.
/// </summary>
internal static class PageSounds
{
    /// <summary>
    /// Half of this, 11025 Hz, is the highest pitch a clip can carry.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Lies far outside the semitone numbers below, so it cannot be mistaken for a note; zero would
    /// not do, since that is A4.
    /// </summary>
    private const int Rest = int.MinValue;

    // Notes in semitones from the A above middle C.
    private const int G4 = -2, A4 = 0, B4 = 2, C5 = 3, D5 = 5, E5 = 7, F5 = 8, G5 = 10, A5 = 12, C6 = 15, E6 = 19, G6 = 22, C7 = 27;

    /// <summary>
    /// GetOrAdd may run its factory more than once when threads race, but only the stored Lazy has
    /// its Value read, so Make runs once per page. Lazy also keeps an exception: if Make throws,
    /// later requests for that page throw it again.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Lazy<AudioClip>> Clips = new();

    /// <summary>The clip of story page <paramref name="page"/>, made the first time it is asked for.</summary>
    public static AudioClip For(BookPage page) => Clips.GetOrAdd(page.Number, _ => new Lazy<AudioClip>(() => Make(page))).Value;

    private static AudioClip Make(BookPage page)
    {
        // Pads to two digits, so page 3 gives "page03".
        var name = "page" + page.Number.ToString("00", CultureInfo.InvariantCulture);
        // A seed of the page's own, so each page's noises differ and are the same on every run.
        SoundMixer Mixer(float seconds) => new(SampleRate, seconds, 7000 + page.Number);
        return page.StoryArt.Tune(Mixer).ToClip(name);
    }

    public static SoundMixer MorningAtHome(Func<float, SoundMixer> mixer) =>
        mixer(4.6f)
            .Tune(0.15f, 0.3f, 0.3f, (C5, 1), (E5, 1), (G5, 1), (E5, 1), (A5, 1.5f), (G5, 2.5f))
            .Chirp(2.2f, 2900, 0.09f, 0.22f).Chirp(2.34f, 3300, 0.07f, 0.2f).Chirp(2.46f, 3100, 0.11f, 0.22f)
            .Chirp(3.1f, 3500, 0.08f, 0.18f).Chirp(3.22f, 3500, 0.08f, 0.18f).Chirp(3.36f, 2800, 0.16f, 0.2f)
            .Chirp(3.9f, 3000, 0.1f, 0.14f);

    /// <summary>
    /// The melody's rest leaves room for the meows: five beats of 0.3 s from 0.15 end at 1.65, just
    /// before the first meow at 1.75.
    /// </summary>
    public static SoundMixer HearingAMeow(Func<float, SoundMixer> mixer) =>
        mixer(4.4f)
            .Tune(0.15f, 0.3f, 0.26f, (E5, 1), (G5, 1), (A5, 1), (G5, 2), (Rest, 4), (E5, 1), (G5, 3))
            .Meow(1.75f, 780, 0.42f, 0.42f)
            .Meow(2.45f, 820, 0.5f, 0.45f);

    public static SoundMixer KittenUnderTheBush(Func<float, SoundMixer> mixer) =>
        mixer(4.6f)
            .Tune(0.15f, 0.36f, 0.26f, (A4, 1), (C5, 1), (E5, 1.5f), (D5, 1), (C5, 1), (B4, 2), (A4, 3))
            .Meow(2.4f, 700, 0.65f, 0.4f)
            .Murmur(0, 4.6f, 0.04f, 0.05f);

    /// <summary>
    /// Ten beats of 0.32 s from 0.2 end the melody at 3.4, so the meow at 3.55 follows it.
    /// </summary>
    public static SoundMixer HuggingLulu(Func<float, SoundMixer> mixer) =>
        mixer(4.6f)
            .Purr(0.2f, 4.2f, 0.16f)
            .Tune(0.2f, 0.32f, 0.28f, (C5, 1), (E5, 1), (G5, 1), (C6, 2), (G5, 1), (E5, 1), (C6, 3))
            .Meow(3.55f, 900, 0.35f, 0.3f);

    public static SoundMixer AskingTheButterfly(Func<float, SoundMixer> mixer) =>
        mixer(4.6f)
            .Tune(0.15f, 0.3f, 0.26f, (G5, 1), (E5, 1), (A5, 1), (G5, 1), (E5, 1), (D5, 1), (C5, 3))
            .Twinkles(0.2f, 4.1f, 14, C7 - 12, 0.14f);

    public static SoundMixer AtThePond(Func<float, SoundMixer> mixer) =>
        mixer(4.6f)
            .Murmur(0, 4.6f, 0.05f, 0.06f)
            .Tune(0.15f, 0.3f, 0.26f, (C5, 1), (D5, 1), (E5, 1), (G5, 2), (Rest, 2), (E5, 1), (G5, 1), (C6, 3))
            .Quack(1.8f, 290, 0.5f).Quack(2.1f, 270, 0.5f)
            .Quack(3.45f, 300, 0.4f).Quack(3.75f, 280, 0.45f);

    public static SoundMixer OnTheBridge(Func<float, SoundMixer> mixer) =>
        mixer(4.8f)
            .Murmur(0, 4.8f, 0.12f, 0.07f)
            .Tune(0.15f, 0.3f, 0.24f, (E5, 1), (G5, 1), (C6, 1), (G5, 1), (A5, 1), (G5, 1), (E5, 3))
            .Splash(1.3f, 0.45f, 0.3f).Splash(2.5f, 0.4f, 0.26f).Splash(3.6f, 0.5f, 0.3f);

    public static SoundMixer InTheRain(Func<float, SoundMixer> mixer) =>
        mixer(4.8f)
            .Murmur(0, 4.8f, 0.06f, 0.35f)
            .Patter(0.1f, 4.6f, 110, 0.12f)
            .Tune(0.3f, 0.36f, 0.24f, (A4, 1), (C5, 1), (D5, 1), (E5, 2), (D5, 1), (C5, 1), (A4, 3));

    public static SoundMixer TheRainbow(Func<float, SoundMixer> mixer) =>
        mixer(4.8f)
            .Chime(0.15f, Note(C5), 1.8f, 0.32f).Chime(0.33f, Note(E5), 1.8f, 0.3f).Chime(0.51f, Note(G5), 1.8f, 0.3f)
            .Chime(0.69f, Note(C6), 2f, 0.3f).Chime(0.87f, Note(E6), 2f, 0.26f).Chime(1.05f, Note(G6), 2.4f, 0.24f)
            .Tune(1.9f, 0.3f, 0.24f, (G5, 1), (A5, 1), (G5, 1), (E5, 1), (C6, 4))
            .Twinkles(1.5f, 4.3f, 6, C7, 0.1f);

    /// <summary>
    /// The tune waits until both calls are over: the second starts at 2.0 and lasts 0.85 s.
    /// </summary>
    public static SoundMixer TheBlueDoor(Func<float, SoundMixer> mixer) =>
        mixer(4.6f)
            .Meow(0.8f, 430, 0.8f, 0.5f)
            .Meow(2.0f, 460, 0.85f, 0.5f)
            .Tune(3.0f, 0.28f, 0.26f, (G4, 1), (C5, 1), (E5, 1), (D5, 2));

    public static SoundMixer BackWithMother(Func<float, SoundMixer> mixer) =>
        mixer(4.8f)
            .Horn(0.15f, Note(C5), 0.16f, 0.5f).Horn(0.35f, Note(C5), 0.16f, 0.5f).Horn(0.55f, Note(C5), 0.16f, 0.5f)
            .Horn(0.75f, Note(G5), 0.6f, 0.5f).Horn(1.4f, Note(E5), 0.22f, 0.5f).Horn(1.65f, Note(G5), 0.22f, 0.5f)
            .Horn(1.9f, Note(C6), 1f, 0.5f)
            .Twinkles(2.0f, 3.4f, 5, C7 - 12, 0.12f)
            .Meow(3.5f, 880, 0.35f, 0.3f).Meow(3.95f, 940, 0.35f, 0.3f);

    /// <summary>
    /// Each hum starts as the one before it ends, as 0.2 + 0.7 = 0.9; changing one length means
    /// moving all later starts. The last ends at 5.4, inside the 5.6 s clip.
    /// </summary>
    public static SoundMixer GoodNight(Func<float, SoundMixer> mixer) =>
        mixer(5.6f)
            .Hum(0.2f, Note(E5), 0.7f, 0.26f).Hum(0.9f, Note(G5), 0.7f, 0.26f).Hum(1.6f, Note(E5), 1.1f, 0.26f)
            .Hum(2.7f, Note(D5), 0.7f, 0.24f).Hum(3.4f, Note(F5), 0.7f, 0.24f).Hum(4.1f, Note(C5), 1.3f, 0.24f)
            .Twinkles(0.4f, 5f, 10, C7 - 12, 0.1f);

    /// <summary>
    /// Chime, Horn and Hum need this conversion, while Tune takes bare semitones. An unconverted
    /// constant would still compile, because int widens to float, but A4 would then arrive as pitch
    /// 0.
    /// </summary>
    private static float Note(int semitones) => SoundMixer.Note(semitones);
}
