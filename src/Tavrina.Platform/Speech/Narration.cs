namespace Tavrina.Platform;

/// <summary>A text said aloud: its sound and where each of its words starts, in the order they are said.</summary>
public sealed class Narration
{
    public Narration(string text, AudioClip clip, IReadOnlyList<SpokenWord> words)
    {
        Text = text;
        Clip = clip;
        Words = words;
    }

    public string Text { get; }

    public AudioClip Clip { get; }

    public IReadOnlyList<SpokenWord> Words { get; }

    /// <summary>The index of the word being said <paramref name="seconds"/> into the narration; -1 before the first and after the end.</summary>
    public int WordAt(double seconds)
    {
        if (seconds < 0 || seconds >= Clip.Length)
        {
            return -1;
        }
        var found = -1;
        for (var i = 0; i < Words.Count && Words[i].Start <= seconds; i++)
        {
            found = i;
        }
        return found;
    }
}
