namespace Tavrina.App.Ar;

/// <summary>Where each word of a caption's lines stands in the caption as it is drawn.</summary>
public static class StoryCaption
{
    /// <summary>
    /// The characters each word takes in <paramref name="displayed"/>, text shaped one line at a time as labels draw
    /// it, in reading order: line by line from the top, and within a line from its right end, where an Arabic line
    /// starts once shaped. Punctuation stays with its word.
    /// </summary>
    public static IReadOnlyList<(int Start, int Length)> WordRanges(string displayed)
    {
        var ranges = new List<(int Start, int Length)>();
        var lineStart = 0;
        foreach (var line in displayed.Split('\n'))
        {
            var words = new List<(int Start, int Length)>();
            for (var i = 0; i < line.Length;)
            {
                var end = line.IndexOf(' ', i);
                end = end < 0 ? line.Length : end;
                if (end > i)
                {
                    words.Add((lineStart + i, end - i));
                }
                i = end + 1;
            }
            words.Reverse();
            ranges.AddRange(words);
            lineStart += line.Length + 1;
        }
        return ranges;
    }
}
