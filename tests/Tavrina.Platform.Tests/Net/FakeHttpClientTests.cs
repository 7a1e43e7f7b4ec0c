/*
 * Checks the fake HTTP client that an engine built on TestServices uses: which answer an address
 * gets, how status and body show up in the request, and when a request ends. Without a delay or a
 * silent answer the request is already done when Get returns, so those tests read it at once. The
 * timed tests step a TestWorld instead, and Waiter supplies the routine that yields on a request
 * and notes when it resumed.
 */
using System.Collections;
using System.Text;
using Tavrina.Platform.Net;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Net;

public sealed class FakeHttpClientTests
{
    [Fact]
    public void The_engine_of_a_test_has_no_network_unless_told_otherwise()
    {
        var engine = new Engine(new TestServices());

        var request = engine.Http.Get("http://127.0.0.1:5080/tavrina_app/sign_in.php?email=a&password=b", BodyLimit.ShortText);

        Assert.True(request.IsDone);
        Assert.Equal(FakeHttpClient.NoNetwork, request.Error);
        // A null status means that no HTTP answer came at all, unlike an error status such as 404.
        Assert.Null(request.StatusCode);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void Answers_come_from_the_address_table_then_the_handler_and_every_address_is_kept_in_order()
    {
        // Returning null means the handler has no answer, and the request then fails with
        // NoNetwork.
        var http = new FakeHttpClient { Handler = url => url.EndsWith(".png", StringComparison.Ordinal) ? FakeResponse.Bytes([1, 2, 3]) : null };
        // The second address also matches the handler's .png rule, so getting the table's text
        // proves that the table is asked first.
        http.Respond("http://h/a", "first").Respond("http://h/b.png", FakeResponse.Text("from the table"));

        var a = http.Get("http://h/a", BodyLimit.ShortText);
        var picture = http.Get("http://h/b.png", BodyLimit.Picture);
        var other = http.Get("http://h/c.png", BodyLimit.Picture);
        // Differs from the first address only in case, which shows that the lookup is
        // case-sensitive.
        var unknown = http.Get("http://h/A", BodyLimit.ShortText);

        Assert.Equal("first", a.Text);
        Assert.Equal("from the table", picture.Text);
        Assert.Equal(new byte[] { 1, 2, 3 }, other.Bytes);
        Assert.Equal(FakeHttpClient.NoNetwork, unknown.Error);
        Assert.Equal(["http://h/a", "http://h/b.png", "http://h/c.png", "http://h/A"], http.RequestedUrls);
    }

    /// <summary>
    /// Errors begin at 400, so 399 gives an empty error. An empty reason leaves no trailing space
    /// after the code.
    /// </summary>
    [Theory]
    [InlineData(404, "Not Found", "HTTP/1.1 404 Not Found")]
    [InlineData(503, "", "HTTP/1.1 503")]
    [InlineData(399, "Odd", "")]
    public void An_error_status_gives_its_status_line_and_keeps_the_body(int status, string reason, string error)
    {
        var http = new FakeHttpClient().Respond("http://h/x", FakeResponse.Status(status, reason, "body"));

        var request = http.Get("http://h/x", BodyLimit.ShortText);

        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("body", request.Text);
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_text_but_stays_in_the_bytes()
    {
        // Three mark bytes and five letters make eight bytes: Text drops the mark, while Bytes
        // returns all eight.
        byte[] body = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("wrong")];
        var http = new FakeHttpClient().Respond("http://h/x", FakeResponse.Bytes(body));

        var request = http.Get("http://h/x", BodyLimit.ShortText);

        Assert.Equal("wrong", request.Text);
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void A_slow_answer_holds_the_routine_until_its_frame()
    {
        var world = new TestWorld();
        var http = new FakeHttpClient { FramesToAnswer = 3 }.Respond("http://h/x", "late");
        var host = (Waiter)world.Engine.Create("host").AddComponent(new Waiter());
        world.Frame();
        // The delay counts from this frame: after two more frames the routine still waits, and the
        // third resumes it, at madeIn + 3.
        var madeIn = world.FrameCount;

        host.StartRoutine(host.Fetch(http, "http://h/x"));
        world.Frame(2);
        Assert.Null(host.Text);

        world.Frame();
        Assert.Equal("late", host.Text);
        Assert.Equal(madeIn + 3, host.ResumedInFrame);
    }

    /// <summary>
    /// Ten bytes sit exactly on the limit and pass; eleven is the smallest length refused.
    /// </summary>
    [Theory]
    [InlineData(10, "")]
    [InlineData(11, "the answer announces 11 bytes, more than the 10 bytes a tiny answer may have")]
    public void A_body_over_the_requests_limit_ends_as_the_real_client_ends_it(int length, string error)
    {
        var http = new FakeHttpClient().Respond("http://h/x", new string('a', length));

        var request = http.Get("http://h/x", new BodyLimit("a tiny answer", 10));

        Assert.Equal(error, request.Error);
        // A refused body is dropped whole, not cut down to the first ten bytes.
        Assert.Equal(error == "" ? length : 0, request.Bytes.Length);
        Assert.Equal([new BodyLimit("a tiny answer", 10)], http.RequestedLimits);
    }

    [Fact]
    public void A_silent_host_holds_the_request_for_the_stall_time_of_game_time_then_it_ends_as_stalled()
    {
        var world = new TestWorld();
        var http = new FakeHttpClient { StallTime = TimeSpan.FromSeconds(2) }.Respond("http://h:81/x", FakeResponse.Silence());
        world.Frame();

        var request = http.Get("http://h:81/x", BodyLimit.ShortText);
        // Stall time follows the seconds handed to Frame, not the clock: 1.5 is short of 2, and
        // another 0.5 reaches it exactly, which is enough to end the request.
        world.Frame(1, 1.5f);
        var doneBefore = request.IsDone;
        world.Frame(1, 0.5f);

        Assert.False(doneBefore);
        Assert.True(request.IsDone);
        Assert.Equal(TransferErrors.NoAnswer("h:81", TimeSpan.FromSeconds(2)), request.Error);
        // Spells the message out, so a change of wording inside TransferErrors is noticed too.
        Assert.Equal("no answer from h:81 for 2 s", request.Error);
        Assert.True(request.Stalled);
    }

    [Fact]
    public void A_request_ends_once()
    {
        var request = new HttpRequest("http://h/x");
        request.Fail("cut");

        // The first ending stands: a second one throws and leaves the error as it was.
        Assert.Throws<InvalidOperationException>(() => request.Respond(200, []));
        Assert.Equal("cut", request.Error);
    }

    private sealed class Waiter : Component
    {
        public string? Text { get; private set; }

        public long ResumedInFrame { get; private set; }

        public IEnumerator Fetch(IHttpClient http, string url)
        {
            var request = http.Get(url, BodyLimit.ShortText);
            // Suspends the routine until the request is done. Both properties are set after this,
            // so a null Text means it is still waiting.
            yield return request;
            Text = request.Text;
            ResumedInFrame = Engine.Time.FrameCount;
        }
    }
}
