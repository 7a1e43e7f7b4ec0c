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

    private readonly WebApplication _app;
    private readonly ShopDatabase _database;
    private readonly PasswordWork _passwords;
    private readonly IReadOnlyList<LineLog?> _logs;
    private int _disposed;

    internal RunningServer(WebApplication app, ShopDatabase database, PasswordWork passwords, IReadOnlyList<LineLog?> logs, IPAddress host, int port)
    {
        _app = app;
        _database = database;
        _passwords = passwords;
        _logs = logs;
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
    internal long PasswordHashes => _passwords.Hashes;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        using (var grace = new CancellationTokenSource(StopGrace))
            await _app.StopAsync(grace.Token).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        foreach (var log in _logs)
        {
            if (log is not null)
            {
                await log.DisposeAsync().ConfigureAwait(false);
            }
        }
        _database.Close();
    }
}
