using System.Buffers;
using System.Globalization;
using System.Text;

namespace Tavrina.Platform;

/// <summary>One line of the diagnostic log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    private static readonly SearchValues<char> Unprintable = SearchValues.Create(UnprintableCharacters());

    /// <summary>The one-letter tag that every sink writes before the message: I, W or E.</summary>
    public char Tag => Level switch
    {
        LogLevel.Warning => 'W',
        LogLevel.Error => 'E',
        _ => 'I',
    };

    /// <summary>
    /// The line as the sinks write it, for example "[W] no browser found". Control characters are written as
    /// escapes (\n, \r, \t, \u001B), so a value in the message (a path, a server's answer) can neither split
    /// the line nor forge one that looks like the app's own, nor send the terminal commands.
    /// </summary>
    public override string ToString() => $"[{Tag}] {Escape(Message)}";

    /// <summary>The text with every control character and line or paragraph separator written as an escape; the same string when it has none.</summary>
    public static string Escape(string text)
    {
        var first = text.AsSpan().IndexOfAny(Unprintable);
        if (first < 0)
        {
            return text;
        }
        var escaped = new StringBuilder(text.Length + 16);
        escaped.Append(text, 0, first);
        foreach (var c in text.AsSpan(first))
        {
            if (!Unprintable.Contains(c))
            {
                escaped.Append(c);
                continue;
            }
            escaped.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ => @"\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return escaped.ToString();
    }

    private static string UnprintableCharacters()
    {
        var characters = new StringBuilder();
        for (var c = '\0'; c <= '\u009F'; c++)
        {
            if (char.IsControl(c))
            {
                characters.Append(c);
            }
        }
        return characters.Append('\u2028').Append('\u2029').ToString();
    }
}
