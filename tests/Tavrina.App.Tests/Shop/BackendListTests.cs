/*
 * Tests how BackendProtocol turns list answers into toys, clothes and orders, and what it does
 * with answers that are odd, broken or too long. The bodies are written in the tests and no
 * request is made. The parsers share one set of rules, so several tests run the same body through
 * all three. What was dropped or refused shows only in the Log passed in, so its lines are checked
 * along with the records.
 */
using System.Text.Json;
using Tavrina.App.Shop;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Shop;

public sealed class BackendListTests
{
    private const string ToyList = """
        [{"code":"101","price":"30","description":"دبدوب بني ناعم","image":"http://127.0.0.1:5080/pictures/toy1.png","id":"1"},
         {"code":"102","price":"45","description":"\u0633\u064a\u0627\u0631\u0629 \u062d\u0645\u0631\u0627\u0621","image":"http://127.0.0.1:5080/pictures/toy2.png","id":"2"}]
        """;

    /// <summary>
    /// New for each test and each data row, since xUnit makes a new instance, so the counts of
    /// lines below start at zero.
    /// </summary>
    private readonly Log log = new();

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("  \r\n\t")]
    public void A_toy_list_surrounded_by_white_space_and_line_breaks_parses(string around)
    {
        var toys = BackendProtocol.ParseToys(around + ToyList + around, log).toy;

        Assert.Equal(2, toys.Count);
        Assert.Equal(new Toy { code = "101", price = "30", description = "دبدوب بني ناعم", image = "http://127.0.0.1:5080/pictures/toy1.png", id = "1" }, toys[0]);
        Assert.Equal("سيارة حمراء", toys[1].description);
        // The log must hold the list without the surrounding white space, whichever padding was
        // used.
        Assert.True(log.Contains(LogLevel.Information, ToyList), "the trimmed body is in the log");
    }

    [Fact]
    public void A_toy_list_with_Arabic_descriptions_round_trips()
    {
        var toys = BackendProtocol.ParseToys(ToyList, log);

        // The serializer escapes Arabic letters by default, so the second parse reads both
        // descriptions in escaped form.
        var again = BackendProtocol.ParseToys(JsonSerializer.Serialize(toys.toy), log);

        Assert.Equal(toys.toy, again.toy);
    }

    [Fact]
    public void A_clothes_list_keeps_array_order_and_every_member()
    {
        const string body = """
            [{"price":"60","description":"فستان","image":"http://h/c1.png","code":"201","size":"M","id":"9"},
             {"price":"25","description":"قبعة","image":"http://h/c2.png","code":"202","size":"one size","id":"3"}]
            """;

        var clothes = BackendProtocol.ParseClothes(body, log).clothe;

        // The ids are out of numeric order, so a list sorted by id would fail here.
        Assert.Equal(["9", "3"], clothes.Select(c => c.id));
        Assert.Equal(new Clothe { price = "60", description = "فستان", image = "http://h/c1.png", code = "201", size = "M", id = "9" }, clothes[0]);
        Assert.Equal("one size", clothes[1].size);
    }

    /// <summary>
    /// The marker record stands for "no orders" and must not show up as an order; real entries are
    /// counted as usual.
    /// </summary>
    [Theory]
    [InlineData("[{\"result\":\"empty\"}]", 0)]
    [InlineData("[]", 0)]
    [InlineData("\n[]\n", 0)]
    [InlineData("[{\"price\":\"30\",\"description\":\"دب\",\"image\":\"http://h/t.png\",\"orderID\":\"7T\",\"id\":\"5\"}]", 1)]
    public void Order_lists_yield_their_orders_and_the_empty_marker_none(string body, int count)
    {
        Assert.Equal(count, BackendProtocol.ParseOrders(body, log).order.Count);
    }

    [Fact]
    public void The_empty_marker_followed_by_a_line_break_is_one_order_with_no_members()
    {
        // The marker is recognised only if it is the whole body to the letter. With a line break
        // after it, the body is read as an ordinary list, whose one record has no member that
        // Order knows.
        var order = Assert.Single(BackendProtocol.ParseOrders("[{\"result\":\"empty\"}]\n", log).order);

        Assert.Equal(new Order(), order);
        // Absent members read as empty text, not null.
        Assert.Equal("", order.orderID);
    }

    [Fact]
    public void Member_names_are_matched_letter_for_letter()
    {
        var order = Assert.Single(BackendProtocol.ParseOrders("[{\"orderid\":\"5T\",\"OrderID\":\"6T\",\"orderID\":\"7T\",\"ID\":\"1\"}]", log).order);

        Assert.Equal("7T", order.orderID);
        // Shows the strict matching: a parser that ignored case would have taken "1" from "ID".
        Assert.Equal("", order.id);
    }

    /// <summary>
    /// At exactly the limit nothing is dropped and nothing is said. One record more brings a
    /// warning from each of the three parsers, hence 3, and so does a list far beyond the limit.
    /// </summary>
    [Theory]
    [InlineData(BackendProtocol.MaxRecords, BackendProtocol.MaxRecords, 0)]
    [InlineData(BackendProtocol.MaxRecords + 1, BackendProtocol.MaxRecords, 3)]
    [InlineData(300_000, BackendProtocol.MaxRecords, 3)]
    public void A_list_keeps_its_first_records_up_to_the_most_a_list_shows_and_says_when_it_drops_some(int listed, int kept, int warnings)
    {
        // Empty records: what a list answer within its size limit packs the most of.
        var body = "[" + string.Join(",", Enumerable.Repeat("{}", listed - 1).Prepend("{\"code\":\"first\"}")) + "]";

        var toys = BackendProtocol.ParseToys(body, log).toy;
        var clothes = BackendProtocol.ParseClothes(body, log).clothe;
        var orders = BackendProtocol.ParseOrders(body, log).order;

        Assert.Equal((kept, kept, kept), (toys.Count, clothes.Count, orders.Count));
        // Only the first record has a code, so finding it at the front shows that the surplus was
        // cut from the end.
        Assert.Equal("first", toys[0].code);
        Assert.Equal(warnings, log.Lines.Count(line => line.Level == LogLevel.Warning && line.Message.Contains($"only the first {kept} are shown")));
    }

    /// <summary>
    /// A null or an object with unexpected values may stand past the limit, but a number, an array,
    /// a broken object or text after the closing bracket spoils the whole answer. In the last row
    /// the bracket inside the text closes the list early, which leaves "trailing]" behind it.
    /// </summary>
    [Theory]
    [InlineData("null", BackendProtocol.MaxRecords + 1, true)]
    [InlineData("{\"code\":{\"deep\":[1,2,{}]},\"price\":7}", BackendProtocol.MaxRecords + 1, true)]
    [InlineData("1", BackendProtocol.MaxRecords + 1, false)]
    [InlineData("[]", BackendProtocol.MaxRecords + 1, false)]
    [InlineData("{\"code\":", BackendProtocol.MaxRecords + 1, false)]
    [InlineData("{}]trailing", BackendProtocol.MaxRecords, false)]
    public void Records_past_the_most_a_list_shows_are_still_checked(string last, int before, bool listed)
    {
        var body = "[" + string.Join(",", Enumerable.Repeat("{}", before).Append(last)) + "]";

        var readable = BackendProtocol.TryParseOrders(body, log, out var orders);

        Assert.Equal(listed, readable);
        // A refused body yields no orders at all, not the good ones read before the fault.
        Assert.Equal(listed ? BackendProtocol.MaxRecords : 0, orders.order.Count);
    }

    [Fact]
    public void Nulls_take_no_place_among_the_records_a_list_shows()
    {
        // The array has twice as many entries as the limit, but half are null. The rest just fill
        // the list, so nothing is dropped and no warning is due.
        var body = "[" + string.Join(",", Enumerable.Repeat("null,{}", BackendProtocol.MaxRecords)) + "]";

        Assert.Equal(BackendProtocol.MaxRecords, BackendProtocol.ParseToys(body, log).toy.Count);
        Assert.DoesNotContain(log.Lines, line => line.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_long_list_body_is_cut_in_the_log_with_its_length()
    {
        // Each record has 12 characters, so with 1999 commas and two brackets the body has 26001.
        // All 2000 records are kept; only the logged copy is shortened.
        var body = "[" + string.Join(",", Enumerable.Repeat("{\"code\":\"1\"}", 2000)) + "]";

        Assert.Equal(2000, BackendProtocol.ParseToys(body, log).toy.Count);

        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Information);
        Assert.StartsWith(body[..BackendProtocol.LoggedBodyChars], line.Message, StringComparison.Ordinal);
        // The ending gives the full length, so a reader of the log can tell how much was left out.
        Assert.EndsWith($"… ({body.Length} characters in all)", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Besides empty text and web pages, the rows hold near misses: a list never closed, an object
    /// in place of an array, numbers in place of records, text after the end, and a trailing comma.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("wrong")]
    [InlineData("<html><body>Internal Server Error</body></html>")]
    [InlineData("[{\"code\":\"1\"}")]
    [InlineData("{\"toy\":[]}")]
    [InlineData("[1, 2]")]
    [InlineData("[{\"code\":\"1\"}] trailing")]
    [InlineData("[{\"code\":\"1\",}]")]
    public void A_body_that_does_not_parse_leaves_every_list_empty_and_says_so_in_the_log(string body)
    {
        Assert.Empty(BackendProtocol.ParseToys(body, log).toy);
        Assert.Empty(BackendProtocol.ParseClothes(body, log).clothe);
        Assert.Empty(BackendProtocol.ParseOrders(body, log).order);
        // One warning from each parser, so an unreadable answer can be told apart from a list that
        // is really empty.
        Assert.Equal(3, log.Lines.Count(line => line.Level == LogLevel.Warning));
    }

    [Fact]
    public void Members_that_are_absent_null_or_not_strings_read_as_text_without_losing_the_list()
    {
        var toys = BackendProtocol.ParseToys("[{\"code\":101,\"price\":null,\"id\":true,\"image\":{\"url\":\"x\"}}, null, {\"code\":\"102\"}]", log).toy;

        // The number and the boolean become their JSON text, while the null price and the nested
        // image fall back to empty text. The null entry between the two toys is skipped.
        Assert.Equal([new Toy { code = "101", id = "true" }, new Toy { code = "102" }], toys);
    }

    /// <summary>
    /// The names are spelled out here instead of being taken from the types, so renaming a member
    /// fails the test rather than quietly changing the wire format.
    /// </summary>
    public static TheoryData<object, string[]> Records() => new()
    {
        { new Toy(), ["code", "price", "description", "image", "id"] },
        { new Clothe(), ["price", "description", "image", "code", "size", "id"] },
        { new Order(), ["price", "description", "image", "orderID", "id"] },
        { new Toys(), ["toy"] },
        { new Clothes(), ["clothe"] },
        { new Orders(), ["order"] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Records_carry_the_wire_member_names_in_their_order(object record, string[] members)
    {
        using var written = JsonDocument.Parse(JsonSerializer.Serialize(record, record.GetType()));

        // Compares the sequences in order, so members that are merely swapped fail as well.
        Assert.Equal(members, written.RootElement.EnumerateObject().Select(member => member.Name));
    }
}
