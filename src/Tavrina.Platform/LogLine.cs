namespace Tavrina.Platform;

/// <summary>One line of the diagnostic log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    /// <summary>The one-letter tag that every sink writes before the message: I, W or E.</summary>
    public char Tag => Level switch
    {
        LogLevel.Warning => 'W',
        LogLevel.Error => 'E',
        _ => 'I',
    };

    /// <summary>The line as the sinks write it, for example "[W] no browser found".</summary>
    public override string ToString() => $"[{Tag}] {Message}";
}
