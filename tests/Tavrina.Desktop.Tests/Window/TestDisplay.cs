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
        for (var number = 90; number < 190; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }
            var server = Process.Start(new ProcessStartInfo(VirtualServer)
            {
                // Without -noreset the server starts over each time its last client leaves, and a window opening
                // just then loses its connection (the window library then crashes or finds no display).
                ArgumentList = { $":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{number}";
            for (var wait = 0; wait < 200 && !server.HasExited && !File.Exists(socket); wait++)
            {
                Thread.Sleep(50);
            }
            if (server.HasExited || !File.Exists(socket))
            {
                // Another server may have taken the number first; try the next one.
                if (!server.HasExited)
                {
                    server.Kill();
                }
                continue;
            }
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                if (!server.HasExited)
                {
                    server.Kill();
                }
            };
            var display = $":{number}";
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // The window library reads the native environment, which the managed one does not reach.
            SetNativeVariable("DISPLAY", display, 1);
            return display;
        }
        throw new InvalidOperationException("No free X display number was found for a virtual display.");
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeVariable([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
