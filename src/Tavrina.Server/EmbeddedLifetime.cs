using Microsoft.Extensions.Hosting;

namespace Tavrina.Server;

/// <summary>Leaves signals to whoever starts the server: the command line stops it on SIGTERM, a test by disposing it.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
