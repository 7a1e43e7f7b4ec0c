namespace Tavrina.Server.Storage;

/// <summary>
/// PostgreSQL's text cannot hold U+0000, which the app may send and the SQLite file keeps. The values the app
/// sends are kept with U+0000 written as U+FFFF "0" and U+FFFF itself (a noncharacter, never in real text) as
/// U+FFFF "1", so every value reads back exactly as it came and ordinary text is stored as it is.
/// </summary>
internal static class PostgresText
{
    private const char Mark = '\uFFFF';

    public static string Store(string text)
    {
        if (text.AsSpan().IndexOfAny('\0', Mark) < 0)
        {
            return text;
        }
        return text.Replace(Mark.ToString(), Mark + "1", StringComparison.Ordinal).Replace("\0", Mark + "0", StringComparison.Ordinal);
    }

    public static string Read(string stored)
    {
        var mark = stored.IndexOf(Mark);
        if (mark < 0)
        {
            return stored;
        }
        var text = new System.Text.StringBuilder(stored.Length);
        for (var i = 0; i < stored.Length; i++)
        {
            if (stored[i] == Mark && i + 1 < stored.Length)
            {
                text.Append(stored[++i] == '0' ? '\0' : Mark);
            }
            else
            {
                text.Append(stored[i]);
            }
        }
        return text.ToString();
    }
}
