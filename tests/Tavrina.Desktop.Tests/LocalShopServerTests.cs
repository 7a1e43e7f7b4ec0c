/*
 * Runs LocalShopServer against a shell script and real loopback sockets, and judges it by its
 * Outcome task, the log and the marker files the script leaves in a temporary folder. The script
 * does not listen itself: a test opens its own TcpListener on the chosen port to play the
 * answering server. The order matters, since a listener opened before the script has run would
 * make the port look taken. WhenWritten therefore waits for a marker file before the test goes on.
 */
using System.Net;
using System.Net.Sockets;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Desktop.Tests;

/// <summary>
/// The shop server the app starts for its session: only for this machine and only when nothing answers there,
/// loopback only, and gone when the session ends. A small script stands in for the server program and writes
/// down what it was given and when its input closed.
/// </summary>
public sealed class LocalShopServerTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit builds a new instance for each test case, so folder, log and marker files are not
    /// shared between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tavrina-local-server-").FullName;
    private readonly Log log = new();

    public static TheoryData<string, string, string, int?> Hosts => new()
    {
        { "127.0.0.1:5080", "127.0.0.1:5080", "127.0.0.1:5080", 5080 },
        { "localhost:7000", "LOCALHOST:7000", "127.0.0.1:7000", 7000 },
        { "localhost", "127.0.0.1", "localhost", 80 },
        { "shop.example:5080", "127.0.0.1:5080", "127.0.0.1:5080", null },
        { "127.0.0.1:5080", "127.0.0.1:5081", "127.0.0.1:5080", null },
        { "127.0.0.1:http", "127.0.0.1:http", "127.0.0.1:http", null },
        { "127.0.0.1:0", "127.0.0.1:0", "127.0.0.1:0", null },
        { "127.0.0.2:5080", "127.0.0.2:5080", "127.0.0.2:5080", null },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void A_server_is_started_only_when_the_three_shop_hosts_name_this_machine_on_one_port(string accounts, string catalogue, string shop, int? port)
    {
        var settings = new AppSettings { AccountsHost = accounts, CatalogueHost = catalogue, ShopHost = shop };
        Assert.Equal(port, LocalShopServer.LocalPort(settings));
    }

    [Fact]
    public async Task Nothing_is_started_when_a_server_already_answers_or_the_settings_name_another_machine()
    {
        var program = FakeServer("touch \"$here/started\"");
        // Port 0 lets the system pick a free port, and the listener stays open for the whole test
        // so that something answers there.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var answering = Settings(((IPEndPoint)listener.LocalEndpoint).Port);

        using (var server = Start(answering, program))
        {
            Assert.Equal(LocalShopServerOutcome.AlreadyAnswering, await server.Outcome.WaitAsync(Patience));
        }
        // Two hosts still point at the answering listener, yet one foreign host is enough for
        // OtherMachine.
        using (var server = Start(answering with { CatalogueHost = "shop.example:5080" }, program))
        {
            Assert.Equal(LocalShopServerOutcome.OtherMachine, await server.Outcome.WaitAsync(Patience));
        }
        // The script's first act would be to create this file, so its absence shows that neither
        // start ran the program.
        Assert.False(File.Exists(Path.Combine(folder, "started")));
    }

    [Fact]
    public async Task The_started_server_listens_on_loopback_ties_itself_to_the_app_and_stops_when_the_session_ends()
    {
        var port = FreePort();
        // The script writes its arguments one per line, says a word on its output, then blocks in
        // cat until its input closes; only after that does it create the closed marker.
        var program = FakeServer("printf '%s\\n' \"$@\" >\"$here/arguments\"; echo starting; cat >/dev/null; touch \"$here/closed\"");
        var server = Start(Settings(port), program);
        // The script must be running before the port is opened below, or the start could find the
        // port answering and end as AlreadyAnswering.
        await WhenWritten(Path.Combine(folder, "arguments"));
        using var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();

        Assert.Equal(LocalShopServerOutcome.Listening, await server.Outcome.WaitAsync(Patience));
        var arguments = File.ReadAllLines(Path.Combine(folder, "arguments"));
        // The whole list is compared, so the order of the arguments is fixed as well as their
        // values.
        Assert.Equal(["--host", "127.0.0.1", "--port", port.ToString(), "--db", DatabasePath, "--stop-when-input-closes"], arguments);
        Assert.Equal("starting", File.ReadAllText(LogPath).Trim());
        Assert.False(File.Exists(Path.Combine(folder, "closed")));

        server.Dispose();
        // There is no waiting between Dispose and this check, so Dispose must return only after
        // the script has seen its input close and run its last command.
        Assert.True(File.Exists(Path.Combine(folder, "closed")));
    }

    [Fact]
    public async Task A_server_that_ends_at_its_start_while_the_port_is_still_held_is_started_again()
    {
        // The first start finds the port held by a server of the session before, as it ends; the second comes up.
        var port = FreePort();
        // The first run leaves a marker and exits with 1; the next run finds that marker, creates
        // the second one and stays up until its input closes.
        var program = FakeServer("if [ ! -e \"$here/first\" ]; then touch \"$here/first\"; exit 1; fi; touch \"$here/second\"; cat >/dev/null");
        using var server = Start(Settings(port), program);
        await WhenWritten(Path.Combine(folder, "second"));
        using var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();

        Assert.Equal(LocalShopServerOutcome.Listening, await server.Outcome.WaitAsync(Patience));
        Assert.Contains(log.Lines, line => line.Message.Contains("started again", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_session_that_ends_before_the_server_answers_still_stops_it()
    {
        var program = FakeServer("touch \"$here/started\"; cat >/dev/null; touch \"$here/closed\"");
        // Nothing listens on this port, so the start is still waiting for an answer when Dispose
        // comes.
        var server = Start(Settings(FreePort()), program);
        await WhenWritten(Path.Combine(folder, "started"));

        server.Dispose();
        Assert.True(File.Exists(Path.Combine(folder, "closed")));
        // Outcome must complete even for a start that was cut short, or whoever awaits it would
        // hang.
        Assert.Equal(LocalShopServerOutcome.Stopped, await server.Outcome.WaitAsync(Patience));
    }

    [Fact]
    public async Task A_server_that_fails_at_its_start_is_logged_with_what_it_said()
    {
        // The message goes to standard error and every run exits with 1, so the warning has to
        // carry text captured from the program's error output.
        var program = FakeServer("echo 'tavrina-server: cannot open the database' >&2; exit 1");
        using var server = Start(Settings(FreePort()), program);

        Assert.Equal(LocalShopServerOutcome.Failed, await server.Outcome.WaitAsync(Patience));
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains("cannot open the database", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_a_server_program_the_log_says_the_shop_cannot_open()
    {
        using var server = LocalShopServer.Start(Settings(FreePort()), log, () => null, LogPath, DatabasePath);

        Assert.Equal(LocalShopServerOutcome.NoProgram, await server.Outcome.WaitAsync(Patience));
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains(LocalShopServer.ProgramName, StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The state folder is not created by the tests; reading the log back relies on LocalShopServer
    /// having made it.
    /// </summary>
    private string LogPath => Path.Combine(folder, "state", "server.log");

    private string DatabasePath => Path.Combine(folder, "data", "tavrina.db");

    private static AppSettings Settings(int port) =>
        new() { AccountsHost = $"127.0.0.1:{port}", CatalogueHost = $"127.0.0.1:{port}", ShopHost = $"localhost:{port}" };

    /// <summary>
    /// The probe listener is disposed on return, which frees the port: a test can start the server
    /// while nothing answers there and open its own listener later.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Looks for the file every 20 ms; once Patience runs out the delay is cancelled and throws, so
    /// a script that does not get that far fails the test instead of hanging it.
    /// </summary>
    private static async Task WhenWritten(string path)
    {
        using var patience = new CancellationTokenSource(Patience);
        while (!File.Exists(path))
        {
            await Task.Delay(20, patience.Token);
        }
    }

    private LocalShopServer Start(AppSettings settings, string program) =>
        LocalShopServer.Start(settings, log, () => program, LogPath, DatabasePath);

    /// <summary>
    /// Writes the script with the test folder in its here variable, so the body can place markers
    /// there. It is started directly through its #! line and so needs the execute bit; Unix file
    /// modes cannot be set on Windows, hence the check.
    /// </summary>
    private string FakeServer(string body)
    {
        var path = Path.Combine(folder, "fake-server");
        File.WriteAllText(path, $"#!/bin/sh\nhere='{folder}'\n{body}\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }
}
