/*
 * Opens the shop on the home scene and reads how the toy and order lists report a request that
 * waits, answers, fails or is asked again. Each test registers its answers with the harness's fake
 * HTTP client first, then opens the shop, which sends the catalogue requests, then steps frames so
 * the answers can land. xUnit builds a new instance for each case, so the harness and its answers
 * start fresh. Time moves by stepped frames, 60 to the second, which is why waits are written as
 * frame counts.
 */
using Tavrina.App.Shell;
using Tavrina.App.Shop;
using Tavrina.Platform;
using Tavrina.Platform.Services;
using Tavrina.Protocol;

namespace Tavrina.App.Tests.Shop;

/// <summary>The shop's lists, on the home screen as a child opens them: waiting, empty, failed, and trying again.</summary>
public sealed class ListStatusTests
{
    private static readonly string ToysUrl = BackendProtocol.ToyListUrl(new AppSettings());
    private static readonly string OrdersUrl = BackendProtocol.OrderListUrl(new AppSettings());

    private readonly AppHarness app = new(SceneNames.Home);

    /// <summary>
    /// Looked up again at each use. The `!` marks only quiet the compiler, so a scene without
    /// GetToys ends the test in a NullReferenceException, not a failed assertion.
    /// </summary>
    private ListStatus ToysStatus => app.Engine.FindObjectOfType<GetToys>()!.status!;

    private GetToys Toys => app.Engine.FindObjectOfType<GetToys>()!;

    private void OpenShop()
    {
        app.Engine.FindObjectOfType<ShopPanel>()!.Open();
        app.Frame();
    }

    /// <summary>The list's answer, what the page shows then: "waiting", "empty", "cards", or the trouble's name.</summary>
    public static TheoryData<FakeResponse, string> Answers => new()
    {
        { FakeResponse.Failure("connection refused"), nameof(ListTrouble.NoConnection) },
        { FakeResponse.Status(500, "Internal Server Error", "[]"), nameof(ListTrouble.NoAnswer) },
        { FakeResponse.Text("<html>the shop is moving</html>"), nameof(ListTrouble.BadAnswer) },
        { FakeResponse.Text("{\"toy\": []}"), nameof(ListTrouble.BadAnswer) },
        { FakeResponse.Text("[]"), "empty" },
        { FakeResponse.Text(ShopStage.ToyList(ShopStage.Toy(1), ShopStage.Toy(2))), "cards" },
    };

    /// <summary>
    /// The 500 case carries the body "[]", which by itself would give "empty", so the status has to
    /// be judged before the body is read.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void A_list_shows_what_became_of_its_request(FakeResponse answer, string shown)
    {
        app.Http.Respond(ToysUrl, answer);

        OpenShop();
        app.Frame(5);

        Assert.False(ToysStatus.IsWaiting);
        Assert.Equal(shown == "empty", ToysStatus.empty!.ActiveSelf);
        Assert.Equal(shown is not ("empty" or "cards"), ToysStatus.failed!.ActiveSelf);
        // The expected text doubles as the enum member's name. "empty" and "cards" mean no trouble
        // and must skip Enum.Parse, which would throw on them.
        Assert.Equal(shown is "empty" or "cards" ? null : Enum.Parse<ListTrouble>(shown), ToysStatus.Trouble);
        Assert.Equal(shown == "cards" ? 2 : 0, Toys.Ready.Count);
        Assert.Equal(shown == "NoConnection", ToysStatus.noConnection!.ActiveInHierarchy);
        Assert.Equal(shown == "BadAnswer", ToysStatus.badAnswer!.ActiveInHierarchy);
    }

    [Fact]
    public void A_slow_server_shows_the_wait_then_says_it_is_slow_and_a_silent_one_ends_in_the_failure()
    {
        // The steps below cover 1 s, then SlowAfter, then 5 s. SlowAfter must therefore lie
        // between about 4 and 9 s, or the 10 s stall ends outside the last step.
        app.Http.StallTime = TimeSpan.FromSeconds(10);
        app.Http.Respond(ToysUrl, FakeResponse.Silence());

        OpenShop();
        app.Frame(60);
        Assert.True(ToysStatus.IsWaiting);
        Assert.False(ToysStatus.slowNote!.ActiveSelf);

        app.Frame((int)(ListStatus.SlowAfter * 60));
        Assert.True(ToysStatus.IsWaiting);
        Assert.True(ToysStatus.slowNote.ActiveSelf);

        app.Frame(5 * 60);
        Assert.False(ToysStatus.IsWaiting);
        Assert.Equal(ListTrouble.NoAnswer, ToysStatus.Trouble);
    }

    [Fact]
    public void Try_again_asks_once_more_and_the_cards_replace_the_failure()
    {
        // No answer is registered for the toy list yet, so its first request fails as
        // NoConnection.
        OpenShop();
        app.Frame(5);
        Assert.Equal(ListTrouble.NoConnection, ToysStatus.Trouble);
        // Counted after the failure, so the check below measures what the button adds, whatever
        // opening the shop had sent.
        var asked = app.Http.RequestedUrls.Count(u => u == ToysUrl);

        app.Http.Respond(ToysUrl, ShopStage.ToyList(ShopStage.Toy(1)));
        app.Click(app.Find("TryAgain"));
        app.Frame(5);

        Assert.Equal(asked + 1, app.Http.RequestedUrls.Count(u => u == ToysUrl));
        Assert.False(ToysStatus.failed!.ActiveSelf);
        Assert.Single(Toys.Ready);
    }

    [Fact]
    public void An_empty_order_list_says_so_and_the_total_says_it_is_on_its_way_until_it_is_written()
    {
        app.Preferences.SetString(Registration.EmailKey, "lina@example.com");
        app.Credentials.Set(Registration.PasswordEntry, "kite-and-moon");
        // Ten frames to an answer keep the list waiting at the check after 3 frames and let it
        // finish within the next 20.
        app.Http.FramesToAnswer = 10;
        app.Http.Respond(OrdersUrl, ShopAnswers.EmptyOrderList);
        OpenShop();
        // Includes inactive objects so that GetOrders is found even while its page is hidden.
        var orders = app.Find("Canvas").GetComponentInChildren<GetOrders>(includeInactive: true)!;

        orders.areYouIn();
        app.Frame(3);
        Assert.True(orders.status!.IsWaiting);
        Assert.Equal(GetOrders.TotalWhileWaiting, orders.count!.Text);

        app.Frame(20);
        Assert.True(orders.status.empty!.ActiveSelf);
        Assert.Equal("0 nis", orders.count.Text);
    }
}
