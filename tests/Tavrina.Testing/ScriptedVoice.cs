using Tavrina.Platform;

namespace Tavrina.Testing;

/// <summary>
/// A voice that says each word of a text, split at spaces and line breaks, as a tone of <see cref="WordSeconds"/>, so the word times
/// are known beforehand; it counts the texts it was asked for.
/// </summary>
public sealed class ScriptedVoice : IVoice
{
    public const int SampleRate = 8000;

    public double WordSeconds { get; init; } = 0.5;

    public string Identity { get; init; } = "scripted 1";

    public int Made { get; private set; }

    public Narration Synthesize(string text)
    {
        Made++;
        var words = new List<SpokenWord>();
        for (var i = 0; i < text.Length;)
        {
            var end = text.IndexOfAny([' ', '\n'], i);
            end = end < 0 ? text.Length : end;
            if (end > i)
            {
                words.Add(new SpokenWord(words.Count * WordSeconds, i, end - i));
            }
            i = end + 1;
        }
        var samples = new float[(int)Math.Ceiling(words.Count * WordSeconds * SampleRate)];
        for (var s = 0; s < samples.Length; s++)
        {
            samples[s] = 0.5f * MathF.Sin(s * 0.3f);
        }
        return new Narration(text, new AudioClip("narration", SampleRate, samples), words);
    }
}
