using System.Diagnostics;
using System.Text;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>Runs the built program as a user would, in a child process with its own state folder.</summary>
internal static class TavrinaProgram
{
    /// <summary>Long enough for a slow machine; a run that takes longer has hung.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    /// <summary>The program, copied next to the tests because they reference its project.</summary>
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "tavrina.dll");

    /// <param name="withWindow">The run opens a window on the test run's display (a virtual one when there is no screen). Otherwise it runs with no display at all.</param>
    public static ProgramRun Run(string home, bool withWindow, params string[] args) =>
        Run(home, withWindow, new Dictionary<string, string>(), args);

    /// <param name="environment">Variables set for the run on top of the test run's own, such as where its pictures go.</param>
    public static ProgramRun Run(string home, bool withWindow, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = StartInfo(home, withWindow, args);
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (errors) { errors.AppendLine(e.Data); } } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"tavrina {string.Join(' ', args)} did not finish; it printed:\n{output}\n{errors}");
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Runs the program with no display, writes <paramref name="standardInput"/> to it as UTF-8 and closes
    /// it, with <paramref name="locale"/> as its only locale setting (none when null). The run's output is
    /// exactly the bytes written to standard output, read as strict UTF-8: a byte order mark stays in it,
    /// and bytes that are not UTF-8 fail the read.
    /// </summary>
    public static ProgramRun RunWithInput(string home, string standardInput, string? locale, params string[] args) =>
        RunWithInput(home, Encoding.UTF8.GetBytes(standardInput), locale, args);

    /// <summary>As <see cref="RunWithInput(string, string, string?, string[])"/>, with standard input given as bytes.</summary>
    public static ProgramRun RunWithInput(string home, byte[] standardInput, string? locale, params string[] args)
    {
        var start = StartInfo(home, withWindow: false, args);
        start.RedirectStandardInput = true;
        foreach (var variable in new[] { "LANG", "LANGUAGE", "LC_ALL", "LC_CTYPE", "LC_MESSAGES" })
        {
            start.Environment.Remove(variable);
        }
        if (locale is not null)
        {
            start.Environment["LANG"] = locale;
        }

        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        var outputCopied = process.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            process.StandardInput.BaseStream.Write(standardInput);
            process.StandardInput.Close();
        }
        catch (IOException)
        {
            // The program stopped before reading its input (a refused command line): its answer tells why.
        }
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"tavrina {string.Join(' ', args)} did not finish");
        }
        process.WaitForExit();
        outputCopied.Wait();
        var strictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        return new ProgramRun(process.ExitCode, strictUtf8.GetString(output.ToArray()), errors.Result);
    }

    /// <summary>
    /// Runs a bash <paramref name="script"/> with no display, in which "$TAVRINA" runs the program (as
    /// <c>$TAVRINA shape ...</c>), for runs whose input or output is a file or a pipe the script sets up.
    /// The run's exit code is the script's.
    /// </summary>
    public static ProgramRun RunScript(string home, string script)
    {
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = home,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        start.Environment["TAVRINA"] = $"dotnet {Path}";
        start.Environment["TAVRINA_HOME"] = home;
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"bash -c {script} did not finish");
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, output.Result, errors.Result);
    }

    private static ProcessStartInfo StartInfo(string home, bool withWindow, string[] args)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = home,
        };
        start.FileName = "dotnet";
        if (withWindow)
        {
            // The test run's own display, shared with the windows opened in this process, so that two
            // runs never race for a display number.
            start.Environment["DISPLAY"] = TestDisplay.Ensure();
        }
        start.ArgumentList.Add(Path);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["TAVRINA_HOME"] = home;
        if (!withWindow)
        {
            start.Environment.Remove("DISPLAY");
        }
        return start;
    }
}
