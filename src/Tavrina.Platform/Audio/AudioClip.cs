/*
 * Holds mono samples with their rate and, on each call, encodes them as a complete WAV file in
 * memory.
 */
namespace Tavrina.Platform;

/// <summary>A mono sound held in memory as samples between −1 and 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        // The array is kept without copying, so a later change to it by the caller reaches ToWav.
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public float[] Samples { get; }

    /// <summary>
    /// In seconds: 22050 samples at 44100 give 0.5, which whole-number division would turn into 0.
    /// </summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>The clip as a 16-bit mono WAV file, the form every sound device takes.</summary>
    public byte[] ToWav()
    {
        using var stream = new MemoryStream(44 + (Samples.Length * 2));
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 of header less 8 is 36.
        writer.Write(36 + (Samples.Length * 2));
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(Samples.Length * 2);
        foreach (var sample in Samples)
        {
            // Clamping comes first so that 1.5 becomes 32767 instead of overflowing a short; −1
            // becomes −32767.
            writer.Write((short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
        }
        writer.Flush();
        return stream.ToArray();
    }
}
