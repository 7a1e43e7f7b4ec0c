/*
 * Runs the server as a console program: reads the options, starts the server, then waits until a
 * signal or, if asked for, the end of standard input completes one shared task. Leaving the block
 * then disposes the server. The exit code is 0 after a normal stop or the help text, 1 when
 * starting fails in a way handled here and 2 for bad options.
 */
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tavrina.Server;

ServerOptions? options;
try
{
    options = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariable, Console.Out);
}
catch (ServerOptionsException e)
{
    Console.Error.WriteLine($"tavrina-server: {e.Message}");
    Console.Error.WriteLine("Try \"tavrina-server --help\" for the options.");
    return 2;
}

if (options is null)
{
    Console.WriteLine(ServerCommandLine.Usage);
    return 0;
}

RunningServer server;
try
{
    server = await ServerHost.StartAsync(options with { Notices = Console.Error });
}
catch (IOException e)
{
    Console.Error.WriteLine($"tavrina-server: cannot listen on {options.Host}:{options.Port}: {e.Message}");
    return 1;
}
catch (Exception e) when (options.Postgres is not null && e is NpgsqlException or InvalidOperationException or TimeoutException)
{
    // Npgsql's messages name the host and the user at most, never the password.
    Console.Error.WriteLine($"tavrina-server: cannot use the PostgreSQL database {options.Postgres.Description}: {OneLine(e.Message)}");
    return 1;
}
catch (Exception e) when (e is SqliteException or UnauthorizedAccessException or InvalidOperationException)
{
    Console.Error.WriteLine($"tavrina-server: cannot open the database {options.DatabasePath}: {e.Message}");
    return 1;
}

await using (server)
{
    // Runs the code after the await on another thread, so shutdown doesn't run inside a signal
    // handler.
    var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    void Stop(PosixSignalContext signal)
    {
        // Cancels the system's default action, which would end the process before the server is
        // disposed.
        signal.Cancel = true;
        // Two signals, or a signal and closed input, may both arrive; the Try form lets the later
        // one pass without an exception.
        stop.TrySetResult();
    }
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    if (options.StopWhenInputCloses)
    {
        // Not awaited, since the read may still be waiting when a signal stops the server.
        _ = StopWhenInputClosesAsync(stop);
    }

    // Printed once the handlers are in place, so a program that waits for this line can already
    // ask for a clean stop.
    Console.WriteLine($"Listening on {server.Address}");
    await stop.Task;
    Console.WriteLine("Stopping");
}
return 0;

// Nothing is meant to come down the pipe: its end, or a broken one, means the program that started the server is gone.
static async Task StopWhenInputClosesAsync(TaskCompletionSource stop)
{
    var buffer = new byte[256];
    try
    {
        await using var input = Console.OpenStandardInput();
        while (await input.ReadAsync(buffer) > 0)
        {
        }
    }
    catch (IOException)
    {
    }
    Console.WriteLine("Standard input closed");
    stop.TrySetResult();
}

static string OneLine(string text) => text.ReplaceLineEndings(" ");
