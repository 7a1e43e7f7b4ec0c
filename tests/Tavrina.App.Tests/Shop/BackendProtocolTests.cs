/*
 * Pins down the text exchanged with the shop's two hosts: the addresses that BackendProtocol
 * builds and the plain reply bodies that it judges. Address tests compare whole strings, then pass
 * some of them through the form decoder from System.Web to show that the values survive the trip.
 * Reply tests feed a body in and check a yes or no answer, with near misses beside each match. No
 * request is sent, so the tests need no server and no order among themselves.
 */
using System.Web;
using Tavrina.App.Shop;
using Tavrina.Platform.Services;

namespace Tavrina.App.Tests.Shop;

public sealed class BackendProtocolTests
{
    private static readonly AppSettings Settings = new() { AccountsHost = "accounts.test:8080", CatalogueHost = "catalogue.test" };

    /// <summary>
    /// A character outside the basic plane is the hard case: 😀 is two chars in a C# string but one
    /// code point, so it must become the four bytes F0 9F 98 80. Encoding char by char would give
    /// each half its own bytes and break the row. A space has to be %20, since a plus sign is
    /// itself data here and becomes %2B.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("AZaz09-._~", "AZaz09-._~")]
    [InlineData("+", "%2B")]
    [InlineData("&", "%26")]
    [InlineData("a b", "a%20b")]
    [InlineData(" padded ", "%20padded%20")]
    [InlineData("=?#%/:@", "%3D%3F%23%25%2F%3A%40")]
    [InlineData("!*'()", "%21%2A%27%28%29")]
    [InlineData("line\nbreak", "line%0Abreak")]
    [InlineData("é", "%C3%A9")]
    [InlineData("ÿ", "%C3%BF")]
    [InlineData("مرحبا", "%D9%85%D8%B1%D8%AD%D8%A8%D8%A7")]
    [InlineData("😀", "%F0%9F%98%80")]
    [InlineData("http://127.0.0.1:5080/p/toy7.png", "http%3A%2F%2F127.0.0.1%3A5080%2Fp%2Ftoy7.png")]
    public void Values_are_encoded_from_UTF8_with_upper_case_hexadecimal_outside_the_unreserved_set(string value, string encoded)
    {
        Assert.Equal(encoded, BackendProtocol.PercentEncode(value));
    }

    /// <summary>
    /// Sign-in, sign-up and new orders go to AccountsHost, lists and cancelling to CatalogueHost.
    /// The folder is spelled tavrina_app for the two account pages and Tavrina_app elsewhere, and
    /// the comparison is case-sensitive, so that difference has to stay. The update flag is given
    /// as true, false and the number 1: true and 1 both give is_update=1, false gives is_update=0.
    /// An empty name keeps its key, as name=.
    /// </summary>
    public static TheoryData<string, string> Addresses() => new()
    {
        {
            BackendProtocol.SignInUrl(Settings, "leila+shop@mail.test", "secret12"),
            "http://accounts.test:8080/tavrina_app/sign_in.php?email=leila%2Bshop%40mail.test&password=secret12"
        },
        {
            BackendProtocol.SignUpUrl(Settings, "ليلى", "a@b.test", "pass word", true),
            "http://accounts.test:8080/tavrina_app/sign_up.php?name=%D9%84%D9%8A%D9%84%D9%89&email=a%40b.test&password=pass%20word&is_update=1"
        },
        {
            BackendProtocol.SignUpUrl(Settings, "", "a@b.test", "12345678", false),
            "http://accounts.test:8080/tavrina_app/sign_up.php?name=&email=a%40b.test&password=12345678&is_update=0"
        },
        {
            BackendProtocol.SignUpUrl(Settings, "Sami", "s@b.test", "12345678", 1),
            "http://accounts.test:8080/tavrina_app/sign_up.php?name=Sami&email=s%40b.test&password=12345678&is_update=1"
        },
        {
            BackendProtocol.AddOrderUrl(Settings, "30", "http://catalogue.test/pictures/toy7.png", "7T", "دب"),
            "http://accounts.test:8080/Tavrina_app/insertOrder.php?price=30&image=http%3A%2F%2Fcatalogue.test%2Fpictures%2Ftoy7.png&orderID=7T&description=%D8%AF%D8%A8"
        },
        { BackendProtocol.ToyListUrl(Settings), "http://catalogue.test/Tavrina_app/gettoys.php" },
        { BackendProtocol.ClothesListUrl(Settings), "http://catalogue.test/Tavrina_app/getcloth.php" },
        { BackendProtocol.OrderListUrl(Settings), "http://catalogue.test/Tavrina_app/getorders.php" },
        { BackendProtocol.CancelOrderUrl(Settings, "42"), "http://catalogue.test/Tavrina_app/deleteOrder.php?id=42" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Each_request_goes_to_its_host_and_exact_path_with_the_keys_in_order(string actual, string expected)
    {
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Sign_in_values_with_plus_ampersand_and_spaces_reach_a_form_decoder_intact()
    {
        // Unencoded, this e-mail would decode as "a b" plus a second key c, because a form decoder
        // reads + as a space and & as a separator.
        const string email = "a+b&c=d@mail.test";
        const string password = " p&w=1 + ";

        var query = QueryOf(BackendProtocol.SignInUrl(Settings, email, password));

        // AllKeys keeps the order of the query, so a value that leaked an & would show up here as
        // an extra key.
        Assert.Equal(new string?[] { "email", "password" }, query.AllKeys);
        Assert.Equal(email, query["email"]);
        Assert.Equal(password, query["password"]);
    }

    [Fact]
    public void An_order_reaches_a_form_decoder_intact_with_the_picture_address_as_a_value()
    {
        const string image = "http://127.0.0.1:5080/pictures/toy.png?size=big&v=2";
        const string description = "دبدوب بني & لطيف + ناعم";

        var query = QueryOf(BackendProtocol.AddOrderUrl(Settings, "30", image, "7T", description));

        Assert.Equal(new string?[] { "price", "image", "orderID", "description" }, query.AllKeys);
        Assert.Equal(image, query["image"]);
        Assert.Equal(description, query["description"]);
        Assert.Equal("7T", query["orderID"]);
    }

    /// <summary>
    /// The comparison is exact, so a trailing space or line break makes the body count as not
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("wrong", true)]
    [InlineData("wrong ", false)]
    [InlineData(" wrong", false)]
    [InlineData("wrong\n", false)]
    [InlineData("Wrong", false)]
    [InlineData("", false)]
    [InlineData("ليلى", false)]
    public void Only_the_whole_body_wrong_refuses_a_sign_in(string body, bool refused)
    {
        Assert.Equal(refused, BackendProtocol.IsSignInRefused(body));
    }

    /// <summary>
    /// Unlike the sign-in and order replies, this one is searched for a word, so text around it is
    /// allowed. The search respects case: "Successfully registered" does not count.
    /// </summary>
    [Theory]
    [InlineData("successfully", true)]
    [InlineData("New record created successfully", true)]
    [InlineData("the account was made successfully.\n", true)]
    [InlineData("Successfully registered", false)]
    [InlineData("SUCCESSFULLY", false)]
    [InlineData("success", false)]
    [InlineData("", false)]
    [InlineData("this e-mail address already has an account", false)]
    public void A_sign_up_is_created_when_successfully_stands_anywhere_in_lower_case(string body, bool created)
    {
        Assert.Equal(created, BackendProtocol.IsSignUpCreated(body));
    }

    [Theory]
    [InlineData("Done", true)]
    [InlineData("Done\n", false)]
    [InlineData(" Done", false)]
    [InlineData("done", false)]
    [InlineData("Done.", false)]
    [InlineData("", false)]
    public void Only_the_whole_body_Done_means_the_order_was_stored(string body, bool stored)
    {
        Assert.Equal(stored, BackendProtocol.IsOrderStored(body));
    }

    /// <summary>
    /// The marker is compared as text and not parsed as JSON: one space after the colon is enough
    /// to miss it, and a plain empty array is not the marker either.
    /// </summary>
    [Theory]
    [InlineData("[{\"result\":\"empty\"}]", true)]
    [InlineData("[{\"result\":\"empty\"}]\n", false)]
    [InlineData(" [{\"result\":\"empty\"}]", false)]
    [InlineData("[{\"result\": \"empty\"}]", false)]
    [InlineData("[]", false)]
    public void The_empty_order_list_marker_is_recognised_only_exactly_as_received(string body, bool empty)
    {
        Assert.Equal(empty, BackendProtocol.IsEmptyOrderList(body));
    }

    [Theory]
    [InlineData("12", true, "12T")]
    [InlineData("12", false, "12C")]
    [InlineData("7", true, "7T")]
    public void An_order_reference_is_the_product_id_and_T_for_a_toy_or_C_for_a_garment(string id, bool isToy, string reference)
    {
        Assert.Equal(reference, BackendProtocol.OrderReference(id, isToy));
    }

    /// <summary>
    /// Cuts at the first question mark, which starts the query because those inside values are
    /// encoded as %3F. An address without one makes the slice throw, which fails the test.
    /// </summary>
    private static System.Collections.Specialized.NameValueCollection QueryOf(string url) =>
        HttpUtility.ParseQueryString(url[url.IndexOf('?')..]);
}
