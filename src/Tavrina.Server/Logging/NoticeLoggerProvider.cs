using Microsoft.Extensions.Logging;

namespace Tavrina.Server.Logging;

/// <summary>
/// The web host's own warnings and errors (an unhandled failure, a listener in trouble) as lines of the
/// server's notices, escaped like every other line; an exception keeps its stack trace on the same line.
/// </summary>
internal sealed class NoticeLoggerProvider(LineLog? notices) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new NoticeLogger(notices, categoryName);

    public void Dispose()
    {
    }

    private sealed class NoticeLogger(LineLog? notices, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => notices is not null && logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            var line = $"{logLevel}: {category}: {formatter(state, exception)}";
            notices!.Add(exception is null ? line : line + " " + exception);
        }
    }
}
