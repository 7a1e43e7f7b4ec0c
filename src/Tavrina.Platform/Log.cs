using Tavrina.Platform.Services;

namespace Tavrina.Platform;

/// <summary>
/// The developer's diagnostic log. The user never sees it; tests read <see cref="Lines"/>.
/// Background request completions may write to it, so every member is safe to call from any thread.
/// </summary>
public sealed class Log
{
    /// <summary>How many of the latest lines are kept in memory unless told otherwise.</summary>
    public const int DefaultCapacity = 10_000;

    private readonly object gate = new();
    private readonly LogLine[] ring;
    private readonly List<ILogSink> sinks = [];
    private int start;
    private int count;

    /// <param name="capacity">The number of latest lines kept in <see cref="Lines"/>; older ones are dropped so a long session stays small.</param>
    public Log(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new LogLine[capacity];
    }

    /// <summary>Raised after each line is kept and copied to the sinks, on the thread that wrote it.</summary>
    public event Action<LogLine>? Written;

    /// <summary>A snapshot of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
            {
                var lines = new LogLine[count];
                for (var i = 0; i < count; i++)
                {
                    lines[i] = ring[(start + i) % ring.Length];
                }
                return lines;
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Copies every later line to <paramref name="sink"/>.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    /// <summary>True when a kept line, of any level, has exactly this message.</summary>
    public bool Contains(string message) => Contains(null, message);

    /// <summary>True when a kept line of <paramref name="level"/> has exactly this message.</summary>
    public bool Contains(LogLevel level, string message) => Contains((LogLevel?)level, message);

    private bool Contains(LogLevel? level, string message)
    {
        lock (gate)
        {
            for (var i = 0; i < count; i++)
            {
                var line = ring[(start + i) % ring.Length];
                if ((level is null || line.Level == level) && string.Equals(line.Message, message, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    private void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message ?? string.Empty);
        // Sinks and listeners run inside the lock so every sink sees the lines in the same order as Lines.
        lock (gate)
        {
            if (count < ring.Length)
            {
                ring[(start + count) % ring.Length] = line;
                count++;
            }
            else
            {
                ring[start] = line;
                start = (start + 1) % ring.Length;
            }

            foreach (var sink in sinks)
            {
                sink.Write(line);
            }
            Written?.Invoke(line);
        }
    }
}
