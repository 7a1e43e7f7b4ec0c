namespace Tavrina.Desktop.Services;

/// <summary>How a finished command ended: its exit code and what it printed.</summary>
internal readonly record struct CommandResult(int ExitCode, string Output, string Errors, bool TimedOut = false)
{
    public static readonly CommandResult NotFound = new(-1, "", "not found");

    public bool Succeeded => ExitCode == 0 && !TimedOut;
}
