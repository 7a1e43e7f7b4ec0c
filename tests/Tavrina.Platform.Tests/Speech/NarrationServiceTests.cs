/*
 * Checks that NarrationService makes a narration once, keeps it in memory and in a folder, and
 * makes it again when the stored copy can't be used. Tests run one service to fill the folder,
 * then often a second with a fresh ScriptedVoice, whose Made count tells whether the folder was
 * enough. xUnit builds a new instance for each test, so the folder and log are not shared between
 * tests.
 */
using Tavrina.Platform.Tests.Services;
using Tavrina.Testing;

namespace Tavrina.Platform.Tests.Speech;

public sealed class NarrationServiceTests : IDisposable
{
    /// <summary>
    /// Four words long; the word counts and the folder cap below depend on that.
    /// </summary>
    private const string Line = "تَلْعَبُ تافْرينا فِي الحَدِيقَةِ.";

    private readonly TempFolder cache = new();
    private readonly Log log = new();

    public void Dispose() => cache.Dispose();

    /// <summary>
    /// Fails unless the folder holds exactly one narration, so use it only after a single text has
    /// been narrated.
    /// </summary>
    private string StoredFile => Assert.Single(Directory.GetFiles(cache.Path, "*.narration"));

    [Fact]
    public async Task A_narration_is_made_once_and_read_back_from_the_folder_in_a_later_run()
    {
        var voice = new ScriptedVoice();
        Narration first;
        using (var service = new NarrationService(voice, cache.Path, log))
        {
            first = await service.Narrate(Line);
            // The same object, not just an equal one, shows that the repeat came from memory.
            Assert.Same(first, await service.Narrate(Line));
        }
        var later = new ScriptedVoice();
        using (var service = new NarrationService(later, cache.Path, log))
        {
            var read = await service.Narrate(Line);

            Assert.Equal(0, later.Made);
            Assert.Equal(first.Words, read.Words);
            Assert.Equal(first.Clip.SampleRate, read.Clip.SampleRate);
            // Lengths are compared first because Zip stops at the shorter sequence and would hide
            // missing samples.
            Assert.Equal(first.Clip.Samples.Length, read.Clip.Samples.Length);
            Assert.InRange(first.Clip.Samples.Zip(read.Clip.Samples).Max(p => MathF.Abs(p.First - p.Second)), 0f, 1e-4f);
        }
        Assert.Equal(1, voice.Made);
        Assert.Empty(Directory.GetFiles(cache.Path, "*.tmp"));
    }

    /// <summary>
    /// Each row turns the stored bytes into a bad copy. The "another" rows are well-formed files
    /// for the wrong text or voice, since the running voice is "scripted 1".
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", bytes => bytes[..(bytes.Length - 3)] },
        { "empty", _ => [] },
        { "not a narration", bytes => [.. "RIFF"u8.ToArray(), .. bytes[4..]] },
        { "another text's", _ => NarrationFile.Write("scripted 1", new ScriptedVoice().Synthesize("كَلِمَةٌ أُخْرَى")) },
        { "another voice's", _ => NarrationFile.Write("scripted 0", new ScriptedVoice().Synthesize(Line)) },
        { "a word past the text", bytes => WithWordStart(bytes, 10_000) },
        { "a huge sample count", bytes => WithInt(bytes, 44, int.MaxValue) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_stored_narration_that_does_not_hold_its_text_is_made_again(string what, Func<byte[], byte[]> damage)
    {
        using (var service = new NarrationService(new ScriptedVoice(), cache.Path, log))
        {
            await service.Narrate(Line);
        }
        // The first service is disposed by now, so the next one has only the damaged file to go
        // on.
        File.WriteAllBytes(StoredFile, damage(File.ReadAllBytes(StoredFile)));

        var voice = new ScriptedVoice();
        using (var service = new NarrationService(voice, cache.Path, log))
        {
            var narration = await service.Narrate(Line);

            Assert.Equal(Line, narration.Text);
            Assert.Equal(4, narration.Words.Count);
        }
        // The row's label is the failure message, as the function itself would not tell which
        // damage failed.
        Assert.True(voice.Made == 1, what);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("made again"));
        // The one made again replaces the damaged copy.
        Assert.NotNull(NarrationFile.Read(File.ReadAllBytes(StoredFile), "scripted 1", Line, out _));
    }

    [Fact]
    public async Task The_folder_keeps_under_its_cap_by_letting_the_oldest_go()
    {
        var one = NarrationFile.Write("scripted 1", new ScriptedVoice().Synthesize(Line)).Length;
        // The cap is measured from a real file, so it follows any change in the format's size.
        using var service = new NarrationService(new ScriptedVoice(), cache.Path, log, folderCap: 3 * one);

        await service.Narrate(Line);
        await service.Narrate("فِي " + Line);
        await service.Narrate("وَ " + Line);

        // Three files of four, five and five words outgrow a cap of three of four words; the newest two fit it.
        Assert.Equal(2, Directory.GetFiles(cache.Path, "*.narration").Length);
        Assert.DoesNotContain(Path.Combine(cache.Path, NarrationFile.KeyOf("scripted 1", Line) + ".narration"), Directory.GetFiles(cache.Path));
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_leaves_the_narration_in_memory()
    {
        var blocked = cache.Combine("blocked");
        // A file already has this path, so no folder can be created there.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var service = new NarrationService(new ScriptedVoice(), blocked, log);

        var narration = await service.Narrate(Line);

        Assert.Equal(4, narration.Words.Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be kept"));
    }

    private static byte[] WithWordStart(byte[] bytes, int textStart) => WithInt(bytes, 48 + 8, textStart);

    /// <summary>
    /// Overwrites four bytes from the given offset in a copy, leaving the length as it was. An
    /// offset of 44 changes bytes 44 to 47.
    /// </summary>
    private static byte[] WithInt(byte[] bytes, int at, int value)
    {
        var copy = bytes.ToArray();
        BitConverter.GetBytes(value).CopyTo(copy, at);
        return copy;
    }
}
