/*
 * Turns the arguments and a few environment variables into ServerOptions. Parse sets the defaults,
 * walks the arguments once from left to right, and hands each value to a small parser that returns
 * it or throws ServerOptionsException with a message for the user. The default paths are worked
 * out at the end, for options that were not given. The environment comes in as a function, so a
 * caller can supply its own variables.
 */
using System.Globalization;
using System.Net;

namespace Tavrina.Server;

/// <summary>Reads the server's command line: <c>--port N</c>, <c>--host ADDRESS</c>, <c>--allow-host NAME</c>,
/// <c>--trust-proxy ADDRESS</c>, <c>--db PATH</c>, <c>--postgres CONNECTION</c> (or TAVRINA_SERVER_POSTGRES), <c>--bundles DIR</c>, <c>--max-orders N</c>, <c>--seed</c>/<c>--no-seed</c>, <c>--quiet</c>,
/// <c>--stop-when-input-closes</c> and <c>--help</c>. A later option wins over an earlier one; <c>--allow-host</c> adds up.</summary>
public static class ServerCommandLine
{
    /// <summary>The environment variable that names the PostgreSQL database, so that its password need not be on the command line.</summary>
    public const string PostgresVariable = "TAVRINA_SERVER_POSTGRES";

    /// <summary>
    /// The range check and its error message both use this, so they stay in step.
    /// </summary>
    private const int MaxOrdersLimit = 1_000_000;

    /// <summary>
    /// The defaults 5080 and 500 are written out here by hand, so a change to the constants in
    /// ServerOptions needs the same change in this text.
    /// </summary>
    public const string Usage =
        """
        Usage: tavrina-server [options]
          --port N         port to listen on (default 5080; 0 picks a free port)
          --host ADDRESS   IP address to listen on (default 127.0.0.1; "localhost" means 127.0.0.1)
          --allow-host NAME
                           one more name the server answers to, such as shop.local (any port) or
                           shop.local:8080; repeatable. Requests naming another host are refused
          --trust-proxy ADDRESS
                           a proxy in front of the server, such as 127.0.0.1 for nginx on the
                           same machine: its X-Forwarded-For names the client; repeatable
          --db PATH        SQLite database file (default: $TAVRINA_HOME/data/server/tavrina.db,
                           else $XDG_DATA_HOME/tavrina/server/tavrina.db,
                           else ~/.local/share/tavrina/server/tavrina.db)
          --postgres CONNECTION
                           keep the shop in PostgreSQL instead, such as
                           "Host=db.local;Database=tavrina;Username=shop". Better set
                           TAVRINA_SERVER_POSTGRES to it: a password on the command line
                           can be read by every user of the machine
          --bundles DIR    folder of the content files served under /TavrinaAssets/ (default: the
                           nearest assets/bundles folder at or above the program's folder, else
                           assets/bundles next to the program)
          --max-orders N   how many orders the list may hold before new ones are refused (default 500)
          --seed           put the shop's catalogue into a newly created database (default)
          --no-seed        leave a newly created database's catalogue empty
          --quiet          do not log requests
          --stop-when-input-closes
                           stop when standard input is closed: a program that starts the server for
                           itself keeps a pipe to it, which the system closes when that program ends,
                           also when it crashes
          --help           show this text
        """;

    /// <summary>The options, or null when only the help text was asked for.</summary>
    /// <exception cref="ServerOptionsException">An unknown option, a missing value or a value that makes no sense.</exception>
    public static ServerOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, TextWriter requestLog)
    {
        var host = IPAddress.Loopback;
        var port = ServerOptions.DefaultPort;
        var allowedHosts = new List<string>();
        var trustedProxies = new List<IPAddress>();
        var maxOrders = ServerOptions.DefaultMaxOrders;
        string? databasePath = null;
        string? bundlesFolder = null;
        // Read before the arguments, so that --postgres can replace it. An empty variable counts
        // as unset, but a malformed one ends the parse whatever the arguments say.
        var postgres = environment(PostgresVariable) is { Length: > 0 } fromEnvironment
            ? ParsePostgres(fromEnvironment, PostgresVariable)
            : null;
        var seed = true;
        var quiet = false;
        var stopWhenInputCloses = false;

        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            // The "or" patterns belong together to "name is", so this reads: a value was attached
            // and the name is one of these switches. "--quiet=1" is refused here, while "--quiet"
            // passes.
            if (inlineValue is not null && name is "--seed" or "--no-seed" or "--quiet" or "--stop-when-input-closes" or "--help")
            {
                throw new ServerOptionsException($"{name} takes no value");
            }

            // Takes the text after "=" or else the next argument, moving i on so that the loop
            // doesn't read it again as an option. It must therefore run at most once per option. A
            // following argument that starts with "--" is taken for an option, so "--db --quiet"
            // fails; such a value has to be written as "--db=--quiet".
            string Value() => inlineValue
                ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                    ? args[++i]
                    : throw new ServerOptionsException($"{name} needs a value"));

            switch (name)
            {
                case "--help" or "-h":
                    // Returns at once: later arguments are not looked at, but a mistake in an
                    // earlier one has already thrown.
                    return null;
                case "--port":
                    port = ParsePort(Value());
                    break;
                case "--host":
                    host = ParseHost(Value());
                    break;
                case "--allow-host":
                    allowedHosts.Add(ParseAllowedHost(Value()));
                    break;
                case "--trust-proxy":
                    trustedProxies.Add(ParseAddress(Value(), "--trust-proxy"));
                    break;
                case "--max-orders":
                    maxOrders = ParseMaxOrders(Value());
                    break;
                case "--db":
                    databasePath = Value();
                    // "--db=" gives an empty value, which Path.GetFullPath would reject with an
                    // ArgumentException that Program doesn't catch around Parse. Refusing it here
                    // gives the user a proper message.
                    if (databasePath.Length == 0)
                    {
                        throw new ServerOptionsException("--db needs a file path");
                    }

                    break;
                case "--postgres":
                    postgres = ParsePostgres(Value(), "--postgres");
                    break;
                case "--bundles":
                    bundlesFolder = Value();
                    // Refused for the same reason as an empty --db.
                    if (bundlesFolder.Length == 0)
                    {
                        throw new ServerOptionsException("--bundles needs a folder");
                    }

                    break;
                case "--seed":
                    seed = true;
                    break;
                case "--no-seed":
                    seed = false;
                    break;
                case "--quiet":
                    quiet = true;
                    break;
                case "--stop-when-input-closes":
                    stopWhenInputCloses = true;
                    break;
                default:
                    // Value has not run for this argument, so args[i] is still the option itself,
                    // shown with any "=value" part. Arguments without dashes end up here too.
                    throw new ServerOptionsException($"unknown option \"{args[i]}\"");
            }
        }

        // Both paths are made absolute against the current folder, so a later change of that
        // folder can't move them. Notices stays unset for the caller to fill in, as Program does.
        return new ServerOptions
        {
            Host = host,
            Port = port,
            AllowedHosts = allowedHosts,
            TrustedProxies = trustedProxies,
            MaxOrders = maxOrders,
            DatabasePath = Path.GetFullPath(databasePath ?? DefaultDatabasePath(environment)),
            Postgres = postgres,
            BundlesFolder = Path.GetFullPath(bundlesFolder ?? DefaultBundlesFolder(AppContext.BaseDirectory)),
            Seed = seed,
            RequestLog = quiet ? null : requestLog,
            StopWhenInputCloses = stopWhenInputCloses,
        };
    }

    /// <summary>The database file when <c>--db</c> is not given, from TAVRINA_HOME, XDG_DATA_HOME or HOME.</summary>
    public static string DefaultDatabasePath(Func<string, string?> environment)
    {
        // An empty variable counts as unset. This folder has a layout of its own: /srv/shop gives
        // /srv/shop/data/server/tavrina.db. A relative one is accepted, and Parse makes the result
        // absolute.
        var tavrinaHome = environment("TAVRINA_HOME");
        if (!string.IsNullOrEmpty(tavrinaHome))
        {
            return Path.Combine(tavrinaHome, "data", "server", "tavrina.db");
        }

        // An XDG directory that is not absolute is to be ignored.
        var dataHome = environment("XDG_DATA_HOME");
        // With XDG_DATA_HOME set to /data the file is /data/tavrina/server/tavrina.db; with "data"
        // the home folder is used instead.
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
            {
                // Asks the system rather than the function passed in, so a caller with its own
                // variables must supply HOME to keep the real home folder out of the result. It
                // may come back empty, hence the second check.
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            if (string.IsNullOrEmpty(home))
            {
                throw new ServerOptionsException("no home folder to keep the database in: give --db PATH");
            }

            dataHome = Path.Combine(home, ".local", "share");
        }

        return Path.Combine(dataHome, "tavrina", "server", "tavrina.db");
    }

    /// <summary>
    /// The content folder when <c>--bundles</c> is not given: the first "assets/bundles" found from the program's
    /// folder upwards (in a checkout, the repository's own), else "assets/bundles" next to the program.
    /// </summary>
    public static string DefaultBundlesFolder(string programFolder)
    {
        // The nearest folder wins, and Parent is null at the root, which ends the walk. From
        // /work/shop/bin it tries /work/shop/bin/assets/bundles, then /work/shop/assets/bundles,
        // and so on.
        for (var folder = new DirectoryInfo(programFolder); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "assets", "bundles");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        // This folder was not found by the loop, so it need not exist.
        return Path.Combine(programFolder, "assets", "bundles");
    }

    private static (string Name, string? InlineValue) Split(string argument)
    {
        // Cuts at the first "=", so that a value may hold more of them:
        // "--postgres=Host=db;Database=shop" gives "--postgres" and "Host=db;Database=shop".
        var equals = argument.IndexOf('=');
        // Above 2 means that at least one character stands between the dashes and the "=". "--=x"
        // stays whole and is later reported as unknown, as does an argument that starts with a
        // single dash.
        return argument.StartsWith("--", StringComparison.Ordinal) && equals > 2
            ? (argument[..equals], argument[(equals + 1)..])
            : (argument, null);
    }

    private static int ParsePort(string text)
    {
        // NumberStyles.None allows digits alone, so "-1", "+80" and " 80" fail and the number
        // can't be negative; that leaves the upper end to check. Numbers too large for an int fail
        // in TryParse. 0 passes and asks for a free port.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
        {
            throw new ServerOptionsException($"--port needs a number from 0 to 65535, not \"{text}\"");
        }

        return port;
    }

    private static string ParseAllowedHost(string text)
    {
        // Checked at the start, so that a mistyped name stops the server from starting; the text
        // is passed on unchanged.
        if (!Web.HostAuthority.IsValid(text))
        {
            throw new ServerOptionsException($"--allow-host needs a host name or address, optionally with :PORT, such as shop.local or shop.local:8080, not \"{text}\"");
        }
        return text;
    }

    // The text may hold a password, so it is never repeated in the message.
    private static PostgresTarget ParsePostgres(string text, string source)
    {
        try
        {
            // Parse also throws ArgumentException when the text names no Host, so that case gets
            // the same message.
            return PostgresTarget.Parse(text);
        }
        catch (ArgumentException)
        {
            // source is the option or the variable the text came from, so the user knows which one
            // to correct.
            throw new ServerOptionsException($"{source} needs a PostgreSQL connection string of KEY=VALUE pairs with at least Host, such as \"Host=127.0.0.1;Database=tavrina;Username=shop\"");
        }
    }

    private static int ParseMaxOrders(string text)
    {
        // Digits alone, as for the port, but 0 is refused here: the list must hold at least one
        // order.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count is < 1 or > MaxOrdersLimit)
        {
            throw new ServerOptionsException($"--max-orders needs a number from 1 to {MaxOrdersLimit:N0}, not \"{text}\"");
        }
        return count;
    }

    private static IPAddress ParseHost(string text) => ParseAddress(text, "--host");

    private static IPAddress ParseAddress(string text, string option)
    {
        // Handled before the address check, which would refuse a name. The match is exact, so
        // "Localhost" is refused, and it holds for --trust-proxy as well as --host.
        if (text == "localhost")
        {
            return IPAddress.Loopback;
        }
        // IPAddress alone would read "5080" as 0.0.19.216: an IPv4 address must have its four parts.
        var looksLikeAddress = text.Contains(':') || text.Count(c => c == '.') == 3;
        // A colon lets IPv6 through to TryParse, which still has the last word. "10.1" fails for
        // want of three dots, and "fe80::1%eth0" fails because an address with a zone is not
        // accepted.
        if (!looksLikeAddress || text.Contains('%') || !IPAddress.TryParse(text, out var address))
        {
            throw new ServerOptionsException($"{option} needs an IP address such as 127.0.0.1 or ::1, not \"{text}\"");
        }

        return address;
    }
}
