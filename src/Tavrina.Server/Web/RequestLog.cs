using System.Text;
using System.Threading.Channels;

namespace Tavrina.Server.Web;

/// <summary>
/// One line per request, written by a background task so that a slow console does not slow the answers.
/// Lines hold the method, the path, the status and the time taken; never the query string, which carries
/// passwords. When the writer falls far behind, lines are dropped rather than kept in memory.
/// </summary>
internal sealed class RequestLog : IAsyncDisposable
{
    private const int MaxPendingLines = 10_000;
    private const int MaxPathLength = 200;

    private readonly Channel<string> _lines = Channel.CreateBounded<string>(
        new BoundedChannelOptions(MaxPendingLines) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly TextWriter _writer;
    private readonly Task _writing;

    public RequestLog(TextWriter writer)
    {
        _writer = writer;
        _writing = Task.Run(WriteLinesAsync);
    }

    public void Add(string method, string path, int status, TimeSpan elapsed) =>
        _lines.Writer.TryWrite($"{method} {Printable(path)} {status} {elapsed.TotalMilliseconds:0.0}ms");

    public async ValueTask DisposeAsync()
    {
        _lines.Writer.TryComplete();
        await _writing.ConfigureAwait(false);
    }

    private async Task WriteLinesAsync()
    {
        var reader = _lines.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var line))
                _writer.WriteLine(line);
            _writer.Flush();
        }
    }

    // A path is written as sent, but a line of the log stays one line of printable text.
    private static string Printable(string path)
    {
        var text = new StringBuilder(Math.Min(path.Length, MaxPathLength));
        foreach (var c in path.AsSpan(0, Math.Min(path.Length, MaxPathLength)))
            text.Append(c is >= ' ' and <= '~' ? c : '?');
        if (path.Length > MaxPathLength)
            text.Append('…');
        return text.ToString();
    }
}
