/*
 * Checks over HTTP that a client address with too many wrong passwords is refused for a while, at
 * no hashing cost and with nothing in the answer to show it. Each test gets its own server, with
 * one account already signed up, and runs on SQLite and on PostgreSQL through the nested classes.
 * The tests move the shared ManualClock on in place of waiting. They tell a refusal from a checked
 * password by the server's count of hashes.
 */
using System.Net;
using System.Net.Sockets;
using Tavrina.Server.Accounts;

namespace Tavrina.Server.Tests;

public abstract class SignInThrottleTests(StoreKind store) : IAsyncLifetime
{
    public sealed class OnSqlite() : SignInThrottleTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : SignInThrottleTests(StoreKind.Postgres);

    private const string Email = "lina@example.com";
    private const string Password = "Rosegarden7";
    /// <summary>
    /// The server is given this same object, so moving it on here moves the server's time as well.
    /// </summary>
    private readonly ManualClock clock = new();
    private TestServer server = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(store, configure: options => options with { Clock = clock });
        // If the sign-up failed, a wrong answer in the tests would prove nothing, so it is checked
        // here.
        Assert.Contains("successfully", await server.SignUpAsync("Lina", Email, Password), StringComparison.Ordinal);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// A running total for the server, so tests compare it with a value read at their start.
    /// </summary>
    private long Hashes => server.Server.PasswordHashes;

    [SkippableFact]
    public async Task After_five_wrong_passwords_even_the_right_one_is_wrong_at_once_without_hashing_for_a_minute()
    {
        var before = Hashes;
        for (var i = 0; i < SignInThrottle.AttemptsPerWindow; i++)
        {
            Assert.Equal("wrong", await server.SignInAsync(Email, "guess-" + i));
        }
        Assert.Equal(before + 5, Hashes);

        // The password is right, so only the lock-out can make this answer wrong; the hash count
        // below confirms that it was not even checked.
        Assert.Equal("wrong", await server.SignInAsync(Email, Password));
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal("wrong", await server.SignInAsync(Email, "guess-more-" + i));
        }
        // The clock has stood still until now, so this is 59 seconds into the lock-out and the
        // next step makes it exactly 60. The 21 refused tries in between must not have made it
        // longer.
        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal("wrong", await server.SignInAsync(Email, Password));
        Assert.Equal(before + 5, Hashes);

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("Lina", await server.SignInAsync(Email, Password));
        // Five wrong guesses and this one accepted sign-in make six; the refused tries add none.
        Assert.Equal(before + 6, Hashes);
    }

    [SkippableFact]
    public async Task The_refusal_is_the_same_wrong_byte_for_byte()
    {
        // This is the ordinary answer to a wrong password and counts as the first of the five. The
        // loop therefore goes one past the limit, and the right password sent after it meets the
        // lock-out.
        using var first = await server.Client.GetAsync(TestServer.Query("/tavrina_app/sign_in.php", ("email", Email), ("password", "nope")));
        for (var i = 0; i < SignInThrottle.AttemptsPerWindow; i++)
        {
            await server.SignInAsync(Email, "nope");
        }
        using var throttled = await server.Client.GetAsync(TestServer.Query("/tavrina_app/sign_in.php", ("email", Email), ("password", Password)));

        Assert.Equal(HttpStatusCode.OK, throttled.StatusCode);
        Assert.Equal(await first.Content.ReadAsByteArrayAsync(), await throttled.Content.ReadAsByteArrayAsync());
        Assert.Equal(first.Content.Headers.ContentType, throttled.Content.Headers.ContentType);
        Assert.Equal("wrong"u8.ToArray(), await throttled.Content.ReadAsByteArrayAsync());
    }

    [SkippableFact]
    public async Task Guesses_sent_all_at_once_get_no_more_hashing_than_five_sent_one_by_one()
    {
        var before = Hashes;

        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => server.SignInAsync(Email, "burst-" + i)));

        Assert.All(answers, answer => Assert.Equal("wrong", answer));
        // With 24 guesses in flight together, this holds only if an attempt is counted before its
        // password is hashed. Counting once the result was known would let more than five through.
        Assert.Equal(before + SignInThrottle.AttemptsPerWindow, Hashes);
        Assert.Equal("wrong", await server.SignInAsync(Email, Password));
    }

    [SkippableFact]
    public async Task Signing_in_with_an_account_of_ones_own_between_guesses_does_not_wipe_the_slate()
    {
        // Four wrong guesses, one good sign-in and one more wrong guess make five wrong ones, so
        // the last sign-in is refused. Had the good one cleared the count, only one would stand
        // and the answer would be Lina.
        for (var i = 0; i < SignInThrottle.AttemptsPerWindow - 1; i++)
        {
            await server.SignInAsync("someone@example.com", "guess-" + i);
        }
        Assert.Equal("Lina", await server.SignInAsync(Email, Password));
        Assert.Equal("wrong", await server.SignInAsync("someone@example.com", "one more guess"));

        Assert.Equal("wrong", await server.SignInAsync(Email, Password));
    }

    [SkippableFact]
    public async Task Another_client_address_still_signs_in_and_the_lockout_is_noticed_once()
    {
        // Goes three past the limit, so that a notice written for each refusal would show up as
        // more than one.
        for (var i = 0; i < SignInThrottle.AttemptsPerWindow + 3; i++)
        {
            await server.SignInAsync(Email, "guess-" + i);
        }
        // Same account and password from another address: the count belongs to the address and not
        // to the email.
        using var neighbour = ClientFrom(IPAddress.Parse("127.0.0.2"));

        var answer = await neighbour.GetStringAsync(TestServer.Query("/tavrina_app/sign_in.php", ("email", Email), ("password", Password)));

        Assert.Equal("Lina", answer);
        Assert.Equal("wrong", await server.SignInAsync(Email, Password));
        await server.StopAsync();
        var notice = Assert.Single(server.Notices.Split('\n'), line => line.StartsWith("sign-in:", StringComparison.Ordinal));
        // Splitting at \n leaves a \r at the end where lines end in both, so it is trimmed first.
        Assert.Equal("sign-in: 5 wrong passwords from 127.0.0.1 within a minute; its sign-ins are refused for a minute", notice.TrimEnd('\r'));
    }

    // Loopback answers the whole of 127/8, so a second client address needs no second machine.
    private HttpClient ClientFrom(IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellation) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                // Binding before connecting sets the address the server sees as the client's; port
                // 0 lets the system pick a free one.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(IPAddress.Loopback, server.Server.Port, cancellation);
                // From here the stream owns the socket and closes it together with the connection.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                // No stream has taken the socket over when binding or connecting fails, so it has
                // to be closed here.
                socket.Dispose();
                throw;
            }
        },
    })
    {
        // Lets the tests use relative addresses; the connection itself is made by the callback
        // above.
        BaseAddress = new Uri(server.Server.Address),
    };
}
