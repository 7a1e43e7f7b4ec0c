/*
 * Sends the running shop SQL fragments, odd paths, other methods and crafted Host headers, and
 * checks both the answer and that the stored data is as before. Each test is inherited by two
 * nested classes, so it runs against SQLite and PostgreSQL, with a new server for each case.
 * Requests whose exact bytes matter go through RawHttp, the others through the server's ordinary
 * client. Where a request could have placed an order, the order list is read afterwards.
 */
using System.Net;
using Tavrina.Server.Web;

namespace Tavrina.Server.Tests;

public abstract class HostileInputTests(StoreKind store) : IAsyncLifetime
{
    public sealed class OnSqlite() : HostileInputTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : HostileInputTests(StoreKind.Postgres);

    private TestServer server = null!;

    /// <summary>
    /// The port makes the difference: shop.example is answered on any port, tavrina.local only on
    /// 80. A Host without a port means 80 in http, so plain "tavrina.local" passes and
    /// "tavrina.local:8080" does not.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await TestServer.StartAsync(store, configure: options => options with { AllowedHosts = ["shop.example", "tavrina.local:80"] });

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Covers different ways out of a quoted value: closing the quote, commenting out the rest,
    /// adding a second statement, joining another table, text shaped like a SQLite parameter name,
    /// and a NUL, at which some code ends a string.
    /// </summary>
    public static TheoryData<string> SqlTricks =>
    [
        "' OR '1'='1",
        "' OR 1=1 --",
        "\"; DROP TABLE orders; --",
        "'; DROP TABLE accounts; --",
        "1; DELETE FROM toys",
        "x' UNION SELECT name, email, password_hash, 1, 1 FROM accounts --",
        "$email_key",
        "\0';",
    ];

    /// <summary>
    /// Puts the trick into each value of sign-in, sign-up, ordering and cancelling, then compares
    /// the whole shop with what was there before. Rana's account and the first order are the known
    /// state that must survive.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(SqlTricks))]
    public async Task Sql_in_any_value_is_kept_as_text_and_changes_nothing_else(string trick)
    {
        await server.SignUpAsync("Rana", "rana@example.com", "Safe-Password-1");
        Assert.Equal("Done", await server.AddOrderAsync("10", "http://127.0.0.1/a.png", "1T", "first order"));

        // The trick is tried in both values, then in each alone beside a correct one, so that
        // neither can stand in for the other.
        Assert.Equal("wrong", await server.SignInAsync(trick, trick));
        Assert.Equal("wrong", await server.SignInAsync("rana@example.com", trick));
        Assert.Equal("wrong", await server.SignInAsync(trick, "Safe-Password-1"));
        // The answers of these two sign-ups are left open; what counts is the state afterwards.
        // The second reuses Rana's address and must not replace her password, which the sign-in
        // below proves.
        await server.SignUpAsync(trick, trick + "@example.com", trick);
        await server.SignUpAsync("Rana again", "rana@example.com", trick);
        // Cut to the caps, or the order would be refused for its length and never reach the
        // database. With a cap of 16 the UNION trick becomes "x' UNION SELECT ".
        var price = Cut(trick, ShopEndpoints.MaxPriceLength);
        var reference = Cut(trick, ShopEndpoints.MaxOrderReferenceLength);
        Assert.Equal("Done", await server.AddOrderAsync(price, trick, reference, trick));
        // "1; DELETE FROM toys" starts with a number, so reading only its first digit could cancel
        // order 1; the count of two orders below rules that out.
        await server.DeleteOrderAsync(trick);

        Assert.Equal("Rana", await server.SignInAsync("rana@example.com", "Safe-Password-1"));
        // Would fail if a trick had emptied or dropped the table of toys.
        Assert.True(WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/gettoys.php")).Count >= 8);
        Assert.True(WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getcloth.php")).Count >= 8);
        var orders = WireJson.StringRecords(await server.Client.GetStringAsync("/Tavrina_app/getorders.php"));
        Assert.Equal(2, orders.Count);
        Assert.Equal("first order", orders[0]["description"]);
        Assert.Equal(trick, orders[1]["description"]);
        Assert.Equal(trick, orders[1]["image"]);
        Assert.Equal(reference, orders[1]["orderID"]);
        Assert.Equal(price, orders[1]["price"]);
    }

    /// <summary>
    /// The length test comes first because a range that ends past the text would throw.
    /// </summary>
    private static string Cut(string text, int length) => text.Length <= length ? text : text[..length];

    /// <summary>
    /// Pasted into a query between quotes, the first address would close its quote, make the
    /// condition true for each row and turn the password check into a comment.
    /// </summary>
    [SkippableFact]
    public async Task The_classic_always_true_sign_in_is_refused()
    {
        await server.SignUpAsync("Rana", "rana@example.com", "Safe-Password-1");

        Assert.Equal("wrong", await server.SignInAsync("rana@example.com' OR 1=1 --", "anything"));
        Assert.Equal("wrong", await server.SignInAsync("' OR 1=1 --", "' OR 1=1 --"));
    }

    [SkippableTheory]
    [InlineData("/Tavrina_app/../tavrina_app/sign_in.php?email=a%40b.com&password=x")]
    [InlineData("/tavrina_app/./sign_in.php?email=a%40b.com&password=x")]
    [InlineData("/x/../Tavrina_app/gettoys.php")]
    [InlineData("/Tavrina_app%2fgettoys.php")]
    [InlineData("/Tavrina_app%2Fgettoys.php")]
    [InlineData("/Tavrina_app/gettoys%2ephp")]
    [InlineData("/Tavrina_app//gettoys.php")]
    [InlineData("//Tavrina_app/gettoys.php")]
    [InlineData("/Tavrina_app\\gettoys.php")]
    [InlineData("/TavrinaAssets/products/..%2f..%2fetc/passwd")]
    [InlineData("/TavrinaAssets/products/..%2F..%2F..%2F..%2Fetc%2Fpasswd")]
    [InlineData("/TavrinaAssets/products/../../../../etc/passwd")]
    [InlineData("/TavrinaAssets/products/%2e%2e/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("/TavrinaAssets/products/..\\..\\..\\etc\\passwd")]
    [InlineData("/TavrinaAssets/products//etc/passwd")]
    [InlineData("/TavrinaAssets/products/toy-1.png%00.txt")]
    [InlineData("/TavrinaAssets/products/tavrina-server.dll")]
    [InlineData("/TavrinaAssets/products/tavrina-server.deps.json")]
    [InlineData("/TavrinaAssets/products/shop/tavrina.db")]
    [InlineData("/tavrina-server.dll")]
    [InlineData("/etc/passwd")]
    [InlineData("http://127.0.0.1/Tavrina_app/gettoys.php")]
    public async Task Path_tricks_reach_no_script_and_no_file(string target)
    {
        // Sent raw, because HttpClient would resolve "/../" and "/./" itself and the server would
        // never see them.
        var response = await RawHttp.GetAsync(server.Server.Port, target);

        // Either refusal will do: some targets are malformed, others merely name nothing.
        Assert.Contains(response.Status, new[] { 400, 404 });
        // From here on each check looks for the mark of something that must not be reached: a line
        // of the password file, the sign-in answer, a JSON key, the first bytes of a program file
        // and those of a SQLite database.
        Assert.DoesNotContain("root:", response.Body, StringComparison.Ordinal);
        Assert.DoesNotContain("wrong", response.Body, StringComparison.Ordinal);
        Assert.DoesNotContain("\"code\"", response.Body, StringComparison.Ordinal);
        Assert.False(response.BodyBytes.AsSpan().StartsWith("MZ"u8), "a program file was served");
        Assert.False(response.BodyBytes.AsSpan().StartsWith("SQLite format"u8), "the database was served");
    }

    /// <summary>
    /// Letter case counts, even between the two folders: sign-in and sign-up live under
    /// tavrina_app, the lists and orders under Tavrina_app, and several rows only swap them.
    /// </summary>
    [SkippableTheory]
    [InlineData("/Tavrina_app/sign_in.php?email=a&password=b")]
    [InlineData("/tavrina_app/Sign_in.php?email=a&password=b")]
    [InlineData("/TAVRINA_APP/sign_up.php?name=a&email=a%40b.com&password=b&is_update=0")]
    [InlineData("/tavrina_app/insertOrder.php?price=1&image=x&orderID=1T&description=d")]
    [InlineData("/Tavrina_app/insertorder.php?price=1&image=x&orderID=1T&description=d")]
    [InlineData("/tavrina_app/gettoys.php")]
    [InlineData("/Tavrina_app/GetToys.php")]
    [InlineData("/Tavrina_App/getcloth.php")]
    [InlineData("/tavrina_app/getorders.php")]
    [InlineData("/Tavrina_app/deleteorder.php?id=1")]
    [InlineData("/Order.php")]
    [InlineData("/tavrinaassets/products/toy-1.png")]
    [InlineData("/TavrinaAssets/products/TOY-1.png")]
    [InlineData("/Tavrina_app/gettoys.php/")]
    [InlineData("/Tavrina_app/gettoys")]
    public async Task Paths_in_another_letter_case_or_shape_are_not_found(string path)
    {
        using var response = await server.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // This is how an empty order list is answered, so the rows that spell insertOrder
        // differently placed nothing.
        Assert.Equal("""[{"result":"empty"}]""", await server.Client.GetStringAsync("/Tavrina_app/getorders.php"));
    }

    [SkippableTheory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public async Task Scripts_answer_only_get(string method)
    {
        // The query is a complete, valid order, so only the method can be the reason for the
        // refusal.
        using var request = new HttpRequestMessage(new HttpMethod(method), "/Tavrina_app/insertOrder.php?price=1&image=x&orderID=1T&description=d");
        using var response = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Equal("""[{"result":"empty"}]""", await server.Client.GetStringAsync("/Tavrina_app/getorders.php"));
    }

    [SkippableTheory]
    [InlineData("shop.example:8080")]
    [InlineData("SHOP.example")]
    [InlineData("tavrina.local")]
    [InlineData("tavrina.local:80")]
    [InlineData("127.0.0.1:{port}")]
    [InlineData("localhost:{port}")]
    [InlineData("[::1]:{port}")]
    public async Task Picture_addresses_are_built_on_the_servers_own_name_the_client_used(string host)
    {
        host = host.Replace("{port}", server.Server.Port.ToString(), StringComparison.Ordinal);

        var response = await RawHttp.GetAsync(server.Server.Port, "/Tavrina_app/gettoys.php", host);

        Assert.Equal(200, response.Status);
        Assert.All(WireJson.StringRecords(response.Body), toy =>
            Assert.StartsWith("http://" + host + "/TavrinaAssets/products/toy-", toy["image"]));
    }

    /// <summary>
    /// The rows mix malformed values with well-formed ones that are not allowed, such as
    /// shop.example.evil.example, which merely begins with an allowed name.
    /// </summary>
    [SkippableTheory]
    [InlineData("evil.example/steal?x=")]
    [InlineData("evil.example\"><script>")]
    [InlineData("user@evil.example")]
    [InlineData("evil.example:80:81")]
    [InlineData("evil.example:99999")]
    [InlineData("evil.example:http")]
    [InlineData("evil_example.com")]
    [InlineData("[::1]evil")]
    [InlineData("tavrina.local:8080")]
    [InlineData("shop.example.evil.example")]
    public async Task A_crafted_host_header_is_refused_before_it_reaches_the_shop(string host)
    {
        var response = await RawHttp.GetAsync(server.Server.Port, "/Tavrina_app/gettoys.php", host);

        // Accepts 400 as well as 403, since a malformed header may be turned down as a bad request
        // before the names are compared.
        Assert.True(response.Status is 400 or 403, $"{host} answered {response.Status}");
        Assert.DoesNotContain("/TavrinaAssets/products/", response.Body, StringComparison.Ordinal);
    }
}
