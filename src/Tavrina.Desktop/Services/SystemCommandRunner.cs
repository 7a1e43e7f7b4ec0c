/*
 * Runs a program with redirected streams and turns its end into a CommandResult: NotFound if it
 * cannot start, TimedOut if it outlasts the limit, otherwise its exit code and both outputs.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Tavrina.Desktop.Services;

internal sealed class SystemCommandRunner : ICommandRunner
{
    private static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(10);

    public CommandResult Run(string program, IReadOnlyList<string> arguments, string? input = null, TimeSpan? limit = null)
    {
        // The input encoding writes no byte order mark, so the program receives just the caller's
        // text.
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (Win32Exception)
        {
            return CommandResult.NotFound;
        }
        using (process)
        {
            // Both reads begin before any input is written, so a program that fills one pipe does
            // not block.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (input is not null)
            {
                process.StandardInput.Write(input);
            }
            // Closing signals end of input, even when none was given.
            process.StandardInput.Close();
            if (!process.WaitForExit(limit ?? DefaultLimit))
            {
                process.Kill(entireProcessTree: true);
                return new CommandResult(-1, "", "timed out", TimedOut: true);
            }
            process.WaitForExit();
            // Result waits until each stream has been read to its end.
            return new CommandResult(process.ExitCode, output.Result, errors.Result);
        }
    }
}
