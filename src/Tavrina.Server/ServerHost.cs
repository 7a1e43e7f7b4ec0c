using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tavrina.Server.Accounts;
using Tavrina.Server.Logging;
using Tavrina.Server.Storage;
using Tavrina.Server.Web;

namespace Tavrina.Server;

/// <summary>Starts the local shop server inside the calling process, for the command line and for tests alike.</summary>
public static class ServerHost
{
    /// <summary>
    /// Opens (or creates) the database, the SQLite file or the PostgreSQL database, starts listening and returns once requests are answered.
    /// Dispose the result to stop the server and let go of the database file.
    /// </summary>
    /// <exception cref="IOException">The address cannot be listened on, for example because the port is taken.</exception>
    /// <exception cref="Npgsql.NpgsqlException">The PostgreSQL database cannot be reached or refuses the user.</exception>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var guard = new SiteGuard(options.AllowedHosts);
        var notices = options.Notices is null ? null : new LineLog(options.Notices);
        var requestLog = options.RequestLog is null ? null : new LineLog(options.RequestLog);
        IShopStore? database = null;
        WebApplication? app = null;
        try
        {
            ISignInThrottle throttle;
            if (options.Postgres is not null)
            {
                var postgres = await PostgresShopDatabase.OpenAsync(options.Postgres, options.Seed, notices, cancellationToken).ConfigureAwait(false);
                database = postgres;
                throttle = new PostgresSignInThrottle(postgres, options.Clock, notices);
            }
            else
            {
                database = ShopDatabase.Open(options.DatabasePath, options.Seed, notices);
                throttle = new SignInThrottle(options.Clock, notices);
            }
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
            {
                ApplicationName = "tavrina-server",
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Listen(options.Host, options.Port);
            });
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            // Only the server's own troubles, among its notices; requests go to the request log, which never holds a query string.
            builder.Logging.SetMinimumLevel(LogLevel.Warning).AddProvider(new NoticeLoggerProvider(notices));

            app = builder.Build();
            var passwords = new PasswordWork();
            var endpoints = new ShopEndpoints(database, passwords, throttle, new ClientAddress(options.TrustedProxies), options.MaxOrders, notices);
            var dispatcher = new RequestDispatcher(endpoints, new BundleFiles(options.BundlesFolder), guard, requestLog);
            app.Run(dispatcher.HandleAsync);

            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var port = BoundPort(app, options.Port);
            return new RunningServer(app, database, passwords, [requestLog, notices], options.Host, port);
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }
            foreach (var log in new[] { requestLog, notices })
            {
                if (log is not null)
                {
                    await log.DisposeAsync().ConfigureAwait(false);
                }
            }
            database?.Close();
            throw;
        }
    }

    private static int BoundPort(WebApplication app, int requestedPort)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var bound = addresses?.Select(a => new Uri(a)).FirstOrDefault();
        return bound?.Port ?? requestedPort;
    }
}
