/*
 * Checks when AudioSource starts, ends and stops its clips, and how AudioClip turns samples into a
 * wave file. The sources live in a TestWorld whose audio output only records, so the tests compare
 * the names in its Played, Looping and Stopped lists after calls to Play and a number of frames.
 */
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    private readonly TestWorld world = new();

    /// <summary>
    /// The cast holds only while TestWorld gives its engine a recording output; another kind would
    /// throw here.
    /// </summary>
    private RecordingAudioOutput Device => (RecordingAudioOutput)world.Engine.Audio;

    /// <summary>
    /// Silence at 1000 samples a second, so 0.5 seconds makes 500 samples; only the name and the
    /// length matter.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, 1000, new float[(int)(seconds * 1000)]);

    private AudioSource Source(AudioClip? clip, bool loop = false, bool playOnStart = false)
    {
        var obj = world.Engine.Create("Speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnStart = playOnStart;
        return source;
    }

    [Fact]
    public void A_one_shot_plays_for_the_length_of_its_clip()
    {
        var source = Source(Clip("Chime"));
        world.Frame();

        source.Play();
        Assert.Equal(["Chime"], Device.Played);
        Assert.True(source.IsPlaying);

        // Forty frames are about 0.67 seconds, longer than the half-second clip.
        world.Frame(40);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Nothing_plays_without_a_clip_or_from_a_disabled_source_or_an_inactive_object()
    {
        var empty = Source(null);
        var disabled = Source(Clip("A"));
        var hidden = Source(Clip("B"));
        world.Frame();
        disabled.Enabled = false;
        hidden.Owner.SetActive(false);

        empty.Play();
        disabled.Play();
        hidden.Play();
        // A clip handed over directly is held back by the inactive object just as the source's own
        // clip is.
        hidden.PlayOneShot(Clip("C"));

        Assert.Empty(Device.Played);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_stops_when_its_source_is_disabled_or_destroyed()
    {
        var first = Source(Clip("Tune"), loop: true, playOnStart: true);
        var second = Source(Clip("Rain"), loop: true, playOnStart: true);
        world.Frame(120);

        Assert.True(first.IsPlaying);
        // Sorting gives Rain, Tune and reversing gives Tune, Rain, so the order in which the
        // device lists its loops does not matter.
        Assert.Equal(["Tune", "Rain"], Device.Looping.Order(StringComparer.Ordinal).Reverse());

        first.Enabled = false;
        world.Engine.Destroy(second.Owner);
        world.Frame();

        Assert.Empty(Device.Looping);
        Assert.False(first.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_cuts_a_playing_clip_short_and_a_finished_clip_is_not_stopped_again()
    {
        var story = Source(Clip("Story", seconds: 3));
        var chime = Source(Clip("Chime", seconds: 0.1f));
        world.Frame();
        story.Play();
        chime.Play();
        // Half a second on, the 0.1-second chime has ended by itself while the three-second story
        // still plays, so only the story is left to be stopped.
        world.Frame(30);

        story.Owner.SetActive(false);
        chime.Owner.SetActive(false);

        Assert.Equal(["Story"], Device.Stopped);
        Assert.False(story.IsPlaying);
    }

    [Fact]
    public void A_clip_becomes_a_sixteen_bit_mono_wave_file_with_its_samples_clamped()
    {
        var wav = new AudioClip("Edge", 8000, [0f, 1f, -1f, 2f]).ToWav();

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header, then four samples of two bytes.
        Assert.Equal(44 + 8, wav.Length);
        // The wave header holds the sample rate at byte 24.
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        var samples = Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(wav, 44 + (2 * i))).ToArray();
        // Full scale is 32767 both ways, so -1 gives -32767 rather than short.MinValue, and 2 is
        // clamped to the same value as 1.
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, short.MaxValue }, samples);
    }
}
