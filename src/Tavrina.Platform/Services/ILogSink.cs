namespace Tavrina.Platform.Services;

/// <summary>A place the diagnostic log copies each line to as it is written.</summary>
public interface ILogSink
{
    void Write(LogLine line);
}
