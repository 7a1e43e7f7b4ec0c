using System.Globalization;
using System.Text;

namespace Tavrina.Server.Logging;

/// <summary>
/// Makes any text safe for one line of the log: whatever a client sent stays readable (Arabic included) but
/// can neither end the line, nor start a new one, nor move the cursor or turn text around on a terminal.
/// </summary>
internal static class LogText
{
    /// <summary>
    /// The text with "\" doubled, line feed, carriage return and tab as "\n", "\r" and "\t", escape as "\e",
    /// and every other control, format or separator character (bidirectional overrides, U+2028, a lone
    /// surrogate) as "\xNN" or "\uNNNN".
    /// </summary>
    public static string Escape(string text)
    {
        var escaped = new StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                escaped.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\\':
                    escaped.Append(@"\\");
                    break;
                case '\n':
                    escaped.Append(@"\n");
                    break;
                case '\r':
                    escaped.Append(@"\r");
                    break;
                case '\t':
                    escaped.Append(@"\t");
                    break;
                case '\x1b':
                    escaped.Append(@"\e");
                    break;
                default:
                    if (NeedsEscape(c))
                    {
                        escaped.Append(c <= '\xff' ? $@"\x{(int)c:X2}" : $@"\u{(int)c:X4}");
                    }
                    else
                    {
                        escaped.Append(c);
                    }
                    break;
            }
        }
        return escaped.ToString();
    }

    /// <summary>The first <paramref name="maxLength"/> characters of the text followed by "…", or the text when it is no longer.</summary>
    public static string Cut(string text, int maxLength) => text.Length <= maxLength ? text : text[..maxLength] + "…";

    private static bool NeedsEscape(char c) =>
        char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate;
}
