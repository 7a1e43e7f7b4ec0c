/*
 * Exercises the gate that holds back requests while a local shop server starts. Expect names the
 * port of the coming server, BeforeSendingAsync returns a task that a request awaits before it is
 * sent, and Settle lets held requests go. The last test leaves Settle to LocalShopServer, which is
 * given the gate when it starts.
 */
namespace Tavrina.Desktop.Tests;

/// <summary>Requests to the shop server the app is starting wait for its start; nothing else ever waits.</summary>
public sealed class LocalServerWaitTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The rows cover no expected port, the right machine on another port, another machine on the
    /// expected port, and a loopback address that differs in both.
    /// </summary>
    public static TheoryData<int?, string> GoStraightOn => new()
    {
        { null, "http://127.0.0.1:5080/toys" },
        { 5080, "http://127.0.0.1:5081/toys" },
        { 5080, "http://shop.example:5080/toys" },
        { 5080, "http://127.0.0.2:5081/toys" },
    };

    [Theory]
    [MemberData(nameof(GoStraightOn))]
    public void Requests_elsewhere_or_with_no_server_coming_do_not_wait(int? expected, string address)
    {
        var wait = new LocalServerWait();
        if (expected is { } port)
        {
            wait.Expect(port);
        }

        // The task is inspected without being awaited, so it has to be complete the moment the
        // call returns.
        Assert.True(wait.BeforeSendingAsync(new Uri(address)).IsCompleted);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/toys")]
    [InlineData("http://localhost:5080/bundles/page1")]
    public async Task A_request_to_the_coming_server_waits_for_its_start_to_be_settled(string address)
    {
        var wait = new LocalServerWait(Patience);
        wait.Expect(5080);

        var held = wait.BeforeSendingAsync(new Uri(address));
        Assert.False(held.IsCompleted);
        wait.Settle();

        await held.WaitAsync(Patience);
        Assert.True(wait.BeforeSendingAsync(new Uri(address)).IsCompleted);
    }

    [Fact]
    public async Task A_start_that_never_settles_holds_a_request_only_for_the_patience()
    {
        var wait = new LocalServerWait(TimeSpan.FromMilliseconds(50));
        // Settle is not called here, so the gate's own 50 ms limit must release the request; the
        // 30 seconds below turn a hang into a failure.
        wait.Expect(5080);

        await wait.BeforeSendingAsync(new Uri("http://127.0.0.1:5080/toys")).WaitAsync(Patience);
    }

    [Fact]
    public async Task The_local_server_settles_the_wait_whatever_comes_of_its_start()
    {
        var log = new Tavrina.Platform.Log();
        var wait = new LocalServerWait(Patience);
        var settings = new Tavrina.Platform.Services.AppSettings { AccountsHost = "127.0.0.1:1", CatalogueHost = "127.0.0.1:1", ShopHost = "127.0.0.1:1" };
        var folder = Directory.CreateTempSubdirectory("tavrina-local-wait-").FullName;
        try
        {
            using var server = LocalShopServer.Start(settings, log, () => null, Path.Combine(folder, "server.log"), Path.Combine(folder, "tavrina.db"), wait);
            Assert.Equal(LocalShopServerOutcome.NoProgram, await server.Outcome.WaitAsync(Patience));

            // The outcome is awaited first, because by then the gate must already be open, even
            // though no server came up.
            Assert.True(wait.BeforeSendingAsync(new Uri("http://127.0.0.1:1/toys")).IsCompleted);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
