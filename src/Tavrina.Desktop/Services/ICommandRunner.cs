namespace Tavrina.Desktop.Services;

/// <summary>Runs a program to its end, with its arguments passed one by one and never through a shell.</summary>
internal interface ICommandRunner
{
    CommandResult Run(string program, IReadOnlyList<string> arguments, string? input = null, TimeSpan? limit = null);
}
