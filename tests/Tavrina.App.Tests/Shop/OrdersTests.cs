/*
 * Follows an order through the shop: tapping a product card, listing the orders with their total,
 * and cancelling one. Each test gets a new ShopStage whose gate the constructor has already
 * passed; it registers answers, builds a grid, lets it settle, then taps or steps frames. Building
 * comes after the answers are set because it requests the list. Results are read from the requests
 * sent, the cues played, the rows, the total's text and the log.
 */
using Tavrina.App.Shop;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Text;

namespace Tavrina.App.Tests.Shop;

/// <summary>Adding a card to the cart, the orders page with its total, and cancelling an order.</summary>
public sealed class OrdersTests
{
    private const string Description = "دمية & 25 سم";
    /// <summary>
    /// Written out by hand, not computed with the app's encoder, so a change in encoding shows as a
    /// failure. Spaces must become %20 and the ampersand %26, or the description would be cut short
    /// in the query.
    /// </summary>
    private const string EncodedDescription = "%D8%AF%D9%85%D9%8A%D8%A9%20%26%2025%20%D8%B3%D9%85";
    private const string Picture = "http://catalogue.test/pictures/doll.png";
    private const string EncodedPicture = "http%3A%2F%2Fcatalogue.test%2Fpictures%2Fdoll.png";

    private readonly ShopStage stage = new();

    // A grown-up has said yes: what follows the gate is what these tests check.
    public OrdersTests() => stage.PassGate();

    /// <summary>
    /// The reference is the product's id followed by a letter for its catalogue, so id 7 gives "7T"
    /// among the toys and "7C" among the clothes.
    /// </summary>
    [Theory]
    [InlineData(ShopGrid.Toys, "7T")]
    [InlineData(ShopGrid.Clothes, "7C")]
    public void Adding_a_card_sends_its_listed_values_with_the_order_reference(ShopGrid grid, string reference)
    {
        stage.SignIn();
        ListOneProduct(grid);
        stage.Build(grid);
        stage.Settle();

        ShopStage.Button(Assert.Single(stage.Cards(grid))).Click();

        // No frame runs between the tap and this check, so the request has to be sent during the
        // click itself.
        Assert.Equal(
            ShopStage.AddOrderPrefix + "price=30&image=" + EncodedPicture + "&orderID=" + reference + "&description=" + EncodedDescription,
            stage.Http.RequestedUrls[^1]);
        Assert.Equal(BodyLimit.ShortText, stage.Http.RequestedLimits[^1]);
    }

    /// <summary>
    /// The match is exact: another case, a trailing newline or a leading space all count as a
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("Done", 1)]
    [InlineData("done", 0)]
    [InlineData("Done\n", 0)]
    [InlineData(" Done", 0)]
    [InlineData("could not store the order", 0)]
    [InlineData("", 0)]
    public void Only_the_body_Done_plays_the_carts_cue_and_any_other_says_the_order_was_not_added(string body, int cues)
    {
        var card = SignedInToyCard();
        // Answers only the add-order address, whose query varies with the card. Null leaves other
        // requests to the client's usual handling.
        stage.Http.Handler = url => url.StartsWith(ShopStage.AddOrderPrefix, StringComparison.Ordinal) ? FakeResponse.Text(body) : null;

        ShopStage.Button(card).Click();
        stage.Frame(2);

        // A cue that never played has no entry in the dictionary, hence the default of 0.
        Assert.Equal(cues, stage.Cart.PlayCounts.GetValueOrDefault(ShopStage.Cue));
        // Exactly one of the two cues plays: "Done" gives 1 for the cart and 0 for the failure,
        // and any other body the reverse.
        Assert.Equal(1 - cues, stage.OrderFailed.PlayCounts.GetValueOrDefault(ShopStage.Cue));
        Assert.True(stage.Log.Contains(LogLevel.Information, body));
        // Vibration belongs to the login prompt, so a signed-in child must not feel one even when
        // the order is refused.
        Assert.Equal(0, stage.Vibrations);
    }

    [Fact]
    public void Taps_on_a_card_while_its_order_is_on_the_way_send_one_order_and_the_next_tap_after_the_answer_another()
    {
        var card = SignedInToyCard();
        // Four taps with 2 frames each take 8 frames, so they all fall before the answer at 20.
        // The 30 frames after them carry the order past its answer.
        stage.Http.FramesToAnswer = 20;
        stage.Http.Handler = url => url.StartsWith(ShopStage.AddOrderPrefix, StringComparison.Ordinal) ? FakeResponse.Text("Done") : null;
        int Orders() => stage.Http.RequestedUrls.Count(u => u.StartsWith(ShopStage.AddOrderPrefix, StringComparison.Ordinal));

        for (var tap = 0; tap < 4; tap++)
        {
            ShopStage.Button(card).Click();
            stage.Frame(2);
        }
        Assert.Equal(1, Orders());

        stage.Frame(30);
        Assert.Equal(1, stage.Cart.PlayCounts.GetValueOrDefault(ShopStage.Cue));
        // The card must accept taps again once the answer is in; a block that was never lifted
        // would leave the count at 1.
        ShopStage.Button(card).Click();
        stage.Frame(2);
        Assert.Equal(2, Orders());
    }

    [Fact]
    public void An_add_order_that_fails_on_the_way_says_so_and_logs_why()
    {
        // Nothing is registered for the add-order address, so the fake client ends the request
        // with its no-network error.
        var card = SignedInToyCard();

        ShopStage.Button(card).Click();
        stage.Frame(2);

        Assert.Empty(stage.Cart.PlayCounts);
        Assert.Equal(1, stage.OrderFailed.PlayCounts.GetValueOrDefault(ShopStage.Cue));
        Assert.True(stage.Log.Contains(LogLevel.Warning, "The order was not added: " + FakeHttpClient.NoNetwork));
        // Shows that the request did go out, so the failure cue came from the transport and not
        // from a tap that was ignored.
        Assert.Contains(stage.Http.RequestedUrls, u => u.StartsWith(ShopStage.AddOrderPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// An address without a password, or a password without an address, counts as not signed in,
    /// just like having neither.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("lina@example.com", "")]
    [InlineData("", "kite-and-moon")]
    public void A_child_not_signed_in_gets_the_login_prompt_and_no_request(string email, string password)
    {
        stage.List(ShopGrid.Toys, 1);
        stage.Build(ShopGrid.Toys);
        stage.Settle();
        stage.App.Preferences.SetString("email", email);
        stage.App.Credentials.Set("password", password);
        // Taken after the catalogue has loaded, so that anything sent by the tap or by areYouIn
        // would raise it.
        var requestsBefore = stage.Http.RequestedUrls.Count;

        ShopStage.Button(stage.Toys.Ready[0]).Click();
        Assert.Equal(1, stage.Vibrations);
        Assert.Equal(1, stage.Profile.PlayCounts[ShopStage.Cue]);

        stage.Orders.areYouIn();
        stage.Settle();

        // The counts add up over both attempts: the card gave the first prompt and the orders
        // button the second.
        Assert.Equal(2, stage.Vibrations);
        Assert.Equal(2, stage.Profile.PlayCounts[ShopStage.Cue]);
        Assert.Equal(requestsBefore, stage.Http.RequestedUrls.Count);
        Assert.False(stage.OrdersPage.ActiveSelf);
        Assert.True(stage.ToysPage.ActiveSelf);
        Assert.False(stage.Total.ActiveSelf);
    }

    [Fact]
    public void Without_a_profile_object_the_prompt_still_vibrates_and_says_why_in_the_log()
    {
        // With its object inactive the animator is not found by name. The prompt must then log a
        // warning and still vibrate instead of throwing.
        stage.Profile.Owner.SetActive(false);
        stage.Frame();

        stage.Orders.areYouIn();

        Assert.Equal(1, stage.Vibrations);
        Assert.True(stage.Log.Contains(LogLevel.Warning, "There is no animator on an object named 'profile' to play 'YouHaveToLoginAnim'."));
    }

    [Fact]
    public void Opening_the_orders_page_shows_it_with_the_total_and_hides_the_catalogues()
    {
        stage.Frame();
        stage.SignIn();

        // Checked without a frame in between, so the pages, the total and the list request must
        // all change within this call.
        stage.Orders.areYouIn();

        Assert.True(stage.OrdersPage.ActiveSelf);
        Assert.False(stage.ToysPage.ActiveSelf);
        Assert.False(stage.ClothesPage.ActiveSelf);
        Assert.True(stage.Total.ActiveSelf);
        Assert.True(stage.TotalCaption.ActiveSelf);
        Assert.Equal(1, stage.Requests(ShopStage.OrdersUrl));
    }

    [Fact]
    public void An_order_row_shows_the_order_and_its_cancel_button_sends_the_orders_id()
    {
        stage.Http.Respond(ShopStage.OrdersUrl, ShopStage.OrderList(new Order { price = "30", description = Description, image = Picture, orderID = "7T", id = "41" }));
        stage.Build(ShopGrid.Orders);
        stage.Settle();

        var row = Assert.Single(stage.Orders.Ready);
        // The row's five texts in slot order: price caption, price, description, product
        // reference, and the server's id for the order. The Arabic ones are compared in shaped
        // form.
        Assert.Equal([ArabicShaper.Fix("السعر:"), "30 nis", ArabicShaper.Fix(Description), "7T", "41"], ShopStage.Texts(row, 5));
        Assert.Equal(ArabicShaper.Fix("إلغاء"), row.Find("button/caption")!.GetComponent<Label>()!.Text);

        ShopStage.Button(row).Click();

        // The cancel carries the order's id, 41, and not the product reference 7T that stands
        // beside it in the row.
        Assert.Equal(ShopStage.CancelPrefix + "41", stage.Http.RequestedUrls[^1]);
        Assert.Equal(BodyLimit.ShortText, stage.Http.RequestedLimits[^1]);
    }

    /// <summary>
    /// Each entry holds the server's body, the number of rows and the total's text. Valid lists
    /// with nothing in them give "0 nis", while text that cannot be read leaves the total blank; 30
    /// and 45 add up to "75 nis".
    /// </summary>
    public static TheoryData<string, int, string> OrderLists => new()
    {
        { "[{\"result\":\"empty\"}]", 0, "0 nis" },
        { "[]", 0, "0 nis" },
        { ShopStage.OrderList(ShopStage.Order(1, "30"), ShopStage.Order(2, "45")), 2, "75 nis" },
        // With anything after it the marker is a list of one order that has none of the members.
        { "[{\"result\":\"empty\"}]\n", 1, "0 nis" },
        // An unreadable list shows no total at all.
        { "not a list", 0, "" },
        { "[{\"price\":\"30\"", 0, "" },
    };

    [Theory]
    [MemberData(nameof(OrderLists))]
    public void The_total_is_the_sum_of_the_listed_prices(string body, int rows, string total)
    {
        stage.Http.Respond(ShopStage.OrdersUrl, body);

        stage.Build(ShopGrid.Orders);
        stage.Settle();

        Assert.Equal(rows, stage.Orders.Ready.Count);
        Assert.Equal(total, stage.TotalText);
    }

    /// <summary>
    /// The second order always adds 45, so the first price shows in the difference: 30 gives 75,
    /// anything refused leaves 45. Signs, spaces, separators, Arabic-Indic digits and a number
    /// beyond the 32-bit range are all refused.
    /// </summary>
    [Theory]
    [InlineData("30", "75 nis")]
    [InlineData("abc", "45 nis")]
    [InlineData("-5", "45 nis")]
    [InlineData("+5", "45 nis")]
    [InlineData("3.5", "45 nis")]
    [InlineData("1,000", "45 nis")]
    [InlineData(" 30", "45 nis")]
    [InlineData("٣٠", "45 nis")]
    [InlineData("99999999999", "45 nis")]
    [InlineData("", "45 nis")]
    public void A_price_that_is_not_a_whole_decimal_number_adds_nothing_and_the_list_is_still_built(string price, string total)
    {
        stage.Http.Respond(ShopStage.OrdersUrl, ShopStage.OrderList(ShopStage.Order(1) with { price = price }, ShopStage.Order(2, "45")));

        stage.Build(ShopGrid.Orders);
        stage.Settle();

        Assert.Equal(2, stage.Orders.Ready.Count);
        // The row repeats the price exactly as sent, even when it adds nothing to the total: "abc"
        // is shown as "abc nis".
        Assert.Equal(price + " nis", ShopStage.Slot(stage.Orders.Ready[0], 1).Text);
        Assert.Equal(total, stage.TotalText);
    }

    /// <summary>
    /// Null stands for a request that never got an answer. The 500 case carries the body for an
    /// empty list; either way the total reads 0, unlike an unreadable list, whose total stays
    /// blank.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(500)]
    public void An_order_list_that_fails_shows_no_rows_and_the_total_0(int? status)
    {
        stage.Http.Respond(ShopStage.OrdersUrl, status is { } s ? FakeResponse.Status(s, "Server Error", "[{\"result\":\"empty\"}]") : FakeResponse.Failure("connection refused"));

        stage.Build(ShopGrid.Orders);
        stage.Settle();

        Assert.Empty(stage.Orders.Ready);
        Assert.Equal("0 nis", stage.TotalText);
    }

    [Fact]
    public void The_total_is_written_only_after_the_last_picture()
    {
        stage.Http.Respond(ShopStage.OrdersUrl, ShopStage.OrderList(ShopStage.Order(1, "30"), ShopStage.Order(2, "45")));
        // Spreads the list and its pictures over several frames, so the 40 steps below pass
        // through both the waiting and the finished state.
        stage.Http.FramesToAnswer = 3;
        stage.Build(ShopGrid.Orders);

        for (var frame = 0; frame < 40; frame++)
        {
            stage.Frame();
            var last = stage.Orders.Ready.LastOrDefault();
            // A row's placeholder is switched off once its picture has been dealt with, so the
            // last row's placeholder tells when the total is due.
            var lastHandled = last is not null && !ShopStage.Placeholder(last).ActiveSelf;
            // Until then it says the total is on its way rather than showing the caption alone.
            Assert.Equal(lastHandled ? "75 nis" : GetOrders.TotalWhileWaiting, stage.TotalText);
        }
        // Without this the loop would also pass if the last picture never arrived and the waiting
        // text stayed to the end.
        Assert.Equal("75 nis", stage.TotalText);
    }

    [Fact]
    public void A_cancel_builds_the_list_again_2_seconds_after_the_server_answers()
    {
        stage.Http.Respond(ShopStage.OrdersUrl, ShopStage.OrderList(ShopStage.Order(1), ShopStage.Order(2)));
        stage.Build(ShopGrid.Orders);
        stage.Settle();
        stage.Http.Respond(ShopStage.CancelPrefix + "42", "order 42 deleted");
        // Replaces the earlier answer for the same address. It has to be in place before the
        // rebuild asks for the list, and the rows already built are not touched by it.
        stage.Http.Respond(ShopStage.OrdersUrl, ShopStage.OrderList(ShopStage.Order(1)));
        // The answer takes half a second, so waiting from the press instead would show.
        stage.Http.FramesToAnswer = 30;
        var listsBefore = stage.Requests(ShopStage.OrdersUrl);

        // The second row is order 42, the one the registered cancel answer belongs to.
        ShopStage.Button(stage.Orders.Ready[1]).Click();
        while (!stage.Log.Contains(LogLevel.Information, "order 42 deleted"))
        {
            stage.Frame();
        }
        var answeredAt = stage.Engine.Time.Time;
        // Stops on the last frame before 2 seconds have passed. At 60 frames a second that is 119
        // frames, or about 1.983 s, since one more would reach 2.0. The 0.001 keeps rounding from
        // adding that frame.
        while (stage.Engine.Time.Time + AppHarness.Step < answeredAt + 2 - 0.001)
        {
            stage.Frame();
        }
        Assert.Equal(listsBefore, stage.Requests(ShopStage.OrdersUrl));
        Assert.Equal(2, stage.Orders.Ready.Count);

        // Two frames cross the 2 second mark, and the list must be requested once there, not once
        // per frame.
        stage.Frame(2);
        Assert.Equal(listsBefore + 1, stage.Requests(ShopStage.OrdersUrl));

        // Two seconds leave room for the new list and then its picture, each of which takes 30
        // frames to answer.
        stage.Frame(120);
        Assert.Equal(["1T"], stage.Orders.Ready.Select(r => ShopStage.Slot(r, 3).Text));
        Assert.Equal("10 nis", stage.TotalText);
    }

    [Fact]
    public void A_cancel_that_fails_leaves_the_list_as_it_is()
    {
        stage.Http.Respond(ShopStage.OrdersUrl, ShopStage.OrderList(ShopStage.Order(1), ShopStage.Order(2)));
        stage.Build(ShopGrid.Orders);
        stage.Settle();
        var rows = stage.Orders.Ready.ToArray();
        var listsBefore = stage.Requests(ShopStage.OrdersUrl);

        ShopStage.Button(rows[0]).Click();
        // Five seconds is well past the 2 second delay of a successful cancel, so a rebuild
        // started by mistake would have shown up.
        stage.Frame(5 * 60);

        Assert.Equal(ShopStage.CancelPrefix + "41", stage.Http.RequestedUrls[^1]);
        Assert.Equal(listsBefore, stage.Requests(ShopStage.OrdersUrl));
        // Compares with the rows captured before the tap, and the next check makes sure none of
        // them was destroyed. The untouched total of 30 is 10 plus 20.
        Assert.Equal(rows, stage.Orders.Ready);
        Assert.All(rows, r => Assert.False(r.IsDestroyed));
        Assert.Equal("30 nis", stage.TotalText);
    }

    /// <summary>
    /// Both catalogues get one product with the same id, price, description and picture, so the
    /// expected requests differ only in the reference's letter.
    /// </summary>
    private void ListOneProduct(ShopGrid grid)
    {
        if (grid == ShopGrid.Toys)
        {
            stage.Http.Respond(ShopStage.ToysUrl, ShopStage.ToyList(new Toy { code = "A-25", price = "30", description = Description, image = Picture, id = "7" }));
        }
        else
        {
            stage.Http.Respond(ShopStage.ClothesUrl, ShopStage.GarmentList(new Clothe { price = "30", description = Description, image = Picture, code = "D-9", size = "S", id = "7" }));
        }
    }

    /// <summary>
    /// Signs in, then lists, builds and settles one toy, so the returned card is ready to tap. It
    /// leaves the add-order answer unset for the caller to choose.
    /// </summary>
    private SceneObject SignedInToyCard()
    {
        stage.SignIn();
        stage.List(ShopGrid.Toys, 1);
        stage.Build(ShopGrid.Toys);
        stage.Settle();
        return stage.Toys.Ready[0];
    }
}
