/*
 * Exercises the account screen: the silent sign-in at start, the sign-up and sign-in forms, and
 * the way into the shop. The silent sign-in reads its address from the preferences and its
 * password from the credential store while the app starts, so tests fill both before building the
 * harness. Form tests go through OpenForms, set the fields, register an answer for the exact URL
 * those fields produce, then submit and step a frame. The outcome is read from which pages and
 * markers are active, what was stored, what was requested and what was logged.
 */
using Tavrina.App.Shop;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Services;
using Tavrina.Protocol;

namespace Tavrina.App.Tests.Shop;

public sealed class RegistrationTests
{
    /// <summary>
    /// The plus sign here, and the ampersand and space in the password, make the URLs depend on
    /// percent-encoding. They also make the raw password differ from its form in a URL.
    /// </summary>
    private const string Email = "lina+shop@example.com";
    private const string Password = "kite&sun 2026";
    /// <summary>
    /// Built with the app's own BackendProtocol, so these tests check when a request is sent and
    /// what follows, not how the URL is spelled.
    /// </summary>
    private static readonly string SignInUrl = BackendProtocol.SignInUrl(new AppSettings(), Email, Password);

    [Fact]
    public void Without_stored_credentials_the_screen_opens_on_the_choice_and_asks_nothing()
    {
        // Neither value, only the address, only the password: a silent sign-in needs both.
        foreach (var (email, password) in new[] { ("", ""), (Email, ""), ("", Password) })
        {
            var preferences = new MemoryPreferences();
            preferences.SetString("email", email);
            var credentials = new ReadCountingCredentialStore();
            credentials.Set("password", password);
            // The start-up check has already run when the constructor returns, so the page and the
            // requests can be read without stepping a frame.
            var app = new AppHarness(preferences: preferences, credentials: credentials);

            Assert.True(Screen(app).createAccountOrLoginPage!.ActiveSelf);
            Assert.Empty(app.Http.RequestedUrls);
            // Reading a secret may wake the desktop's keyring; without an e-mail address there is nothing to read it for.
            Assert.Equal(email == "" ? 0 : 1, credentials.Reads);
        }
    }

    [Fact]
    public void An_old_password_preference_is_moved_to_the_credential_store_and_used_for_the_silent_sign_in()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString("email", Email);
        preferences.SetString("password", Password);
        preferences.SetString("HighScore", "15");
        var http = new FakeHttpClient().Respond(SignInUrl, "لينا");
        // No credential store is passed, so the password can only have come from the preferences
        // filled above.
        var app = new AppHarness(http: http, preferences: preferences);
        app.Frame();
        var screen = Screen(app);

        // Moved, not copied: the password must be gone from the preferences and present in the
        // credential store.
        Assert.False(preferences.HasKey("password"));
        Assert.Equal(Password, app.Credentials.Get("password"));
        Assert.Equal(new[] { SignInUrl }, http.RequestedUrls);
        // Text keeps the name as the server sent it. The shaped form for display is held apart in
        // DisplayedText, which is checked after two more frames.
        Assert.Equal("لينا", screen.userName!.Text);
        app.Frame(2);
        Assert.Equal(Tavrina.Platform.Text.ArabicShaper.Fix("لينا", false, false), screen.userName.DisplayedText);
        Assert.True(screen.profileInfoPage!.ActiveSelf);
        Assert.True(screen.homePage!.ActiveSelf);
        Assert.False(screen.createAccountOrLoginPage!.ActiveSelf);
        Assert.True(screen.scoreObj!.ActiveSelf);
        Assert.Equal("15", screen.score!.Text);
        Assert.False(screen.scoreMsg!.ActiveSelf);
    }

    /// <summary>
    /// A stored "0" and an empty value are treated alike, as no score yet.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("")]
    public void No_high_score_shows_the_message_instead_of_the_score(string highScore)
    {
        var app = SignedInStart(new FakeHttpClient().Respond(SignInUrl, "Lina"), highScore);
        Assert.False(Screen(app).scoreObj!.ActiveSelf);
        Assert.True(Screen(app).scoreMsg!.ActiveSelf);
    }

    /// <summary>
    /// The client has no answers, so the request fails. Losing the network must not erase the
    /// address and password, because the next start needs them for its own silent sign-in.
    /// </summary>
    [Fact]
    public void A_silent_sign_in_without_network_shows_the_failure_and_keeps_the_credentials()
    {
        var app = SignedInStart(new FakeHttpClient(), "");
        var screen = Screen(app);

        Assert.True(screen.loginFailed!.ActiveSelf);
        Assert.True(screen.createAccountOrLoginPage!.ActiveSelf);
        Assert.False(screen.profileInfoPage!.ActiveSelf);
        Assert.Equal(Email, app.Preferences.GetString("email"));
        Assert.Equal(Password, app.Credentials.Get("password"));
        Assert.Contains(app.Log.Lines, l => l.Message == "cannot login");
    }

    /// <summary>
    /// Seven characters are too few for a password and eight are enough, and the repeat is compared
    /// with regard to case. "x.y@z" passes although its dot comes before the @, while "a@bc", with
    /// no dot, is marked. The last entry shows that both markers can appear at once.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool, bool> SignUpForms => new()
    {
        // e-mail, password, again, request sent, e-mail marker, password marker
        { "a@b.c", "12345678", "12345678", true, false, false },
        { "x.y@z", "abcdefgh", "abcdefgh", true, false, false },
        { "a@bc", "12345678", "12345678", false, true, false },
        { "a@b.c", "1234567", "1234567", false, false, true },
        { "a@b.c", "12345678", "12345679", false, false, true },
        { "a@b.c", "Password", "password", false, false, true },
        { "nothing", "short", "short", false, true, true },
    };

    [Theory]
    [MemberData(nameof(SignUpForms))]
    public void Register_checks_the_form_before_anything_is_sent(string email, string pass, string again, bool sent, bool emailMarker, bool passMarker)
    {
        var app = OpenForms();
        var screen = Screen(app);
        screen.accountName!.Text = "لينا";
        screen.emailField!.Text = email;
        screen.passField!.Text = pass;
        screen.passAgain!.Text = again;
        app.PassGate();
        screen.Register();
        app.Frame();

        // Filtered to account requests, because opening the shop has already asked for the
        // catalogue.
        var signUps = AccountRequests(app);
        Assert.Equal(sent, signUps.Count == 1);
        Assert.Equal(emailMarker, screen.emailWrong!.ActiveSelf);
        Assert.Equal(passMarker, screen.passWrong!.ActiveSelf);
        if (sent)
        {
            // The final 0 says that the updates switch was left off. The sign-up test that turns
            // it on expects a 1 there.
            Assert.Equal(BackendProtocol.SignUpUrl(new AppSettings(), "لينا", email, pass, 0), signUps[0]);
        }
    }

    /// <summary>
    /// The word is matched with regard to case, so "Successfully created" is not a success. The
    /// duplicate text means "taken" only with a good status; under a 500 the same text is a plain
    /// failure.
    /// </summary>
    public static TheoryData<FakeResponse, bool, string?> SignUpAnswers => new()
    {
        // the answer, whether the account counts as created, the notice shown on the form
        { FakeResponse.Text("Your account was created successfully, welcome!"), true, null },
        { FakeResponse.Text("Successfully created"), false, "SignUpFailed" },
        { FakeResponse.Text(""), false, "SignUpFailed" },
        { FakeResponse.Text(ShopAnswers.SignUpDuplicate), false, "SignUpTaken" },
        { FakeResponse.Status(500, "Internal Server Error", ShopAnswers.SignUpDuplicate), false, "SignUpFailed" },
        { FakeResponse.Failure("no network"), false, "SignUpFailed" },
    };

    [Theory]
    [MemberData(nameof(SignUpAnswers))]
    public void A_sign_up_is_created_only_when_the_answer_says_successfully_and_otherwise_says_why(FakeResponse answer, bool created, string? notice)
    {
        var app = OpenForms();
        var screen = Screen(app);
        screen.accountName!.Text = "Lina";
        screen.emailField!.Text = Email;
        screen.passField!.Text = Password;
        screen.passAgain!.Text = Password;
        screen.updates!.IsOn = true;
        // Shows the create page first, so that the checks below can tell staying on it from
        // leaving it for the sign-in page.
        app.Engine.FindObjectOfType<AccountPages>()!.ShowCreate();
        // The fake client answers by URL, so name, address, password and the 1 for updates must
        // match the form exactly.
        app.Http.Respond(BackendProtocol.SignUpUrl(new AppSettings(), "Lina", Email, Password, 1), answer);
        // A marker left from an earlier try of the form.
        screen.emailWrong!.SetActive(true);
        app.PassGate();
        screen.Register();
        app.Frame();

        Assert.Equal(created, screen.loginAndSignupPage!.ActiveSelf);
        Assert.Equal(!created, screen.createPage!.ActiveSelf);
        // Success clears the form, including the updates switch. A failure keeps what was typed,
        // so the child can try again without filling it in once more.
        Assert.Equal(created ? "" : Email, screen.emailField.Text);
        Assert.Equal(!created, screen.updates.IsOn);
        Assert.False(screen.emailWrong.ActiveSelf);
        Assert.False(screen.signUpWaiting!.ActiveSelf);
        Assert.Equal(notice == "SignUpTaken", screen.signUpTaken!.ActiveSelf);
        Assert.Equal(notice == "SignUpFailed", screen.signUpFailed!.ActiveSelf);
        Assert.Contains(app.Log.Lines, l => l.Message == (created ? "registered successfully" : "something wrong"));
        // Creating an account does not sign the child in, even when it succeeds.
        Assert.False(Registration.IsSignedIn(app.Engine));
    }

    [Fact]
    public void While_a_sign_up_waits_it_says_so_and_a_second_tap_sends_nothing()
    {
        var app = OpenForms();
        var screen = Screen(app);
        screen.accountName!.Text = "Lina";
        screen.emailField!.Text = Email;
        screen.passField!.Text = Password;
        screen.passAgain!.Text = Password;
        // Both taps and the check fall within the first 10 frames, well before the answer at 30.
        // The 40 frames that follow go past it.
        app.Http.FramesToAnswer = 30;
        app.Http.Respond(BackendProtocol.SignUpUrl(new AppSettings(), "Lina", Email, Password, 0), ShopAnswers.SignUpCreated);
        app.PassGate();

        screen.Register();
        app.Frame(5);
        screen.Register();
        app.Frame(5);

        Assert.True(screen.signUpWaiting!.ActiveSelf);
        Assert.Single(AccountRequests(app));
        app.Frame(40);
        Assert.False(screen.signUpWaiting.ActiveSelf);
        Assert.True(screen.loginAndSignupPage!.ActiveSelf);
        // Counted again after the answer, so a second tap that was merely held back and sent later
        // would be caught.
        Assert.Single(AccountRequests(app));
    }

    /// <summary>
    /// Only the exact body "wrong" is a refusal. With a good status anything else is taken as the
    /// account's name, even "wrong " with a space or an empty text, while a 500 is refused although
    /// its body holds a name.
    /// </summary>
    public static TheoryData<FakeResponse, bool> SignInAnswers => new()
    {
        { FakeResponse.Text("Lina"), true },
        { FakeResponse.Text("wrong "), true },
        { FakeResponse.Text(""), true },
        { FakeResponse.Text("wrong"), false },
        { FakeResponse.Failure("no network"), false },
        { FakeResponse.Status(500, "Internal Server Error", "Lina"), false },
        // A name longer than a short answer may be: the request ends with a transport error.
        { FakeResponse.Text(new string('L', BodyLimit.ShortText.MaxBytes + 1)), false },
    };

    [Theory]
    [MemberData(nameof(SignInAnswers))]
    public void A_form_sign_in_stores_the_credentials_only_when_accepted(FakeResponse answer, bool accepted)
    {
        var app = OpenForms();
        var screen = Screen(app);
        app.Engine.FindObjectOfType<AccountPages>()!.ShowLogin();
        screen.emailLoginField!.Text = Email;
        screen.passLoginField!.Text = Password;
        app.Http.Respond(SignInUrl, answer);
        // Presses the button in the scene instead of calling Login, so the wiring between the two
        // is covered as well.
        app.Click(app.Find("SignInButton"));
        app.Frame();

        Assert.Equal(accepted, Registration.IsSignedIn(app.Engine));
        Assert.Equal(accepted, screen.profileInfoPage!.ActiveSelf);
        Assert.Equal(!accepted, screen.loginFailed!.ActiveSelf);
        Assert.Equal(!accepted, screen.loginPage!.ActiveSelf);
        if (accepted)
        {
            // The name shown is the answer's whole body, so for the empty answer the expected text
            // is empty too.
            Assert.Equal(System.Text.Encoding.UTF8.GetString(answer.Body.ToArray()), screen.userName!.Text);
            Assert.Equal(Email, app.Preferences.GetString("email"));
        }
        // The encoded form is searched for as well, because a logged sign-in URL would hold the
        // password only in that form and a search for the raw text would miss it.
        Assert.DoesNotContain(app.Log.Lines, l => l.Message.Contains(Password) || l.Message.Contains(BackendProtocol.PercentEncode(Password)));
    }

    [Fact]
    public void A_refused_sign_in_then_an_accepted_one_leaves_no_failure_notice_under_the_welcome()
    {
        var app = OpenForms();
        var screen = Screen(app);
        app.Engine.FindObjectOfType<AccountPages>()!.ShowLogin();
        screen.emailLoginField!.Text = Email;
        screen.passLoginField!.Text = "not-the-password";
        // The password is part of the URL, so this refusal and the later acceptance are two
        // separate answers that cannot replace each other.
        app.Http.Respond(BackendProtocol.SignInUrl(new AppSettings(), Email, "not-the-password"), "wrong");
        app.Click(app.Find("SignInButton"));
        app.Frame();
        Assert.True(screen.loginFailed!.ActiveSelf);

        screen.passLoginField.Text = Password;
        app.Http.Respond(SignInUrl, "Lina");
        app.Click(app.Find("SignInButton"));
        app.Frame();

        Assert.True(screen.profileInfoPage!.ActiveSelf);
        // The notice from the first try has to be taken down by the second one.
        Assert.False(screen.loginFailed.ActiveSelf);
    }

    /// <summary>
    /// A single space counts as filled in, so only the address gets a marker, and one empty field
    /// is enough to stop the request.
    /// </summary>
    [Fact]
    public void An_empty_sign_in_field_shows_its_marker_and_nothing_is_sent_while_blanks_count_as_text()
    {
        var app = OpenForms();
        var screen = Screen(app);
        screen.emailLoginField!.Text = "";
        screen.passLoginField!.Text = " ";
        screen.Login();
        Assert.True(screen.emailLoginWrong!.ActiveSelf);
        Assert.False(screen.passLoginWrong!.ActiveSelf);
        Assert.Empty(AccountRequests(app));
    }

    [Fact]
    public void The_ordering_sign_in_turns_the_screen_to_landscape_on_success()
    {
        // Starts in portrait, so landscape at the end has to come from the sign-in and not from
        // the starting size.
        var app = OpenForms(width: 720, height: 1280);
        var screen = Screen(app);
        screen.emailLoginField!.Text = Email;
        screen.passLoginField!.Text = Password;
        app.Http.Respond(SignInUrl, "Lina");
        screen.LoginOrder();
        app.Frame();

        Assert.Equal(ScreenOrientation.LandscapeLeft, app.Engine.Screen.Orientation);
        Assert.True(Registration.IsSignedIn(app.Engine));
    }

    [Fact]
    public void The_shopping_page_opens_the_shop_and_the_carousel_rests_until_it_closes()
    {
        var app = new AppHarness();
        // Four swipes bring the carousel to page 4, where the shop's button is.
        for (var i = 0; i < 4; i++)
        {
            app.SwipeRight();
        }
        app.Click(app.Find("ShopButton"));
        Assert.True(app.Find("Shop").ActiveSelf);

        // This swipe must be ignored while the shop is open. The same gesture after closing moves
        // from page 4 to 3, which shows that the carousel was only resting.
        app.SwipeLeft();
        Assert.Equal(4, app.Engine.FindObjectOfType<Tavrina.App.Shell.SwipeTest>()!.pageNum);
        app.Click(app.Find("CloseButton"));
        // Looks the shop up through the engine, which gives null once no active object has that
        // name.
        Assert.Null(app.Engine.Find("Shop"));
        app.SwipeLeft();
        Assert.Equal(3, app.Engine.FindObjectOfType<Tavrina.App.Shell.SwipeTest>()!.pageNum);
    }

    private static Registration Screen(AppHarness app) => app.Engine.FindObjectOfType<Registration>()!;

    /// <summary>The sign-up and sign-in requests, leaving out the catalogue the shop loads when it opens.</summary>
    private static List<string> AccountRequests(AppHarness app) =>
        app.Http.RequestedUrls.Where(u => u.Contains("/tavrina_app/", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Fills both stores before the harness is built, because the silent sign-in starts with the
    /// app. The single frame lets its answer, or its failure, reach the screen.
    /// </summary>
    private static AppHarness SignedInStart(FakeHttpClient http, string highScore)
    {
        var preferences = new MemoryPreferences();
        preferences.SetString("email", Email);
        preferences.SetString("HighScore", highScore);
        var credentials = new MemoryCredentialStore();
        credentials.Set("password", Password);
        var app = new AppHarness(http: http, preferences: preferences, credentials: credentials);
        app.Frame();
        return app;
    }

    /// <summary>The home screen with the shop open on its forms, nobody signed in.</summary>
    private static AppHarness OpenForms(int width = 1280, int height = 720)
    {
        // The default size is landscape; the ordering test passes a portrait one to see the screen
        // turn.
        var app = new AppHarness(width: width, height: height);
        app.Engine.FindObjectOfType<ShopPanel>()!.Open();
        app.Engine.FindObjectOfType<ShopTabs>()!.ShowAccount();
        app.Frame();
        return app;
    }

    /// <summary>
    /// Passes everything on to a real in-memory store and counts calls to Get alone, so the Set
    /// that prepares a test does not disturb the number.
    /// </summary>
    private sealed class ReadCountingCredentialStore : ICredentialStore
    {
        private readonly MemoryCredentialStore stored = new();

        public int Reads { get; private set; }

        public string Description => stored.Description;

        public string Get(string key)
        {
            // Raised before the lookup, so a read counts whatever the store gives back.
            Reads++;
            return stored.Get(key);
        }

        public void Set(string key, string secret) => stored.Set(key, secret);

        public void Delete(string key) => stored.Delete(key);
    }
}
