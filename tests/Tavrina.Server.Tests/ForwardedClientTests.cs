namespace Tavrina.Server.Tests;

/// <summary>Behind a proxy the throttle counts each client by the address the proxy says; nobody else can pick one.</summary>
public sealed class ForwardedClientTests
{
    private const string Email = "lina@example.com";
    private const string Password = "Rosegarden7";

    /// <summary>
    /// Five wrong passwords, each sent with an X-Forwarded-For. Through a trusted proxy the guesser alone is
    /// locked out (the header's last address is the one the proxy added); from an untrusted peer the header
    /// is ignored, so varying it buys no more guesses.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "203.0.113.5", "198.51.100.1, 203.0.113.5", "203.0.113.5", "10.0.0.1,203.0.113.5", " 203.0.113.5 " }, "203.0.113.9", "Lina")]
    [InlineData(false, new[] { "203.0.113.1", "203.0.113.2", "203.0.113.3", "203.0.113.4", "203.0.113.5" }, "203.0.113.9", "wrong")]
    [InlineData(true, new[] { "not an address", "", "1.2.3.4.5", "fe80::1%eth0", "203.0.113.5" + "x" }, "203.0.113.9", "Lina")]
    public async Task Wrong_passwords_count_against_the_forwarded_client_only_through_a_trusted_proxy(
        bool trusted, string[] guesserHeaders, string neighbour, string neighbourGets)
    {
        await using var server = await TestServer.StartAsync(configure: options =>
            options with { TrustedProxies = trusted ? [System.Net.IPAddress.Loopback] : [] });
        await server.SignUpAsync("Lina", Email, Password);

        foreach (var header in guesserHeaders)
        {
            Assert.Equal("wrong", await SignIn(server, header, "guess"));
        }

        Assert.Equal(neighbourGets, await SignIn(server, neighbour, Password));
        Assert.Equal("wrong", await SignIn(server, guesserHeaders[^1], Password));
    }

    private static async Task<string> SignIn(TestServer server, string forwardedFor, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, TestServer.Query("/tavrina_app/sign_in.php", ("email", Email), ("password", password)));
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        using var response = await server.Client.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }
}
