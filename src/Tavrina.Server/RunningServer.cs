using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Tavrina.Server.Accounts;
using Tavrina.Server.Logging;
using Tavrina.Server.Storage;

namespace Tavrina.Server;

/// <summary>A started server; disposing it stops it, finishes its logs and closes the database.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    private readonly WebApplication app;
    private readonly IShopStore database;
    private readonly PasswordWork passwords;
    private readonly IReadOnlyList<LineLog?> logs;
    private int disposed;

    internal RunningServer(WebApplication app, IShopStore database, PasswordWork passwords, IReadOnlyList<LineLog?> logs, IPAddress host, int port)
    {
        this.app = app;
        this.database = database;
        this.passwords = passwords;
        this.logs = logs;
        Host = host;
        Port = port;
        var hostText = host.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{host}]" : host.ToString();
        Address = "http://" + hostText + ":" + port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The address listened on.</summary>
    public IPAddress Host { get; }

    /// <summary>The port listened on; the one the system picked when port 0 was asked for.</summary>
    public int Port { get; }

    /// <summary>The server's address without a trailing slash, such as "http://127.0.0.1:5080".</summary>
    public string Address { get; }

    /// <summary>How many passwords the server has hashed so far.</summary>
    internal long PasswordHashes => passwords.Hashes;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        using (var grace = new CancellationTokenSource(StopGrace))
        {
            await app.StopAsync(grace.Token).ConfigureAwait(false);
        }

        await app.DisposeAsync().ConfigureAwait(false);
        foreach (var log in logs)
        {
            if (log is not null)
            {
                await log.DisposeAsync().ConfigureAwait(false);
            }
        }
        database.Close();
    }
}
