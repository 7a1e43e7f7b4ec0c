namespace Tavrina.Platform;

/// <summary>How much a line of the diagnostic log matters.</summary>
public enum LogLevel
{
    Information,
    Warning,
    Error,
}
