/*
 * Checks that starting a second server on a port in use throws an IOException; its separate
 * database path leaves the port as the only clash.
 */
namespace Tavrina.Server.Tests;

public sealed class ServerStartTests
{
    [Fact]
    public async Task A_taken_port_is_reported_as_an_io_error()
    {
        await using var running = await TestServer.StartAsync();

        await Assert.ThrowsAnyAsync<IOException>(() => ServerHost.StartAsync(new ServerOptions
        {
            Port = running.Server.Port,
            DatabasePath = Path.Combine(running.Folder, "other", "tavrina.db"),
        }));
    }
}
