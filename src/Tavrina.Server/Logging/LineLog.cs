using System.Threading.Channels;

namespace Tavrina.Server.Logging;

/// <summary>
/// Lines of a log, written by a background task so that a slow console does not slow the answers. Every line
/// is escaped (see <see cref="LogText.Escape"/>), so it stays one line whatever a client put into it. When the
/// writer falls far behind, lines are dropped rather than kept in memory.
/// </summary>
internal sealed class LineLog : IAsyncDisposable
{
    private const int MaxPendingLines = 10_000;
    private const int MaxLineLength = 2_000;

    private readonly Channel<string> _lines = Channel.CreateBounded<string>(
        new BoundedChannelOptions(MaxPendingLines) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly TextWriter _writer;
    private readonly Task _writing;

    public LineLog(TextWriter writer)
    {
        _writer = writer;
        _writing = Task.Run(WriteLinesAsync);
    }

    public void Add(string line) => _lines.Writer.TryWrite(LogText.Escape(LogText.Cut(line, MaxLineLength)));

    /// <summary>Writes what is still pending and stops.</summary>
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
            {
                _writer.WriteLine(line);
            }
            _writer.Flush();
        }
    }
}
