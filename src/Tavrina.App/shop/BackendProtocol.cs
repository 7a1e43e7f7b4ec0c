using System.Globalization;
using System.Text;
using System.Text.Json;
using Tavrina.Platform;
using Tavrina.Platform.Services;
using Tavrina.Protocol;

namespace Tavrina.App.Shop;

/// <summary>
/// The app's side of the shop server's wire format: the request addresses, how the answers are recognised
/// and how the list bodies are read. The paths, value names and answers themselves are in Tavrina.Protocol,
/// which the server answers from too.
/// </summary>
public static class BackendProtocol
{
    /// <summary>
    /// The records of one list that become cards. A shop's catalogue has tens and a busy shop's order list
    /// thousands; a list answer within its size limit could hold millions of empty records, and each card
    /// takes memory. Records past this are counted and checked, never made into objects.
    /// </summary>
    public const int MaxRecords = 10_000;

    /// <summary>The characters of a list body written to the log; a longer one is cut there, and its length given.</summary>
    public const int LoggedBodyChars = 16 * 1024;

    private const string UpperHexDigits = "0123456789ABCDEF";

    private static readonly JsonSerializerOptions ListOptions = new()
    {
        // Member names are part of the format: "orderID" is not "orderid".
        PropertyNameCaseInsensitive = false,
        Converters = { new LenientStringConverter() },
    };

    public static string SignInUrl(AppSettings settings, string email, string password) =>
        Url(settings.AccountsHost, ShopPaths.SignIn, (ShopFields.Email, email), (ShopFields.Password, password));

    /// <param name="isUpdate">Whether the user asked for news updates; sent as "1" or "0".</param>
    public static string SignUpUrl(AppSettings settings, string name, string email, string password, bool isUpdate) =>
        SignUpUrl(settings, name, email, password, isUpdate ? 1 : 0);

    /// <param name="updateValue">1 when the user asked for news updates, else 0; sent in decimal digits.</param>
    public static string SignUpUrl(AppSettings settings, string name, string email, string password, int updateValue) =>
        Url(settings.AccountsHost, ShopPaths.SignUp, (ShopFields.Name, name), (ShopFields.Email, email), (ShopFields.Password, password),
            (ShopFields.IsUpdate, updateValue.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Adding an order goes to the accounts host, although the order list is on the catalogue host.</summary>
    /// <param name="image">The picture's complete address; it travels encoded like any other value.</param>
    /// <param name="orderId">The order reference, see <see cref="OrderReference"/>.</param>
    public static string AddOrderUrl(AppSettings settings, string price, string image, string orderId, string description) =>
        Url(settings.AccountsHost, ShopPaths.AddOrder, (ShopFields.Price, price), (ShopFields.Image, image), (ShopFields.OrderReference, orderId),
            (ShopFields.Description, description));

    public static string ToyListUrl(AppSettings settings) => Url(settings.CatalogueHost, ShopPaths.ToyList);

    public static string ClothesListUrl(AppSettings settings) => Url(settings.CatalogueHost, ShopPaths.ClothesList);

    /// <summary>The request carries no user identity: the server lists every order it has.</summary>
    public static string OrderListUrl(AppSettings settings) => Url(settings.CatalogueHost, ShopPaths.OrderList);

    /// <param name="id">The order's <see cref="Order.id"/> as listed.</param>
    public static string CancelOrderUrl(AppSettings settings, string id) => Url(settings.CatalogueHost, ShopPaths.CancelOrder, (ShopFields.Id, id));

    /// <summary>
    /// The value's UTF-8 bytes with every byte outside A–Z, a–z, 0–9, "-", ".", "_" and "~" written as "%"
    /// and two upper-case hexadecimal digits. Nothing is trimmed or normalised first.
    /// </summary>
    public static string PercentEncode(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value ?? "");
        var encoded = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            if (IsUnreserved(b))
            {
                encoded.Append((char)b);
            }
            else
            {
                encoded.Append('%').Append(UpperHexDigits[b >> 4]).Append(UpperHexDigits[b & 0xF]);
            }
        }
        return encoded.ToString();
    }

    /// <summary>Only the whole body "wrong" refuses; "wrong " is a display name like any other.</summary>
    public static bool IsSignInRefused(string body) => string.Equals(body, ShopAnswers.SignInRefused, StringComparison.Ordinal);

    /// <summary>"successfully" anywhere in the body, with a small s; any other body, the empty one included, means not created.</summary>
    public static bool IsSignUpCreated(string body) => (body ?? "").Contains(ShopAnswers.SignUpCreatedWord, StringComparison.Ordinal);

    /// <summary>The server's answer to a sign-up with an e-mail address that already has an account.</summary>
    public static bool IsSignUpDuplicate(string body) => string.Equals((body ?? "").Trim(), ShopAnswers.SignUpDuplicate, StringComparison.Ordinal);

    public static bool IsOrderStored(string body) => string.Equals(body, ShopAnswers.OrderStored, StringComparison.Ordinal);

    /// <summary>Compared with the body exactly as received: the marker followed by a line break is not the marker.</summary>
    public static bool IsEmptyOrderList(string body) => string.Equals(body, ShopAnswers.EmptyOrderList, StringComparison.Ordinal);

    /// <summary>The order reference of a catalogue product: its id followed by "T" for a toy or "C" for a garment.</summary>
    public static string OrderReference(string id, bool isToy) => id + (isToy ? "T" : "C");

    /// <summary>
    /// Reads a toy-list body: trimmed, written to <paramref name="log"/>, then parsed as the value of "toy".
    /// A body that does not parse gives an empty list and a warning.
    /// </summary>
    public static Toys ParseToys(string body, Log log)
    {
        return new Toys { toy = ReadRecords<Toy>(body, "toy list", log) ?? [] };
    }

    /// <summary>Reads a clothes-list body as <see cref="ParseToys"/> does, under "clothe".</summary>
    public static Clothes ParseClothes(string body, Log log)
    {
        return new Clothes { clothe = ReadRecords<Clothe>(body, "clothes list", log) ?? [] };
    }

    /// <summary>
    /// Reads an order-list body as <see cref="ParseToys"/> does, under "order". The empty-list marker, exactly
    /// as received, gives no orders; with anything around it, it is read as a list like any other.
    /// </summary>
    public static Orders ParseOrders(string body, Log log)
    {
        TryParseOrders(body, log, out var orders);
        return orders;
    }

    /// <summary>
    /// Reads an order-list body as <see cref="ParseOrders"/> does, and tells a body that does not parse
    /// (false) from a list that has no orders (true): the order list shows no total for the former.
    /// </summary>
    public static bool TryParseOrders(string body, Log log, out Orders orders)
    {
        if (IsEmptyOrderList(body))
        {
            log.Info(body.Trim());
            orders = new Orders();
            return true;
        }
        var records = ReadRecords<Order>(body, "order list", log);
        orders = new Orders { order = records ?? [] };
        return records is not null;
    }

    private static string Url(string host, string path, params (string Key, string Value)[] query)
    {
        var url = new StringBuilder("http://").Append(host).Append(path);
        for (var i = 0; i < query.Length; i++)
        {
            url.Append(i == 0 ? '?' : '&').Append(query[i].Key).Append('=').Append(PercentEncode(query[i].Value));
        }
        return url.ToString();
    }

    private static bool IsUnreserved(byte b) =>
        b is (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z') or (>= (byte)'0' and <= (byte)'9')
            or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~';

    /// <summary>
    /// The records of a list body: a JSON array of objects (a null in it is no record at all), or null for
    /// none. The first <see cref="MaxRecords"/> are read; the rest are only checked to be records and
    /// counted. Null, with a warning, when the body is not such a list.
    /// </summary>
    private static List<T>? ReadRecords<T>(string body, string what, Log log)
        where T : class
    {
        var trimmed = (body ?? "").Trim();
        log.Info(trimmed.Length <= LoggedBodyChars
            ? trimmed
            : trimmed[..LoggedBodyChars] + $"… ({trimmed.Length.ToString(CultureInfo.InvariantCulture)} characters in all)");
        var records = new List<T>();
        var listed = 0;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(trimmed));
            reader.Read();
            if (reader.TokenType != JsonTokenType.Null)
            {
                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    throw new JsonException($"a list is an array of records, not {reader.TokenType}.");
                }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.Null)
                    {
                        continue;
                    }
                    listed++;
                    if (records.Count < MaxRecords)
                    {
                        records.Add(JsonSerializer.Deserialize<T>(ref reader, ListOptions)!);
                    }
                    else if (reader.TokenType == JsonTokenType.StartObject)
                    {
                        reader.Skip();
                    }
                    else
                    {
                        throw new JsonException($"record {listed.ToString(CultureInfo.InvariantCulture)} is {reader.TokenType}, not an object.");
                    }
                }
            }
            // Anything after the list but white space makes the reader throw.
            reader.Read();
        }
        catch (JsonException error)
        {
            log.Warning($"the {what} could not be read, so it stays empty: {error.Message}");
            return null;
        }
        if (listed > MaxRecords)
        {
            log.Warning($"the {what} has {listed.ToString(CultureInfo.InvariantCulture)} records; only the first {MaxRecords.ToString(CultureInfo.InvariantCulture)} are shown.");
        }
        return records;
    }
}
