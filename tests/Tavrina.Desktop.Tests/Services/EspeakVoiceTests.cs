/*
 * Runs the real speech library on Arabic sentences and checks the sound and word timings it
 * returns, so the library must be installed where these tests run. A second path asks for a
 * library that does not exist and expects a null voice with a reason.
 */
using Tavrina.Desktop.Services;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Services;

public sealed class EspeakVoiceTests
{
    /// <summary>
    /// Throws with the reported problem, so a machine without the library fails here and not on a
    /// later null.
    /// </summary>
    private static EspeakVoice Voice() =>
        EspeakVoice.TryOpen(out var problem) ?? throw new InvalidOperationException($"The voice should load here ({problem}).");

    [Theory]
    [InlineData("تَلْعَبُ تافْرينا فِي الحَدِيقَةِ.")]
    [InlineData("تَقُولُ البَطَّةُ: بَيْتُ لُولُو بَعْدَ الجِسْرِ.")]
    public void A_line_is_said_aloud_at_a_length_that_fits_it_with_its_words_in_order(string line)
    {
        var narration = Voice().Synthesize(line);

        var seconds = narration.Clip.Length;
        // Splitting on spaces gives 4 words for the first line, so 1 to 6 seconds pass; the second
        // has 6, so 1.5 to 9.
        var words = line.Split(' ');
        // Somewhere between a fast and a very slow reader: a quarter to one and a half seconds a word.
        Assert.InRange(seconds, words.Length * 0.25, words.Length * 1.5);
        var loudest = narration.Clip.Samples.Max(MathF.Abs);
        Assert.InRange(loudest, 0.05f, 1f);

        Assert.Equal(words.Length, narration.Words.Count);
        // Punctuation is trimmed from both sides, so a word's range may include its closing mark
        // or leave it out.
        var said = narration.Words.Select(w => line.Substring(w.TextStart, w.TextLength).TrimEnd('.', ':', '،', '!', '?')).ToArray();
        Assert.Equal(words.Select(w => w.TrimEnd('.', ':', '،', '!', '?')), said);
        Assert.All(narration.Words.Zip(narration.Words.Skip(1)), pair => Assert.True(pair.Second.Start > pair.First.Start, "word starts rise"));
        Assert.InRange(narration.Words[^1].Start, 0, seconds);
    }

    [Fact]
    public void A_missing_library_is_reported_and_gives_no_voice()
    {
        var voice = EspeakVoice.TryOpen(out var problem, "libtavrina-no-such-speech.so.9");

        Assert.Null(voice);
        Assert.Contains("libtavrina-no-such-speech.so.9", problem);
        Assert.Contains("not installed", problem);
    }
}
