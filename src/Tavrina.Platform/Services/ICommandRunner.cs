namespace Tavrina.Platform.Services;

/// <summary>Runs a program to its end, with its arguments passed one by one and never through a shell.</summary>
public interface ICommandRunner
{
    CommandResult Run(string program, IReadOnlyList<string> arguments, string? input = null, TimeSpan? limit = null);
}
