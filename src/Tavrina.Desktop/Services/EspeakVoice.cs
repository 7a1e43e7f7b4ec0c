/*
 * Turns a text into float samples and word timings through function pointers into a native
 * library. TryOpen loads the library, initialises it, registers Collect, picks the voice and rate,
 * and only then builds an instance, so Synthesize can count on that setup. Synthesize puts a fresh
 * Gathered in the static gathering field, Collect fills it while synth runs, and Synthesize then
 * converts the samples and maps the word events to ranges of the text. Both entry points hold
 * CallLock throughout.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Tavrina.Platform;

namespace Tavrina.Desktop.Services;

/// <summary>
/// The Arabic voice of the system's espeak-ng library, called through its C interface in synchronous mode: the
/// library hands the sound and the word events to a callback while a text is spoken, and they are gathered in
/// memory. The library keeps its state in globals and is not reentrant, so every call takes one lock.
/// </summary>
internal sealed unsafe class EspeakVoice : IVoice
{
    public const string LibraryName = "libespeak-ng.so.1";
    public const string VoiceName = "ar";

    /// <summary>Slower than the library's 175 words a minute, for young listeners.</summary>
    public const int WordsPerMinute = 130;

    private const int OutputSynchronous = 2;
    /// <summary>
    /// Without this option the library ends the whole process when its data is missing; with it,
    /// TryOpen gets an error value to report.
    /// </summary>
    private const int InitialiseDontExit = 0x8000;
    private const int CharsUtf8 = 1;
    private const int PositionCharacter = 1;
    private const int ParameterRate = 1;
    private const int EventListTerminated = 0;
    private const int EventWord = 1;

    private static readonly Lock CallLock = new();
    /// <summary>
    /// Static because the native callback has no instance to reach. It is set only inside
    /// Synthesize, under CallLock, and is null between calls.
    /// </summary>
    private static Gathered? gathering;

    /// <summary>
    /// Parameters in order: text, size in bytes, start position, position type, end position,
    /// flags, unique id, user data.
    /// </summary>
    private readonly delegate* unmanaged<byte*, nuint, uint, int, uint, uint, uint*, void*, int> synth;
    private readonly delegate* unmanaged<int> synchronize;

    private EspeakVoice(nint library, int sampleRate, string version)
    {
        synth = (delegate* unmanaged<byte*, nuint, uint, int, uint, uint, uint*, void*, int>)NativeLibrary.GetExport(library, "espeak_Synth");
        synchronize = (delegate* unmanaged<int>)NativeLibrary.GetExport(library, "espeak_Synchronize");
        SampleRate = sampleRate;
        Identity = $"espeak-ng {version} {VoiceName} {WordsPerMinute}";
    }

    public int SampleRate { get; }

    public string Identity { get; }

    /// <summary>
    /// Loads the library and its Arabic voice. Null, with the reason, when the library is not installed or the
    /// voice cannot be set up.
    /// </summary>
    public static EspeakVoice? TryOpen(out string? problem, string libraryName = LibraryName)
    {
        lock (CallLock)
        {
            if (!NativeLibrary.TryLoad(libraryName, out var library))
            {
                problem = $"the speech library {libraryName} is not installed";
                return null;
            }
            // GetExport throws when a function is missing. The constructor looks up its two inside
            // this block as well, so that also ends as a null result with a problem.
            try
            {
                var initialise = (delegate* unmanaged<int, int, byte*, int, int>)NativeLibrary.GetExport(library, "espeak_Initialize");
                var setCallback = (delegate* unmanaged<delegate* unmanaged<short*, int, byte*, int>, void>)NativeLibrary.GetExport(library, "espeak_SetSynthCallback");
                var setVoice = (delegate* unmanaged<byte*, int>)NativeLibrary.GetExport(library, "espeak_SetVoiceByName");
                var setParameter = (delegate* unmanaged<int, int, int, int>)NativeLibrary.GetExport(library, "espeak_SetParameter");
                var info = (delegate* unmanaged<byte**, byte*>)NativeLibrary.GetExport(library, "espeak_Info");

                // The result is the sample rate in hertz, or an error value that is not positive.
                // The 0 and null leave buffer length and data path to the library's defaults.
                var sampleRate = initialise(OutputSynchronous, 0, null, InitialiseDontExit);
                if (sampleRate <= 0)
                {
                    problem = "the speech library found no voice data";
                    return null;
                }
                setCallback(&Collect);
                var voice = Encoding.ASCII.GetBytes(VoiceName + "\0");
                fixed (byte* name = voice)
                {
                    if (setVoice(name) != 0)
                    {
                        problem = $"the speech library has no voice \"{VoiceName}\"";
                        return null;
                    }
                }
                // The final 0 makes the rate an absolute value, not a change relative to the
                // current one.
                setParameter(ParameterRate, WordsPerMinute, 0);
                var version = Marshal.PtrToStringUTF8((nint)info(null)) ?? "?";
                problem = null;
                return new EspeakVoice(library, sampleRate, version);
            }
            catch (EntryPointNotFoundException missing)
            {
                problem = $"the speech library {libraryName} lacks a function ({missing.Message})";
                return null;
            }
        }
    }

    public Narration Synthesize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (CallLock)
        {
            // The library counts characters as code points from 1; the text's own indices are UTF-16 units.
            var codePointStarts = new List<int>();
            // For "a😀b" the starts are 0, 1 and 3. A lone surrogate counts as one, matching the
            // single replacement character UTF-8 encoding puts in its place.
            for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                codePointStarts.Add(i);
            }
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            var gathered = new Gathered();
            gathering = gathered;
            try
            {
                fixed (byte* start = bytes)
                {
                    // Reading starts at character 0, and an end position of 0 means no early stop.
                    // The size counts the closing zero byte.
                    var error = synth(start, (nuint)bytes.Length, 0, PositionCharacter, 0, CharsUtf8, null, null);
                    if (error != 0)
                    {
                        throw new InvalidOperationException($"the speech library refused the text (error {error})");
                    }
                }
                synchronize();
            }
            finally
            {
                // Runs after a refused text too, so no later callback can add to this call's
                // lists.
                gathering = null;
            }
            // Scales 16-bit samples so that 32767 becomes 1 and -32767 becomes -1.
            var samples = gathered.Samples.Select(s => s / (float)short.MaxValue).ToArray();
            var words = new List<SpokenWord>();
            foreach (var (milliseconds, position, length) in gathered.Words)
            {
                var first = position - 1;
                // Events that point outside the text or cover no characters give no word.
                if (first < 0 || first >= codePointStarts.Count || length <= 0)
                {
                    continue;
                }
                var last = Math.Min(first + length, codePointStarts.Count);
                var textStart = codePointStarts[first];
                // In "a😀b", position 2 with length 1 gives first 1 and last 2, so the range runs
                // from 1 to 3, both halves of the emoji. Position 3 reaches the end of the list,
                // so text.Length closes it.
                var textEnd = last < codePointStarts.Count ? codePointStarts[last] : text.Length;
                // Keeps starts from running backwards: after a word at 1.2 s, an event at 1100 ms
                // also starts at 1.2.
                var at = Math.Max(milliseconds / 1000.0, words.Count > 0 ? words[^1].Start : 0);
                words.Add(new SpokenWord(at, textStart, textEnd - textStart));
            }
            return new Narration(text, new AudioClip("narration", SampleRate, samples), words);
        }
    }

    // The event as the library lays it out: type, unique id, text position, length, audio position in ms, sample, user data, id.
    [UnmanagedCallersOnly]
    private static int Collect(short* wave, int count, byte* events)
    {
        if (gathering is not { } into)
        {
            return 0;
        }
        // The library passes a null wave when synthesis ends, yet events may still follow.
        // AddRange copies the samples, since the buffer is the library's own.
        if (wave is not null && count > 0)
        {
            into.Samples.AddRange(new ReadOnlySpan<short>(wave, count));
        }
        for (var e = events; e is not null && Unsafe.ReadUnaligned<int>(e) != EventListTerminated; e += EventSize)
        {
            if (Unsafe.ReadUnaligned<int>(e) == EventWord)
            {
                into.Words.Add((Unsafe.ReadUnaligned<int>(e + 16), Unsafe.ReadUnaligned<int>(e + 8), Unsafe.ReadUnaligned<int>(e + 12)));
            }
        }
        // Zero tells the library to carry on; 1 would stop the synthesis.
        return 0;
    }

    /// <summary>
    /// Six ints and two pointer-sized fields: 24 + 16 = 40 bytes in a 64-bit process. A wrong size
    /// would make Collect misread every event after the first.
    /// </summary>
    private static int EventSize => (6 * sizeof(int)) + (2 * sizeof(nint));

    private sealed class Gathered
    {
        public List<short> Samples { get; } = [];

        public List<(int Milliseconds, int Position, int Length)> Words { get; } = [];
    }
}
