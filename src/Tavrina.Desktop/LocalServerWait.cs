namespace Tavrina.Desktop;

/// <summary>
/// Holds back the app's requests to this machine's shop port while the server the app starts for its session is
/// still coming up, so a scene opened at once (a download in the first second) does not fail before the server
/// could answer. Requests elsewhere, and every request once the start is settled or after a bounded wait, go
/// straight on; a server that never comes leaves them to fail as they would have.
/// </summary>
internal sealed class LocalServerWait
{
    /// <summary>Long enough for a first start on a slow machine, short of the shop's own "slow" notice turning into a failure.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(20);

    private readonly TaskCompletionSource settled = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TimeSpan patience;
    private volatile int expectedPort;

    public LocalServerWait(TimeSpan? patience = null)
    {
        this.patience = patience ?? DefaultPatience;
    }

    /// <summary>A server is being started on this port: requests to it wait until <see cref="Settle"/>.</summary>
    public void Expect(int port) => expectedPort = port;

    /// <summary>The start is over, whatever came of it.</summary>
    public void Settle() => settled.TrySetResult();

    /// <summary>Completes at once unless the address is this machine's expected port and the start is not settled.</summary>
    public Task BeforeSendingAsync(Uri address)
    {
        var port = expectedPort;
        if (port == 0 || settled.Task.IsCompleted || !address.IsLoopback || address.Port != port)
        {
            return Task.CompletedTask;
        }
        return settled.Task.WaitAsync(patience).ContinueWith(_ => { }, TaskScheduler.Default);
    }
}
