/*
 * Runs the built server as a child process and judges it from outside, by its output streams, its
 * exit code and its answers over HTTP. Start puts together the command line and the environment,
 * with DotnetHost finding the program that runs the dll. Tests of a running server read the ready
 * line first, since port 0 leaves the choice of port to the system and that line tells which one
 * it got. Tests of a failed start read the streams to their end and then check the exit code.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Tavrina.Server.Tests;

/// <summary>
/// The server as a program of its own: the ready line, an answer, a clean stop on SIGTERM or when the program
/// that started it closes its input, and exit code 2 for bad options.
/// </summary>
public sealed partial class CommandLineProgramTests
{
    private const int Sigterm = 15;
    /// <summary>
    /// WaitAsync throws a TimeoutException after this time, so a server that hangs fails the test
    /// and does not block the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task It_says_where_it_listens_answers_and_stops_cleanly_on_sigterm()
    {
        var folder = TestServer.NewFolder();
        using var process = Start("--port", "0", "--db", Path.Combine(folder, "tavrina.db"));
        try
        {
            // Gives null if the process ends without writing a line; the empty string used in its
            // place then fails the match.
            var ready = await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            var match = ReadyLine().Match(ready ?? "");
            Assert.True(match.Success, $"first line: {ready}");

            using (var client = new HttpClient { BaseAddress = new Uri(match.Groups["address"].Value) })
            {
                // The database file is new, so the orders list has to give its answer for no
                // orders.
                Assert.Equal("""[{"result":"empty"}]""", await client.GetStringAsync("/Tavrina_app/getorders.php"));
            }

            // Process.Kill would end the process at once with no chance to stop cleanly, so the
            // signal goes through libc, where 0 means it was sent.
            Assert.Equal(0, Kill(process.Id, Sigterm));
            await process.WaitForExitAsync().WaitAsync(Patience);
            Assert.Equal(0, process.ExitCode);
            // The ready line has already been taken from the stream, so what remains includes the
            // request log.
            var rest = await process.StandardOutput.ReadToEndAsync();
            Assert.Contains("GET /Tavrina_app/getorders.php 200", rest, StringComparison.Ordinal);
        }
        finally
        {
            // Still running here means that a step above failed; the process is ended so that it
            // doesn't outlive the test.
            if (!process.HasExited)
            {
                process.Kill();
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Started_for_a_session_it_stops_when_its_input_closes_as_it_does_when_the_starter_ends()
    {
        var folder = TestServer.NewFolder();
        using var process = Start("--port", "0", "--db", Path.Combine(folder, "tavrina.db"), "--stop-when-input-closes");
        try
        {
            var ready = await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            Assert.Matches(ReadyLine(), ready ?? "");

            // Closing the redirected input gives the server the same end of input it would see if
            // its starter had ended.
            process.StandardInput.Close();
            await process.WaitForExitAsync().WaitAsync(Patience);
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A value given to a plain switch, a port that is not a number, an unknown option and an
    /// option without its value.
    /// </summary>
    [Theory]
    [InlineData("--stop-when-input-closes=yes")]
    [InlineData("--port", "http")]
    [InlineData("--nonsense")]
    [InlineData("--db")]
    public async Task Bad_options_end_it_with_exit_code_2_and_a_message(params string[] args)
    {
        using var process = Start(args);
        var errors = await process.StandardError.ReadToEndAsync().WaitAsync(Patience);
        await process.WaitForExitAsync().WaitAsync(Patience);

        Assert.Equal(2, process.ExitCode);
        Assert.StartsWith("tavrina-server: ", errors, StringComparison.Ordinal);
    }

    /// <summary>A PostgreSQL database it cannot use ends it at start with one line that names the host, never the password.</summary>
    [SkippableTheory]
    [InlineData("unreachable")]
    [InlineData("wrong password")]
    [InlineData("no such database")]
    public async Task A_database_it_cannot_use_ends_it_with_exit_code_1_and_one_line(string trouble)
    {
        const string password = "Not-This-One-3310";
        var working = new Npgsql.NpgsqlConnectionStringBuilder(TestShop.AdminConnection());
        var connection = new Npgsql.NpgsqlConnectionStringBuilder(working.ConnectionString) { Password = password };
        // "wrong password" needs no case, because the copy already carries a password that does
        // not work. "no such database" takes the working one back, so that the login succeeds and
        // the missing database is what fails.
        switch (trouble)
        {
            case "unreachable":
                connection.Port = 1;
                break;
            case "no such database":
                connection.Password = working.Password;
                connection.Database = "no_such_shop";
                break;
        }
        using var process = Start(new Dictionary<string, string> { [ServerCommandLine.PostgresVariable] = connection.ConnectionString },
            "--port", "0");
        var output = await process.StandardOutput.ReadToEndAsync().WaitAsync(Patience);
        var errors = await process.StandardError.ReadToEndAsync().WaitAsync(Patience);
        await process.WaitForExitAsync().WaitAsync(Patience);

        Assert.Equal(1, process.ExitCode);
        // Splitting drops the empty piece after the final newline; Single then fails on no line as
        // well as on a second one, such as a stack trace.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"tavrina-server: cannot use the PostgreSQL database {connection.Host}:{connection.Port}/", line, StringComparison.Ordinal);
        Assert.DoesNotContain(password, output + errors, StringComparison.Ordinal);
        // The real password is checked as well, since the "no such database" case hands it to the
        // server.
        Assert.DoesNotContain(working.Password!, output + errors, StringComparison.Ordinal);
    }

    private static Process Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    private static Process Start(Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The start info begins with this process's own variables, so these entries add to them or
        // replace single ones.
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }
        // The dll has to be the first argument: dotnet runs it and passes on what follows as the
        // server's own options.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tavrina-server.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
    }

    /// <summary>
    /// Tries the path in DOTNET_HOST_PATH if that file exists, then the current process if it is
    /// dotnet itself, and otherwise leaves "dotnet" to be found on the PATH. Run from a program
    /// named testhost, for example, the second choice is passed over.
    /// </summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int processId, int signal);

    /// <summary>
    /// The port can't start with 0, so a server that printed the requested port 0 and not the one
    /// it got would fail to match.
    /// </summary>
    [GeneratedRegex(@"^Listening on (?<address>http://127\.0\.0\.1:[1-9][0-9]*)$")]
    private static partial Regex ReadyLine();
}
