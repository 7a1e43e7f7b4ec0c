/*
 * Checks the protocol code and the account screen over real HTTP against a server started for the
 * test. One test calls the BackendProtocol URLs and parsers directly through SystemHttpClient, and
 * the other starts the whole app twice over the same stored preferences and credentials. xUnit
 * awaits InitializeAsync before a test body and DisposeAsync after it, and the server's port is
 * known only in between. Answers arrive in real time, so the helpers poll against a wall-clock
 * limit instead of trusting a number of frames.
 */
using System.Diagnostics;
using Tavrina.App.Shop;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Services;

namespace Tavrina.App.Tests.Shop;

/// <summary>The app's own client and account screen against the real local server on loopback.</summary>
public sealed class LocalServerTests : IAsyncLifetime
{
    /// <summary>
    /// Limits a single wait, not a whole test: Wait and RunUntil each start a clock of their own.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    /// <summary>
    /// A plain field, not a shared fixture, so each test gets its own server and a new database
    /// folder, and accounts from one test cannot meet the other.
    /// </summary>
    private readonly LocalServer server = new();

    public Task InitializeAsync() => server.InitializeAsync();

    public Task DisposeAsync() => server.DisposeAsync();

    [Fact]
    public void The_client_signs_up_signs_in_lists_the_catalogue_and_orders_and_cancels()
    {
        // Readable only once the server runs, because the port behind it throws
        // InvalidOperationException before that.
        var settings = server.Settings;
        var http = new SystemHttpClient();
        var log = new Log();
        // The plus sign, ampersand and spaces here would be changed or split in a query string
        // without percent-encoding, so a successful sign-in shows that both ends agree on it.
        const string email = "lina+toys&more@example.com";
        const string password = "sun & moon+8";

        Assert.True(BackendProtocol.IsSignUpCreated(Get(http, BackendProtocol.SignUpUrl(settings, "لينا", email, password, 1))));
        // The same address again, with another name and password, is refused. The next sign-in
        // still gets the first name with the first password, so the refused attempt changed
        // nothing.
        Assert.False(BackendProtocol.IsSignUpCreated(Get(http, BackendProtocol.SignUpUrl(settings, "Lina", email, "another password", 0))));
        Assert.Equal("لينا", Get(http, BackendProtocol.SignInUrl(settings, email, password)));
        Assert.True(BackendProtocol.IsSignInRefused(Get(http, BackendProtocol.SignInUrl(settings, email, "sun & moon+9"))));

        var toys = BackendProtocol.ParseToys(Get(http, BackendProtocol.ToyListUrl(settings)), log).toy;
        var clothes = BackendProtocol.ParseClothes(Get(http, BackendProtocol.ClothesListUrl(settings)), log).clothe;
        Assert.True(toys.Count >= 8);
        Assert.True(clothes.Count >= 8);
        // Asked for directly, because the Get helper applies the list limit and returns text,
        // while a picture needs its own limit and its raw bytes.
        var picture = http.Get(toys[0].image, BodyLimit.Picture);
        Wait(picture);
        Assert.NotNull(ImageDecoder.Decode(picture.Bytes));
        Assert.True(BackendProtocol.IsEmptyOrderList(Get(http, BackendProtocol.OrderListUrl(settings))));

        var toy = toys[0];
        var reference = BackendProtocol.OrderReference(toy.id, isToy: true);
        // Sends the values just as the catalogue listed them. The tuple comparison below then
        // catches any field that was altered on the way to the database or back.
        Assert.True(BackendProtocol.IsOrderStored(Get(http, BackendProtocol.AddOrderUrl(settings, toy.price, toy.image, reference, toy.description))));
        var order = Assert.Single(BackendProtocol.ParseOrders(Get(http, BackendProtocol.OrderListUrl(settings)), log).order);
        Assert.Equal((toy.price, toy.image, reference, toy.description), (order.price, order.image, order.orderID, order.description));

        // Cancelling takes the id the server gave the order, not the product reference. Get only
        // checks that the request had no error, so the list that follows is the proof.
        Get(http, BackendProtocol.CancelOrderUrl(settings, order.id));
        Assert.True(BackendProtocol.IsEmptyOrderList(Get(http, BackendProtocol.OrderListUrl(settings))));
    }

    [Fact]
    public void A_child_creates_an_account_signs_in_and_is_signed_in_silently_at_the_next_start()
    {
        // Both starts share these two stores, which is how the second one knows the account
        // without a form being filled.
        var preferences = new MemoryPreferences();
        var credentials = new MemoryCredentialStore();
        var first = Start(preferences, credentials);
        var screen = first.Engine.FindObjectOfType<Registration>()!;
        screen.accountName!.Text = "سارة";
        screen.emailField!.Text = "sara@example.com";
        screen.passField!.Text = "rainbow-kite";
        screen.passAgain!.Text = "rainbow-kite";
        first.PassGate();
        screen.Register();
        // Signing up leads to the sign-in page and does not sign in, so the address and password
        // are entered again below.
        RunUntil(first, () => screen.loginAndSignupPage!.ActiveSelf);

        screen.emailLoginField!.Text = "sara@example.com";
        screen.passLoginField!.Text = "rainbow-kite";
        screen.Login();
        RunUntil(first, () => screen.profileInfoPage!.ActiveSelf);
        Assert.Equal("سارة", screen.userName!.Text);

        // Written between the starts, so the score on the second screen must come from the
        // preferences.
        preferences.SetString("HighScore", "42");
        var second = Start(preferences, credentials);
        var again = second.Engine.FindObjectOfType<Registration>()!;
        RunUntil(second, () => again.profileInfoPage!.ActiveSelf);
        Assert.Equal("سارة", again.userName!.Text);
        Assert.Equal("42", again.score!.Text);
        Assert.False(again.createAccountOrLoginPage!.ActiveSelf);
    }

    private AppHarness Start(IPreferences preferences, ICredentialStore credentials) =>
        new(preferences: preferences, credentials: credentials, settings: server.Settings, network: new SystemHttpClient());

    /// <summary>A list or a short answer, read as the app reads them.</summary>
    private static string Get(IHttpClient http, string url)
    {
        var request = http.Get(url, BodyLimit.List);
        Wait(request);
        // An empty Error means the exchange itself worked. Refusals such as a wrong password come
        // back as ordinary text and pass here for the caller to judge.
        Assert.Equal("", request.Error);
        return request.Text;
    }

    private static void Wait(HttpRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed < Patience, $"no answer to {request.Url}");
            Thread.Sleep(5);
        }
    }

    /// <summary>Steps frames, letting the requests in flight answer, until the condition holds.</summary>
    private static void RunUntil(AppHarness app, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first frame, so a screen already in place returns at
        // once. The short sleep gives the real server time to answer between frames.
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "the screen never got there");
            app.Frame();
            Thread.Sleep(5);
        }
    }
}
