/*
 * Runs the download routines of BackendClient against a fake HTTP client and checks what their
 * callbacks receive. A bare component hosts each routine, and Step moves the engine on, frame by
 * frame, until the fake answers after two frames. The tests cover lists and pictures that arrive,
 * requests that fail, and a host destroyed while the request is under way.
 */
using Tavrina.App.Shop;
using Tavrina.Platform;
using Tavrina.Platform.Net;

namespace Tavrina.App.Tests.Shop;

public sealed class BackendClientTests
{
    /// <summary>1 × 2 pixels, red above blue.</summary>
    private const string RedOverBluePng =
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAACCAYAAACZgbYnAAAAEklEQVQI12P4z8Dwn4GB4f9/ABH4A/3+c3g5AAAAAElFTkSuQmCC";

    private const string ToysUrl = "http://catalogue.test/Tavrina_app/gettoys.php";
    private const string PictureUrl = "http://catalogue.test/pictures/toy1.png";

    private readonly FakeHttpClient http = new() { FramesToAnswer = 2 };
    private readonly Engine engine;
    private readonly ShopScreen screen;

    /// <summary>
    /// xUnit makes a new instance for each test, so engine, client and screen are fresh every time.
    /// The single step lets the screen go through its first frame before a routine is started on
    /// it.
    /// </summary>
    public BackendClientTests()
    {
        engine = new Engine(services: new TestServices { Http = http });
        screen = (ShopScreen)engine.Create("screen").AddComponent(new ShopScreen());
        engine.Step(1f / 60f);
    }

    [Fact]
    public void A_body_reaches_the_screen_on_the_frame_loop_once_the_request_is_done()
    {
        http.Respond(ToysUrl, "[]");
        string? body = null;

        screen.StartRoutine(BackendClient.Fetch(http, ToysUrl, BodyLimit.List, text => body = text, error => Assert.Fail(error)));
        Step();
        // One frame is too early, as the fake needs two. This shows that the body is not delivered
        // before the request is done.
        Assert.Null(body);
        Step();

        Assert.Equal("[]", body);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(404)]
    public void A_transport_error_goes_to_the_error_callback_and_the_body_is_not_used(int? status)
    {
        // Without a status no answer is registered, which stands for a failed connection. The 404
        // carries a well-formed list, so a client that looked only at the body would wrongly use
        // it.
        if (status is { } code)
        {
            http.Respond(ToysUrl, FakeResponse.Status(code, "Not Found", "[{\"code\":\"1\"}]"));
        }
        string? error = null;
        var bodyUsed = false;

        screen.StartRoutine(BackendClient.Fetch(http, ToysUrl, BodyLimit.List, _ => bodyUsed = true, e => error = e));
        Step(3);

        Assert.False(bodyUsed);
        Assert.NotNull(error);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void A_picture_arrives_decoded_and_named_after_its_address()
    {
        http.Respond(PictureUrl, FakeResponse.Bytes(Convert.FromBase64String(RedOverBluePng)));
        var outcome = new List<Texture2D?>();

        screen.StartRoutine(BackendClient.FetchPicture(http, PictureUrl, engine.Log, outcome.Add));
        Step(3);

        var picture = Assert.Single(outcome);
        Assert.NotNull(picture);
        Assert.Equal((1, 2), (picture.Width, picture.Height));
        Assert.Equal(PictureUrl, picture.Name);
        // Rows count from the bottom, so y 1 is the upper of the two and must be red.
        Assert.Equal(new Rgba(255, 0, 0), picture.GetPixel(0, 1));
    }

    /// <summary>
    /// The three cases fail at different points: no answer at all, an answer with an error status,
    /// and a good answer whose bytes cannot be decoded.
    /// </summary>
    public static TheoryData<string, FakeResponse?> FailedPictures() => new()
    {
        { "no network", null },
        { "an error page", FakeResponse.Status(404, "Not Found", "<html>missing</html>") },
        { "bytes that are not a picture", FakeResponse.Text("wrong") },
    };

    [Theory]
    [MemberData(nameof(FailedPictures))]
    public void A_picture_that_fails_still_ends_its_step_with_no_texture(string what, FakeResponse? response)
    {
        if (response is not null)
        {
            http.Respond(PictureUrl, response);
        }
        var outcome = new List<Texture2D?>();

        screen.StartRoutine(BackendClient.FetchPicture(http, PictureUrl, engine.Log, outcome.Add));
        Step(3);

        // Matches exactly one call, with null. No call would leave a caller waiting for the
        // picture, and two would count it twice.
        Assert.True(outcome is [null], what);
    }

    [Fact]
    public void A_screen_that_goes_before_the_answer_hears_nothing()
    {
        http.Respond(ToysUrl, "[]");
        var heard = false;

        screen.StartRoutine(BackendClient.Fetch(http, ToysUrl, BodyLimit.List, _ => heard = true, _ => heard = true));
        // Destroyed after the request has started but before any step, so the answer comes due
        // with its host gone. Both callbacks set the same flag, so neither success nor error may
        // be reported.
        engine.Destroy(screen.Owner);
        Step(3);

        Assert.False(heard);
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it exists so that routines have a component to run on and to
    /// end with.
    /// </summary>
    private sealed class ShopScreen : Component
    {
    }
}
