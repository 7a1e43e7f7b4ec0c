using System.Net;

namespace Tavrina.Server;

/// <summary>How the local shop server is started.</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 5080;

    /// <summary>The address to listen on; loopback unless someone asks for more.</summary>
    public IPAddress Host { get; init; } = IPAddress.Loopback;

    /// <summary>The port to listen on; 0 lets the system pick a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The SQLite database file; its folder is created when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The folder whose files are served under "/TavrinaAssets/" (the content bundles), or null for none.</summary>
    public string? BundlesFolder { get; init; }

    /// <summary>Whether a newly created database gets the shop's catalogue.</summary>
    public bool Seed { get; init; } = true;

    /// <summary>Where one line per request goes (method, path, status, time), or null for none.</summary>
    public TextWriter? RequestLog { get; init; }
}
