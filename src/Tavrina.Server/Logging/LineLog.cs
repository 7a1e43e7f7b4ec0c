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

    private readonly Channel<string> lines = Channel.CreateBounded<string>(
        new BoundedChannelOptions(MaxPendingLines) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly TextWriter writer;
    private readonly Task writing;

    public LineLog(TextWriter writer)
    {
        this.writer = writer;
        writing = Task.Run(WriteLinesAsync);
    }

    public void Add(string line) => lines.Writer.TryWrite(LogText.Escape(LogText.Cut(line, MaxLineLength)));

    /// <summary>Writes what is still pending and stops.</summary>
    public async ValueTask DisposeAsync()
    {
        lines.Writer.TryComplete();
        await writing.ConfigureAwait(false);
    }

    private async Task WriteLinesAsync()
    {
        var reader = lines.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var line))
            {
                writer.WriteLine(line);
            }
            writer.Flush();
        }
    }
}
