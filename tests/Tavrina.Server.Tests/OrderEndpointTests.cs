/*
 * Runs the shop's order requests over HTTP: adding, listing and cancelling orders, and the HTML
 * page that shows them. The tests sit in an abstract class that takes the store kind, and the
 * nested classes run the same set on SQLite and on PostgreSQL. xUnit makes a new instance for each
 * test, so InitializeAsync starts a server for it and DisposeAsync ends it. The tests rely on that
 * server starting with no orders.
 */
using System.Net;
using Tavrina.Server.Web;

namespace Tavrina.Server.Tests;

public abstract class OrderEndpointTests(StoreKind store) : IAsyncLifetime
{
    public sealed class OnSqlite() : OrderEndpointTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : OrderEndpointTests(StoreKind.Postgres);

    /// <summary>
    /// With nothing to list, getorders.php answers an array holding one result record and not an
    /// empty array, so the comparison is made on the whole text.
    /// </summary>
    private const string EmptyMarker = """[{"result":"empty"}]""";
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(store);

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Gives an absolute address, which is known only once the server has started, so it cannot be
    /// used in InlineData.
    /// </summary>
    private string PictureOf(string name) => server.Server.Address + "/TavrinaAssets/products/" + name;

    [SkippableFact]
    public async Task With_no_orders_the_list_is_exactly_the_empty_marker()
    {
        using var response = await server.Client.GetAsync("/Tavrina_app/getorders.php");

        Assert.Equal(EmptyMarker, await response.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task An_added_order_is_listed_with_its_reference_and_cancelling_it_empties_the_list_again()
    {
        Assert.Equal("Done", await server.AddOrderAsync("89", PictureOf("toy-1.png"), "1T", "دمية تافرينا"));
        Assert.Equal("Done", await server.AddOrderAsync("39", PictureOf("cloth-2.png"), "2C", "قميص"));

        var body = await server.Client.GetStringAsync("/Tavrina_app/getorders.php");
        // Comparing sequences pins the order of the members in each record as well as their names.
        Assert.All(WireJson.Records(body), record =>
            Assert.Equal(new[] { "price", "description", "image", "orderID", "id" }, record.Select(member => member.Name)));
        var orders = WireJson.StringRecords(body);
        // The list is in the order the orders were added; the lookups by index below depend on it.
        Assert.Equal(new[] { "1T", "2C" }, orders.Select(order => order["orderID"]));
        Assert.Equal(new[] { "89", "39" }, orders.Select(order => order["price"]));
        Assert.Equal(PictureOf("toy-1.png"), orders[0]["image"]);
        Assert.Equal("دمية تافرينا", orders[0]["description"]);
        Assert.NotEqual(orders[0]["id"], orders[1]["id"]);

        // Cancelling goes by the server's id and not by orderID, which is the reference the client
        // sent.
        Assert.Equal("deleted", await server.DeleteOrderAsync(orders[0]["id"]));
        Assert.Equal("2C", Assert.Single(WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php")))["orderID"]);
        Assert.Equal("deleted", await server.DeleteOrderAsync(orders[1]["id"]));

        Assert.Equal(EmptyMarker, await server.Client.GetStringAsync("/Tavrina_app/getorders.php"));
    }

    [SkippableTheory]
    [InlineData("a+b&c=d e")]
    [InlineData("  blanks at both ends  ")]
    [InlineData("لعبة تركيب من 24 قطعة & كرة + طائرة ورقية")]
    [InlineData("100% \"quoted\" <b>bold</b> \\ back")]
    [InlineData("line one\nline two\ttab")]
    [InlineData("😀 ☕")]
    public async Task Order_values_arrive_exactly_as_sent(string text)
    {
        // The text is also put inside the image address, so a value with & or + in it must survive
        // being nested in another query.
        var image = PictureOf("toy-6.png") + "?size=" + text;
        // Price and reference have length caps, so the text is cut to fit them. That keeps this
        // test about values arriving unchanged and not about what happens to long ones; the
        // description carries the text in full.
        var price = text.Length <= ShopEndpoints.MaxPriceLength ? text : text[..ShopEndpoints.MaxPriceLength];
        var reference = text.Length <= ShopEndpoints.MaxOrderReferenceLength ? text : text[..ShopEndpoints.MaxOrderReferenceLength];

        Assert.Equal("Done", await server.AddOrderAsync(price, image, reference, text));

        var order = Assert.Single(WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php")));
        Assert.Equal(price, order["price"]);
        Assert.Equal(image, order["image"]);
        Assert.Equal(reference, order["orderID"]);
        Assert.Equal(text, order["description"]);
    }

    /// <summary>
    /// The first four addresses each leave out one of the four values, and the last leaves out all
    /// of them.
    /// </summary>
    [SkippableTheory]
    [InlineData("/Tavrina_app/insertOrder.php?image=x&orderID=1T&description=d")]
    [InlineData("/Tavrina_app/insertOrder.php?price=1&orderID=1T&description=d")]
    [InlineData("/Tavrina_app/insertOrder.php?price=1&image=x&description=d")]
    [InlineData("/Tavrina_app/insertOrder.php?price=1&image=x&orderID=1T")]
    [InlineData("/Tavrina_app/insertOrder.php")]
    public async Task An_order_with_a_value_missing_is_not_stored(string url)
    {
        // The wording of the refusal is left open; the list read afterwards is what shows that
        // nothing was stored.
        Assert.NotEqual("Done", await server.Client.GetStringAsync(url));

        Assert.Equal(EmptyMarker, await server.Client.GetStringAsync("/Tavrina_app/getorders.php"));
    }

    /// <summary>
    /// Besides ids that match nothing, 1.0 and 1 OR 1=1 are tried because a loose reading of either
    /// as the number 1 could hit the stored order.
    /// </summary>
    [SkippableTheory]
    [InlineData("999999")]
    [InlineData("-1")]
    [InlineData("1 OR 1=1")]
    [InlineData("")]
    [InlineData("1.0")]
    public async Task Cancelling_an_order_that_does_not_exist_leaves_the_others(string id)
    {
        await server.AddOrderAsync("25", PictureOf("toy-6.png"), "6T", "كرة");

        Assert.NotEqual("deleted", await server.DeleteOrderAsync(id));

        Assert.Single(WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php")));
    }

    [SkippableFact]
    public async Task The_order_page_is_arabic_right_to_left_and_says_when_there_are_no_orders()
    {
        using var response = await server.Client.GetAsync("/order.php");
        var page = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", response.Content.Headers.ContentType?.CharSet);
        Assert.Contains("<html lang=\"ar\" dir=\"rtl\">", page, StringComparison.Ordinal);
        Assert.Contains("لا توجد طلبات بعد", page, StringComparison.Ordinal);
        // An empty page must leave out the total line altogether, not show a total of zero.
        Assert.DoesNotContain("المجموع", page, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task The_order_page_lists_each_order_with_its_picture_and_the_total()
    {
        await server.AddOrderAsync("30", PictureOf("toy-7.png"), "7T", "طائرة ورقية");
        await server.AddOrderAsync("45", PictureOf("toy-5.png"), "5T", "لعبة تركيب");

        var page = await server.Client.GetStringAsync("/order.php");

        Assert.Contains($"<img src=\"{PictureOf("toy-7.png")}\"", page, StringComparison.Ordinal);
        Assert.Contains($"<img src=\"{PictureOf("toy-5.png")}\"", page, StringComparison.Ordinal);
        Assert.Contains("طائرة ورقية", page, StringComparison.Ordinal);
        Assert.Contains("30 ₪", page, StringComparison.Ordinal);
        // The total is the sum of both prices, 30 + 45 = 75.
        Assert.Contains("المجموع: 75 ₪", page, StringComparison.Ordinal);
        Assert.DoesNotContain("لا توجد طلبات بعد", page, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task The_order_page_encodes_every_value_and_shows_only_web_pictures()
    {
        // This price is not a number, so it adds nothing to the total: the page must say 5, the
        // price of the second order alone.
        await server.AddOrderAsync("<b>9</b>", "javascript:alert(1)", "<i>1T</i>", "<script>alert('x')</script> & كرة");
        // Begins like a web address, but its quote would close the src attribute and add an
        // onerror one if it were written out unencoded.
        await server.AddOrderAsync("5", "http://x.example/a.png\" onerror=\"alert(2)", "2T", "\"quoted\"");

        var page = await server.Client.GetStringAsync("/order.php");

        // These checks look through the whole page, so they also need the page's own markup to
        // hold no script or i tag. Adding one to the page would fail the test though the values
        // were still encoded.
        Assert.DoesNotContain("<script>", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>9</b>", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<i>", page, StringComparison.Ordinal);
        Assert.DoesNotContain("javascript:", page, StringComparison.Ordinal);
        Assert.DoesNotContain("\" onerror=\"", page, StringComparison.Ordinal);
        Assert.Contains("&lt;script&gt;", page, StringComparison.Ordinal);
        Assert.Contains("كرة", page, StringComparison.Ordinal);
        Assert.Contains("المجموع: 5 ₪", page, StringComparison.Ordinal);
    }
}
