namespace Tavrina.Desktop.Tests.Window;

/// <summary>How a run of the program ended and what it printed.</summary>
internal sealed record ProgramRun(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit code {ExitCode}\n--- output:\n{Output}--- errors:\n{Errors}";
}
