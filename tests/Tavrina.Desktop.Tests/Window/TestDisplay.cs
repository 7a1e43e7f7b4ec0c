using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>
/// An X display for windows opened inside the test process: the desktop's own when DISPLAY is set,
/// otherwise a virtual one started once for the whole run and stopped when the run ends.
/// </summary>
internal static class TestDisplay
{
    public const string VirtualServer = "/usr/bin/Xvfb";

    private const int TerminateSignal = 15;

    private static readonly Lazy<string> Display = new(Start);

    /// <summary>Makes sure DISPLAY names a working display, for this process and the native libraries in it.</summary>
    public static string Ensure() => Display.Value;

    private static string Start()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
        {
            return existing;
        }
        if (!File.Exists(VirtualServer))
        {
            throw new InvalidOperationException($"There is no display and no {VirtualServer}; install the xvfb package.");
        }
        // The server picks a free display number itself and writes it out; it also clears a lock that a server
        // which died long ago left behind, which a scan of the lock files here would count as taken.
        var server = Process.Start(new ProcessStartInfo(VirtualServer)
        {
            // Without -noreset the server starts over each time its last client leaves, and a window opening
            // just then loses its connection (the window library then crashes or finds no display).
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var numberLine = server.StandardOutput.ReadLineAsync();
        if (!numberLine.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(numberLine.Result, out var number))
        {
            Stop(server);
            throw new InvalidOperationException("The virtual display did not start or did not say its number.");
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(server);
        var display = $":{number}";
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // The window library reads the native environment, which the managed one does not reach.
        SetNativeVariable("DISPLAY", display, 1);
        return display;
    }

    /// <summary>Asks the server to end, so it removes its lock and socket; a server that does not is killed.</summary>
    private static void Stop(Process server)
    {
        if (server.HasExited)
        {
            return;
        }
        _ = SendSignal(server.Id, TerminateSignal);
        if (!server.WaitForExit(TimeSpan.FromSeconds(3)))
        {
            server.Kill();
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int processId, int signal);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeVariable([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
