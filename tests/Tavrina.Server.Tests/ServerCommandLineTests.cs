/*
 * Pins how command-line arguments and environment variables turn into ServerOptions: the defaults,
 * which source wins, and which values are refused. The tests go through the private Parse helpers,
 * which hand ServerCommandLine a made-up environment in place of the machine's. There are three
 * outcomes: an options object, null when help was asked for, or a ServerOptionsException with a
 * message. No server is started.
 */
using System.Net;

namespace Tavrina.Server.Tests;

public sealed class ServerCommandLineTests
{
    /// <summary>
    /// The environment for tests that name none: only HOME is set, so the default paths come out
    /// the same on any machine.
    /// </summary>
    private static readonly Dictionary<string, string?> Home = new() { ["HOME"] = "/home/lina" };

    private static ServerOptions? Parse(params string[] args) => Parse(Home, args);

    /// <summary>
    /// Variables are looked up through a delegate, and a name missing from the dictionary gives
    /// null, just like one set to null there. Anything the parser prints is thrown away.
    /// </summary>
    private static ServerOptions? Parse(Dictionary<string, string?> environment, params string[] args) =>
        ServerCommandLine.Parse(args, name => environment.GetValueOrDefault(name), TextWriter.Null);

    [Fact]
    public void Without_options_the_server_listens_on_loopback_5080_seeds_and_logs()
    {
        var options = Parse()!;

        Assert.Equal(IPAddress.Loopback, options.Host);
        Assert.Equal(5080, options.Port);
        Assert.True(options.Seed);
        Assert.NotNull(options.RequestLog);
        Assert.Equal("/home/lina/.local/share/tavrina/server/tavrina.db", options.DatabasePath);
    }

    /// <summary>
    /// TAVRINA_HOME wins and gets data/server below it, while XDG_DATA_HOME gets tavrina/server. An
    /// empty TAVRINA_HOME counts as unset, and a relative XDG_DATA_HOME is passed over in favour of
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/opt/tavrina", "/data/xdg", "/opt/tavrina/data/server/tavrina.db")]
    [InlineData(null, "/data/xdg", "/data/xdg/tavrina/server/tavrina.db")]
    [InlineData("", "/data/xdg", "/data/xdg/tavrina/server/tavrina.db")]
    [InlineData(null, "relative/xdg", "/home/lina/.local/share/tavrina/server/tavrina.db")]
    [InlineData(null, null, "/home/lina/.local/share/tavrina/server/tavrina.db")]
    public void The_default_database_follows_tavrina_home_then_xdg_data_home_then_home(string? tavrinaHome, string? dataHome, string expected)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/lina", ["TAVRINA_HOME"] = tavrinaHome, ["XDG_DATA_HOME"] = dataHome };

        Assert.Equal(expected, Parse(environment)!.DatabasePath);
    }

    /// <summary>
    /// A value may follow its option as the next argument or after an equals sign. When options
    /// clash the last one counts: ports 7000 and 7001 give 7001, and --no-seed followed by --seed
    /// gives true. Port 0 is taken as it stands.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "6001" }, 6001, "127.0.0.1", true)]
    [InlineData(new[] { "--port=0" }, 0, "127.0.0.1", true)]
    [InlineData(new[] { "--host", "0.0.0.0", "--no-seed" }, 5080, "0.0.0.0", false)]
    [InlineData(new[] { "--host=::1", "--no-seed", "--seed" }, 5080, "::1", true)]
    [InlineData(new[] { "--host", "localhost", "--port", "7000", "--port", "7001" }, 7001, "127.0.0.1", true)]
    public void Options_set_port_host_and_seed_and_a_later_one_wins(string[] args, int port, string host, bool seed)
    {
        var options = Parse(args)!;

        Assert.Equal(port, options.Port);
        Assert.Equal(IPAddress.Parse(host), options.Host);
        Assert.Equal(seed, options.Seed);
    }

    /// <summary>The environment names the database; --postgres wins over it; the password shows nowhere the options are printed.</summary>
    [Theory]
    [InlineData("Host=db.local;Database=shop;Username=kiosk;Password=Sesame-41", null, "db.local:5432/shop")]
    [InlineData("Host=db.local;Database=shop;Username=kiosk;Password=Sesame-41", "Host=10.0.0.9;Port=6543;Database=other", "10.0.0.9:6543/other")]
    [InlineData(null, "Host=10.0.0.9;Database=other;Password=Sesame-41", "10.0.0.9:5432/other")]
    [InlineData(null, null, null)]
    public void The_postgres_database_comes_from_the_environment_or_the_option(string? variable, string? option, string? shown)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/lina", [ServerCommandLine.PostgresVariable] = variable };

        // A null option leaves --postgres out altogether, which differs from passing it without a
        // value.
        var options = option is null ? Parse(environment)! : Parse(environment, "--postgres", option)!;

        // The description is host:port/database, with 5432 filled in when the connection string
        // gives no port. With neither source set, Postgres is null.
        Assert.Equal(shown, options.Postgres?.Description);
        Assert.DoesNotContain("Sesame", options.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// One string has no host, one has an unknown key and one has no key at all. Each holds the
    /// password, so a message that quoted any of them would be caught.
    /// </summary>
    [Theory]
    [InlineData("Password=Sesame-41;Database=shop")]
    [InlineData("Host=db.local;Password=Sesame-41;Colour=blue")]
    [InlineData("Sesame-41")]
    public void A_connection_string_that_makes_no_sense_is_refused_without_repeating_it(string connection)
    {
        var refused = Assert.Throws<ServerOptionsException>(() => Parse("--postgres", connection));

        Assert.StartsWith("--postgres needs a PostgreSQL connection string", refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Sesame", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Trusted_proxies_add_up_and_a_name_is_refused()
    {
        // Repeating this option adds to the list in the order given, unlike --port, where the last
        // one replaces the others.
        Assert.Equal([IPAddress.Loopback, IPAddress.IPv6Loopback], Parse("--trust-proxy", "127.0.0.1", "--trust-proxy=::1")!.TrustedProxies);
        Assert.Empty(Parse()!.TrustedProxies);

        // Host names are not looked up here; only a literal address is taken.
        var refused = Assert.Throws<ServerOptionsException>(() => Parse("--trust-proxy", "nginx"));
        Assert.StartsWith("--trust-proxy needs an IP address", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_database_option_and_quiet_are_taken()
    {
        var options = Parse("--db", "/tmp/shop/one.db", "--quiet")!;

        Assert.Equal("/tmp/shop/one.db", options.DatabasePath);
        // Being quiet means there is no request log at all, where the default is to have one.
        Assert.Null(options.RequestLog);
    }

    [Fact]
    public void Allowed_hosts_add_up_and_the_order_cap_is_taken()
    {
        // Without options there are no extra allowed hosts and the cap is 500 orders. An allowed
        // host may be a bare name, a name with a port, or a bracketed IPv6 address with a port.
        var defaults = Parse()!;
        var options = Parse("--allow-host", "shop.local", "--allow-host=kiosk.example:8443", "--max-orders", "50", "--allow-host", "[::1]:8080")!;

        Assert.Empty(defaults.AllowedHosts);
        Assert.Equal(500, defaults.MaxOrders);
        Assert.Equal(["shop.local", "kiosk.example:8443", "[::1]:8080"], options.AllowedHosts);
        Assert.Equal(50, options.MaxOrders);
    }

    [Fact]
    public void The_bundles_option_names_the_content_folder_made_absolute()
    {
        var options = Parse("--bundles", "relative/bundles")!;

        // A relative folder is resolved against the current directory, so the stored path no
        // longer depends on it.
        Assert.Equal(Path.GetFullPath("relative/bundles"), options.BundlesFolder);
    }

    [Fact]
    public void The_default_content_folder_is_the_nearest_assets_bundles_at_or_above_the_program_else_next_to_it()
    {
        // The random name keeps test runs from meeting in one folder. The first check below also
        // needs that no folder above this one holds assets/bundles.
        var top = Path.Combine(Path.GetTempPath(), "tavrina-server-tests", Guid.NewGuid().ToString("N"));
        var program = Path.Combine(top, "src", "Tavrina.Server", "bin", "Debug", "net10.0");
        Directory.CreateDirectory(program);
        try
        {
            // With no such folder at or above the program, the answer is the one next to it,
            // although it does not exist yet.
            Assert.Equal(Path.Combine(program, "assets", "bundles"), ServerCommandLine.DefaultBundlesFolder(program));

            Directory.CreateDirectory(Path.Combine(top, "assets", "bundles"));
            // Now the search climbs five levels, from net10.0 up to the top folder, and finds this
            // one.
            Assert.Equal(Path.Combine(top, "assets", "bundles"), ServerCommandLine.DefaultBundlesFolder(program));

            // With both folders present the nearer one must win, so the search has to begin at the
            // program's own folder.
            Directory.CreateDirectory(Path.Combine(program, "assets", "bundles"));
            Assert.Equal(Path.Combine(program, "assets", "bundles"), ServerCommandLine.DefaultBundlesFolder(program));
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }

    /// <summary>
    /// Null tells the caller to start nothing. Help has this effect even after other valid options.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--port", "1", "--help")]
    public void Help_asks_for_no_server(params string[] args) => Assert.Null(Parse(args));

    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "http")]
    [InlineData("--port", "-1")]
    [InlineData("--port", "65536")]
    [InlineData("--port", "80.5")]
    [InlineData("--port", "--seed")]
    [InlineData("--host")]
    [InlineData("--host", "example.com")]
    [InlineData("--host", "5080")]
    [InlineData("--host", "127.1")]
    [InlineData("--host", "fe80::1%eth0")]
    [InlineData("--db")]
    [InlineData("--db=")]
    [InlineData("--bundles")]
    [InlineData("--bundles=")]
    [InlineData("--seed=no")]
    [InlineData("--allow-host")]
    [InlineData("--allow-host", "http://shop.local")]
    [InlineData("--allow-host", "shop.local/x")]
    [InlineData("--allow-host", "shop.local:0")]
    [InlineData("--allow-host=")]
    [InlineData("--max-orders", "0")]
    [InlineData("--max-orders", "1000001")]
    [InlineData("--max-orders", "many")]
    [InlineData("--urls", "http://0.0.0.0:80")]
    [InlineData("5080")]
    [InlineData("-p", "5080")]
    public void Bad_options_are_refused_with_a_reason(params string[] args)
    {
        var error = Assert.Throws<ServerOptionsException>(() => Parse(args));

        // The wording is left open here; the message only has to say something.
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }
}
