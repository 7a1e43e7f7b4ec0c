using System.Net;
using Tavrina.Platform.Services;
using Tavrina.Server;

namespace Tavrina.App.Tests.Shop;

/// <summary>The real local shop server on a free loopback port with a database of its own, for one test class.</summary>
public sealed class LocalServer : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavrina-shop-").FullName;
    private RunningServer? server;

    /// <summary>Settings whose accounts, catalogue and shop hosts all name this server.</summary>
    public AppSettings Settings => new()
    {
        AccountsHost = $"127.0.0.1:{Port}",
        CatalogueHost = $"127.0.0.1:{Port}",
        ShopHost = $"127.0.0.1:{Port}",
    };

    private int Port => server?.Port ?? throw new InvalidOperationException("The server has not started.");

    public async Task InitializeAsync() =>
        server = await ServerHost.StartAsync(new ServerOptions
        {
            Host = IPAddress.Loopback,
            Port = 0,
            DatabasePath = Path.Combine(folder, "shop.db"),
        });

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
        Directory.Delete(folder, recursive: true);
    }
}
