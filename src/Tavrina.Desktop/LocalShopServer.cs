using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tavrina.Desktop.Services;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Desktop;

/// <summary>
/// The shop server that comes with the app, started for one session when the accounts, catalogue and shop
/// hosts all name this machine on one port and nothing answers there, so an installed app's shop works out of
/// the box. It listens on loopback only, keeps its database with the user's data and its log in the state
/// folder, and ends with the session: it is stopped when the app closes, and it stops by itself when its
/// standard input, a pipe from the app, is closed, which the system does when the app ends in any way.
/// </summary>
internal sealed class LocalShopServer : IDisposable
{
    public const string ProgramName = "tavrina-server";

    private const string LogFileName = "server.log";

    /// <summary>A first start makes and fills the database; a slow machine is given plenty of time.</summary>
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(60);

    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan ProbeInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>A server that ends at its start is started again this many times in all, after a short rest.</summary>
    private const int StartAttempts = 3;

    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private static readonly string[] LoopbackNames = ["127.0.0.1", "localhost"];

    private readonly Lock gate = new();
    private readonly Log log;
    private Process? process;
    private bool ending;

    private LocalShopServer(Log log)
    {
        this.log = log;
    }

    /// <summary>What became of the server; the first frame never waits for it, the shop's waiting panel does.</summary>
    public Task<LocalShopServerOutcome> Outcome { get; private set; } = Task.FromResult(LocalShopServerOutcome.Stopped);

    /// <summary>
    /// Starts the server on a thread of its own when the settings ask for one on this machine; requests to it
    /// wait at <paramref name="wait"/> until it answers or its start is over.
    /// </summary>
    public static LocalShopServer Start(AppSettings settings, Log log, LocalServerWait? wait = null) =>
        Start(settings, log, FindProgram, Path.Combine(UserFolders.StateFolder, LogFileName), Path.Combine(UserFolders.DataFolder, "server", "tavrina.db"), wait);

    internal static LocalShopServer Start(AppSettings settings, Log log, Func<string?> findProgram, string logPath, string databasePath, LocalServerWait? wait = null)
    {
        var server = new LocalShopServer(log);
        if (wait is not null && LocalPort(settings) is { } port)
        {
            wait.Expect(port);
        }
        server.Outcome = Task.Run(() =>
        {
            try
            {
                return server.Run(settings, findProgram, logPath, databasePath);
            }
            finally
            {
                wait?.Settle();
            }
        });
        return server;
    }

    /// <summary>
    /// The port of this machine's server when the accounts, catalogue and shop hosts all name it on one port (80
    /// when they give none), else null.
    /// </summary>
    public static int? LocalPort(AppSettings settings)
    {
        int? port = null;
        foreach (var host in new[] { settings.AccountsHost, settings.CatalogueHost, settings.ShopHost })
        {
            if (LoopbackPort(host) is not { } thisPort || (port is not null && port != thisPort))
            {
                return null;
            }
            port = thisPort;
        }
        return port;
    }

    /// <summary>The server next to the app (the installed package's layout), else the first one on PATH.</summary>
    public static string? FindProgram()
    {
        var besideTheApp = Path.Combine(AppContext.BaseDirectory, ProgramName);
        return ExecutableSearch.IsExecutable(besideTheApp)
            ? besideTheApp
            : ExecutableSearch.Find(ProgramName, Environment.GetEnvironmentVariable("PATH"));
    }

    /// <summary>Stops the server this session started, asking first by closing its input, then by force.</summary>
    public void Dispose()
    {
        Process? started;
        lock (gate)
        {
            ending = true;
            started = process;
            process = null;
        }
        if (started is null)
        {
            return;
        }
        try
        {
            if (!started.HasExited)
            {
                started.StandardInput.Close();
                if (!started.WaitForExit(StopPatience))
                {
                    log.Warning($"The local shop server did not stop when asked; it is ended (process {started.Id}).");
                    started.Kill(entireProcessTree: true);
                    started.WaitForExit(StopPatience);
                }
            }
        }
        catch (Exception problem) when (problem is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            log.Warning($"The local shop server could not be stopped: {problem.Message}");
        }
        finally
        {
            started.Dispose();
        }
    }

    private static int? LoopbackPort(string host)
    {
        var colon = host.LastIndexOf(':');
        var name = colon < 0 ? host : host[..colon];
        if (!LoopbackNames.Contains(name, StringComparer.OrdinalIgnoreCase))
        {
            return null;
        }
        if (colon < 0)
        {
            return 80;
        }
        return int.TryParse(host.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535
            ? port
            : null;
    }

    private static bool Answers(int port)
    {
        using var client = new TcpClient();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            client.ConnectAsync(IPAddress.Loopback, port, patience.Token).AsTask().Wait(patience.Token);
            return client.Connected;
        }
        catch (Exception problem) when (problem is SocketException or OperationCanceledException or AggregateException)
        {
            return false;
        }
    }

    private LocalShopServerOutcome Run(AppSettings settings, Func<string?> findProgram, string logPath, string databasePath)
    {
        try
        {
            return StartAndWait(settings, findProgram, logPath, databasePath);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // The session's end lets go of the process this thread may still be looking at.
            lock (gate)
            {
                if (ending)
                {
                    return LocalShopServerOutcome.Stopped;
                }
            }
            log.Warning($"The local shop server could not be started: {problem.Message}");
            return LocalShopServerOutcome.Failed;
        }
    }

    private LocalShopServerOutcome StartAndWait(AppSettings settings, Func<string?> findProgram, string logPath, string databasePath)
    {
        if (LocalPort(settings) is not { } port)
        {
            return LocalShopServerOutcome.OtherMachine;
        }
        if (Answers(port))
        {
            log.Info($"A shop server already answers on port {port}; the app uses it.");
            return LocalShopServerOutcome.AlreadyAnswering;
        }
        if (findProgram() is not { } program)
        {
            log.Warning($"No shop server answers on port {port} and there is no {ProgramName} next to the app nor on PATH, so the shop cannot open.");
            return LocalShopServerOutcome.NoProgram;
        }

        for (var attempt = 1; ; attempt++)
        {
            var outcome = StartOnce(program, port, logPath, databasePath, out var endedAtStart);
            if (!endedAtStart || attempt == StartAttempts)
            {
                return outcome;
            }
            // A server of the session before may still be letting the port go as it ends.
            log.Info($"The local shop server ended at its start; it is started again (try {attempt + 1} of {StartAttempts}).");
            Thread.Sleep(RetryDelay);
        }
    }

    private LocalShopServerOutcome StartOnce(string program, int port, string logPath, string databasePath, out bool endedAtStart)
    {
        endedAtStart = false;
        Process started;
        lock (gate)
        {
            if (ending)
            {
                return LocalShopServerOutcome.Stopped;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(logPath)!);
            started = Process.Start(StartInfo(program, port, logPath, databasePath))
                ?? throw new InvalidOperationException($"{program} did not start");
            process = started;
        }
        log.Info($"Starting the local shop server {program} on port {port} (log: {logPath}).");

        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < StartPatience)
        {
            lock (gate)
            {
                if (ending)
                {
                    return LocalShopServerOutcome.Stopped;
                }
            }
            if (Answers(port))
            {
                log.Info($"The local shop server answers on http://127.0.0.1:{port}.");
                return LocalShopServerOutcome.Listening;
            }
            if (started.HasExited)
            {
                // The session may have ended it just after the look above: that is a stop, not a failure.
                lock (gate)
                {
                    if (ending)
                    {
                        return LocalShopServerOutcome.Stopped;
                    }
                    process = null;
                }
                // Another program may have taken the port between the first look and the start.
                if (Answers(port))
                {
                    log.Info($"A shop server already answers on port {port}; the app uses it.");
                    return LocalShopServerOutcome.AlreadyAnswering;
                }
                log.Warning($"The local shop server ended at its start (exit code {started.ExitCode}); its log says: {LastLines(logPath)}");
                started.Dispose();
                endedAtStart = true;
                return LocalShopServerOutcome.Failed;
            }
            Thread.Sleep(ProbeInterval);
        }
        log.Warning($"The local shop server did not answer on port {port} within {StartPatience.TotalSeconds:0} seconds; see {logPath}.");
        return LocalShopServerOutcome.Failed;
    }

    /// <summary>
    /// The server's output goes straight to its log file through a shell that hands over to it, so nothing in the
    /// app has to copy it and a stalled app never holds the server up; the paths travel as arguments, never as script.
    /// </summary>
    private static ProcessStartInfo StartInfo(string program, int port, string logPath, string databasePath)
    {
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            "-c", "log=$1; shift; exec \"$@\" >\"$log\" 2>&1", "sh", logPath,
            program, "--host", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--db", databasePath, "--stop-when-input-closes",
        })
        {
            start.ArgumentList.Add(argument);
        }
        return start;
    }

    /// <summary>The end of the server's log, for the app's own log when the server did not start.</summary>
    private static string LastLines(string logPath)
    {
        const int MaxBytes = 4096;
        try
        {
            using var file = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var start = Math.Max(0, file.Length - MaxBytes);
            file.Seek(start, SeekOrigin.Begin);
            var bytes = new byte[file.Length - start];
            file.ReadExactly(bytes);
            var text = System.Text.Encoding.UTF8.GetString(bytes).Trim();
            return text.Length == 0 ? "(nothing)" : text;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return $"(the log cannot be read: {problem.Message})";
        }
    }
}
