namespace Tavrina.Tracking.Recognition;

/// <summary>A tracker data file could not be read: it is missing, empty, damaged, truncated, of another kind or of a newer format.</summary>
public sealed class TargetDataException : Exception
{
    public TargetDataException(string message)
        : base(message)
    {
    }

    public TargetDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
