using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tavrina.Platform;

/// <summary>
/// A narration as it is kept on disk: a header naming the text and voice it was made from (by their hash), the
/// sample rate, the words and the 16-bit samples. Reading checks every field, so a damaged or foreign file is
/// refused rather than played.
/// </summary>
public static class NarrationFile
{
    /// <summary>Far longer than any line of the story takes to say (about six minutes at 22,050 Hz).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private const int HeaderBytes = 4 + 32 + 12;
    private const int WordBytes = 16;
    private static readonly byte[] Magic = "TVN1"u8.ToArray();

    /// <summary>The name a narration of <paramref name="text"/> in <paramref name="voice"/> is kept under.</summary>
    public static string KeyOf(string voice, string text) => Convert.ToHexStringLower(Hash(voice, text));

    public static byte[] Write(string voice, Narration narration)
    {
        var samples = narration.Clip.Samples;
        var bytes = new byte[HeaderBytes + (narration.Words.Count * WordBytes) + (samples.Length * 2)];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        Hash(voice, narration.Text).CopyTo(span[4..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[36..], narration.Clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], narration.Words.Count);
        BinaryPrimitives.WriteInt32LittleEndian(span[44..], samples.Length);
        var at = HeaderBytes;
        foreach (var word in narration.Words)
        {
            BinaryPrimitives.WriteDoubleLittleEndian(span[at..], word.Start);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 8)..], word.TextStart);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 12)..], word.TextLength);
            at += WordBytes;
        }
        foreach (var sample in samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[at..], (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
            at += 2;
        }
        return bytes;
    }

    /// <summary>The narration in <paramref name="bytes"/>, or null with the reason when it is not one of <paramref name="text"/> in <paramref name="voice"/>.</summary>
    public static Narration? Read(ReadOnlySpan<byte> bytes, string voice, string text, out string? problem)
    {
        problem = Check(bytes, voice, text, out var rate, out var wordCount, out var sampleCount);
        if (problem is not null)
        {
            return null;
        }
        var words = new SpokenWord[wordCount];
        var at = HeaderBytes;
        for (var i = 0; i < wordCount; i++, at += WordBytes)
        {
            var start = BinaryPrimitives.ReadDoubleLittleEndian(bytes[at..]);
            var textStart = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 8)..]);
            var textLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 12)..]);
            var previous = i > 0 ? words[i - 1].Start : 0;
            if (!double.IsFinite(start) || start < previous || textStart < 0 || textLength <= 0 || textStart > text.Length - textLength)
            {
                problem = $"word {i} is out of place";
                return null;
            }
            words[i] = new SpokenWord(start, textStart, textLength);
        }
        var samples = new float[sampleCount];
        for (var i = 0; i < sampleCount; i++, at += 2)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[at..]) / (float)short.MaxValue;
        }
        return new Narration(text, new AudioClip("narration", rate, samples), words);
    }

    private static string? Check(ReadOnlySpan<byte> bytes, string voice, string text, out int rate, out int wordCount, out int sampleCount)
    {
        rate = wordCount = sampleCount = 0;
        if (bytes.Length < HeaderBytes || !bytes[..4].SequenceEqual(Magic))
        {
            return "it is not a narration";
        }
        if (!bytes[4..36].SequenceEqual(Hash(voice, text)))
        {
            return "it holds another text or voice";
        }
        rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[36..]);
        wordCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);
        sampleCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[44..]);
        if (rate is < 8000 or > 96000 || wordCount < 0 || wordCount > text.Length || sampleCount < 0)
        {
            return "its header is out of range";
        }
        if ((long)HeaderBytes + ((long)wordCount * WordBytes) + ((long)sampleCount * 2) != bytes.Length)
        {
            return "its length does not match its header";
        }
        return null;
    }

    private static byte[] Hash(string voice, string text) => SHA256.HashData(Encoding.UTF8.GetBytes(voice + "\n" + text));
}
