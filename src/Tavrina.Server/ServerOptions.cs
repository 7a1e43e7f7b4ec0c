using System.Net;

namespace Tavrina.Server;

/// <summary>How the local shop server is started.</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 5080;
    public const int DefaultMaxOrders = 500;

    /// <summary>The address to listen on; loopback unless someone asks for more.</summary>
    public IPAddress Host { get; init; } = IPAddress.Loopback;

    /// <summary>The port to listen on; 0 lets the system pick a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The SQLite database file; its folder is created when missing. Unused when <see cref="Postgres"/> is set.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>
    /// The PostgreSQL database to keep the shop in instead of the SQLite file, or null for the file. Instances
    /// on one database share everything that decides an answer, the sign-in throttle's counts included.
    /// </summary>
    public PostgresTarget? Postgres { get; init; }

    /// <summary>The folder whose files are served under "/TavrinaAssets/" (the content bundles), or null for none.</summary>
    public string? BundlesFolder { get; init; }

    /// <summary>Whether a newly created database gets the shop's catalogue.</summary>
    public bool Seed { get; init; } = true;

    /// <summary>
    /// More names the server answers to besides its own address, "localhost" and 127.0.0.1, each a host name
    /// or address ("shop.local", any port) or one with a port ("shop.local:8080").
    /// </summary>
    public IReadOnlyList<string> AllowedHosts { get; init; } = [];

    /// <summary>
    /// The proxies (nginx in front of several instances) whose X-Forwarded-For is believed: a request that comes
    /// from one of these addresses is from the client the header's last address names. From anyone else the
    /// header is ignored, so a client cannot choose the address it is counted by.
    /// </summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>How many orders the list may hold; a new order beyond that is refused, never one dropped.</summary>
    public int MaxOrders { get; init; } = DefaultMaxOrders;

    /// <summary>Where one line per request goes (method, path, status, time), or null for none.</summary>
    public TextWriter? RequestLog { get; init; }

    /// <summary>Where the server's own notices and troubles go, one line each, or null for none.</summary>
    public TextWriter? Notices { get; init; }

    /// <summary>
    /// Whether the command line stops the server when its standard input is closed, so a server started for one
    /// program's session never outlives that program.
    /// </summary>
    public bool StopWhenInputCloses { get; init; }

    /// <summary>The clock the sign-in throttle reads.</summary>
    internal TimeProvider Clock { get; init; } = TimeProvider.System;
}
