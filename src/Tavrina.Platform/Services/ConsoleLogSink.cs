namespace Tavrina.Platform.Services;

/// <summary>Writes each line as "[I] message", "[W] message" or "[E] message" to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter writer;

    /// <param name="writer">Where the lines go; standard error unless a test gives its own writer.</param>
    public ConsoleLogSink(TextWriter? writer = null)
    {
        this.writer = writer ?? Console.Error;
    }

    public void Write(LogLine line) => writer.WriteLine(line.ToString());
}
